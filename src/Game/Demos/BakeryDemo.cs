using Engine;
using Engine.Storage;
using Kestrova;
using Pavo.App;

namespace Pavo.Demos;

/// <summary>The bakery receiving a finished cake: it is boxed and handed over, the unlock bar moves on, the
/// triple tip is offered (the player stands on level 5), then the next customer walks in with the next order.</summary>
[Demo("bakery", "the bakery receiving a finished cake: box, payment, unlock bar, tip popup, the next customer")]
public sealed class BakeryDemo : IDemo
{
    public const string FinishedLevel = "Levels/Piping04";

    public void Build(Runtime runtime) => Open(runtime, level: 5, withCake: true);

    /// <summary>The bakery at <paramref name="level"/>, today's reward taken, with a finished cake or without.</summary>
    public static void Open(Runtime runtime, int level, bool withCake)
    {
        GameScenes.RegisterAll(runtime);
        PlaceholderScene.Build();
        PlayContent.Ensure(runtime);
        var m = DemoStage.Scenes();
        GameOptions.Current.InstantAds = true;
        if (Profile.Instance is { } p) p.Level = level;
        // Today's reward is taken, so the calendar stays closed over the counter.
        Prefs.SetInt(DailyRewardCalendar.NextDayKey, 1);
        Prefs.SetString(DailyRewardCalendar.LastClaimKey, DailyRewardCalendar.Clock().Date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        var template = withCake ? Resources.LoadTemplate(FinishedLevel) : null;
        var cake = template != null ? PlayPictures.Current.BuildPreviewLevel(template, AssetManager.Instance?.Transform) : null;
        if (cake != null)
        {
            PlayPictures.Current.PreviewLevel = null;
            cake.CalculateMatch();
            Gameplay.Level = cake;
        }
        UIGlobal.ShowCoinInfo();
        m.OpenScene(SceneID.UIBakery, cake == null, SceneOpenType.Additive);
        Log.Info(cake == null ? "bakery demo: the next customer's order" : $"bakery demo: receiving '{FinishedLevel}'");
    }
}

/// <summary>The bakery's home: the next customer walks in with the next level's target in a speech bubble.</summary>
[Demo("bakery-home", "the bakery's home: the next customer walks in with the next order in a speech bubble")]
public sealed class BakeryHomeDemo : IDemo
{
    public void Build(Runtime runtime) => BakeryDemo.Open(runtime, level: 6, withCake: false);
}

/// <summary>A VIP customer at the counter offering its special cake for a video (the first VIP level is due).</summary>
[Demo("bakery-vip", "a VIP customer at the counter offering its special cake for a video")]
public sealed class BakeryVipDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        if (Profile.Instance is { } p) p.VipLevel = 1;
        BakeryDemo.Open(runtime, level: AssetManager.VipLevelIndices[0], withCake: false);
    }
}
