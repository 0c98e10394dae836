namespace Pavo;

/// <summary>A piped section: the colour options the design expects on it (two held together where two are listed).</summary>
public class StrokeSection : PolylineSectionByWeight
{
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount)] public int[] colors = { 0 };
}
