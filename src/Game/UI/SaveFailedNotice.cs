using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>
/// A small pill at the top of the screen, "Progress could not be saved", shown while the save file or the
/// settings cannot be written (and hidden again once a write succeeds). Made the first time saving fails,
/// so a healthy run never builds it; it lives across scenes above every screen and cover.
/// </summary>
public sealed class SaveFailedNotice : Behaviour
{
    public const string Message = "Progress could not be saved";
    /// <summary>Above the loading cover: the player must see it whatever is open.</summary>
    public const int SortOrder = FrameworkLook.LoadingShieldSort + 50;

    private static PerRuntime<SaveFailedNotice?> s_instance;

    private GameObject? _pill;
    private Profile? _profile;

    /// <summary>The live notice, or null when saving has never failed in this run.</summary>
    public static SaveFailedNotice? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>Whether the pill is on screen.</summary>
    public bool Showing => _pill != null && _pill.ActiveSelf;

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
        var pill = UiBuilder.Panel(canvas.Transform, "Pill", t.Text.WithAlpha(0.88f), radius: 40, shadow: true);
        pill.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(620, 84), new Vector2(0, -150));
        var label = UiBuilder.Label(pill.Transform, "Label", Message, 38, t.TextLight, bold: true, rectSize: new Vector2(580, 70));
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(580, 70));
        _pill = pill.GameObject;
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (_pill == null) return;
        _profile ??= Runtime.Current.FindObjectOfType<Profile>();
        bool failing = (_profile.IsAlive() && _profile!.SaveFailing) || Runtime.Current.Prefs.WriteFailing;
        if (_pill.ActiveSelf != failing) _pill.SetActive(failing);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }
}
