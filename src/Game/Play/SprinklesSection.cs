namespace Pavo;

/// <summary>A section of a sprinkle trail: the sprinkle options the design expects on it.</summary>
public class SprinklesSection : PolylineSectionByWeight
{
    [Authored(MaxCount = Gameplay.OptionButtonCount)] public int[] options = Array.Empty<int>();
}
