using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>What manual piping reads from a colour option.</summary>
public static class ColorOptions
{
    /// <summary>With <c>gradient</c>: the colours left to right, one pixel each, clamped, made on first use and
    /// kept on the option; otherwise none.</summary>
    public static Texture? GradientTexture(this ColorOption option)
    {
        if (!option.gradient || option.colors.Length == 0) return null;
        if (option.gradientTexture is { IsDisposed: false } made) return made;
        var px = new Color[option.colors.Length];
        for (int i = 0; i < px.Length; i++) px[i] = option.colors[i].WithAlpha(1);
        var t = Texture2D.FromColors(px.Length, 1, px, FilterMode.Bilinear, WrapMode.Clamp);
        t.Name = "stroke gradient";
        option.gradientTexture = t;
        return t;
    }

    /// <summary>The option's first colour, white when it has none.</summary>
    public static Color FirstColor(this ColorOption option) => option.colors.Length > 0 ? option.colors[0] : Color.White;
}
