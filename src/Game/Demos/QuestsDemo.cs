using Engine;
using Kestrova;
using Pavo.App;

namespace Pavo.Demos;

/// <summary>The daily-quest panel over the bakery, with a day's progress: one quest ready to claim, one
/// claimed, the others on their way.</summary>
[Demo("quests", "the daily-quest panel of the bakery with progress, a claimable and a claimed quest")]
public sealed class QuestsDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        PlaceholderScene.Build();
        var m = DemoStage.Scenes();
        var p = Profile.Instance;
        if (p != null)
        {
            if (p.CoinAmount < 100) p.CoinAmount = 1320;
            DailyQuestManager.UpdateDay();
            p.MoneyCurrentSpendOnShop = 120;
            p.MoneyCurrentEarn = 400;
            p.UpgradeBakeryCurrentTime = 1;
            p.CompleteQ3 = 1;
            p.UseMirrorGlazeCurrentTime = 1;
        }
        UIGlobal.ShowCoinInfo();
        m.OpenScene(SceneID.UIBakery, true, SceneOpenType.Additive);
        runtime.Scheduler.Delay(1.0f, () => UIBakery.Instance?.sideButtons?.OpenQuests());
        Log.Info("quests demo: the daily-quest panel over the bakery");
    }
}
