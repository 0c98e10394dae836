using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Rewards;

/// <summary>The game's screens registered, a scene manager, a profile, and a finished level to show.</summary>
public abstract class ResultScreenTest : FrameworkTest
{
    protected readonly List<string> Events = new();
    protected SceneManager M { get; }

    protected ResultScreenTest()
    {
        GameOptions.Current.InstantAds = true;
        GameScenes.RegisterAll(Rt);
        M = new GameObject("GameManager").AddComponent<SceneManager>();
        Analytics.Instance!.Logged += (name, _, _) => Events.Add(name);
    }


    protected static Profile P => Profile.Instance!;

    /// <summary>A won level: the profile already stands on the next one, as the win state leaves it.</summary>
    protected UIResult Open(float match, int nextLevel = 5, bool vip = false, bool freeStyle = false, int coins = 0)
    {
        P.Level = nextLevel;
        P.CoinAmount = coins;
        ResultLevel.Override = new ResultLevelInfo { Match = match, Vip = vip, FreeStyle = freeStyle, LevelObject = new GameObject("FinishedLevel") };
        M.OpenScene(SceneID.Gameplay);
        M.OpenScene(SceneID.Home);
        M.OpenScene(SceneID.Result, true);
        var screen = StepUntil(() => M.GetLoadedScene(SceneID.Result) as UIResult, r => r != null && r.ButtonsShown)!;
        return screen;
    }

    protected T StepUntil<T>(Func<T> get, Func<T, bool> done, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            var v = get();
            if (done(v)) return v;
            Step();
        }
        throw new Xunit.Sdk.XunitException($"condition not met in {maxFrames} frames");
    }

    protected void StepUntil(Func<bool> done, int maxFrames = 900) => StepUntil(() => done(), b => b, maxFrames);

    protected bool Visible(SceneID id) => M.VisibleScenes.Any(s => s.id == id && s.GameObject.ActiveSelf);

    /// <summary>Waits until the manager is idle with the given screen visible.</summary>
    protected void WaitFor(SceneID id) => StepUntil(() => Visible(id) && M.CurrentAction == null && M.QueuedActions == 0);

    /// <summary>A presenter whose videos are always closed early.</summary>
    protected sealed class ClosingCards : IAdPresenter
    {
        public void ShowInterstitial(string place, Action closed) => closed();
        public void ShowRewardedVideo(string place, Action<bool> finished) => finished(false);
        public void ShowRatingPrompt(Action<bool> closed) => closed(false);
        public void ShowPrivacySettings(ConsentState current, Action<ConsentState> closed) => closed(current);
    }
}
