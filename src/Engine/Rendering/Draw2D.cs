using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Immediate 2D drawing for the interface and overlays: textured quads (source rectangle, tint, rotation
/// about a pivot), solid rectangles, free quads, and nested clip rectangles.
/// <para>
/// Coordinates: pixels of the game view (the letterboxed area of the window) with the origin at the
/// TOP-LEFT and y growing downwards. <see cref="FromBottomLeft"/> converts a bottom-left-origin rectangle
/// (touch positions are bottom-left). Source rectangles are texture pixels, also top-left origin (as an
/// image editor shows them). Rotation is in degrees, positive = counter-clockwise on screen.
/// </para>
/// <para>
/// Call it only while drawing: from a Draw-phase system (<see cref="FramePhase.Draw"/>; the 3D scene draws
/// at order 100, the interface at 200, overlays at 300). Later calls draw over earlier ones. With no window
/// every call returns at once (only <see cref="RenderStats.Quads2D"/> counts). Nothing here allocates.
/// Between <see cref="BeginTarget"/> and <see cref="EndTarget"/> the same calls draw into a render texture
/// (its pixels, top-left origin), also outside the Draw phase.
/// </para>
/// </summary>
public static class Draw2D
{
    private const int MaxClipDepth = 32;
    private static readonly Rect[] ClipStack = new Rect[MaxClipDepth];
    private static int _clipDepth;
    private static int _clipOverflow;
    private static RenderTexture? _target;
    private static int _offsetX, _offsetY, _targetW, _targetH;
    private static bool _warnedOutside;

    /// <summary>Width and height of the area being drawn (game view, or the render texture in a target).</summary>
    public static Vector2 Size => _target != null ? new Vector2(_target.Width, _target.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>Converts a rectangle whose origin is the bottom-left of the game view to top-left origin.</summary>
    public static Rect FromBottomLeft(Rect r) => new(r.X, Size.Y - r.Y - r.Height, r.Width, r.Height);

    /// <summary>Converts a point from bottom-left origin (touch positions) to top-left origin.</summary>
    public static Vector2 FromBottomLeft(Vector2 p) => new(p.X, Size.Y - p.Y);

    /// <summary>A solid rectangle.</summary>
    public static void FillRect(Rect rect, Color color)
    {
        if (!Ready(out var dev)) return;
        Emit(dev, 0, 1, 1, rect, default, false, color, 0f, Vector2.Zero);
    }

    /// <summary>A solid rectangle rotated by <paramref name="rotation"/> degrees about <paramref name="pivot"/>
    /// (0..1 inside the rectangle, (0,0) = its top-left, (0.5,0.5) = its centre).</summary>
    public static void FillRect(Rect rect, Color color, float rotation, Vector2 pivot)
    {
        if (!Ready(out var dev)) return;
        Emit(dev, 0, 1, 1, rect, default, false, color, rotation, pivot);
    }

    /// <summary>The whole texture stretched over <paramref name="dest"/>.</summary>
    public static void Sprite(Texture texture, Rect dest, Color tint)
    {
        if (!Ready(out var dev)) return;
        uint id = texture.GetGpuTexture(dev);
        Emit(dev, id, Math.Max(1, texture.Width), Math.Max(1, texture.Height), dest, new Rect(0, 0, texture.Width, texture.Height), true, tint, 0f, Vector2.Zero);
    }

    /// <summary>Part of a texture (<paramref name="source"/> in texture pixels, top-left origin) over <paramref name="dest"/>,
    /// tinted, rotated by <paramref name="rotation"/> degrees about <paramref name="pivot"/> (0..1 in <paramref name="dest"/>).
    /// A negative source width or height mirrors the picture.</summary>
    public static void Sprite(Texture texture, Rect dest, Rect source, Color tint, float rotation = 0f, Vector2 pivot = default)
    {
        if (!Ready(out var dev)) return;
        uint id = texture.GetGpuTexture(dev);
        Emit(dev, id, Math.Max(1, texture.Width), Math.Max(1, texture.Height), dest, source, true, tint, rotation, pivot);
    }

    /// <summary>A texture over <paramref name="dest"/> with source coordinates in uv space (0..1, BOTTOM-left origin,
    /// as in shaders); for sliced or tiled images.</summary>
    public static void SpriteUv(Texture? texture, Rect dest, Rect uv, Color tint)
    {
        if (!Ready(out var dev)) return;
        uint id = texture?.GetGpuTexture(dev) ?? 0;
        float x1 = dest.XMax, y1 = dest.YMax;
        var p0 = Px(dest.X, dest.Y); var p1 = Px(dest.X, y1); var p2 = Px(x1, y1); var p3 = Px(x1, dest.Y);
        dev.Quad2D(id, p0, p1, p2, p3,
            new Vector2(uv.X, uv.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), tint);
        Graphics.Stats.Quads2D++;
    }

    /// <summary>Any four-cornered shape: corners top-left, bottom-left, bottom-right, top-right (game-view pixels,
    /// top-left origin) with their uvs (bottom-left origin). A null texture draws solid colour.</summary>
    public static void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, Color tint)
    {
        if (!Ready(out var dev)) return;
        uint id = texture?.GetGpuTexture(dev) ?? 0;
        dev.Quad2D(id, Px(topLeft), Px(bottomLeft), Px(bottomRight), Px(topRight), uvTopLeft, uvBottomLeft, uvBottomRight, uvTopRight, tint);
        Graphics.Stats.Quads2D++;
    }

    /// <summary>A line segment <paramref name="width"/> pixels thick.</summary>
    public static void Line(Vector2 from, Vector2 to, float width, Color color)
    {
        if (!Ready(out var dev)) return;
        var d = to - from;
        float len = d.Length();
        if (len < 1e-6f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        dev.Quad2D(0, Px(from - n), Px(from + n), Px(to + n), Px(to - n), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, color);
        Graphics.Stats.Quads2D++;
    }

    /// <summary>A rectangle's outline, <paramref name="thickness"/> pixels inside its edge.</summary>
    public static void RectOutline(Rect r, float thickness, Color color)
    {
        FillRect(new Rect(r.X, r.Y, r.Width, thickness), color);
        FillRect(new Rect(r.X, r.YMax - thickness, r.Width, thickness), color);
        FillRect(new Rect(r.X, r.Y + thickness, thickness, r.Height - 2 * thickness), color);
        FillRect(new Rect(r.XMax - thickness, r.Y + thickness, thickness, r.Height - 2 * thickness), color);
    }

    // ---- clipping --------------------------------------------------------------------------------------

    /// <summary>Clips later drawing to <paramref name="rect"/> (intersected with the clip already in force) until
    /// the matching <see cref="PopClip"/>.</summary>
    public static void PushClip(Rect rect)
    {
        if (_clipDepth > 0) rect = Rendering.Rect.Intersect(ClipStack[_clipDepth - 1], rect);
        if (_clipDepth >= MaxClipDepth) { _clipOverflow++; return; }
        ClipStack[_clipDepth++] = rect;
        ApplyClip();
    }

    public static void PopClip()
    {
        if (_clipOverflow > 0) { _clipOverflow--; return; }
        if (_clipDepth == 0) { Log.Warning("Draw2D.PopClip without a matching PushClip."); return; }
        _clipDepth--;
        ApplyClip();
    }

    /// <summary>The clip rectangle in force (the whole view when none).</summary>
    public static Rect CurrentClip => _clipDepth > 0 ? ClipStack[_clipDepth - 1] : new Rect(0, 0, Size.X, Size.Y);

    public static int ClipDepth => _clipDepth;

    private static void ApplyClip()
    {
        var dev = Graphics.Device;
        if (dev == null) return;
        if (_clipDepth == 0)
        {
            // Nothing drawn for the game view spills into the letterbox bars.
            if (_target == null && (_offsetX > 0 || _offsetY > 0)) dev.SetScissor(_offsetX, _offsetY, _targetW, _targetH, true);
            else dev.SetScissor(0, 0, 0, 0, false);
            return;
        }
        var r = ClipStack[_clipDepth - 1];
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        int k = _target?.DrawScale ?? 1; // antialiased targets are drawn at twice their size
        dev.SetScissor((x0 + _offsetX) * k, (y0 + _offsetY) * k, Math.Max(0, x1 - x0) * k, Math.Max(0, y1 - y0) * k, true);
    }

    // ---- render targets ----------------------------------------------------------------------------------

    /// <summary>Draws into a render texture until <see cref="EndTarget"/>; optionally clears it first.</summary>
    public static void BeginTarget(RenderTexture target, Color? clear = null)
    {
        if (_target != null) { Log.Warning("Draw2D.BeginTarget while a target is already set; ending the old one."); EndTarget(); }
        _target = target;
        var dev = Graphics.Device;
        if (dev == null) return;
        var rt = target.GetGpuTarget(dev);
        int w = target.DrawWidth, h = target.DrawHeight;
        dev.Flush2D();
        dev.SetTarget(rt.Framebuffer, w, h, 0, 0, w, h);
        if (clear is Color c) dev.Clear(c, target.HasDepth, 0, 0, w, h);
        dev.SetOrtho2D(target.Width, target.Height); // coordinates stay in the texture's own pixels
        SyncTarget();
    }

    public static void EndTarget()
    {
        if (_target == null) return;
        _target = null;
        var dev = Graphics.Device;
        if (dev == null) return;
        dev.Flush2D();
        dev.RestoreScreen2D();
        SyncTarget();
    }

    /// <summary>Refreshes the offset of the game view in the window and re-applies the clip (after 3D work
    /// changed GPU state).</summary>
    internal static void SyncTarget()
    {
        if (_target != null) { _offsetX = 0; _offsetY = 0; _targetW = _target.Width; _targetH = _target.Height; }
        else if (Runtime.HasCurrent)
        {
            var v = Runtime.Current.Platform.Viewport;
            _offsetX = v.X; _offsetY = v.Y; _targetW = v.Width; _targetH = v.Height;
        }
        if (Graphics.InFrame || _target != null) ApplyClip();
    }

    /// <summary>Starts a frame: no clip, no target.</summary>
    internal static void BeginFrame()
    {
        _clipDepth = 0;
        _clipOverflow = 0;
        _target = null;
        SyncTarget();
    }

    internal static void EndFrame()
    {
        if (_clipDepth > 0 || _clipOverflow > 0)
        {
            Log.Warning($"Draw2D: {_clipDepth + _clipOverflow} clip rectangle(s) were pushed and never popped this frame.");
            _clipDepth = 0; _clipOverflow = 0;
        }
        if (_target != null) EndTarget();
        Graphics.Device?.SetScissor(0, 0, 0, 0, false);
    }

    // ---- internals ---------------------------------------------------------------------------------------

    private static bool Ready(out IRenderDevice dev)
    {
        dev = Graphics.Device!;
        if (dev == null) { Graphics.Stats.Quads2D++; return false; }
        if (!Graphics.InFrame && _target == null)
        {
            if (!_warnedOutside) { _warnedOutside = true; Log.Warning("Draw2D used outside the Draw phase; the call is ignored."); }
            return false;
        }
        return true;
    }

    private static Vector2 Px(float x, float y) => new(x + _offsetX, y + _offsetY);
    private static Vector2 Px(Vector2 p) => new(p.X + _offsetX, p.Y + _offsetY);

    private static void Emit(IRenderDevice dev, uint tex, float texW, float texH, Rect dest, Rect src, bool hasSource, Color tint, float rotation, Vector2 pivot)
    {
        Vector2 tl, bl, br, tr;
        if (rotation == 0f)
        {
            tl = new Vector2(dest.X, dest.Y); bl = new Vector2(dest.X, dest.YMax);
            br = new Vector2(dest.XMax, dest.YMax); tr = new Vector2(dest.XMax, dest.Y);
        }
        else
        {
            var o = new Vector2(dest.X + dest.Width * pivot.X, dest.Y + dest.Height * pivot.Y);
            // Counter-clockwise on screen is clockwise in a y-down frame.
            float rad = -rotation * MathX.Deg2Rad, c = MathF.Cos(rad), s = MathF.Sin(rad);
            tl = Rot(new Vector2(dest.X, dest.Y) - o, c, s) + o;
            bl = Rot(new Vector2(dest.X, dest.YMax) - o, c, s) + o;
            br = Rot(new Vector2(dest.XMax, dest.YMax) - o, c, s) + o;
            tr = Rot(new Vector2(dest.XMax, dest.Y) - o, c, s) + o;
        }
        Vector2 uvTl = default, uvBl = default, uvBr = default, uvTr = default;
        if (hasSource)
        {
            float u0 = src.X / texW, u1 = (src.X + src.Width) / texW;
            // Texture rows are stored bottom-up: a top-left-origin row y is at v = 1 - y / height.
            float vTop = 1f - src.Y / texH, vBottom = 1f - (src.Y + src.Height) / texH;
            uvTl = new Vector2(u0, vTop); uvBl = new Vector2(u0, vBottom); uvBr = new Vector2(u1, vBottom); uvTr = new Vector2(u1, vTop);
        }
        dev.Quad2D(tex, Px(tl), Px(bl), Px(br), Px(tr), uvTl, uvBl, uvBr, uvTr, tint);
        Graphics.Stats.Quads2D++;
    }

    private static Vector2 Rot(Vector2 v, float c, float s) => new(v.X * c - v.Y * s, v.X * s + v.Y * c);
}
