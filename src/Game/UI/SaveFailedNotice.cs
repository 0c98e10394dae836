using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Tells the player while progress cannot reach the disk (the save file or the settings fail to write, or
/// a save file is being kept unread). When saving starts failing, a pill "Progress could not be saved" shows
/// near the top for a few seconds; after that a small "!" badge stays in the bottom-left corner, where no
/// screen puts anything, until a write succeeds. Tapping the badge shows the pill again. Made the first time
/// saving fails, so a healthy run never builds it; it lives across scenes above every screen and cover.
/// </summary>
public sealed class SaveFailedNotice : Behaviour
{
    public const string MessageKey = "SAVE_FAILED";
    /// <summary>Above the loading cover: the player must see it whatever is open.</summary>
    public const int SortOrder = FrameworkLook.LoadingShieldSort + 50;
    /// <summary>Real seconds the pill stays up each time it is shown.</summary>
    public const float PillSeconds = 4f;
    /// <summary>Where the pill sits, in reference pixels below the top edge.</summary>
    public const float PillFromTop = 150f;

    private static PerRuntime<SaveFailedNotice?> s_instance;

    private GameObject? _pill;
    private GameObject? _badge;
    private Profile? _profile;
    private bool _failing;
    private float _pillUntil;

    /// <summary>The live notice, or null when saving has never failed in this run.</summary>
    public static SaveFailedNotice? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>Whether the player is being told (the pill or the badge is on screen).</summary>
    public bool Showing => _failing;
    public bool PillShowing => _pill != null && _pill.ActiveSelf;

    /// <summary>Makes sure the notice exists; it then shows and hides itself.</summary>
    public static void Ensure(Profile? profile = null)
    {
        var notice = Instance;
        if (notice == null)
        {
            var go = new GameObject("SaveFailedNotice");
            GameObject.DontDestroyOnLoad(go);
            notice = go.AddComponent<SaveFailedNotice>();
            s_instance.Value = notice;
        }
        if (profile != null) notice._profile = profile;
        notice.Refresh();
    }

    protected override void Awake()
    {
        var canvas = UiBuilder.Canvas("SaveFailedCanvas", SortOrder, Transform);
        var t = UiTheme.Default;

        _pill = NoticePill.Create(canvas.Transform, "Pill", Localization.Get(MessageKey), PillFromTop, 620).Transform.Parent!.GameObject;

        var badge = UiBuilder.Image(canvas.Transform, "Badge", SpriteFactory.Circle(), t.PrimaryDark, new Vector2(64, 64));
        badge.RectTransform.Place(new Vector2(0f, 0f), new Vector2(64, 64), new Vector2(18, 18));
        UiBuilder.AddShadow(badge, 10f, new Vector2(0, -4));
        var mark = UiBuilder.Label(badge.Transform, "Mark", "!", 44, t.TextLight, bold: true, rectSize: new Vector2(64, 64));
        mark.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(64, 64));
        badge.GameObject.AddComponent<Button>().OnClick.AddListener(ShowPill);
        _badge = badge.GameObject;

        _pill.SetActive(false);
        _badge.SetActive(false);
    }

    protected override void Update() => Refresh();

    private void ShowPill() => _pillUntil = Time.RealtimeSinceStartup + PillSeconds;

    private void Refresh()
    {
        if (_pill == null || _badge == null) return;
        _profile ??= Runtime.Current.FindObjectOfType<Profile>();
        bool failing = (_profile.IsAlive() && _profile!.SaveFailing) || Runtime.Current.Prefs.WriteFailing;
        if (failing && !_failing) ShowPill(); // a new failure streak: say it in words first
        _failing = failing;
        bool pill = failing && Time.RealtimeSinceStartup < _pillUntil;
        if (_pill.ActiveSelf != pill) _pill.SetActive(pill);
        if (_badge.ActiveSelf != (failing && !pill)) _badge.SetActive(failing && !pill);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }
}
