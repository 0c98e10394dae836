using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>
/// One fill choice: a plain colour, or a patterned paste (<see cref="pattern"/> in <see cref="accent"/> on
/// <see cref="color"/>). Level files give the colours and the pattern's name; the paint texture and the
/// button's icon are generated from them on first use.
/// </summary>
public sealed class FillManualOption : IFillOption
{
    /// <summary>The plain colour, or the paste's ground colour.</summary>
    [Authored] public Color color = Color.White;
    /// <summary>Pattern of the paste ("dots", "stripes", "hearts", "stars", "checks", "zigzag", "swirl"); empty for plain.</summary>
    [Authored] public string pattern = "";
    [Authored] public Color accent = Color.White;

    private Texture2D? _paint;
    private Sprite? _icon;

    public bool HasPattern => !string.IsNullOrEmpty(pattern) && pattern != "plain";

    /// <summary>The pattern texture; none for a plain colour.</summary>
    public Texture? PaintText => HasPattern ? _paint ??= FillArt.PatternTexture(pattern, color, accent) : null;

    /// <summary>The colour the paint is tinted with: white for a pattern, which shows untinted.</summary>
    public Color BlendColor => HasPattern ? Color.White : color;

    public Sprite? Icon => _icon ??= FillArt.OptionIcon(this);

    Texture? IFillOption.PaintTexture => PaintText;
}
