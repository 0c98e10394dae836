using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pavo;

namespace Kestrova;

/// <summary>
/// The bakery screen, for now the step between levels: the next level's number and a Play button that
/// starts it. The open data is true when no finished cake came along (none means true).
/// </summary>
public class UIBakery : Scene
{
    private static PerRuntime<UIBakery?> s_instance;

    public static UIBakery? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public Text? levelText;
    public Button? playButton;
    public BakerySideButtons? sideButtons;
    /// <summary>The 3D room: camera poses, counter, anchors for the upgrade stages.</summary>
    public BakeryRoom? room;
    /// <summary>The upgrade stages and their panel, when this build has them (null-safe everywhere).</summary>
    public IBakeryUpgrades? upgradeAreaController;
    private GameObject? _placeholder;
    private bool _order = true;
    private bool _checkStart = true;

    /// <summary>The open data: true = just the home, false = a finished cake came along.</summary>
    public bool Order => _order;

    protected override void Awake()
    {
        s_instance.Value = this;
        if (room == null) room = BakeryRoom.Build(Transform);
        if (levelText == null) BuildLayout();
        if (upgradeAreaController == null && room != null && canvas != null) upgradeAreaController = UpgradeAreaController.Attach(room, canvas.Transform);
        playButton?.OnClick.AddListener(OnClickPlay);
        if (playButton != null) playButton.IsMainButton = true; // Enter and Space play the next order
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    protected override void OnEnable()
    {
        // The start-up stand-in scene has its own camera and light; the room's must be the ones in use.
        _placeholder ??= GameObject.Find(GameplayScene.PlaceholderRoot);
        HidePlaceholder();
    }

    protected override void Update() => HidePlaceholder();

    private void HidePlaceholder()
    {
        if (_placeholder != null && _placeholder.ActiveSelf) _placeholder.SetActive(false);
    }

    public override void Init(object? data)
    {
        _order = data is bool b ? b : true;
        _checkStart = true;
        // The first real screen after boot: let the loading bar finish and uncover the game.
        GameManager.IsLoadedGameplay = true;
        var m = SceneManager.Instance;
        m?.HideSplash();
        m?.HideLoading();
        UIGlobal.ShowCoinInfo(); // the player's coins, earned on the result screen, stay in view here
        // The finished cake is handed over at once here: nothing of it may stay in the next play.
        var finished = Gameplay.Level;
        if (finished.IsAlive() && !ReferenceEquals(finished, Gameplay.PreviewLevel)) GameObject.Destroy(finished!.GameObject);
        Gameplay.Level = null;
        int level = Profile.Instance?.Level ?? 1;
        levelText?.SetNumber("COMMON_LEVEL", level);
        if (playButton != null)
        {
            playButton.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
            playButton.Transform.TweenScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.15f);
        }
    }

    /// <summary>The bakery is the hub: the back key closes the quests, else asks whether to quit.</summary>
    public override void OnBackButtonPressed()
    {
        if (sideButtons?.QuestsOpen == true) { sideButtons.quests!.onClickBackBtn(); return; }
        SceneManager.Instance?.OpenPopup(SceneID.Exit, null);
    }

    private void OnClickPlay()
    {
        if (!_checkStart) return;
        _checkStart = false;
        SoundManager.Instance?.PlaySFX("click");
        PlayGame();
    }

    /// <summary>Opens the gameplay scene and closes the bakery.</summary>
    public static void PlayGame()
    {
        var m = SceneManager.Instance;
        if (m == null) return;
        // The last target picture belongs to the level just played; the next play renders its own.
        Gameplay.CorrectTexture = null;
        m.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
        m.CloseScene(SceneID.UIBakery);
    }

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var t = canvas.Transform;
        var card = UiBuilder.Panel(t, "NextLevel", T.Panel, new Vector2(760, 260));
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(760, 260), new Vector2(0, 520));
        var caption = UiBuilder.Label(card.Transform, "Caption", "", 46, T.TextMuted, bold: true, rectSize: new Vector2(700, 70)).Localized("BAKERY_NEXT_ORDER");
        caption.BestFit = true; caption.MaxSize = 46; caption.MinSize = 28;
        caption.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 70), new Vector2(0, -40), new Vector2(0.5f, 1f));
        levelText = UiBuilder.Label(card.Transform, "Level", "", 96, T.Text, bold: true, rectSize: new Vector2(700, 130));
        levelText.BestFit = true; levelText.MaxSize = 96; levelText.MinSize = 50; levelText.Wrap = false;
        levelText.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(700, 130), new Vector2(0, -30));

        sideButtons = BakerySideButtons.Build(t, Transform);
        playButton = UiBuilder.PrimaryButton(t, "Play", Localization.Get("COMMON_PLAY"), new Vector2(520, 180), SpriteFactory.Icon(IconKind.Play)).Localized("COMMON_PLAY");
        playButton.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520, 180), new Vector2(0, 260));
    }
}
