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

    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        PlaceholderScene.Build();
        PlayContent.Ensure(runtime);
        var m = new GameObject("GameManager").AddComponent<SceneManager>();
        m.HideSplash();
        GameOptions.Current.InstantAds = true;
        if (Profile.Instance is { } p) p.Level = 5;
        // Today's reward is taken, so the calendar stays closed over the counter.
        Prefs.SetInt(DailyRewardCalendar.NextDayKey, 1);
        Prefs.SetString(DailyRewardCalendar.LastClaimKey, DailyRewardCalendar.Clock().Date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        var template = Resources.LoadTemplate(FinishedLevel);
        var level = template != null ? PlayPictures.Current.BuildPreviewLevel(template, AssetManager.Instance?.Transform) : null;
        if (level != null)
        {
            PlayPictures.Current.PreviewLevel = null;
            level.CalculateMatch();
            Gameplay.Level = level;
        }
        UIGlobal.ShowCoinInfo();
        m.OpenScene(SceneID.UIBakery, level == null, SceneOpenType.Additive);
        Log.Info($"bakery demo: receiving '{FinishedLevel}'");
    }
}
