using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left/Right; vertical: Bottom/Top; radial: the edge the sweep starts from.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }

/// <summary>
/// A sprite (or a plain colour when there is none) over the rectangle, tinted by <see cref="Graphic.Color"/>.
/// <see cref="ImageType.Sliced"/> keeps the sprite's borders at their size (rounded panels of any size);
/// <see cref="ImageType.Filled"/> shows <see cref="FillAmount"/> of the picture (bars, timers, radial dials);
/// a sliced image with a fill amount below 1 and a horizontal or vertical method is cut the same way.
/// </summary>
public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Scales the 9-slice borders (2 = borders twice as wide).</summary>
    public float BorderScale { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    public bool FillClockwise { get; set; } = true;

    private float _fill = 1f;
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }

    /// <summary>A soft shadow drawn under the image (9-sliced, e.g. <see cref="SpriteFactory.SoftShadow"/>); null = none.</summary>
    public Sprite? ShadowSprite { get; set; }
    public Color ShadowColor { get; set; } = new(0.45f, 0.3f, 0.4f, 0.25f);
    /// <summary>Shadow offset in canvas units (y up; negative drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -12);
    /// <summary>How far the shadow reaches beyond the rectangle on each side.</summary>
    public float ShadowSpread { get; set; } = 20f;

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        if (ShadowSprite != null)
        {
            var sr = new Rect(r.X - ShadowSpread + ShadowOffset.X, r.Y - ShadowSpread + ShadowOffset.Y, r.Width + 2 * ShadowSpread, r.Height + 2 * ShadowSpread);
            var sc = ShadowColor;
            sc.A *= color.A;
            DrawSliced(ctx, ShadowSprite, sr, sr, sc, 1f);
        }
        var tex = Sprite?.Texture;
        var uv = Sprite?.Uv ?? Rendering.Rect.UnitUv;
        if (PreserveAspect && Sprite != null) r = FitAspect(r, Sprite.Aspect);

        bool fills = Type == ImageType.Filled || (Type == ImageType.Sliced && _fill < 1f && FillMethod != FillMethod.Radial360);
        if (fills && _fill <= 0f) return;

        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360 && _fill < 1f)
        {
            DrawRadial(ctx, tex, r, uv, color);
            return;
        }
        var clip = fills && _fill < 1f ? FillClip(r) : r;
        if (Type == ImageType.Sliced && Sprite != null && Sprite.HasBorder)
        {
            // A sliced bar shrinks rather than being cut, so its rounded end stays round; once it is
            // shorter than its two ends it is cut from a minimal bar instead.
            var shape = r;
            if (fills && _fill < 1f)
            {
                float k = BorderScale / Sprite.PixelsPerUnit;
                bool horizontal = FillMethod == FillMethod.Horizontal;
                float ends = horizontal ? (Sprite.Border.X + Sprite.Border.Z) * k : (Sprite.Border.Y + Sprite.Border.W) * k;
                shape = horizontal
                    ? clip with { Width = MathF.Min(r.Width, MathF.Max(clip.Width, ends)), X = FillOrigin == FillOrigin.Right ? r.XMax - MathF.Min(r.Width, MathF.Max(clip.Width, ends)) : r.X }
                    : clip with { Height = MathF.Min(r.Height, MathF.Max(clip.Height, ends)), Y = FillOrigin == FillOrigin.Top ? r.YMax - MathF.Min(r.Height, MathF.Max(clip.Height, ends)) : r.Y };
            }
            DrawSliced(ctx, Sprite, shape, clip, color, BorderScale);
        }
        else EmitClipped(ctx, tex, r, uv, clip, color);
    }

    private Rect FillClip(Rect r)
    {
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * _fill;
            return FillOrigin == FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
        }
        float h = r.Height * _fill;
        return FillOrigin == FillOrigin.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
    }

    internal static Rect FitAspect(Rect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0 || aspect <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>Draws the part of <paramref name="r"/> (with uvs <paramref name="uv"/>) inside <paramref name="clip"/>.</summary>
    internal static void EmitClipped(UiDrawContext ctx, Texture? tex, in Rect r, in Rect uv, in Rect clip, Color color)
    {
        float x0 = MathF.Max(r.X, clip.X), y0 = MathF.Max(r.Y, clip.Y);
        float x1 = MathF.Min(r.XMax, clip.XMax), y1 = MathF.Min(r.YMax, clip.YMax);
        if (x1 <= x0 || y1 <= y0) return;
        if (x0 == r.X && y0 == r.Y && x1 == r.XMax && y1 == r.YMax) { ctx.Rect(tex, r, uv, color); return; }
        float iw = r.Width > 0 ? uv.Width / r.Width : 0, ih = r.Height > 0 ? uv.Height / r.Height : 0;
        var cuv = new Rect(uv.X + (x0 - r.X) * iw, uv.Y + (y0 - r.Y) * ih, (x1 - x0) * iw, (y1 - y0) * ih);
        ctx.Rect(tex, new Rect(x0, y0, x1 - x0, y1 - y0), cuv, color);
    }

    private static void DrawSliced(UiDrawContext ctx, Sprite s, Rect r, Rect clip, Color color, float borderScale)
    {
        float k = borderScale / s.PixelsPerUnit;
        float l = s.Border.X * k, b = s.Border.Y * k, rr = s.Border.Z * k, t = s.Border.W * k;
        // Borders wider than the rectangle shrink together so the shape stays whole.
        if (l + rr > r.Width && l + rr > 0) { float f = r.Width / (l + rr); l *= f; rr *= f; }
        if (b + t > r.Height && b + t > 0) { float f = r.Height / (b + t); b *= f; t *= f; }
        var uv = s.Uv;
        float tw = Math.Max(1, s.Texture.Width), th = Math.Max(1, s.Texture.Height);
        float ul = s.Border.X / tw, ub = s.Border.Y / th, ur = s.Border.Z / tw, ut = s.Border.W / th;

        Span<float> xs = stackalloc float[4] { r.X, r.X + l, r.XMax - rr, r.XMax };
        Span<float> ys = stackalloc float[4] { r.Y, r.Y + b, r.YMax - t, r.YMax };
        Span<float> us = stackalloc float[4] { uv.X, uv.X + ul, uv.XMax - ur, uv.XMax };
        Span<float> vs = stackalloc float[4] { uv.Y, uv.Y + ub, uv.YMax - ut, uv.YMax };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                var cell = new Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                var cuv = new Rect(us[ix], vs[iy], us[ix + 1] - us[ix], vs[iy + 1] - vs[iy]);
                EmitClipped(ctx, s.Texture, cell, cuv, clip, color);
            }
    }

    private void DrawRadial(UiDrawContext ctx, Texture? tex, Rect r, Rect uv, Color color)
    {
        // Work in a square from -1 to 1 around the centre; pieces never cross a quadrant (edge midpoint),
        // so each is the centre, two points on the edge and at most the corner between them.
        float start = FillOrigin switch { FillOrigin.Bottom => 270f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f };
        float sweep = 360f * _fill;
        float a = FillClockwise ? start - sweep : start;
        float end = a + sweep;
        while (a < 0) { a += 360f; end += 360f; }
        while (a < end - 1e-4f)
        {
            float q = MathF.Floor(a / 90f);
            float pieceEnd = MathF.Min(end, (q + 1) * 90f);
            float corner = q * 90f + 45f;
            var p0 = EdgePoint(a); var p1 = EdgePoint(pieceEnd);
            var pc = a < corner && pieceEnd > corner ? EdgePoint(corner) : p1;
            ctx.Quad(tex, Map(r, Vector2.Zero), Map(r, p0), Map(r, pc), Map(r, p1),
                Map(uv, Vector2.Zero), Map(uv, p0), Map(uv, pc), Map(uv, p1), color);
            a = pieceEnd;
        }
    }

    private static Vector2 EdgePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(c / m, s / m);
    }

    private static Vector2 Map(in Rect r, Vector2 n) => new(r.X + (n.X + 1f) * 0.5f * r.Width, r.Y + (n.Y + 1f) * 0.5f * r.Height);
}

/// <summary>A texture as it is (a render-texture picture, a photo) with a uv rectangle (bottom-left origin).</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }
    public Rect UvRect { get; set; } = Rendering.Rect.UnitUv;
    public bool PreserveAspect { get; set; }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Texture == null || Texture.IsDisposed) return;
        var r = RectTransform.Rect;
        if (PreserveAspect && Texture.Height > 0)
        {
            float aspect = Texture.Width * MathF.Abs(UvRect.Width) / Math.Max(1e-6f, Texture.Height * MathF.Abs(UvRect.Height));
            r = Image.FitAspect(r, aspect);
        }
        ctx.Rect(Texture, r, UvRect, DrawColor);
    }
}
