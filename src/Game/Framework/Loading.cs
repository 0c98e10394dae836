using Engine;

namespace Pavo;

/// <summary>
/// The loading screen: a bar that fills over a random 2 to 4 s, waits at two thirds until the first real
/// screen is ready, and at 98 % covers the screen, closes itself and removes the cover.
/// </summary>
public class Loading : Scene
{
    public const float HoldFraction = 2f / 3f;
    public const float DoneFraction = 0.98f;

    public float timeMin = 2f;
    public float timeMax = 4f;

    private float _timeLoad;
    private float _t;
    private bool _isDone;
    private int _shownPercent = -1;

    /// <summary>The drawn widgets; the screen's layout sets them.</summary>
    public LoadingView? view;

    public float TimeLoad => _timeLoad;
    public float Elapsed => _t;
    public bool IsDone => _isDone;
    public float FillAmount => _timeLoad > 0f ? _t / _timeLoad : 0f;
    /// <summary>The percentage text as last shown ("67%").</summary>
    public string PercentText { get; private set; } = "0%";

    protected override void Start()
    {
        _timeLoad = Rng.Range(timeMin, timeMax);
        if (_timeLoad <= 0f) _timeLoad = 0.01f;
        Show();
    }

    protected override void Update()
    {
        if (_isDone || _timeLoad <= 0f) return;
        float hold = HoldFraction * _timeLoad;
        bool ready = GameManager.IsLoadedGameplay;
        if (_t >= hold && !ready) return;
        _t += Time.DeltaTime;
        // The bar rests at exactly two thirds while the first screen is still being built.
        if (!ready && _t > hold) _t = hold;
        Show();
        if (_t >= DoneFraction * _timeLoad)
        {
            _isDone = true;
            SceneManager.Instance?.ShowLoading(false, 1f, OnCovered);
        }
    }

    private void OnCovered()
    {
        var m = SceneManager.Instance;
        if (m == null) return;
        m.CloseScene(SceneID.Loading);
        m.HideLoading();
        PublisherHooks.ShowBanner?.Invoke();
    }

    private void Show()
    {
        float fraction = FillAmount;
        int percent = (int)Math.Round(fraction * 100.0, MidpointRounding.ToEven);
        if (percent != _shownPercent)
        {
            _shownPercent = percent;
            PercentText = PercentTexts.Get(percent);
        }
        view?.Show(fraction, PercentText);
    }
}

/// <summary>Draws the loading progress.</summary>
public abstract class LoadingView : Component
{
    public abstract void Show(float fillAmount, string percentText);
}

/// <summary>"0%" to "200%" made once, so the bar allocates nothing per frame.</summary>
internal static class PercentTexts
{
    private static readonly string[] Cache = Enumerable.Range(0, 201).Select(Make).ToArray();

    public static string Get(int percent) => (uint)percent < (uint)Cache.Length ? Cache[percent] : Make(percent);

    private static string Make(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
