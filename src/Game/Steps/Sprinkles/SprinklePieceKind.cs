namespace Pavo;

/// <summary>The kinds of sprinkle pieces; level files name them.</summary>
public enum SprinklePieceKind
{
    Jimmies,
    Nonpareils,
    Pearls,
    Stars,
    Hearts,
    Confetti,
    Crystals,
    Curls,
}
