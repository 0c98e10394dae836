using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>One stencil choice: a <see cref="mask"/> pattern sprayed in <see cref="color"/>.</summary>
public sealed class StencilOption
{
    /// <summary>One of <see cref="StencilMasks.Names"/>.</summary>
    [Authored] public string mask = "stars";
    [Authored] public Color color = Color.FromHex("F48FB1");

    private Sprite? _icon;
    private Color _iconGround;

    /// <summary>The picker's disc: the motif in the option's colour on the cake's colour.</summary>
    public Sprite Icon(Color cakeColor)
    {
        if (_icon != null && _iconGround == cakeColor) return _icon;
        _iconGround = cakeColor;
        string m = mask;
        var c = color;
        // One motif across the disc: u over a single cell, v up the band.
        return _icon = FillArt.GlossyDisc(uv => Color.Lerp(cakeColor, c,
            StencilMasks.Coverage(m, (uv.X * 0.8f + 0.1f) / StencilMasks.Repeats, uv.Y * 0.8f + 0.1f)), "stencil icon", 0.1f, 0.5f);
    }
}
