namespace Pavo;

/// <summary>A tool rig that wears the player's shop skin and loads it again when the choice changes.</summary>
public interface ISkinnedTool
{
    void ReloadSkin();
}
