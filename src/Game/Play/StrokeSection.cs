namespace Pavo;

/// <summary>A piped section: the colour options the design expects on it (two held together where two are listed).</summary>
public class StrokeSection : PolylineSectionByWeight
{
    [Authored(MinCount = 1, MaxCount = Gameplay.OptionButtonCount, IndexOf = nameof(StrokeManual.options))] public int[] colors = { 0 };
}
