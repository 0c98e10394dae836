using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// A small painting surface for generated art: soft-edged rounded rectangles, ellipses and gradients blended
/// in linear floats, a blur for an out-of-focus look, then an <see cref="Image"/>. Coordinates are pixels with
/// y up (row 0 at the bottom, as textures are stored).
/// </summary>
public sealed class SoftCanvas
{
    private readonly float[] _rgb;

    public SoftCanvas(int width, int height, Color fill)
    {
        Width = width;
        Height = height;
        _rgb = new float[width * height * 3];
        for (int i = 0; i < width * height; i++) { _rgb[i * 3] = fill.R; _rgb[i * 3 + 1] = fill.G; _rgb[i * 3 + 2] = fill.B; }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>A vertical blend from <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1 over the
    /// rows between, at the given opacity.</summary>
    public void VerticalGradient(float y0, float y1, Color bottom, Color top, float opacity = 1f)
    {
        for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
        {
            float t = Math.Clamp((y - y0) / MathF.Max(1f, y1 - y0), 0f, 1f);
            var c = Color.LerpUnclamped(bottom, top, t);
            for (int x = 0; x < Width; x++) Blend(x, y, c, opacity);
        }
    }

    /// <summary>A rounded rectangle (centre, half size, corner radius) with an edge <paramref name="soft"/> pixels wide.</summary>
    public void RoundRect(float cx, float cy, float hw, float hh, float radius, Color c, float soft = 1.5f, float opacity = 1f)
    {
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        Shape(cx - hw - soft, cy - hh - soft, cx + hw + soft, cy + hh + soft, c, soft, opacity, (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - (hw - radius), qy = MathF.Abs(y - cy) - (hh - radius);
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        });
    }

    /// <summary>An ellipse (centre, radii) with a soft edge.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Color c, float soft = 1.5f, float opacity = 1f)
    {
        float r = MathF.Min(rx, ry);
        Shape(cx - rx - soft, cy - ry - soft, cx + rx + soft, cy + ry + soft, c, soft, opacity, (x, y) =>
        {
            float dx = (x - cx) / rx, dy = (y - cy) / ry;
            return (MathF.Sqrt(dx * dx + dy * dy) - 1f) * r;
        });
    }

    /// <summary>A round glow: full opacity at the centre fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(float cx, float cy, float radius, Color c, float opacity)
    {
        for (int y = Math.Max(0, (int)(cy - radius)); y < Math.Min(Height, (int)(cy + radius) + 1); y++)
            for (int x = Math.Max(0, (int)(cx - radius)); x < Math.Min(Width, (int)(cx + radius) + 1); x++)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius;
                if (d >= 1f) continue;
                float f = 1f - d;
                Blend(x, y, c, opacity * f * f);
            }
    }

    private void Shape(float x0, float y0, float x1, float y1, Color c, float soft, float opacity, Func<float, float, float> distance)
    {
        soft = MathF.Max(0.5f, soft);
        for (int y = Math.Max(0, (int)y0); y < Math.Min(Height, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(Width, (int)MathF.Ceiling(x1)); x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                float cover = Math.Clamp(0.5f - d / soft, 0f, 1f);
                if (cover > 0f) Blend(x, y, c, cover * opacity);
            }
    }

    private void Blend(int x, int y, Color c, float a)
    {
        int i = (y * Width + x) * 3;
        _rgb[i] += (c.R - _rgb[i]) * a;
        _rgb[i + 1] += (c.G - _rgb[i + 1]) * a;
        _rgb[i + 2] += (c.B - _rgb[i + 2]) * a;
    }

    /// <summary>A box blur of the given radius in pixels, horizontal then vertical (horizontal wraps, so a
    /// painting meant to repeat sideways stays seamless).</summary>
    public void Blur(int radius)
    {
        if (radius <= 0) return;
        var tmp = new float[_rgb.Length];
        float n = 2 * radius + 1;
        for (int y = 0; y < Height; y++)
            for (int ch = 0; ch < 3; ch++)
            {
                float sum = 0f;
                for (int k = -radius; k <= radius; k++) sum += _rgb[(y * Width + Wrap(k)) * 3 + ch];
                for (int x = 0; x < Width; x++)
                {
                    tmp[(y * Width + x) * 3 + ch] = sum / n;
                    sum += _rgb[(y * Width + Wrap(x + radius + 1)) * 3 + ch] - _rgb[(y * Width + Wrap(x - radius)) * 3 + ch];
                }
            }
        for (int x = 0; x < Width; x++)
            for (int ch = 0; ch < 3; ch++)
            {
                float sum = 0f;
                for (int k = -radius; k <= radius; k++) sum += tmp[(Clamp(k) * Width + x) * 3 + ch];
                for (int y = 0; y < Height; y++)
                {
                    _rgb[(y * Width + x) * 3 + ch] = sum / n;
                    sum += tmp[(Clamp(y + radius + 1) * Width + x) * 3 + ch] - tmp[(Clamp(y - radius) * Width + x) * 3 + ch];
                }
            }
    }

    private int Wrap(int x) => ((x % Width) + Width) % Width;
    private int Clamp(int y) => Math.Clamp(y, 0, Height - 1);

    public Color this[int x, int y]
    {
        get { int i = (y * Width + x) * 3; return new Color(_rgb[i], _rgb[i + 1], _rgb[i + 2], 1f); }
    }

    public Image ToImage()
    {
        var img = new Image(Width, Height);
        var px = img.Pixels;
        for (int i = 0; i < Width * Height; i++)
        {
            px[i * 4] = Color.ToByte(_rgb[i * 3]);
            px[i * 4 + 1] = Color.ToByte(_rgb[i * 3 + 1]);
            px[i * 4 + 2] = Color.ToByte(_rgb[i * 3 + 2]);
            px[i * 4 + 3] = 255;
        }
        return img;
    }
}
