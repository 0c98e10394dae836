using System.Numerics;
using Engine;
using Engine.UI;
using UiImage = Engine.UI.Image;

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
    private int _updates;
    private bool _covered;

    /// <summary>The percentage ("67%") and the bar's fill; built with the screen unless authored.</summary>
    public Text? txtPercent;
    public UiImage? fillImage;

    public override int SortOrderOffset => FrameworkLook.LoadingScreenSort - FrameworkLook.ScenesSort;

    public float TimeLoad => _timeLoad;
    public float Elapsed => _t;
    public bool IsDone => _isDone;
    public float FillAmount => _timeLoad > 0f ? Math.Min(1f, _t / _timeLoad) : 0f;
    /// <summary>The percentage text as last shown ("67%").</summary>
    public string PercentText { get; private set; } = "0%";

    protected override void Awake()
    {
        if (txtPercent == null || fillImage == null) BuildLayout();
    }

    protected override void Start()
    {
        _timeLoad = Rng.Range(timeMin, timeMax);
        if (_timeLoad <= 0f) _timeLoad = 0.01f;
        Show();
    }

    protected override void Update()
    {
        // The second frame: the screen has been drawn once, so the warm-up's pause is behind a visible bar.
        if (++_updates == 2) LoadingWarmup.RunMainThread();
        if (_isDone)
        {
            // The first screen hides the cover when it starts; if that happened while the cover was still fading
            // in, its completion never comes and this screen would stay up for good: cover again.
            var cover = SceneManager.Instance?.loadingShield;
            if (!_covered && cover.IsAlive() && cover!.TargetAlpha <= 0f) SceneManager.Instance!.ShowLoading(false, 1f, OnCovered);
            return;
        }
        if (_timeLoad <= 0f) return;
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
        if (_covered) return;
        _covered = true;
        var m = SceneManager.Instance;
        if (m == null) return;
        m.CloseScene(SceneID.Loading);
        m.HideLoading();
        GameOptions.Current.ShowBanner?.Invoke();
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
        if (fillImage != null) fillImage.FillAmount = fraction;
        if (txtPercent != null && !ReferenceEquals(txtPercent.Value, PercentText)) txtPercent.Value = PercentText;
    }

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var t = canvas.Transform;
        FrameworkLook.Backdrop(t);
        FrameworkLook.CakeIcon(t, 160f);
        FrameworkLook.GameTitle(t, -230f);

        var track = UiBuilder.Image(t, "Bar", SpriteFactory.RoundedRect(40), T.Track);
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 76), new Vector2(0, -520));
        UiBuilder.AddShadow(track, 10f, new Vector2(0, -6));
        var fill = UiBuilder.Image(track.Transform, "Fill", FrameworkLook.Pill(744, 60), T.Primary);
        fill.RectTransform.Stretch(8, 8, 8, 8);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fillImage = fill;

        txtPercent = UiBuilder.Label(t, "Percent", "0%", 64, T.Text, bold: true, rectSize: new Vector2(400, 100));
        txtPercent.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 100), new Vector2(0, -625));
    }
}

/// <summary>"0%" to "200%" made once, so the bar allocates nothing per frame.</summary>
internal static class PercentTexts
{
    private static readonly string[] Cache = Enumerable.Range(0, 201).Select(Make).ToArray();

    public static string Get(int percent) => (uint)percent < (uint)Cache.Length ? Cache[percent] : Make(percent);

    private static string Make(int percent) => percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
}
