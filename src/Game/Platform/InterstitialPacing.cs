namespace Pavo;

/// <summary>
/// When the publisher stand-in may show an interstitial, as a publisher's SDK paces them: none in the first
/// <see cref="FirstDelay"/> seconds of play, then at most one per <see cref="Capping"/> seconds, and none
/// within <see cref="AfterVideo"/> seconds of a rewarded video. Seconds of play are real seconds since the
/// run started, not counting the time advertisements were on screen. The times come from the configuration.
/// </summary>
public sealed class InterstitialPacing
{
    public float FirstDelay;
    public float Capping;
    public float AfterVideo;

    private readonly float _start;
    private float _adSeconds;
    private float _adShownAt = float.NaN;
    private float _lastInterstitialEnd = float.NegativeInfinity;
    private float _lastVideoEnd = float.NegativeInfinity;

    public InterstitialPacing(float firstDelay, float capping, float afterVideo, float startTime)
    {
        FirstDelay = firstDelay;
        Capping = capping;
        AfterVideo = afterVideo;
        _start = startTime;
    }

    /// <summary>Pacing with the configuration's capping times, starting at <paramref name="startTime"/> (real seconds).</summary>
    public static InterstitialPacing FromConfig(Config? config, float startTime)
    {
        if (config == null)
            return new InterstitialPacing(Config.DefaultFirstInterstitialCappingTime, Config.DefaultInterstitialCappingTime,
                Config.DefaultInterstitialRewardedVideoCappingTime, startTime);
        return new InterstitialPacing(config.FirstInterstitialCappingTime, config.InterstitialCappingTime,
            config.InterstitialRewardedVideoCappingTime, startTime);
    }

    /// <summary>Real seconds of play at real time <paramref name="now"/>.</summary>
    public float PlaySeconds(float now) => now - _start - _adSeconds - (float.IsNaN(_adShownAt) ? 0f : now - _adShownAt);

    public bool Allows(float now) =>
        float.IsNaN(_adShownAt)
        && PlaySeconds(now) >= FirstDelay
        && now - _lastInterstitialEnd >= Capping
        && now - _lastVideoEnd >= AfterVideo;

    /// <summary>An advertisement (either kind) went on screen.</summary>
    public void AdShown(float now) { if (float.IsNaN(_adShownAt)) _adShownAt = now; }

    public void InterstitialClosed(float now) { EndAd(now); _lastInterstitialEnd = now; }

    public void VideoClosed(float now) { EndAd(now); _lastVideoEnd = now; }

    private void EndAd(float now)
    {
        if (float.IsNaN(_adShownAt)) return;
        _adSeconds += MathF.Max(0f, now - _adShownAt);
        _adShownAt = float.NaN;
    }
}
