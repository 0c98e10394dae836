using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The screen over a paused game (the window was left or minimised): the game dimmed behind a card that
/// says "Paused" and how to go on. The runtime holds the pause until the player clicks or presses a key;
/// nothing runs meanwhile, so the card is laid out when it shows and drawn as it stands.
/// </summary>
public sealed class PausedOverlay : Behaviour
{
    public const string TitleKey = "PAUSE_TITLE", HintKey = "PAUSE_HINT";
    /// <summary>Above every screen, cover and notice.</summary>
    public const int SortOrder = SaveFailedNotice.SortOrder + 50;
    public static readonly Color Dim = new(0.18f, 0.09f, 0.16f, 0.58f);
    public static readonly Vector2 CardSize = new(680, 330);

    private static PerRuntime<PausedOverlay?> s_instance;

    private Runtime? _runtime;
    private Canvas? _canvas;
    private GameObject? _layer;
    private Text? _title, _hint;

    public static PausedOverlay? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>Whether the pause screen is up.</summary>
    public bool Showing => _layer != null && _layer.ActiveSelf;

    /// <summary>Makes the pause screen of <paramref name="runtime"/>; it then follows the runtime's pause.</summary>
    public static PausedOverlay Ensure(Runtime runtime)
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject("PausedOverlay");
        GameObject.DontDestroyOnLoad(go);
        var overlay = go.AddComponent<PausedOverlay>();
        overlay._runtime = runtime;
        runtime.SuspendedChanged += overlay.OnSuspendedChanged;
        s_instance.Value = overlay;
        if (runtime.Suspended) overlay.OnSuspendedChanged(true);
        return overlay;
    }

    protected override void Awake()
    {
        var t = UiTheme.Default;
        _canvas = UiBuilder.Canvas("PausedCanvas", SortOrder, Transform);
        var layer = UiBuilder.Node(_canvas.Transform, "Layer").Stretch();
        _layer = layer.GameObject;

        // The dim takes every touch, so nothing under it reacts to the click that resumes.
        var dim = UiBuilder.Image(layer.Transform, "Dim", null, Dim);
        dim.RectTransform.Stretch();

        var card = UiBuilder.Panel(layer.Transform, "Card", t.Panel.WithAlpha(0.97f), CardSize, 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), CardSize);

        var badge = UiBuilder.Image(card.Transform, "Badge", SpriteFactory.Circle(128), t.Primary, new Vector2(150, 150));
        badge.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        UiBuilder.AddShadow(badge, 12f, new Vector2(0, -8));
        var icon = UiBuilder.Image(badge.Transform, "Icon", SpriteFactory.Icon(IconKind.Pause, 96), t.TextLight);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(76, 76));

        // Badge, title and hint sit close under one another with even air around them: the badge reaches 75
        // units into the card, the title takes the next 100 and the hint (two lines at most) the last 92.
        var titleSize = new Vector2(CardSize.X - 80, 100);
        _title = UiBuilder.Label(card.Transform, "Title", "", 80, t.PrimaryDark, bold: true, rectSize: titleSize);
        _title.RectTransform.Place(new Vector2(0.5f, 1f), titleSize, new Vector2(0, -140), new Vector2(0.5f, 0.5f));
        _title.Wrap = false;
        _title.BestFit = true;
        _title.MinSize = 48;
        _title.MaxSize = 80;

        var hintSize = new Vector2(CardSize.X - 100, 92);
        _hint = UiBuilder.Label(card.Transform, "Hint", "", 38, t.Text, bold: true, rectSize: hintSize);
        _hint.RectTransform.Place(new Vector2(0.5f, 0f), hintSize, new Vector2(0, 78), new Vector2(0.5f, 0.5f));
        _hint.BestFit = true;
        _hint.MinSize = 26;
        _hint.MaxSize = 38;

        _layer.SetActive(false);
    }

    private void OnSuspendedChanged(bool paused) => Show(paused);

    /// <summary>Puts the pause screen up or takes it down (the runtime's pause does; the screen tour shows it
    /// without pausing).</summary>
    public void Show(bool paused)
    {
        if (_layer == null) return;
        if (paused)
        {
            // The language may have changed since the last pause.
            if (_title != null) _title.Value = Localization.Get(TitleKey);
            if (_hint != null) _hint.Value = Localization.Get(HintKey);
        }
        _layer.SetActive(paused);
        // No layout pass runs while paused: place the card now.
        if (paused) _canvas?.RectTransform.ForceLayout();
    }

    protected override void OnDestroy()
    {
        if (_runtime != null) _runtime.SuspendedChanged -= OnSuspendedChanged;
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }
}
