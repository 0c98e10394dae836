using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>A colour option of manual piping: one or two colours, or a gradient texture.</summary>
public class ColorOption
{
    [Authored(MinCount = 1)] public Color[] colors = { Color.White };
    [Authored] public bool gradient;
    public Texture? gradientTexture;
}
