using Engine;

namespace Kestrova;

/// <summary>A wall finish; buying the next one takes this one down.</summary>
public class UpgradeWalls : UpgradeStage
{
    public GameObject? showWall;
    public List<GameObject?> hideWall = new();

    public override GameObject? Shown => showWall;
    public override IReadOnlyList<GameObject?> HideList => hideWall;
}
