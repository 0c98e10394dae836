using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The interface placement of an object, next to its <see cref="Transform"/>. Units are canvas units
/// (the canvas's reference resolution), y up. The rectangle is placed by anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size delta (size beyond the anchors' span) and an anchored
/// position (pivot offset from the anchor reference point). Local scale and z rotation come from the
/// object's Transform, so transform tweens work on interface objects.
/// <para>
/// The layout pass writes the pivot's position into <see cref="Transform.LocalPosition"/>; when game code
/// moves the Transform instead, the move is taken into <see cref="AnchoredPosition"/> on the next pass.
/// Sibling order is draw order (later siblings draw on top).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100), _anchoredPosition;
    private Rect _rect = new(-50, -50, 100, 100);
    private Vector2 _written, _anchorRef;
    private bool _hasWritten;

    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal Mask? Mask;
    internal Canvas? OwnCanvas;
    internal LayoutGroup? Layout;

    /// <summary>Bumped when the computed rectangle changes size; graphics cache geometry against it.</summary>
    public int LayoutVersion { get; private set; }

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    public Vector2 AnchoredPosition
    {
        get { AbsorbTransformMove(); return _anchoredPosition; }
        set { AbsorbTransformMove(); _anchoredPosition = value; }
    }

    /// <summary>The computed rectangle in this object's local space (the pivot is the origin).</summary>
    public Rect Rect => _rect;
    public Vector2 Size => new(_rect.Width, _rect.Height);

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            AnchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            AnchoredPosition += d * _pivot;
        }
    }

    /// <summary>Stretches over the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1 each), with a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The point in the parent's space that <see cref="AnchoredPosition"/> is measured from (as of the last layout).</summary>
    public Vector2 AnchorReference => _anchorRef;

    /// <summary>Recomputes this object's rectangle (and its subtree) now instead of waiting for the layout pass.</summary>
    public void ForceLayout()
    {
        var canvas = Canvas;
        if (canvas != null) UiSystem.Get().LayoutCanvas(canvas.RootCanvas);
    }

    private void AbsorbTransformMove()
    {
        if (!_hasWritten) return;
        var lp = Transform.LocalPosition;
        if (lp.X != _written.X || lp.Y != _written.Y)
        {
            _anchoredPosition += new Vector2(lp.X - _written.X, lp.Y - _written.Y);
            _written = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>Places this rectangle in <paramref name="parent"/> (the parent's local rectangle).</summary>
    internal void Compute(in Rect parent)
    {
        AbsorbTransformMove();
        float aminX = parent.X + _anchorMin.X * parent.Width, aminY = parent.Y + _anchorMin.Y * parent.Height;
        float amaxX = parent.X + _anchorMax.X * parent.Width, amaxY = parent.Y + _anchorMax.Y * parent.Height;
        float w = amaxX - aminX + _sizeDelta.X, h = amaxY - aminY + _sizeDelta.Y;
        _anchorRef = new Vector2(aminX + (amaxX - aminX) * _pivot.X, aminY + (amaxY - aminY) * _pivot.Y);
        float px = _anchorRef.X + _anchoredPosition.X;
        float py = _anchorRef.Y + _anchoredPosition.Y;
        SetRect(new Rect(-_pivot.X * w, -_pivot.Y * h, w, h));
        var lp = Transform.LocalPosition;
        if (lp.X != px || lp.Y != py) Transform.LocalPosition = new Vector3(px, py, lp.Z);
        _written = new Vector2(px, py);
        _hasWritten = true;
    }

    internal void SetRect(in Rect r)
    {
        if (r != _rect) { _rect = r; LayoutVersion++; }
    }

    /// <summary>The four corners in world space (screen pixels, y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        var r = _rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Screen-space (pixels, y up) bounds of the rectangle.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Converts a screen point (pixels, y up) into this rectangle's local space; false when the
    /// rectangle is degenerate (scale 0).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenToLocal(screen, out var p) && p.X >= _rect.X && p.X <= _rect.XMax && p.Y >= _rect.Y && p.Y <= _rect.YMax;

    /// <summary>The object's RectTransform, added when missing.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
