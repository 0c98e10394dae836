using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// A short one-line message near the top of the screen that fades in, stays a few seconds and fades out
/// ("Level 3 could not be loaded and was skipped"). It lives across scenes above every screen and cover, below
/// the play screen's target card and step counter (and so below the save notice's pill), over the open sky above
/// the cake; a new message replaces the one shown.
/// </summary>
public sealed class Toast : Behaviour
{
    public const int SortOrder = SaveFailedNotice.SortOrder - 1;
    /// <summary>Real seconds a message stays, fades included.</summary>
    public const float Seconds = 4f;
    public const float FadeSeconds = 0.3f;
    public const float FromTop = 600f;
    public const float Width = 900f;

    private static PerRuntime<Toast?> s_instance;

    private Text? _label;
    private CanvasGroup? _group;
    private GameObject? _pill;
    private float _shownAt = float.NegativeInfinity;

    public static Toast? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>The message on screen, or null.</summary>
    public string? Showing => _pill != null && _pill.ActiveSelf ? _label?.Value : null;

    public static Toast Show(string message)
    {
        var toast = Instance;
        if (toast == null)
        {
            var go = new GameObject("Toast");
            GameObject.DontDestroyOnLoad(go);
            toast = go.AddComponent<Toast>();
            s_instance.Value = toast;
        }
        toast._label!.Value = message;
        toast._shownAt = Time.RealtimeSinceStartup;
        toast._group!.Alpha = 0f;
        toast._pill!.SetActive(true);
        return toast;
    }

    protected override void Awake()
    {
        var canvas = UiBuilder.Canvas("ToastCanvas", SortOrder, Transform);
        _label = NoticePill.Create(canvas.Transform, "Pill", "", FromTop, Width, 34);
        _pill = _label.Transform.Parent!.GameObject;
        _group = _pill.AddComponent<CanvasGroup>();
        // A notice, not a control: touches go through to the screen below.
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        _pill.SetActive(false);
    }

    protected override void Update()
    {
        if (_pill == null || _group == null || !_pill.ActiveSelf) return;
        float t = Time.RealtimeSinceStartup - _shownAt;
        if (t >= Seconds) { _pill.SetActive(false); return; }
        _group.Alpha = Math.Clamp(Math.Min(t, Seconds - t) / FadeSeconds, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }
}
