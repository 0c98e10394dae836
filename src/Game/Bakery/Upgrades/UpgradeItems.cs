using Engine;

namespace Kestrova;

/// <summary>A piece of furniture or decoration; items add up, each new one joining the ones bought before.</summary>
public class UpgradeItems : UpgradeStage
{
    public GameObject? showItem;
    public List<GameObject?> hideItems = new();

    public override GameObject? Shown => showItem;
    public override IReadOnlyList<GameObject?> HideList => hideItems;
    protected override bool Pops => true;
}
