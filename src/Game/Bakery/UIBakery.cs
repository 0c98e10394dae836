using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

/// <summary>
/// The bakery, the hub between levels. Coming back with a finished cake (open data false) the cake stands on
/// the counter, goes into its box, the customer pays and leaves with it, the unlock bar moves on, a tip may be
/// offered, and only when every popup is closed does the next customer walk in with the next level's target
/// in a speech bubble; a tap then starts that level. Open data true (or none) shows the waiting customer at
/// once. VIP customers offer their level for a video instead of a tap. Built afresh on every visit.
/// </summary>
public partial class UIBakery : Scene
{
    public enum State { None = 0, Begin = 1, Idle = 2, Start = 3, Finish = 4 }

    public const float AnimateTime = 1.0f;
    public const int Multiplier = BakeryRules.TipMultiplier;
    public const float Range = 580f;
    public const float FillTime = 2.0f;
    public static readonly int PUT = CakeBoxModel.Put;
    public static readonly int Take = CakeBoxModel.Take;

    private static PerRuntime<UIBakery?> s_instance;

    public static UIBakery? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    // ---- state -----------------------------------------------------------------------------------------
    private bool _order = true;
    private State _state = State.Start;
    private bool _checkStart = true;
    private Clients? _client;
    public string[] _characterList = { "Camille", "Lenny", "Greg", "Willi", "Emilie", "Martha" };
    public string[] _characterListFreeStyle = { "Willi", "Greg", "Lenny" };
    private string _lastClientName = "";
    public int[] _unlockMilestones = BakeryRules.UnlockMilestones;
    private int _itemIndex = -1;
    private float _currentProgress;
    private bool _popupOff = true;
    private bool _popupTipOff = true;
    private bool _upgradeOff = true;
    private bool _buttonsBound;
    private Level? _receivedLevel;
    private bool _receivedVip;

    // ---- scene objects ---------------------------------------------------------------------------------
    public BakeryRoom? room;
    public IBakeryUpgrades? upgradeAreaController;
    public Transform? cakeTransform;
    public GameObject? cakeBox;
    public Engine.Animation.Animator? boxAnimator, lidAnimator;
    private CakeBoxModel.Parts? _boxParts;
    private Transform? _cakeSpotHome;
    private System.Numerics.Vector3 _cakeSpotPosition;
    public Camera? previewCamera;
    public MeshRenderer? table;
    public Button? touchArea;
    public Text? tapToPlay;
    public GameObject? startUI;
    public UiImage? completeBarImage;
    public Text? percentageText;
    public GameObject? unlockItem;
    public UiImage?[] item = new UiImage?[ShowcaseItemArt.Count];
    public UiImage?[] popupItem = new UiImage?[ShowcaseItemArt.Count];
    public Text? popupItemName;
    public GameObject? popupUnlockItem;
    public Transform? unlockBarFx;
    public GameObject? unlockFx;
    public GameObject? oderTable, initUi, upgradeUi;
    public GameObject? daily;
    public Text? _day;
    public Transform? boxProgressDots;
    public GameObject? progressIcon1, progressIcon2, progressIcon3, progressIcon4, bgProgress1, bgProgress2;
    public DailyRewardCalendar? dailyRewardUi;
    public BakerySideButtons? sideButtons;

    /// <summary>The open data: true = just the home, false = a finished cake came along.</summary>
    public bool Order => _order;
    public State CurrentState => _state;
    public bool CheckStart => _checkStart;
    public Clients? Client => _client;
    public string LastClientName => _lastClientName;
    public int ItemIndex => _itemIndex;
    public float CurrentProgress => _currentProgress;
    public bool PopupOff => _popupOff;
    public bool PopupTipOff => _popupTipOff;
    public bool UpgradeOff => _upgradeOff;
    /// <summary>The step of the receive sequence running (1…10), 0 before it, 11 once the next customer is called.</summary>
    public int ReceiveStep { get; private set; }
    /// <summary>The next customer has walked in and the home is showing (tap or VIP offer awaited).</summary>
    public bool HomeShown { get; private set; }
    /// <summary>Customers who have come in with a request since the screen opened.</summary>
    public int RequestCount { get; private set; }
    /// <summary>The next level's target picture has been rendered for the bubble.</summary>
    public bool RequestReady { get; private set; }
    /// <summary>The level the next customer asks for is a VIP level.</summary>
    public bool PreviewIsVip => (PlayPictures.Current.Building ?? Gameplay.PreviewLevel) is { } l && l.IsAlive() && l.type == CakeType.Vip;

