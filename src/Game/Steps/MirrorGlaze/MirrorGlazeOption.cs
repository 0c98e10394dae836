using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>One mirror-glaze choice: a generated <see cref="pattern"/> in two colours. The pattern texture and the
/// picker's round icon are made on first use.</summary>
public sealed class MirrorGlazeOption
{
    /// <summary>One of <see cref="MirrorGlazePatterns.Names"/>.</summary>
    [Authored] public string pattern = "marble";
    [Authored] public Color color = Color.White;
    [Authored] public Color accent = Color.FromHex("F4B6C8");

    private Texture2D? _texture;
    private Sprite? _icon;

    public Texture2D Texture => _texture ??= MirrorGlazePatterns.Get(pattern, color, accent);

    /// <summary>A glossy disc of the pattern for the picker.</summary>
    public Sprite Icon => _icon ??= MakeIcon(Texture);

    // The middle of the pattern, where the top of the cake shows it.
    private static Sprite MakeIcon(Texture2D pattern) =>
        FillArt.GlossyDisc(uv => pattern.Image.Sample(0.5f + (uv.X - 0.5f) * 0.6f, 0.5f + (uv.Y - 0.5f) * 0.6f), "glaze icon", 0f, 0.6f);
}
