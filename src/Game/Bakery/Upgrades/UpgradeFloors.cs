using Engine;

namespace Kestrova;

/// <summary>A floor finish; buying the next one takes this one up.</summary>
public class UpgradeFloors : UpgradeStage
{
    public GameObject? showFloor;
    public List<GameObject?> hideFloor = new();

    public override GameObject? Shown => showFloor;
    public override IReadOnlyList<GameObject?> HideList => hideFloor;
}
