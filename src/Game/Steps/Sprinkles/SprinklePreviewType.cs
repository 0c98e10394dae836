namespace Pavo;

/// <summary>The arrangement of an option's icon; indexes the "SprinklesPreviewPreset" presets.</summary>
public enum SprinklePreviewType
{
    ForeverAlone = 0,
    Star = 1,
    Sand = 2,
    Zigzag = 3,
    AloneFruit = 4,
    CoupleFruit = 5,
    Cherry = 6,
}
