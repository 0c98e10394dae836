using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Where interface geometry goes: screen pixels of the game view, origin top left, y down (as
/// <see cref="Draw2D"/> takes them), uvs with a bottom-left origin. The default forwards to Draw2D;
/// tests install a recorder.
/// </summary>
public interface IUiPainter
{
    void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, Color tint);
    void PushClip(Rect screenTopLeft);
    void PopClip();
}

internal sealed class Draw2DPainter : IUiPainter
{
    public void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, Color tint) =>
        Draw2D.Quad(texture, topLeft, bottomLeft, bottomRight, topRight, uvTopLeft, uvBottomLeft, uvBottomRight, uvTopRight, tint);

    public void PushClip(Rect screenTopLeft) => Draw2D.PushClip(screenTopLeft);
    public void PopClip() => Draw2D.PopClip();
}

/// <summary>
/// What a graphic draws with: its world matrix (local units to screen pixels, y up), the inherited alpha,
/// and helpers that turn local rectangles into painter quads.
/// </summary>
public sealed class UiDrawContext
{
    internal IUiPainter Painter = null!;
    internal Matrix4x4 Matrix;
    internal float ViewHeight;

    /// <summary>Alpha inherited from canvas groups above the graphic being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Screen pixels per canvas unit of the canvas being drawn (texts rasterize at font size x this).</summary>
    public float CanvasScale { get; internal set; } = 1f;

    /// <summary>Screen pixels per local unit (horizontal), for choosing raster sizes.</summary>
    public float PixelScale => new Vector2(Matrix.M11, Matrix.M12).Length();

    private Vector2 ToScreen(float x, float y)
    {
        var m = Matrix;
        float sx = x * m.M11 + y * m.M21 + m.M41;
        float sy = x * m.M12 + y * m.M22 + m.M42;
        return new Vector2(sx, ViewHeight - sy);
    }

    /// <summary>A local rectangle with a uv rectangle (bottom-left origin; uv.X/Y = min corner).</summary>
    public void Rect(Texture? texture, in Rect local, in Rect uv, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        color.A *= Alpha;
        if (color.A <= 0f) return;
        Painter.Quad(texture,
            ToScreen(local.X, local.YMax), ToScreen(local.X, local.Y), ToScreen(local.XMax, local.Y), ToScreen(local.XMax, local.YMax),
            new Vector2(uv.X, uv.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), color);
    }

    /// <summary>Like <see cref="Rect"/>, with the corners on whole screen pixels when the graphic is not rotated
    /// (glyphs drawn texel for pixel stay sharp).</summary>
    public void RectSnapped(Texture? texture, in Rect local, in Rect uv, Color color)
    {
        var m = Matrix;
        if (m.M12 != 0f || m.M21 != 0f) { Rect(texture, local, uv, color); return; }
        color.A *= Alpha;
        if (color.A <= 0f) return;
        var a = ToScreen(local.X, local.YMax);
        var b = ToScreen(local.XMax, local.Y);
        float x0 = MathF.Round(a.X), y0 = MathF.Round(a.Y);
        float x1 = x0 + MathF.Round(b.X - a.X), y1 = y0 + MathF.Round(b.Y - a.Y);
        Painter.Quad(texture, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0),
            new Vector2(uv.X, uv.YMax), new Vector2(uv.X, uv.Y), new Vector2(uv.XMax, uv.Y), new Vector2(uv.XMax, uv.YMax), color);
    }

    /// <summary>Any four local points (a triangle repeats one) with their uvs, counter-clockwise (y up) starting
    /// anywhere, like top-left, bottom-left, bottom-right, top-right.</summary>
    public void Quad(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uva, Vector2 uvb, Vector2 uvc, Vector2 uvd, Color color)
    {
        color.A *= Alpha;
        if (color.A <= 0f) return;
        Painter.Quad(texture, ToScreen(a.X, a.Y), ToScreen(b.X, b.Y), ToScreen(c.X, c.Y), ToScreen(d.X, d.Y), uva, uvb, uvc, uvd, color);
    }
}
