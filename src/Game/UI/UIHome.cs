using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova;

namespace Pavo;

/// <summary>The in-game home overlay: the level number, the settings button and the daily quests (a badge
/// shows when one can be claimed); the back key closes the quests, else asks to quit.</summary>
public class UIHome : Scene
{
    public CanvasGroup? canvasGroup;
    public Text? levelText;
    public GameObject? settingsGO;
    public Button? questsButton;
    public GameObject? questsBadge;
    public DailyQuestManager? quests;

    protected override void Awake()
    {
        if (levelText == null) BuildLayout();
        settingsGO?.GetComponent<Button>()?.OnClick.AddListener(OpenSettings);
        questsButton?.OnClick.AddListener(OpenDailyQuests);
        if (quests != null) quests.Closed += RefreshQuestBadge;
    }

    protected override void OnEnable() => Refresh();

    public override void Init(object? data) => Refresh();

    private void Refresh()
    {
        levelText?.SetNumber(Profile.Instance?.Level ?? 1, "LEVEL ");
        settingsGO?.SetActive(true);
        RefreshQuestBadge();
    }

    public void OpenDailyQuests()
    {
        if (quests == null) return;
        SoundManager.Instance?.PlaySFX("click");
        quests.GameObject.SetActive(true);
        quests.CheckQuestStatus();
    }

    public bool DailyQuestsOpen => quests != null && quests.GameObject.ActiveSelf;

    private void RefreshQuestBadge()
    {
        var p = Profile.Instance;
        if (questsBadge == null || quests == null || p == null) return;
        DailyQuestManager.UpdateDay();
        questsBadge.SetActive(DailyQuestProgress.AnyClaimable(p, quests.Targets));
    }

    public void OpenSettings()
    {
        SoundManager.Instance?.PlaySFX("click");
        SceneManager.Instance?.OpenPopup(SceneID.Settings, null);
    }

    public override void OnBackButtonPressed()
    {
        if (DailyQuestsOpen) { quests!.onClickBackBtn(); return; }
        SceneManager.Instance?.OpenPopup(SceneID.Exit, null);
    }

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var root = canvas.Transform;
        canvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        // Top left, clear of the play screen's target card in the middle of the top edge.
        var pill = UiBuilder.Panel(root, "Level", Color.White, new Vector2(290, 104), 52);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0, 1), new Vector2(290, 104), new Vector2(36, -46), new Vector2(0, 1));
        levelText = UiBuilder.Label(pill.Transform, "Text", "LEVEL 1", 54, T.PrimaryDark, bold: true);
        levelText.RectTransform.Stretch(16, 0, 16, 0);
        var gear = UiBuilder.IconButton(root, "Settings", IconKind.Gear, T.Accent, T.AccentDark, 124);
        gear.RectTransform.Place(new Vector2(1, 1), new Vector2(124, 124), new Vector2(-36, -36), new Vector2(1, 1));
        settingsGO = gear.GameObject;

        questsButton = UiBuilder.IconButton(root, "Quests", Pictograms.Get(Pictograms.Kind.Crown), T.Butter, Color.FromHex("E8B34E"), 124);
        questsButton.RectTransform.Place(new Vector2(1, 1), new Vector2(124, 124), new Vector2(-36, -184), new Vector2(1, 1));
        var badge = UiBuilder.Image(questsButton.Transform, "Badge", SpriteFactory.Circle(64), T.PrimaryDark);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(44, 44), new Vector2(4, 4), new Vector2(1, 1));
        questsBadge = badge.GameObject;
        questsBadge.SetActive(false);
        quests = DailyQuestPanelLayout.Build(Transform);
    }
}
