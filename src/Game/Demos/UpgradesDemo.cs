using Engine;
using Kestrova;

namespace Pavo.Demos;

/// <summary>The bakery in its upgrade view: it opens on what the profile bought, then presses the purchase buttons
/// one after another (decor, walls, floors in turn), each stage arriving with smoke and sparks, until every item,
/// wall and floor is in place.</summary>
[Demo("upgrades", "the bakery's furniture, wall and floor upgrades bought one by one with their effects")]
public sealed class UpgradesDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        var m = DemoStage.Scenes();
        if (Profile.Instance is { } p) p.CoinAmount = 5000;
        m.OpenScene(SceneID.UIBakery, true, SceneOpenType.Additive);
        var buyer = new GameObject("UpgradeBuyer").AddComponent<Buyer>();
        UIBakery? shown = null;
        // Once everything is bought, back to the counter to see the finished bakery.
        buyer.AllBought = () =>
        {
            shown?.OnClickBackButton();
        };
        runtime.Scheduler.Delay(0.6f, () =>
        {
            var bakery = UIBakery.Instance;
            if (bakery?.room == null || bakery.upgradeAreaController is not UpgradeAreaController area) { Log.Error("upgrades demo: no bakery upgrades"); return; }
            bakery.OnClickUpgrade();
            buyer.panel = area.panel;
            shown = bakery;
            Log.Info($"upgrades demo: {area.items.Count} items, {area.walls.Count} walls, {area.floors.Count} floors");
        });
    }

    /// <summary>Presses one purchase button a second, cycling through the tracks, while any can be bought.</summary>
    private sealed class Buyer : Behaviour
    {
        public UpgradePanel? panel;
        public Action? AllBought;
        private float _wait = 1.5f;
        private int _turn;

        protected override void Update()
        {
            if (panel == null || (_wait -= Time.DeltaTime) > 0f) return;
            _wait = 1f;
            for (int tries = 0; tries < 3; tries++)
            {
                var button = (_turn++ % 3) switch { 0 => panel.upgradeItemButton, 1 => panel.upgradeWallButton, _ => panel.upgradeFloorButton };
                if (button == null || !button.GameObject.ActiveInHierarchy || !button.Interactable) continue;
                button.OnClick.Invoke();
                return;
            }
            // Nothing left to press: a last look at the room, then the counter again.
            _wait = float.MaxValue;
            Runtime.Current.Scheduler.Delay(1.5f, () => AllBought?.Invoke());
        }
    }
}
