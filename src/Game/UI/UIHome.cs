/*
 * Draws the level number and a settings button over the game, and keeps the level pill out of the
 * coin bar's way. Awake builds the layout if no level text is assigned; OnEnable and Init both
 * refresh the number. Update then polls the coin bar's static flag and places the pill to match.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Pavo;

/// <summary>The in-game home overlay: the level number and the settings button; the back key asks to quit.</summary>
public class UIHome : Scene
{
    public CanvasGroup? canvasGroup;
    public Text? levelText;
    public GameObject? settingsGO;

    protected override void Awake()
    {
        if (levelText == null) BuildLayout();
        settingsGO?.GetComponent<Button>()?.OnClick.AddListener(OpenSettings);
    }

    protected override void OnEnable() => Refresh();

    public override void Init(object? data) => Refresh();

    private void Refresh()
    {
        // Without a profile the pill shows level 1.
        levelText?.SetNumber("COMMON_LEVEL", Profile.Instance?.Level ?? 1);
        settingsGO?.SetActive(true);
    }

    public static readonly Vector2 LevelPillTop = new(36, -46);
    /// <summary>
    /// With ShownBottom at 170 this gives y = -186, 16 units below the bar's lowest edge.
    /// </summary>
    public static readonly Vector2 LevelPillUnderCoins = new(36, -(UIGlobal.ShownBottom + 16));
    /// <summary>
    /// Set only by BuildLayout. With an assigned levelText it stays null, so Update moves nothing
    /// and LevelPillPosition reports LevelPillTop.
    /// </summary>
    private RectTransform? _levelPill;

    /// <summary>Where the level pill stands now.</summary>
    public Vector2 LevelPillPosition => _levelPill?.AnchoredPosition ?? LevelPillTop;

    protected override void Update()
    {
        if (_levelPill == null) return;
        // The flag tells what was asked for, not where the bar is: the pill jumps at once while
        // the bar still slides for 0.3 s.
        var want = UIGlobal.showCoinInfo ? LevelPillUnderCoins : LevelPillTop;
        if (_levelPill.AnchoredPosition != want) _levelPill.AnchoredPosition = want;
    }

    public void OpenSettings()
    {
        SoundManager.Instance?.PlaySFX("click");
        SceneManager.Instance?.OpenPopup(SceneID.Settings, null);
    }

    /// <summary>
    /// Back leaves this scene open and puts the exit popup over it.
    /// </summary>
    public override void OnBackButtonPressed() => SceneManager.Instance?.OpenPopup(SceneID.Exit, null);

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;
        canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        // Top left, clear of the play screen's target card in the middle of the top edge; under the coin bar
        // while that is shown.
        var pill = UiBuilder.Panel(root, "Level", Color.White, new Vector2(290, 104), 52);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0, 1), new Vector2(290, 104), LevelPillTop, new Vector2(0, 1));
        _levelPill = pill.RectTransform;
        levelText = UiBuilder.Label(pill.Transform, "Text", "", 54, T.PrimaryDark, bold: true);
        levelText.BestFit = true; levelText.MaxSize = 54; levelText.MinSize = 26; levelText.Wrap = false;
        levelText.RectTransform.Stretch(16, 0, 16, 0);
        var gear = UiBuilder.IconButton(root, "Settings", IconKind.Gear, T.Accent, T.AccentDark, 124);
        gear.RectTransform.Place(new Vector2(1, 1), new Vector2(124, 124), new Vector2(-36, -36), new Vector2(1, 1));
        settingsGO = gear.GameObject;
    }
}