    private GameObject? _placeholder;
    private static Profile? P => Profile.Instance;
    private static AssetManager? Assets => AssetManager.Instance;
    private static int PlayerLevel => P?.Level ?? 1;

    public UIBakery() { aliveAfterClose = false; }

    protected override void Awake()
    {
        s_instance.Value = this;
        if (room == null) BuildLayout();
        if (upgradeAreaController == null && room != null && canvas != null) upgradeAreaController = UpgradeAreaController.Attach(room, canvas.Transform);
        if (upgradeAreaController != null)
        {
            upgradeAreaController.BackPressed += OnClickBackButton;
            upgradeAreaController.Purchased += CheckUpgradeButtonState;
        }
        // Enter and Space play the next order, as a tap does.
        if (touchArea != null) touchArea.IsMainButton = true;
        cakeBox?.SetActive(false);
        _state = State.Start;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
        // A next order still being built when the bakery closes is nobody's.
        if (Runtime.HasCurrent) PlayPictures.Current.AbandonBuilding();
        _bubbleTexture?.Dispose();
    }

    public override void Init(object? data)
    {
        Graphics.ShadowDistance = 50f;
        _order = data is bool b ? b : true;
        GameManager.IsLoadedGameplay = true;
        BindButtons();
    }

    private void BindButtons()
    {
        if (_buttonsBound) return;
        _buttonsBound = true;
        touchArea?.OnClick.AddListener(OnTouchDown);
        playVipButton?.OnClick.AddListener(OnClickAds);
        notksButton?.OnClick.AddListener(OnClickNotks);
        rvTipButtonInPopup?.OnClick.AddListener(OnClickTipAdsOnPopup);
        lostIt?.OnClick.AddListener(HidePopUpTip);
        rvTipButton?.OnClick.AddListener(OnClickTipAdsOnTipJar);
        dailyRewardUi?.closeButton?.OnClick.AddListener(OnClickCloseDailyRewardButton);
        if (sideButtons != null)
        {
            sideButtons.UpgradeClicked = OnClickUpgrade;
            sideButtons.DailyRewardsClicked = OnClickDailyRewardButton;
            sideButtons.ShopClicked = OnClickShop;
            sideButtons.QuestsClicked = OnClickDailyQuestButton;
        }
    }

    protected override void OnEnable()
    {
        // The start-up stand-in scene has its own camera and light; the room's must be the ones in use.
        _placeholder ??= GameObject.Find(GameplayScene.PlaceholderRoot);
        HidePlaceholder();
        if (dailyRewardUi != null) dailyRewardUi.Claimed += OnDailyRewardClaimed;
        ShowShopButton();
        upgradeAreaController?.CheckUpgradeButtonState();
        CheckDailyQuestButtonNotification();
    }

    protected override void OnDisable()
    {
        if (dailyRewardUi != null) dailyRewardUi.Claimed -= OnDailyRewardClaimed;
    }

    private void HidePlaceholder()
    {
        if (_placeholder != null && _placeholder.ActiveSelf) _placeholder.SetActive(false);
    }

    protected override void Update() => HidePlaceholder();

    protected override void Start()
    {
        var p = P;
        int level = PlayerLevel;
        var quests = sideButtons?.quests;
        quests?.CheckQuestStatus();
        bool gallery = level > 2;
        if (gallery && p != null) p.ShowGalleryButton = true;
        if (p != null && p.CountShowUpgradeBtn > 1) p.ShowUpgradeButton = true;
        if (level > 2 && p != null)
        {
            p.ShowDailyQuestButton = true;
            // The flag follows the calendar: a new calendar day makes the reward claimable again.
            p.CheckClaimDailyReward = !DailyRewardCalendar.CanClaimToday;
            if (!p.CheckClaimDailyReward)
            {
                if (unlockItem != null) unlockItem.Transform.LocalScale = Vector3.Zero;
                dailyRewardUi?.GameObject.SetActive(true);
            }
        }
        // The screen opens under the loading cover: the customers met later are built now, not as they walk in.
        ClientTemplates.BuildAll(Runtime.Current);
        var m = SceneManager.Instance;
        m?.HideSplash();
        m?.HideLoading();
        UIGlobal.ShowCoinInfo();
        startUI?.SetActive(false);
        tapToPlay?.GameObject.SetActive(false);

        var finished = Gameplay.Level;
        if (_order || !finished.IsAlive())
        {
            // Nothing to hand over: a level left behind (a stand-in's) must not follow into the next play.
            if (finished.IsAlive() && !ReferenceEquals(finished, Gameplay.PreviewLevel)) GameObject.Destroy(finished!.GameObject);
            Gameplay.Level = null;
            _checkStart = true;
            LoadClient();
            OpenHome();
            return;
        }
        PlaceFinishedCake(finished!);
        _checkStart = false;
        cakeBox?.SetActive(true);
        StartCoroutine(ReceiveCake());
        if (BakeryRules.StartsDay(level) && p != null) p.DayCount += 1;
    }

