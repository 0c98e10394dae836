using System.Numerics;

namespace Engine.UI;

public enum LayoutAxis { Vertical, Horizontal, Grid }

/// <summary>
/// Arranges the active children during the layout pass: a column (top down), a row (left to right) or a
/// grid of <see cref="CellSize"/> cells filled row by row. Children keep their own sizes unless
/// <see cref="StretchChildren"/> makes them fill the cross axis; <see cref="FitContent"/> sizes this object
/// along the stacking axis to hold them (scroll contents, shop grids).
/// </summary>
public sealed class LayoutGroup : Component
{
    private RectTransform? _rt;

    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; } = 16f;
    public float Padding { get; set; }
    public Vector2 CellSize { get; set; } = new(240, 240);
    /// <summary>Where children sit across the stacking axis (and where a grid sits): 0 start, 0.5 centre, 1 end.</summary>
    public float CrossAlignment { get; set; } = 0.5f;
    public bool StretchChildren { get; set; }
    public bool FitContent { get; set; }

    protected override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        _rt.Layout ??= this;
    }

    protected override void OnDestroy() { if (_rt != null && _rt.Layout == this) _rt.Layout = null; }
    protected override void OnCloned(Component original) { _rt = null; }

    private static bool Take(Transform child, out RectTransform rt)
    {
        rt = null!;
        var go = child.GameObject;
        if (!go.ActiveSelf) return false;
        var r = go.GetComponent<RectTransform>();
        if (r == null) return false;
        rt = r;
        return true;
    }

    /// <summary>Padding applied on the side the children align to (none when centred).</summary>
    private float Inset(float alignment) => alignment < 0.5f ? Padding : alignment > 0.5f ? -Padding : 0f;

    private int Columns(float width)
    {
        float inner = width - 2 * Padding;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing) / Math.Max(1f, CellSize.X + Spacing)));
    }

    /// <summary>Before this object is placed: its size along the stacking axis when it fits its content.</summary>
    internal void FitSize(RectTransform self, float parentWidth)
    {
        if (!FitContent) return;
        var t = self.Transform;
        float total = 0; int n = 0;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Take(t.GetChild(i), out var c)) continue;
            total += Axis == LayoutAxis.Horizontal ? c.SizeDelta.X : c.SizeDelta.Y;
            n++;
        }
        var sd = self.SizeDelta;
        switch (Axis)
        {
            case LayoutAxis.Vertical:
                self.SizeDelta = sd with { Y = total + Math.Max(0, n - 1) * Spacing + 2 * Padding };
                break;
            case LayoutAxis.Horizontal:
                self.SizeDelta = sd with { X = total + Math.Max(0, n - 1) * Spacing + 2 * Padding };
                break;
            default:
                // The width comes from the anchors (or the size delta); rows follow from it.
                float width = (self.AnchorMax.X - self.AnchorMin.X) * parentWidth + sd.X;
                int cols = Columns(width), rows = (n + cols - 1) / cols;
                self.SizeDelta = sd with { Y = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing + 2 * Padding };
                break;
        }
    }

    /// <summary>After this object is placed, before its children: sets their anchors and positions.</summary>
    internal void Arrange(RectTransform self)
    {
        var t = self.Transform;
        var r = self.Rect;
        float a = CrossAlignment;
        if (Axis == LayoutAxis.Grid)
        {
            int cols = Columns(r.Width);
            float gridW = cols * CellSize.X + (cols - 1) * Spacing;
            float x0 = Padding + (r.Width - 2 * Padding - gridW) * a;
            int k = 0;
            for (int i = 0; i < t.ChildCount; i++)
            {
                if (!Take(t.GetChild(i), out var c)) continue;
                int col = k % cols, row = k / cols;
                k++;
                c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
                c.Pivot = new Vector2(0, 1);
                c.SizeDelta = CellSize;
                c.AnchoredPosition = new Vector2(x0 + col * (CellSize.X + Spacing), -Padding - row * (CellSize.Y + Spacing));
            }
            return;
        }
        bool vertical = Axis == LayoutAxis.Vertical;
        float cursor = Padding;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (!Take(t.GetChild(i), out var c)) continue;
            var size = c.SizeDelta;
            if (vertical)
            {
                if (StretchChildren) { c.AnchorMin = new Vector2(0, 1); c.AnchorMax = new Vector2(1, 1); c.SizeDelta = size with { X = -2 * Padding }; }
                else c.AnchorMin = c.AnchorMax = new Vector2(a, 1);
                c.Pivot = new Vector2(a, 1);
                c.AnchoredPosition = new Vector2(StretchChildren ? 0 : Inset(a), -cursor);
                cursor += size.Y + Spacing;
            }
            else
            {
                if (StretchChildren) { c.AnchorMin = new Vector2(0, 0); c.AnchorMax = new Vector2(0, 1); c.SizeDelta = size with { Y = -2 * Padding }; }
                else c.AnchorMin = c.AnchorMax = new Vector2(0, a);
                c.Pivot = new Vector2(0, a);
                c.AnchoredPosition = new Vector2(cursor, StretchChildren ? 0 : Inset(a));
                cursor += size.X + Spacing;
            }
        }
    }
}
