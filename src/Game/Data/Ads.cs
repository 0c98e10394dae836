using Engine;

namespace Pavo;

public enum RewardedVideoState
{
    Failed = 0,
    Watched = 1,
}

/// <summary>
/// The game's advertising and level-progress analytics, over the publisher stand-in. Interstitials always
/// end in their continue callback; rewarded videos report <see cref="RewardedVideoState.Watched"/> only when
/// watched to the end.
/// </summary>
public sealed class Ads : Singleton<Ads>
{
    /// <summary>The shared parameter map of the two mission events (cleared and refilled by each).</summary>
    public static readonly Dictionary<string, object> EventParameters = new();


    private static Publisher Sdk => Publisher.Current;

    public static void ShowInterstitial(Action? onFinish, string place) => Sdk.ShowInterstitial(place, onFinish);

    public static void ShowRewardedVideo(string place, Action<RewardedVideoState>? callback) =>
        Sdk.ShowRewardedVideo(place, watched => callback?.Invoke(watched ? RewardedVideoState.Watched : RewardedVideoState.Failed));

    public static void SendRvImpression(string location) => SendRvEvent("rvImpression", location, withReady: true);
    public static void SendRvClicked(string location) => SendRvEvent("rvClicked", location, withReady: true);
    public static void SendRvWatched(string location) => SendRvEvent("rvWatched", location, withReady: false);

    public static void SendCustomAnalyticsEvent(string name, Dictionary<string, object>? parameters) =>
        Sdk.SendAnalyticsEvent(name, parameters, Publisher.AnalyticsTarget, timed: false, isInternal: false);

    private static void SendRvEvent(string name, string location, bool withReady)
    {
        // A list keeps the insertion order the event is documented with.
        var p = new List<KeyValuePair<string, object>> { new("location", location) };
        if (withReady) p.Add(new("adReady", Sdk.IsRewardedVideoReady ? 1 : 0));
        var profile = Profile.Instance;
        bool hasRecord = profile?.Data != null;
        if (GameOptions.Current.IsVipPreviewLevel?.Invoke() == true) p.Add(new("lastVipMissionID", hasRecord ? profile!.VipLevel - 1 : -1));
        else p.Add(new("lastMissionID", hasRecord ? profile!.Level - 1 : -1));
        Sdk.SendAnalyticsEvent(name, p, Publisher.AnalyticsTarget, timed: false, isInternal: false);
    }

    private static string StartedType => GameOptions.Current.Replayed?.Invoke() == true ? "replay" : "new";

    public static void SendMissionStart()
    {
        var profile = Profile.Instance;
        EventParameters.Clear();
        EventParameters.Add("missionStartedType", StartedType);
        EventParameters.Add("CoinBalance", profile?.CoinAmount ?? 0);
        if (GameOptions.Current.IsVipLevel?.Invoke() == true)
        {
            EventParameters.Add("lastMissionID", profile?.VipLevel ?? 0);
            Sdk.SendAnalyticsEvent("VIPLevelStarted", EventParameters, Publisher.AnalyticsTarget, timed: false, isInternal: false);
        }
        else
        {
            Sdk.MissionStarted(profile?.Level ?? 0, EventParameters);
        }
    }

    public static void SendMissionCompleted()
    {
        var profile = Profile.Instance;
        EventParameters.Clear();
        EventParameters.Add("CoinBalance", profile?.CoinAmount ?? 0);
        EventParameters.Add("missionStartedType", StartedType);
        if (GameOptions.Current.IsVipLevel?.Invoke() == true)
        {
            EventParameters.Add("lastMissionID", profile?.VipLevel ?? 0);
            Sdk.SendAnalyticsEvent("VIPLevelCompleted", EventParameters, Publisher.AnalyticsTarget, timed: false, isInternal: false);
        }
        else
        {
            EventParameters.Add("lastMissionID", profile?.Level ?? 0);
            Sdk.MissionCompleted(EventParameters);
        }
    }
}

/// <summary>
/// The screens' named events. They reach no analytics service in this game; listeners in the game (the debug
/// panel, tests) can still watch them.
/// </summary>
public sealed class Analytics : Singleton<Analytics>
{
    public event Action<string, string?, object?>? Logged;

    public void LogEvent(string eventName) => Logged?.Invoke(eventName, null, null);
    public void LogEvent(string eventName, string paramName, string paramValue) => Logged?.Invoke(eventName, paramName, paramValue);
    public void LogEvent(string eventName, string paramName, float paramValue) => Logged?.Invoke(eventName, paramName, paramValue);
}