    /// <summary>The finished level on the counter: small, upright, loose sprinkles gone, in a fresh box.</summary>
    private void PlaceFinishedCake(Level level)
    {
        _receivedLevel = level;
        _receivedVip = level.type == CakeType.Vip;
        var assets = Assets;
        if (_receivedVip && assets != null && string.IsNullOrEmpty(assets.ClientName))
            assets.ClientName = BakeryRules.VipClientAtReceipt(P?.VipLevel ?? 2);
        level.GameObject.SetLayerRecursively(BakeryRoom.LayerClient);
        level.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        level.Transform.LocalEulerAngles = Vector3.Zero;
        ResultLevel.DestroyLooseSprinkles?.Invoke();
        // Before the box is fitted to it: a fill cake's unpoured ground would count in its size.
        FinishedCakeDisplay.Prepare(level.GameObject);
        int look = Runtime.Current.Random.Range(1, CakeBoxModel.TextureCount + 1);
        var tex = Resources.Load<Texture2D>(CakeBoxModel.TexturesFolder + look.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (tex != null && _boxParts != null)
        {
            _boxParts.BoxMaterial.MainTexture = tex;
            _boxParts.LidMaterial.MainTexture = tex;
        }
        if (_boxParts != null) CakeBoxModel.Reset(_boxParts);
        if (cakeTransform != null)
        {
            level.Transform.SetParent(cakeTransform, false);
            FitIntoBox(level.Transform, cakeTransform);
        }
    }

    /// <summary>Our levels are modelled larger than a cake box: a cake that would not fit is scaled down, and
    /// it stands centred on the box's floor.</summary>
    private static void FitIntoBox(Transform cake, Transform spot)
    {
        var renderers = cake.GameObject.GetComponentsInChildren<Renderer>();
        if (renderers.Length == 0) return;
        var b = renderers[0].WorldBounds;
        foreach (var r in renderers) { b.Encapsulate(r.WorldBounds.Min); b.Encapsulate(r.WorldBounds.Max); }
        float unit = spot.LossyScale.X;
        float room = MathF.Min(CakeBoxModel.Width * 0.86f * unit / MathF.Max(1e-4f, MathF.Max(b.Size.X, b.Size.Z)),
            CakeBoxModel.Height * 0.95f * unit / MathF.Max(1e-4f, b.Size.Y));
        if (room < 1f)
        {
            cake.LocalScale *= room;
            b = renderers[0].WorldBounds;
            foreach (var r in renderers) { b.Encapsulate(r.WorldBounds.Min); b.Encapsulate(r.WorldBounds.Max); }
        }
        var baseCentre = new Vector3(b.Center.X, b.Min.Y, b.Center.Z);
        cake.Position += spot.Position + new Vector3(0f, 0.06f * unit, 0f) - baseCentre;
    }

    // ---- touch and play --------------------------------------------------------------------------------

    /// <summary>The full-screen touch area: in Begin a touch moves to Start; in Start it plays when allowed.</summary>
    public void OnTouchDown()
    {
        if (_state == State.Begin) { _state = State.Start; return; }
        if (_state == State.Start && _checkStart)
        {
            _checkStart = false;
            SoundManager.Instance?.PlaySFX("click");
            PlayGame();
        }
    }

    /// <summary>Opens the gameplay scene and closes the bakery. The target the bakery rendered for the bubble
    /// is kept for its level, so the play does not render it again. Building the play takes longer than a frame,
    /// so it happens under the loading cover, which the play lifts once it is ready.</summary>
    public static void PlayGame()
    {
        var m = SceneManager.Instance;
        if (m == null) return;
        m.ShowLoading(false, 1f, () =>
        {
            m.OpenScene(SceneID.Gameplay, null, SceneOpenType.Additive);
            m.CloseScene(SceneID.UIBakery);
        });
    }

    /// <summary>The bakery is the hub: the back key closes what is open over it, else asks whether to quit.</summary>
    public override void OnBackButtonPressed()
    {
        if (sideButtons?.QuestsOpen == true) { sideButtons.quests!.onClickBackBtn(); return; }
        if (dailyRewardUi != null && dailyRewardUi.GameObject.ActiveSelf) { OnClickCloseDailyRewardButton(); return; }
        if (!_upgradeOff) { OnClickBackButton(); return; }
        SceneManager.Instance?.OpenPopup(SceneID.Exit, null);
    }

    // ---- receiving the cake ----------------------------------------------------------------------------

    private IEnumerator ReceiveCake()
    {
        _itemIndex = -1;
        if (_receivedVip)
        {
            unlockItem?.SetActive(false);
            HideButton();
            daily?.SetActive(false);
        }
        else
        {
            ShowDaily();
            ShowUnlockUI();
            ShowButton();
        }
        ReceiveStep = 1;
        LoadClient();
        UpdateDaily();
        cakeBox?.SetActive(true);
        if (_client != null)
        {
            _client.Transform.TweenLocalEuler(new Vector3(0f, 180f, 0f), 0.1f);
            _client.Waiting();
        }
        yield return new WaitForSeconds(0.4f);

        ReceiveStep = 2;
        _client?.Pay(Happy(_receivedLevel));
        yield return new WaitForSeconds(1f);

        ReceiveStep = 3;
        boxAnimator?.SetTrigger(Take);
        SoundManager.Instance?.PlaySFX("whoosh");
        yield return new WaitForSeconds(1f);

        ReceiveStep = 4;
        lidAnimator?.SetTrigger(PUT);
        SoundManager.Instance?.PlaySFX("pop");
        yield return new WaitForSeconds(0.4f);

        ReceiveStep = 5;
        if (_receivedLevel.IsAlive()) GameObject.Destroy(_receivedLevel!.GameObject);
        if (_client != null && cakeTransform != null)
        {
            _client.WalkOut();
            _client.TakeCake(cakeTransform);
        }
        UpdateUnlockItem();
        yield return new WaitForSeconds(0.2f);

        ReceiveStep = 6;
        UpdateTip();
        yield return new WaitForSeconds(0.2f);

        ReceiveStep = 7;
        Gameplay.Level = null;
        yield return new WaitForSeconds(2f);

        ReceiveStep = 8;
        if (Assets is { } assets) assets.ClientName = "";
        yield return new WaitForSeconds(0.2f);

        ReceiveStep = 9;
        while (!(_popupOff && _popupTipOff && !(popupUnlockItem?.ActiveSelf ?? false))) yield return null;

        ReceiveStep = 10;
        NextClient();
    }

    /// <summary>A customer is pleased with a cake matching more than 0.3.</summary>
    public static bool Happy(Level? level) => level != null && level.Match > 0.3f;

    /// <summary>Brings the next customer after a cake was received or a VIP customer was sent away.</summary>
    public void NextClient()
    {
        ShowNextUnlockItem();
        unlockFx?.SetActive(false);
        Runtime.Current.Scheduler.Delay(0.5f, () =>
        {
            ReceiveStep = 11;
            LoadClient();
            OpenHome();
            _checkStart = true;
        }, realtime: true, owner: this);
    }

    private void OpenHome()
    {
        UpdateDaily();
        StartCoroutine(InitClientWithRequest());
        ShowUnlockUI();
        if (completeBarImage != null) completeBarImage.FillAmount = _currentProgress;
        RefreshPercentage();
        ShowNextUnlockItem();
        ShowShopButton();
        ShowDaily();
        CheckDailyQuestButtonNotification();
    }

    private Texture2D? _bubbleTexture;

    private IEnumerator InitClientWithRequest()
    {
        HomeShown = false;
        RequestReady = false;
        RequestCount++;
        float started = Time.UnscaledTime;
        var pictures = PlayPictures.Current;
        if (Gameplay.PreviewLevel.IsAlive()) GameObject.Destroy(Gameplay.PreviewLevel!.GameObject);
        Gameplay.PreviewLevel = null;
        var template = PlayableLevel.Next();
        // Building the preview turns the shadows off (the picture is taken without them); the room keeps its own.
        bool shadows = Graphics.ShadowsEnabled;
        // A level is too much work for one frame: it is built a step a frame, out of sight until pictured.
        Level? preview = null;
        if (template != null) yield return pictures.BuildPreviewLevelOverFrames(template, Assets?.Transform, l => preview = l);
        Graphics.ShadowsEnabled = shadows;
        yield return WaitForEndOfFrame.Instance;
        if (preview != null && preview.IsAlive() && previewCamera != null)
        {
            table?.GameObject.SetActive(true);
            pictures.SetupForPreview(preview, previewCamera, table);
            var rt = PlayPictures.RenderTexture2D(previewCamera, Gameplay.PreviewSize, preview.previewCameraTransform);
            pictures.ResetAfterPreview(preview, table);
            table?.GameObject.SetActive(false);
            preview.GameObject.SetActive(false);
            Gameplay.SetCorrectTexture(rt, Gameplay.LevelName(template!));
        }
        RequestReady = true;
        // The render, the read-back of the bubble's copy and a new customer are each a few milliseconds: one a frame.
        yield return null;
        string? order = template != null ? Gameplay.LevelName(template) : null;
        bool free = preview != null && preview.style == LevelStyle.FreeStyle;
        Texture2D? bubble = null;
        // Only this order's own picture: a kept one of another level is not what this customer wants.
        if (!free && order != null && Gameplay.HasCorrectTextureFor(order) && Gameplay.CorrectTexture is { } correct)
        {
            bubble = Gameplay.ToTexture2D(correct);
            yield return null;
        }

        bool vip = preview != null && preview.type == CakeType.Vip;
        if (vip) ChooseVipClient();
        else
        {
            if (free)
            {
                var name = BakeryRules.PickName(_characterListFreeStyle, _lastClientName, n => Runtime.Current.Random.Range(0, n));
                _lastClientName = name;
                if (Assets is { } a) a.ClientName = name;
            }
            ShowButton();
            ShowDaily();
        }
        LoadClient();
        _bubbleTexture?.Dispose();
        _bubbleTexture = bubble;
        if (_client != null)
        {
            if (free && preview?.FreeStyleTexture is { } freeTex) _client.SetPreview(freeTex);
            else if (bubble != null) _client.SetPreview(bubble);
            _client.WalkIn();
        }
        if (vip) ShowVipOffer();
        HomeShown = true;
        if (!vip)
        {
            float wait = 2f - (Time.UnscaledTime - started);
            if (wait > 0f) yield return new WaitForSecondsRealtime(wait);
            if (!PreviewIsVip) ShowTapToPlay();
        }
    }

    private void ShowTapToPlay()
    {
        startUI?.SetActive(true);
        if (tapToPlay == null) return;
        tapToPlay.GameObject.SetActive(true);
        tapToPlay.Transform.LocalScale = Vector3.Zero;
        tapToPlay.Transform.TweenScale(1f, 1f).SetEase(Ease.OutBack);
    }

    /// <summary>The tap prompt is fully in (the player is invited to tap).</summary>
    public bool TapPromptShown => tapToPlay != null && tapToPlay.IsActiveAndEnabled && tapToPlay.Transform.LocalScale.X > 0.95f;

    private string _loadedName = "";

    /// <summary>Chooses the customer (a new one unless one is set) and puts its character at the door.</summary>
    public void LoadClient()
    {
        var assets = Assets;
        string name = assets?.ClientName ?? "";
        if (string.IsNullOrEmpty(name))
        {
            name = BakeryRules.PickName(_characterList, _lastClientName, n => Runtime.Current.Random.Range(0, n));
            if (assets != null) assets.ClientName = name;
        }
        _lastClientName = name;
        // The same customer still at the door (not yet walked in) is kept rather than built again.
        if (_client.IsAlive() && _loadedName == name && _client!.Transform.LocalPosition == _client.start) return;
        var parent = room?.clients ?? Transform;
        var loaded = ClientTemplates.Load(name, parent);
        if (loaded == null) { Log.Info($"Bakery: no customer named '{name}' in this build; keeping the one there."); return; }
        if (_client.IsAlive())
        {
            TakeBackCakeSpot(_client!);
            GameObject.Destroy(_client!.GameObject);
        }
        _client = loaded;
        _loadedName = name;
        loaded.start = BakeryRoom.ClientStart;
        loaded.end = BakeryRoom.ClientEnd;
        loaded.GameObject.SetLayerRecursively(_upgradeOff ? BakeryRoom.LayerClient : BakeryRoom.LayerHidden);
        loaded.Init();
    }

    /// <summary>The leaving customer walks off with the box in her hands, but the box and its spot belong to the
    /// counter: they come back before she goes, or the next cake would be boxed in something no longer there.</summary>
    private void TakeBackCakeSpot(Clients leaving)
    {
        if (cakeTransform == null || _cakeSpotHome == null || !cakeTransform.IsChildOf(leaving.Transform)) return;
        cakeTransform.SetParent(_cakeSpotHome, false);
        cakeTransform.LocalPosition = _cakeSpotPosition;
        cakeTransform.LocalRotation = System.Numerics.Quaternion.Identity;
        cakeTransform.LocalScale = System.Numerics.Vector3.One;
    }
}
