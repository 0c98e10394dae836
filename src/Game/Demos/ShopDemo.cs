using Engine;
using Pavo.App;

namespace Pavo.Demos;

/// <summary>The shop with coins to spend: the pastry-bag tab with its live preview; a moment later a random
/// bag is unlocked, then the sprinkle-bottle tab opens.</summary>
[Demo("shop", "the shop: tabs, skins, the live pastry-bag preview and a random unlock")]
public sealed class ShopDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        PipingContent.Ensure(runtime);
        var m = DemoStage.Scenes();
        if (Profile.Instance is { } p && p.CoinAmount < 1000) p.CoinAmount = 2400;
        m.OpenScene(SceneID.Shop, null, SceneOpenType.Additive);
        string? tab = Environment.GetEnvironmentVariable("CAKE_SHOP_DEMO_TAB");
        runtime.Scheduler.Delay(1.0f, () =>
        {
            var shop = UIShop.Instance;
            if (shop == null) return;
            if (tab == "unlock") shop.UnlockRandomPastryBag();
            else if (tab == "jugs") shop.ShowGlazeToolTab();
            else if (tab == "shakers") shop.ShowSprinkleBottleTab();
            else if (tab == "pets") shop.ShowPetTab();
            else if (tab == "petunlock") { shop.ShowPetTab(); shop.UnlockRandomPet(); }
        });
        new GameObject("SteadyShop").AddComponent<SteadyAfter>();
        Log.Info("shop demo: the shop");
    }

    /// <summary>Counts the frames after the tab has settled as steady, so --stats gives the running preview's
    /// own allocation figure.</summary>
    private sealed class SteadyAfter : Behaviour
    {
        public const int SettleFrames = 240;
        private int _frames;

        protected override void LateUpdate()
        {
            if (++_frames > SettleFrames) Runtime.Current.Stats.MarkSteadyFrame();
        }
    }
}
