namespace Pavo;

/// <summary>A step that may be authored as a bonus: bonus steps are switched off and never take part in a play
/// or a preview.</summary>
public interface IBonusStep
{
    bool IsBonus { get; }
}
