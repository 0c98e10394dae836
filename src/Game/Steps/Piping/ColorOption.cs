using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>A colour button of manual piping (level data): one or more cream colours, or a gradient along the stroke.</summary>
public class ColorOption
{
    public Color[] colors = { Color.White };
    public bool gradient;
    private Texture2D? _gradientTexture;

    /// <summary>With <see cref="gradient"/>: the colours left to right, one pixel each, clamped (made on first use).</summary>
    public Texture2D? GradientTexture
    {
        get
        {
            if (!gradient || colors.Length == 0) return null;
            if (_gradientTexture is { IsDisposed: false }) return _gradientTexture;
            var px = new Color[colors.Length];
            for (int i = 0; i < colors.Length; i++) px[i] = colors[i].WithAlpha(1);
            _gradientTexture = Texture2D.FromColors(colors.Length, 1, px, FilterMode.Bilinear, WrapMode.Clamp);
            _gradientTexture.Name = "stroke gradient";
            return _gradientTexture;
        }
    }

    /// <summary>The option's first colour, white when it has none.</summary>
    public Color FirstColor => colors.Length > 0 ? colors[0] : Color.White;
}
