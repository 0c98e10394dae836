using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Storage;

namespace Pavo;

/// <summary>The player's advertising consent, as the privacy dialog last left it.</summary>
public enum ConsentState { Unknown = 0, Granted = 1, Denied = 2 }

/// <summary>Shows the publisher's cards over the game (<see cref="PublisherCards"/> in the game; tests inject
/// their own). Every callback must be called exactly once, on the main thread.</summary>
public interface IAdPresenter
{
    /// <summary>An interstitial card; <paramref name="closed"/> when the player may continue.</summary>
    void ShowInterstitial(string place, Action closed);
    /// <summary>A rewarded-video card with a countdown; true when watched to the end, false when closed early.</summary>
    void ShowRewardedVideo(string place, Action<bool> finished);
    /// <summary>The rating prompt; true when the player chose to rate.</summary>
    void ShowRatingPrompt(Action<bool> closed);
    /// <summary>The privacy-settings dialog, starting from the current consent.</summary>
    void ShowPrivacySettings(ConsentState current, Action<ConsentState> closed);
}

/// <summary>One analytics record as the publisher stand-in keeps it.</summary>
public sealed record AnalyticsRecord(
    string Kind, string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, int Target, int? Level)
{
    public object? this[string key]
    {
        get
        {
            foreach (var kv in Parameters) if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public bool Has(string key) => this[key] != null;
}

/// <summary>Keeps every record the publisher receives, for tests and the debug panel.</summary>
public sealed class MemoryAnalyticsListener : IDisposable
{
    private readonly Publisher _publisher;
    public readonly List<AnalyticsRecord> Records = new();

    public MemoryAnalyticsListener(Publisher publisher)
    {
        _publisher = publisher;
        _publisher.Recorded += Records.Add;
    }

    public AnalyticsRecord? Last(string name) => Records.FindLast(r => r.Name == name);
    public void Dispose() => _publisher.Recorded -= Records.Add;
}

/// <summary>
/// Our stand-in for the publisher's SDK: interstitials and rewarded videos as short cards over the game,
/// the rewarded-video ready state with change events, analytics and progression events (appended as JSON
/// lines to "analytics.log" in the data folder, and raised to listeners), the rating prompt, consent and
/// the privacy dialog. No network. One per runtime: <see cref="Current"/>.
/// </summary>
public sealed class Publisher : IDisposable
{
    public const string LogFileName = "analytics.log";
    public const string ConsentKey = "PublisherConsent";
    /// <summary>The analytics-service target of the SDK's event call.</summary>
    public const int AnalyticsTarget = 4;

    /// <summary>Every advertisement finishes at once (videos count as watched); the host's option.</summary>
    private static bool InstantAds => GameOptions.Current.InstantAds;

    /// <summary>Interstitial pacing, decided inside the SDK from the configuration's capping times.</summary>
    public InterstitialPacing Pacing { get; }
    /// <summary>Seconds the stand-in takes to "fetch" the next rewarded video.</summary>
    public float VideoFetchSeconds = 1f;

    private readonly Runtime _rt;
    // The log line is built in one reused buffer and appended through one handle kept open, so an event costs
    // the main thread a write call rather than a file open, a stream and its buffer.
    private readonly System.Buffers.ArrayBufferWriter<byte> _line = new(512);
    private Utf8JsonWriter? _json;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _log;
    private bool _videoReady;
    private bool _showing;
    private bool _logFailed;

    public static Publisher Current => Runtime.Current.GetOrAddService(rt => new Publisher(rt));

    private Publisher(Runtime rt)
    {
        _rt = rt;
        Pacing = InterstitialPacing.FromConfig(Config.Instance, rt.Clock.RealtimeSinceStartup);
        Presenter = GameOptions.Current.AdPresenter?.Invoke(this) ?? new PublisherCards();
        if (InstantAds) _videoReady = true;
        else FetchVideo();
        Record("sdk", "initialized", Array.Empty<KeyValuePair<string, object>>(), 0, null, toLog: false);
    }

    public IAdPresenter Presenter { get; set; }

    /// <summary>Raised for every analytics or progression record (after it is logged).</summary>
    public event Action<AnalyticsRecord>? Recorded;

    /// <summary>Raised when the rewarded-video ready state changes, with the new state.</summary>
    public event Action<bool>? RewardedVideoReadyChanged;

    public bool IsRewardedVideoReady => InstantAds || _videoReady;
    public bool IsShowingAd => _showing;
    private float Now => _rt.Clock.RealtimeSinceStartup;
    public string LogPath => Path.Combine(_rt.DataFolder.Path, LogFileName);

    /// <summary>Forces the ready state (debug panel, tests).</summary>
    public void SetRewardedVideoReady(bool ready)
    {
        if (_videoReady == ready) return;
        _videoReady = ready;
        RewardedVideoReadyChanged?.Invoke(ready);
    }

    private void FetchVideo()
    {
        _rt.Scheduler.Delay(VideoFetchSeconds, () => SetRewardedVideoReady(true), realtime: true);
    }

    // ---- advertisements ----------------------------------------------------------------------------------

    /// <summary>Shows an interstitial if pacing allows; <paramref name="onFinish"/> is always called once.</summary>
    public void ShowInterstitial(string place, Action? onFinish)
    {
        void Done() { onFinish?.Invoke(); }
        float now = Now;
        bool allowed = !_showing && Pacing.Allows(now);
        if (InstantAds || !allowed)
        {
            if (InstantAds) Record("ad", "interstitial", Params(("placement", place), ("instant", 1)), 0, null);
            Done();
            return;
        }
        _showing = true;
        Pacing.AdShown(now);
        Record("ad", "interstitial", Params(("placement", place)), 0, null);
        bool called = false;
        try
        {
            Presenter.ShowInterstitial(place, () =>
            {
                if (called) return;
                called = true;
                _showing = false;
                Pacing.InterstitialClosed(Now);
                Done();
            });
        }
        catch (Exception e)
        {
            Log.Exception(e, "Interstitial card failed");
            if (!called) { called = true; _showing = false; Pacing.InterstitialClosed(Now); Done(); }
        }
    }

    /// <summary>Shows a rewarded video; <paramref name="finished"/> gets true only when it was watched to the end.
    /// Not ready, or already showing: false at once.</summary>
    public void ShowRewardedVideo(string place, Action<bool>? finished)
    {
        if (InstantAds)
        {
            Record("ad", "rewarded", Params(("placement", place), ("watched", 1), ("instant", 1)), 0, null);
            finished?.Invoke(true);
            return;
        }
        if (!_videoReady || _showing)
        {
            Record("ad", "rewarded_unavailable", Params(("placement", place)), 0, null);
            finished?.Invoke(false);
            return;
        }
        _showing = true;
        Pacing.AdShown(Now);
        SetRewardedVideoReady(false);
        bool called = false;
        void Done(bool watched)
        {
            if (called) return;
            called = true;
            _showing = false;
            Pacing.VideoClosed(Now);
            Record("ad", "rewarded", Params(("placement", place), ("watched", watched ? 1 : 0)), 0, null);
            FetchVideo();
            finished?.Invoke(watched);
        }
        try { Presenter.ShowRewardedVideo(place, Done); }
        catch (Exception e)
        {
            Log.Exception(e, "Rewarded-video card failed");
            Done(false);
        }
    }

    // ---- analytics -----------------------------------------------------------------------------------------

    public void SendAnalyticsEvent(string name, IEnumerable<KeyValuePair<string, object>>? parameters,
        int target = AnalyticsTarget, bool timed = false, bool isInternal = false)
    {
        _ = timed;
        _ = isInternal;
        Record("event", name, Snapshot(parameters), target, null);
    }

    public void MissionStarted(int level, IEnumerable<KeyValuePair<string, object>>? parameters) =>
        Record("missionStarted", "missionStarted", Snapshot(parameters), 0, level);

    public void MissionCompleted(IEnumerable<KeyValuePair<string, object>>? parameters) =>
        Record("missionCompleted", "missionCompleted", Snapshot(parameters), 0, null);

    // ---- rating and privacy ---------------------------------------------------------------------------------

    public void ShowRatingPrompt(Action<bool>? closed = null)
    {
        if (InstantAds) { Record("sdk", "ratingPrompt", Params(("rated", 0)), 0, null); closed?.Invoke(false); return; }
        Presenter.ShowRatingPrompt(rated =>
        {
            Record("sdk", "ratingPrompt", Params(("rated", rated ? 1 : 0)), 0, null);
            closed?.Invoke(rated);
        });
    }

    public ConsentState Consent
    {
        get => (ConsentState)Math.Clamp(_rt.Prefs.GetInt(ConsentKey, 0), 0, 2);
        set
        {
            _rt.Prefs.SetInt(ConsentKey, (int)value);
            Record("sdk", "consent", Params(("state", value.ToString())), 0, null);
        }
    }

    public void ShowPrivacySettings(Action? closed = null)
    {
        Presenter.ShowPrivacySettings(Consent, state =>
        {
            if (state != Consent) Consent = state;
            closed?.Invoke();
        });
    }

    // ---- records --------------------------------------------------------------------------------------------

    private static KeyValuePair<string, object>[] Params(params (string Key, object Value)[] items)
    {
        var a = new KeyValuePair<string, object>[items.Length];
        for (int i = 0; i < items.Length; i++) a[i] = new(items[i].Key, items[i].Value);
        return a;
    }

    // Callers reuse their parameter map; keep a copy in the caller's order.
    private static KeyValuePair<string, object>[] Snapshot(IEnumerable<KeyValuePair<string, object>>? parameters) =>
        parameters == null ? Array.Empty<KeyValuePair<string, object>>() : parameters.ToArray();

    private void Record(string kind, string name, IReadOnlyList<KeyValuePair<string, object>> parameters, int target, int? level,
        bool toLog = true)
    {
        var rec = new AnalyticsRecord(kind, name, parameters, target, level);
        if (toLog) AppendToLog(rec);
        Recorded?.Invoke(rec);
    }

    private void AppendToLog(AnalyticsRecord rec)
    {
        if (_logFailed) return;
        try
        {
            _line.ResetWrittenCount();
            var w = _json ??= new Utf8JsonWriter(_line);
            w.Reset(_line);
            Span<char> time = stackalloc char[32];
            DateTime.UtcNow.TryFormat(time, out int timeLength, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
            w.WriteStartObject();
            w.WriteString("time", time[..timeLength]);
            w.WriteString("kind", rec.Kind);
            w.WriteString("name", rec.Name);
            if (rec.Target != 0) w.WriteNumber("target", rec.Target);
            if (rec.Level.HasValue) w.WriteNumber("level", rec.Level.Value);
            w.WriteStartObject("params");
            foreach (var (k, v) in rec.Parameters)
            {
                switch (v)
                {
                    case int i: w.WriteNumber(k, i); break;
                    case float f: w.WriteNumber(k, f); break;
                    case double d: w.WriteNumber(k, d); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    case string text: w.WriteString(k, text); break;
                    default: w.WriteString(k, Convert.ToString(v, CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.Flush();
            _line.GetSpan(1)[0] = (byte)'\n';
            _line.Advance(1);
            if (_log == null || _log.IsClosed)
            {
                Directory.CreateDirectory(_rt.DataFolder.Path);
                _log = File.OpenHandle(LogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            RandomAccess.Write(_log, _line.WrittenSpan, RandomAccess.GetLength(_log));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logFailed = true;
            Log.Warning($"Analytics log {LogPath} could not be written ({e.Message}); further events are kept in memory only.");
        }
    }

    public void Dispose()
    {
        _log?.Dispose();
        _log = null;
        _json?.Dispose();
        _json = null;
    }
}
