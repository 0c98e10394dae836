/*
 * Runs a play from level template to win. Awake builds the states and Start enters InitState,
 * which calls InitPreview; that reuses a kept target picture or renders one in a coroutine, then
 * calls Init. Init instantiates the level and Play switches to PlayState, after which Update
 * drives the level through the state manager. Win scores the level, moves it under the asset
 * manager and enters WinState. Steps reach the tools through one shared StepContext, which has to
 * be refreshed whenever a tool object is replaced.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// The one controller of a play. Copies the level template, renders the target picture, runs the game
/// states (which drive the level every frame), owns the shared tools, the camera and the light, and the
/// play screen's frame, boxes and buttons. The level copy and the pictures are class-wide so the result
/// and delivery screens can read them after the gameplay scene is gone.
/// </summary>
public partial class Gameplay : Behaviour, IPlayController
{
    /// <summary>
    /// One more than the highest PlayType value, 10; keep both in step.
    /// </summary>
    public const int ToolCount = 11;
    public const string TutorialHide = "hide";
    public const float ZoomPreviewTime = 0.5f;
    /// <summary>
    /// The level and most play objects sit on LayerPlay, the tools on LayerTools and the stand on
    /// LayerDisk. LayerPreview is where play objects go for a moment while the photo's target is
    /// rendered.
    /// </summary>
    public const int LayerTools = 8, LayerPlay = 10, LayerPreview = 14, LayerDisk = 15;
    /// <summary>
    /// Sides of the square pictures in pixels: 256 for the target, 512 for the result and the
    /// photo.
    /// </summary>
    public const int PreviewSize = 256, ResultSize = 512;

    /// <summary>Level templates whose camera does not follow the tool, by a fragment of their names.</summary>
    public static readonly string[] NoCameraFlowLevels = { "NoFollowA", "NoFollowB" };

    // ---- class-wide ---------------------------------------------------------------------------------
    private static PerRuntime<Gameplay?> _instance;
    private static PerRuntime<Level?> _level;
    /// <summary>
    /// Flips between 0 and 1 to tell SetStrokePreview which of the two slots to fill; Init sets it
    /// back to 0.
    /// </summary>
    private static PerRuntime<int> _strokePreviewId;

    /// <summary>
    /// A destroyed controller reads as null even if the field still holds it, so callers need only
    /// a null check.
    /// </summary>
    public static Gameplay? Instance { get => _instance.Value.IsAlive() ? _instance.Value : null; private set => _instance.Value = value; }
    /// <summary>
    /// Returned without an alive check, unlike Instance. The level can be destroyed while this
    /// still refers to it, so Init tests it with IsAlive first.
    /// </summary>
    public static Level? Level { get => _level.Value; set => _level.Value = value; }

    // The pictures live in PlayPictures; these are the names the screens know them by.
    private static PlayPictures Pictures => PlayPictures.Current;
    public static Level? PreviewLevel { get => Pictures.PreviewLevel; set => Pictures.PreviewLevel = value; }
    public static RenderTexture? CorrectTexture { get => Pictures.Correct; set => Pictures.Correct = value; }
    public static RenderTexture? ResultTexture { get => Pictures.Result; set => Pictures.Result = value; }
    /// <summary>
    /// The picture is filed with the level's name, which lets HasCorrectTextureFor tell whether it
    /// belongs to the level about to start.
    /// </summary>
    public static void SetCorrectTexture(RenderTexture? texture, string levelName) => Pictures.SetCorrect(texture, levelName);
    public static bool HasCorrectTextureFor(string levelName) => Pictures.HasCorrectFor(levelName);

    // ---- authored (the scene layout fills these) -------------------------------------------------------
    public GameObject? pastryBag, carafe, stencilTool, pointer, bottleTrans, bottleCompleteFX;
    public Transform? pastrybagParent, carafeParent, bottleParent;
    public Camera? camera;
    public CameraController? cameraController;
    public Light? light;
    public Vector3 lightRotation = new(-50f, -30f, 0f);
    public MeshRenderer? table, disk;
    public GameObject? background;
    public Transform? sideCameraTransform, sideLightTransform;
    public Engine.Particles.ParticleEmitter[] emitters = Array.Empty<Engine.Particles.ParticleEmitter>();
    public GameObject? winFx;
    public Camera? previewCamera, resultCamera, sprinklesPreviewCamera, miniDecorPreviewCamera, selectSurfacePreviewCamera;
    public GameObject? ui, optionHub, optionsBG, completeButton, undoButton, photoButton;
    public Text? levelName, suggestText;
    public RawImage? previewImage;
    public GameObject? keyGroup, putLayerTutorial;
    public CanvasGroup? boxProgress, boxProgressLevelFree;
    public Transform? boxProgressDots;
    public GameObject? levelFreeProgress;
    public GameObject[] listTut = Array.Empty<GameObject>();
    public GameObject? textSuggest, focusTutorial, choseOne, opBg, levelSelect, showLevelSelect, levelTest;
    /// <summary>The big two-cake card a surface select with two looks offers instead of the small pictures.</summary>
    public ChooseCakePanel? chooseCakePanel;
    public DataConfig? bigDecorConfig;

    // ---- run time -----------------------------------------------------------------------------------
    private GameStateManager _stateManager = new();
    /// <summary>
    /// The three states are created in Awake, so nothing may use them earlier.
    /// </summary>
    private InitState _initState = null!;
    private PlayState _playState = null!;
    private WinState _winState = null!;
    /// <summary>
    /// Set in Init, after the target picture is ready, so the time spent rendering it does not
    /// count towards the duration reported by Win.
    /// </summary>
    private float _startTime;
    /// <summary>
    /// Shadow setting read at the start of InitPreview and written back in Init.
    /// </summary>
    private bool _shadowQuality = true;
    private RectTransform? _previewRT;
    /// <summary>
    /// Where the preview frame rests when small. Init records it and OnClickPreview moves the frame
    /// back there.
    /// </summary>
    private Vector2 _previewPosition;
    public GameObject? Tutorial;
    public GameObject? Bottle;
    /// <summary>Keys collected in this play.</summary>
    public int KeyAmount { get => KeyGroup.LevelKeys; set => KeyGroup.LevelKeys = value; }
    public GameObject? FlowTool;
    public float StepWidth = 1f;
    public bool StrokeManualDecorating;
    public float DistanceLastStroke;
    public bool CameraFlowEnable = true;
    public bool isPhoto { get; set; }
    public StrokeManual? StrokeManualFirst, StrokeManualSecond;
    public List<GameObject> SprinkleObjectsFirst = new(), SprinkleObjectsSecond = new();
    public float DistanceFirst = -1f, DistanceSecond = -1f;
    /// <summary>
    /// Set only while the photo button is offered; null makes TakePhoto do nothing.
    /// </summary>
    private Action? _photoAction;
    /// <summary>
    /// Whether each number key was down in the previous frame. It needs one entry for each key in
    /// DebugOptionKeys, five now.
    /// </summary>
    private readonly bool[] _debugHeld = new bool[5];
    private Tween _completePulse;

    public GameStateManager StateManager => _stateManager;
    /// <summary>
    /// The null test matters before Awake: the current state and _playState are then both null, and
    /// the comparison alone would report a running play.
    /// </summary>
    public bool Playing => _stateManager.CurrentState == _playState && _playState != null;
    /// <summary>
    /// Guarded against null for the same reason as Playing.
    /// </summary>
    public bool Finished => _stateManager.CurrentState == _winState && _winState != null;
    /// <summary>
    /// Init stores the frame's RectTransform; until then the frame is found as the parent of the
    /// preview picture.
    /// </summary>
    public GameObject? PreviewImage => _previewRT?.GameObject ?? previewImage?.Transform.Parent?.GameObject;
    public CameraController? CameraController => cameraController;
    public Transform? PastrybagParent => pastrybagParent;
    public Transform? CarafeParent => carafeParent;
    public Transform? BottleParent => bottleParent;
    public float StartTime => _startTime;
    public int FreeStyleDotCount => _freeProgress.DotCount;
    public int FreeStyleDotsDone => _freeProgress.DotsDone;


    protected override void Awake()
    {
        Instance = this;
        // Assigned only if nothing has been set yet, so a host's own answer is kept. The lambda
        // reads Level when it is called, not now, and gives false without a level.
        GameOptions.Current.IsVipLevel ??= () => Level != null && Level.type == CakeType.Vip;
        GameOptions.Current.Replayed ??= () => UIResult.Replayed;
        _initState = new InitState(this);
        _playState = new PlayState(this);
        _winState = new WinState(this);
    }

    protected override void Start()
    {
        // With a kept target picture this call goes all the way to Play, so the state changes to
        // PlayState while InitState is still inside its Enter. The memory trimming at the end of
        // that Enter then runs with the level already started.
        _stateManager.ChangeState(_initState);
        levelSelect?.SetActive(false);
        showLevelSelect?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Compares the stored field, since the Instance getter hides an object that is no longer
        // alive. If a newer controller has taken over, its registration is left in place.
        if (ReferenceEquals(_instance.Value, this)) Instance = null;
    }

    protected override void Update()
    {
        // The level's frame runs before the keys are read, so what a key changes is seen by the
        // level's DoFrame in the next Update.
        _stateManager.Execute();
        DebugKeys();
    }

    private static readonly Key[] DebugOptionKeys = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5 };

    /// <summary>
    /// Lets number keys 1 to 5 act as option buttons 0 to 4, with separate press and release.
    /// </summary>
    private void DebugKeys()
    {
        var input = Runtime.Current.Input;
        for (int i = 0; i < DebugOptionKeys.Length; i++)
        {
            bool held = input.GetKey(DebugOptionKeys[i]);
            // A release is found by comparing with the last frame. Down in frame 1 calls
            // KeyOptionOn, held in frame 2 does nothing, up in frame 3 has the stored true against
            // false and calls KeyOptionOff.
            if (input.GetKeyDown(DebugOptionKeys[i])) KeyOptionOn(i);
            else if (_debugHeld[i] && !held) KeyOptionOff(i);
            // Must come after the comparison, or no release would be noticed.
            _debugHeld[i] = held;
        }
        if (input.GetKeyDown(Key.H)) SelectManualOption(0);
        if (input.GetKeyDown(Key.J)) SelectManualOption(1);
        if (input.GetKeyDown(Key.K)) SelectManualOption(2);
    }

    // A number key does what its option button would: a held button looks held, a chosen colour is marked.
    private void KeyOptionOn(int i)
    {
        switch (Bar.CurrentType)
        {
            // Automatic tools work while the button is held, so they start here and stop in
            // KeyOptionOff.
            case PlayType.StrokeAuto or PlayType.SprinkleAuto: Bar.StartAuto(i); break;
            case PlayType.StrokeManual: Bar.SelectStrokeManualOption(i); break;
            // Other tools get only the OptionPressed event, handled by the step that is listening.
            default: OptionOn(i); break;
        }
    }

    private void KeyOptionOff(int i)
    {
        // Mirrors the press for automatic tools. A manual stroke has no release of its own in the
        // bar, so it raises the plain OptionReleased event along with the rest.
        if (Bar.CurrentType is PlayType.StrokeAuto or PlayType.SprinkleAuto) Bar.StopAuto(i);
        else OptionOff(i);
    }

    // ---- the target picture ---------------------------------------------------------------------------

    /// <summary>A level's name is its template's, without the resource folder (the gallery files it by name).</summary>
    public static string LevelName(Template template) => template.Name[(template.Name.LastIndexOf('/') + 1)..];

    /// <summary>
    /// An override, once set, has the final word: if it returns null, PlayableLevel.Next is not
    /// asked and InitPreview logs that there is no level.
    /// </summary>
    public static Template? CurrentTemplate() => GameOptions.Current.TemplateOverride is { } host ? host() : PlayableLevel.Next();

    public void InitPreview()
    {
        _shadowQuality = Graphics.ShadowsEnabled;
        var template = CurrentTemplate();
        if (template == null)
        {
            Log.Error("Gameplay: there is no level to play.");
            return;
        }
        // Replaying the same level finds its picture by name and starts at once, with no coroutine
        // and no second rendering.
        if (HasCorrectTextureFor(LevelName(template)))
        {
            if (previewImage != null) previewImage.Texture = CorrectTexture;
            Init(template);
            return;
        }
        // Init is called at the end of the routine, so on this path the level does not exist yet
        // when InitPreview returns.
        StartCoroutine(PreviewRoutine(template));
    }

    private System.Collections.IEnumerator PreviewRoutine(Template template)
    {
        var copy = BuildPreviewLevel(template);
        // Keeps the bag out of the target picture; Init switches it on again.
        pastryBag?.SetActive(false);
        yield return WaitForEndOfFrame.Instance;
        // The routine was suspended until the end of the frame and the copy may have been
        // destroyed in between, so it is checked again.
        if (copy != null && copy.IsAlive())
        {
            SetCorrectTexture(RenderPreview(copy, previewCamera, PreviewSize), LevelName(template));
            // The copy is switched off, not destroyed, and remains in memory after its picture is
            // taken.
            copy.GameObject.SetActive(false);
        }
        if (previewImage != null) previewImage.Texture = CorrectTexture;
        // Runs whether or not a picture was made, so a failed preview does not stop the play.
        Init(template);
    }

    /// <summary>A copy of the template under the catalogue's object, initialised with its finished look.</summary>
    public static Level? BuildPreviewLevel(Template template) => Pictures.BuildPreviewLevel(template, AssetManager.Instance?.Transform);

    /// <summary>Renders a finished level into a new square picture from its preview pose.</summary>
    public RenderTexture? RenderPreview(Level level, Camera? cam, int size) => Pictures.RenderPreview(level, cam, size, table);

    // ---- a play ---------------------------------------------------------------------------------------

    public void Init(Template template)
    {
        _startTime = Time.RealtimeSinceStartup;
        int playerLevel = Profile.Instance?.Level ?? 1;
        Analytics.Instance?.LogEvent($"level_{playerLevel}_start");
        // An exact comparison: the prompt is requested on each start of level 20, replays
        // included, and at no other level.
        if (playerLevel == 20)
        {
            Log.Info("#####Rateus");
            Publisher.Current.ShowRatingPrompt();
        }
        SceneManager.Instance?.HideLoading();
        ReloadToolSkins();
        Graphics.ShadowDistance = 20f;
        Graphics.ShadowsEnabled = _shadowQuality;

        // Parented under this controller, which the searches in FreezeSprinkles and
        // DestroyTableSprinkles rely on because they look only at its children.
        var go = template.Instantiate(Transform);
        var level = go.GetComponent<Level>();
        // A template without a Level is removed again and the method ends, leaving Level as it was
        // and no play started.
        if (level == null)
        {
            Log.Error($"Level template '{template.Name}' has no Level; nothing to play.");
            GameObject.Destroy(go);
            return;
        }
        // Win moves a finished level under the asset manager, where it outlives the scene. It is
        // no longer a child of this controller, so it is destroyed here when the next level
        // arrives.
        if (Level.IsAlive() && Level!.Transform.Parent != Transform) GameObject.Destroy(Level.GameObject);
        Level = level;
        level.AddPhotoManual();
        // WinState files the gallery picture under the level's name, so the resource folder is
        // dropped: "Folder/CakeA" becomes "CakeA".
        go.Name = LevelName(template);
        go.SetLayerRecursively(LayerPlay);
        // Set before Init so that the level has the play's tools at hand while it initialises.
        level.Context = StepContext;
        level.Init(false);
        Ads.SendMissionStart();

        if (table != null) table.Material.Color = level.backgroundColor;
        if (disk != null) disk.Material.Color = level.diskColor;
        if (levelName != null)
        {
            // Which file is being played is for developers only.
            levelName.GameObject.SetActive(GameOptions.Current.Developer);
            levelName.Value = Localization.Format("PLAY_LEVEL_NAME", playerLevel) + "\n" + go.Name;
        }
        pastryBag?.SetActive(true);
        // The jug waits beside the stand only in levels that pour.
        carafe?.SetActive(UsesJug(level));
        var frame = PreviewImage;
        // Width and height take the level's preview scale. OnClickPreview treats the same value as
        // the resting size.
        if (frame != null) frame.Transform.LocalScale = new Vector3(level.previewScale, level.previewScale, 1f);
        CameraFlowEnable = true;
        // The flag is true unless a fragment occurs in the template's full name, folder included.
        // The match is case-sensitive.
        foreach (var fragment in NoCameraFlowLevels)
            if (template.Name.Contains(fragment, StringComparison.Ordinal)) CameraFlowEnable = false;
        ShowBoxProgress();
        keyGroup?.SetActive(false);
        foreach (var t in listTut) t?.SetActive(false);
        _previewRT = frame != null ? RectTransform.Of(frame) : null;
        if (_previewRT != null) _previewPosition = _previewRT.AnchoredPosition;
        // Makes the first SetStrokePreview of this level fill StrokeManualFirst, even if the last
        // level registered an odd number of steps.
        _strokePreviewId.Value = 0;
        Play();
    }

    public void Play()
    {
        // A second call during a play, or one after the win, changes nothing, so the level cannot
        // begin twice this way.
        if (Playing || Finished) return;
        // Entering the state already runs one DoFrame on the level, before Begin is called further
        // down.
        _stateManager.ChangeState(_playState);
        var level = Level;
        if (level == null) return;
        // The key display needs both a level with a key and a positive key count; without
        // Statistics the count is taken as 0.
        keyGroup?.SetActive(level.HasKey && (Statistics.Instance?.KeyCount ?? 0) > 0);
        // The count is shared through KeyGroup and would carry over from the last play, so it is
        // cleared before the display is updated.
        KeyAmount = 0;
        keyGroup?.GetComponent<KeyGroup>()?.UpdateKey(false);
        level.Begin();
        if (level.style == LevelStyle.FreeStyle) ShowBoxLevelFreeProgress();
        else HideBoxLevelFreeProgress();
    }

    public void Win()
    {
        var level = Level;
        // Ends early without a level or after the win, so the events and rewards are booked once
        // per play.
        if (level == null || Finished) return;
        float duration = Time.RealtimeSinceStartup - _startTime;
        int playerLevel = Profile.Instance?.Level ?? 1;
        Analytics.Instance?.LogEvent($"level_{playerLevel}_complete", "duration", duration);
        Ads.SendMissionCompleted();
        // Has to come before the level changes parent below, because the search covers only this
        // controller's children.
        FreezeSprinkles();
        if (boxProgress != null)
        {
            boxProgress.GameObject.SetActive(true);
            boxProgress.TweenAlpha(1f, 0.3f);
        }
        // Computed before the log line and before WinState opens the next screen.
        level.CalculateMatch();
        Log.Info($"Level '{level.Name}' won in {duration:0.0} s with a match of {level.Match:P0}.");
        var keep = AssetManager.Instance?.Transform;
        // Gives the level a parent outside the gameplay scene, so it remains for the result and
        // delivery screens. Without an asset manager it stays where it is.
        if (keep != null) level.Transform.SetParent(keep, false);
        // WinState raises PlayCount only when it is entered, so one is added here to number this
        // play. With 6 plays booked the events say 7, and the profile then also holds 7.
        int p = (Profile.Instance?.PlayCount ?? 0) + 1;
        string bucket = DurationBucket(duration);
        Analytics.Instance?.LogEvent($"gameplay_{p}_complete");
        Analytics.Instance?.LogEvent($"gameplay_{p}_complete_time_{bucket}");
        Analytics.Instance?.LogEvent($"level_{playerLevel}_complete_time_{bucket}");
        // Must follow the analytics: entering WinState raises the profile's play and level
        // counters that the events above are based on.
        _stateManager.ChangeState(_winState);
        keyGroup?.SetActive(false);
        Tutorial?.SetActive(false);
        HideOptionBar();
    }

    /// <summary>Whether any step of the level pours with the jug.</summary>
    public static bool UsesJug(Level level) => level.GetComponentsInChildren<FillManual>(true).Length > 0;

    /// <summary>The analytics bucket of a play's length in seconds.</summary>
    public static string DurationBucket(float seconds) =>
        seconds < 20f ? "20" : seconds < 40f ? "2040" : seconds < 60f ? "4060" : seconds < 99f ? "6099" : "100";

    // Sprinkle pieces keep still once the level is won (they would otherwise roll off in the result picture).
    private void FreezeSprinkles()
    {
        // Pieces are recognised by the start of their object's name, case-sensitive, inactive ones
        // included. Renaming them would let them keep rolling.
        foreach (var body in GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody>(true))
            if (body.GameObject.Name.StartsWith("Sprinkle", StringComparison.Ordinal)) body.IsKinematic = true;
    }

    // ---- pictures -------------------------------------------------------------------------------------

    public void SetupForPreview(Level level, Camera cam, MeshRenderer? tableRenderer) => Pictures.SetupForPreview(level, cam, tableRenderer);

    public static RenderTexture RenderTexture2D(Camera cam, int size, Transform? pose) => PlayPictures.RenderTexture2D(cam, size, pose);

    public void ResetAfterPreview(Level level, MeshRenderer? tableRenderer) => Pictures.ResetAfterPreview(level, tableRenderer);

    public void GetTextureForResult()
    {
        var level = Level;
        // Without a level or a preview camera no picture is made and ResultTexture keeps its
        // earlier value.
        if (level == null || previewCamera == null) return;
        pastryBag?.SetActive(false);
        // Destroys stray pieces for good before the picture is taken; they do not return
        // afterwards.
        DestroyTableSprinkles();
        ResultTexture = Pictures.RenderPreview(level, previewCamera, ResultSize, table);
        // Puts the level back on the layer it plays on once the picture has been taken.
        level.GameObject.SetLayerRecursively(LayerPlay);
    }

    /// <summary>The photo step's pictures: the player's cake from the photo camera, and the target cake seen
    /// from the same angle.</summary>
    public void GetTextureForResultPhotoManual(Camera cam)
    {
        DestroyTableSprinkles();
        // PlayObjectsOnPreviewLayer goes along as a callback, so the picture code can switch the
        // play objects to the preview layer and back around its own rendering.
        Pictures.RenderPhoto(cam, resultCamera, Level, ResultSize, PlayObjectsOnPreviewLayer);
    }

    // The table, the stand, the tools and the backdrop join the target picture's layer for the photo's target.
    private void PlayObjectsOnPreviewLayer(bool preview)
    {
        // On the way back everything goes to LayerPlay first and the exceptions are corrected
        // below. The stand goes 14, 10, 15, the bag 14, 10, 8, while the table stops at 10.
        foreach (var go in new[] { table?.GameObject, disk?.GameObject, pastryBag, Bottle, carafe, stencilTool, background })
            go?.SetLayerRecursively(preview ? LayerPreview : LayerPlay);
        if (preview) return;
        disk?.GameObject.SetLayerRecursively(LayerDisk);
        foreach (var go in new[] { pastryBag, Bottle, carafe, stencilTool }) go?.SetLayerRecursively(LayerTools);
    }

    private void DestroyTableSprinkles()
    {
        // Height tells a fallen piece from one on the cake: at a world height of 0.04 it is
        // destroyed, at 0.06 it stays.
        foreach (var body in GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody>(true))
            if (body.GameObject.Name.StartsWith("Sprinkle", StringComparison.Ordinal) && body.Transform.Position.Y < 0.05f)
                GameObject.Destroy(body.GameObject);
    }

    /// <summary>A readable copy of a render texture (its pixels read back once).</summary>
    public static Texture2D ToTexture2D(RenderTexture texture) => PlayPictures.ToTexture2D(texture);

    // ---- screen ---------------------------------------------------------------------------------------

    public void OnClickPreview()
    {
        var rt = _previewRT;
        // Before Init there is no frame recorded, and a click does nothing.
        if (rt == null) return;
        var hint = rt.Transform.ChildCount > 1 ? rt.Transform.GetChild(1).GameObject : null;
        // Counts as zoomed only if larger than both 1 and the level's own preview scale, with a
        // small tolerance. With a preview scale of 1.2 the resting frame fails the second test and
        // grows to 2.5; the next click passes both and shrinks it to 1.2.
        if (rt.Transform.LocalScale.X > 1f + 1e-4f && rt.Transform.LocalScale.X > (Level?.previewScale ?? 1f) + 1e-4f)
        {
            rt.TweenAnchoredPosition(_previewPosition, ZoomPreviewTime);
            float rest = Level?.previewScale ?? 1f;
            // The hint returns only when the shrinking has finished, whereas zooming in hides it
            // at once.
            rt.Transform.TweenScale(new Vector3(rest, rest, 1f), 0.6f).OnComplete(() => hint?.SetActive(true));
        }
        else
        {
            rt.TweenAnchoredPosition(new Vector2(0f, 300f), ZoomPreviewTime);
            rt.Transform.TweenScale(new Vector3(2.5f, 2.5f, 1f), 0.6f);
            hint?.SetActive(false);
        }
    }

    /// <summary>Shows a line of advice for the current step; null hides it.</summary>
    public void ShowSuggest(string? text)
    {
        // Null leaves the old words in place and only hides the panel. An empty string still shows
        // the panel, without words.
        if (suggestText != null && text != null) suggestText.Value = text;
        textSuggest?.SetActive(text != null);
    }

    public void ShowPreviewImage(bool show) => PreviewImage?.SetActive(show);
    public void ShowPutLayerTutorial(bool show) => putLayerTutorial?.SetActive(show);

    public void SwitchToSide()
    {
        // Camera and light are handled separately, so a scene lacking one still turns the other.
        // The light takes half the camera's second.
        if (sideCameraTransform != null) cameraController?.Move(sideCameraTransform, 1f);
        if (light != null && sideLightTransform != null)
            light.Transform.TweenLocalEuler(sideLightTransform.LocalEulerAngles, 0.5f);
    }

    public void ShowCompleteButton()
    {
        var profile = Profile.Instance;
        // The pulse is given once per profile: the flag is set as it starts, and later calls only
        // show the button.
        if (completeButton != null && profile != null && !profile.DoneTutorialActived)
        {
            profile.DoneTutorialActived = true;
            // A loop count of -1 repeats without end, and Yoyo runs the growth backwards each
            // second time, so the button swells and shrinks.
            _completePulse = completeButton.Transform.TweenScale(new Vector3(1.1f, 1.1f, 1f), 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        completeButton?.SetActive(true);
    }

    public void HideCompleteButton() => completeButton?.SetActive(false);
    public void ShowUndoButton() => undoButton?.SetActive(true);
    public void HideUndoButton() => undoButton?.SetActive(false);
    public void HideOptionBar()
    {
        optionHub?.SetActive(false);
        // The two-cake card is not part of the hub, so it has to be hidden separately.
        chooseCakePanel?.Hide();
    }
    public bool CompleteButtonPulsing => _completePulse.IsActive();

    /// <summary>The complete button: ends a step that waits for the player's say-so.</summary>
    public void FinishManual()
    {
        // Hidden before the handlers run, so a step that wants the undo button back can show it
        // from its own handler.
        HideUndoButton();
        FinishStep();
    }

    /// <summary>The undo button.</summary>
    public void Undo() => Level?.CurrentLayer?.CurrentSurface?.Undo();

    public void ShowPhotoButton(Action onPhoto)
    {
        // Replaces any earlier action, so one press of the photo button serves only the latest
        // step.
        _photoAction = onPhoto;
        photoButton?.SetActive(true);
    }

    public void HidePhotoButton()
    {
        // Clearing the action as well keeps a late TakePhoto call from reaching a step that has
        // moved on.
        _photoAction = null;
        photoButton?.SetActive(false);
    }

    /// <summary>The photo button.</summary>
    public void TakePhoto() => _photoAction?.Invoke();

    public void ShowWinFx()
    {
        if (winFx == null) return;
        // Puts the effect below the scene first, then raises it half a second later in real time.
        // It may be destroyed during the wait, hence the check in the callback.
        HideWinFx();
        Runtime.Current.Scheduler.Delay(0.5f, () =>
        {
            if (winFx.IsAlive()) winFx.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        }, realtime: true, owner: this);
    }

    public void HideWinFx()
    {
        // Hidden by moving it down to -10, not by deactivating it, so the object stays active
        // throughout.
        if (winFx != null) winFx.Transform.LocalPosition = new Vector3(0f, -10f, 0f);
    }

    public void PlayPositiveFX()
    {
        foreach (var e in emitters) e?.Emit(1);
    }

    public void HideUI() => ui?.SetActive(false);

    public void ShowBoxProgress()
    {
        if (boxProgress == null) return;
        boxProgress.GameObject.SetActive(true);
        // Starting at 0 makes the delayed fade begin from nothing even if the box was already
        // visible.
        boxProgress.Alpha = 0f;
        boxProgress.TweenAlpha(1f, 0.3f).SetDelay(0.4f);
    }

    public void HideBoxProgress()
    {
        if (boxProgress == null) return;
        var g = boxProgress;
        // The box is switched off only after fading, and it may have been destroyed within those
        // 0.3 seconds, so it is checked first.
        g.TweenAlpha(0f, 0.3f).OnComplete(() => { if (g.IsAlive()) g.GameObject.SetActive(false); });
    }

    // ---- free style ------------------------------------------------------------------------------------

    private readonly FreeStyleProgress _freeProgress = new();

    /// <summary>The free-style progress over the play screen's authored box, dots and bar.</summary>
    public FreeStyleProgress FreeProgress
    {
        get
        {
            // The scene objects are handed over on each access, so a layout that fills the fields
            // late is still picked up. The dot counts live in the same object and are not
            // affected.
            _freeProgress.Box = boxProgressLevelFree;
            _freeProgress.Dots = boxProgressDots;
            _freeProgress.Bar = levelFreeProgress;
            return _freeProgress;
        }
    }

    public void ShowBoxLevelFreeProgress() => FreeProgress.ShowDots(Level);
    public void HideBoxLevelFreeProgress() => FreeProgress.HideDots();
    public void SetDotColorLevelFree() => FreeProgress.NextDot();
    public void ShowLevelFreeProgress() => FreeProgress.ShowBar(true);
    public void HideLevelFreeProgress() => FreeProgress.ShowBar(false);
    public void SetFillAmountFreeProgress(float percent) => FreeProgress.SetFill(percent);

    // ---- tools ----------------------------------------------------------------------------------------

    /// <summary>Re-applies the tools' skins. The pastry bag and carafe bring their own skin loading.</summary>
    public void ReloadToolSkins()
    {
        ReloadSkin(pastryBag);
        ReloadSkin(carafe);
        LoadBottleSkin();
    }

    private static void ReloadSkin(GameObject? tool)
    {
        if (tool == null) return;
        // Goes through the components by index because the test is for an interface; each one that
        // implements ISkinnedTool reloads its skin.
        for (int i = 0; i < tool.ComponentCount; i++)
            if (tool.GetComponentAt(i) is ISkinnedTool skinned) skinned.ReloadSkin();
    }

    /// <summary>The skin template to load for the player's bottle: catalogue ids only, else the jar.</summary>
    public static string BottleSkinName(string? profileName) =>
        BottleSkinFactory.Resolve(profileName, ShopManager.Instance?.SprinkleBottles ?? BottleSkinFactory.Catalogue());

    public void LoadBottleSkin()
    {
        // The pointer is brought back under the play first; if it hangs on the old bottle, it
        // would be destroyed together with it.
        if (pointer != null) { pointer.Transform.SetParent(Transform, false); pointer.SetActive(false); }
        if (Bottle.IsAlive()) GameObject.Destroy(Bottle);
        Bottle = null;
        // Clears whatever else sits in the bottle's holder, from the last child to the first so
        // that removing one cannot shift those still to come.
        if (bottleTrans != null)
            for (int i = bottleTrans.Transform.ChildCount - 1; i >= 0; i--) GameObject.Destroy(bottleTrans.Transform.GetChild(i).GameObject);
        SprinkleContent.Ensure(Runtime.Current);
        var name = BottleSkinName(Profile.Instance?.SprinkleBottleSkinName);
        // Checked before loading; with no such skin the method ends and Bottle stays null.
        if (!Runtime.Current.Resources.Exists(AssetManager.BottleSkinsFolder + name)) return;
        var bottle = AssetManager.GetBottle(name);
        if (bottle == null) return;
        // Kept inactive while it is parented and put on its layer, and left so for whoever uses
        // the tool to show it.
        bottle.SetActive(false);
        bottle.Transform.SetParent(bottleParent ?? Transform, false);
        bottle.SetLayerRecursively(LayerTools);
        if (bottle.GetComponent<Bottle>() is { } skin) skin.play = this;
        Bottle = bottle;
        // Steps hold the shared context, not the bottle itself, so the new object has to be
        // entered there.
        RefreshStepContext();
    }

    // ---- the steps' view of the play ------------------------------------------------------------------

    private StepContext? _stepContext;

    /// <summary>What this play hands its steps: itself, the camera controller and the tool rigs.</summary>
    public StepContext StepContext
    {
        get
        {
            // The field is set before the refresh because RefreshStepContext returns at once while
            // it is null. The same object is handed out from then on, so steps that already hold
            // it see later changes.
            if (_stepContext == null) { _stepContext = new StepContext(this); RefreshStepContext(); }
            return _stepContext;
        }
    }

    private void RefreshStepContext()
    {
        // Init reloads the skins before anything may have asked for the context; there is nothing
        // to update then, and the first read fills it.
        if (_stepContext == null) return;
        _stepContext.Camera = cameraController;
        _stepContext.Bag = pastryBag?.GetComponent<PastryBag>();
        // Tells the bag which parent is its home; without an authored parent the bag's own setting
        // is kept.
        if (_stepContext.Bag != null && pastrybagParent != null) _stepContext.Bag.homeParent = pastrybagParent;
        _stepContext.Carafe = carafe;
        _stepContext.Bottle = Bottle;
        _stepContext.StencilTool = stencilTool?.GetComponent<StencilTool>();
    }

    /// <summary>The pointing sign of the first levels; set by the layout.</summary>
    public TutorialSign? tutorialSign;

    public void EndTutorialSign() => tutorialSign?.EndTutorial();

    /// <summary>Lets each sprinkle option build its preview and renders it once (the pictures are not kept).</summary>
    public void SetSprinklePreview(IReadOnlyList<IPreviewOption> options)
    {
        var cam = sprinklesPreviewCamera;
        // Does nothing without the preview camera or where graphics are not available.
        if (cam == null || !Graphics.IsAvailable) return;
        // One texture is reused for all options and released when the method ends.
        using var rt = new RenderTexture(OptionPictureSize, OptionPictureSize) { Name = "sprinkle preview" };
        for (int i = 0; i < options.Count; i++)
        {
            var preview = options[i].MakePreview(cam, 2);
            // Each preview is shown just for its own rendering, so that two options do not appear
            // in one picture.
            preview?.SetActive(true);
            OptionBarController.RenderInto(cam, rt);
            preview?.SetActive(false);
        }
    }

    // Authored fields seen by the steps through the interface.
    Camera? IPlayController.camera => camera;
    /// <summary>
    /// A field cannot implement an interface property, so these explicit members forward to the
    /// fields and are reachable only through IPlayController.
    /// </summary>
    MeshRenderer? IPlayController.table => table;
    DataConfig? IPlayController.bigDecorConfig => bigDecorConfig;
    GameObject? IPlayController.pointer => pointer;
    GameObject? IPlayController.Bottle => Bottle;
    GameObject? IPlayController.photoButton { get => photoButton; set => photoButton = value; }
    GameObject? IPlayController.opBg => opBg;
    CanvasGroup? IPlayController.boxProgress => boxProgress;
    GameObject? IPlayController.focusTutorial => focusTutorial;
    GameObject? IPlayController.Tutorial => Tutorial;
    bool IPlayController.CameraFlowEnable => CameraFlowEnable;
    List<Text> IPlayController.listCandleCountText => listCandleCountText;
    List<GameObject> IPlayController.SprinkleObjectsFirst => SprinkleObjectsFirst;
    List<GameObject> IPlayController.SprinkleObjectsSecond => SprinkleObjectsSecond;
    float IPlayController.DistanceFirst { get => DistanceFirst; set => DistanceFirst = value; }
    float IPlayController.DistanceSecond { get => DistanceSecond; set => DistanceSecond = value; }

    public void SetStrokePreview(StrokeManual step)
    {
        // Calls alternate between the slots: the first step goes to StrokeManualFirst, the second
        // to StrokeManualSecond, and a third replaces the first.
        if (_strokePreviewId.Value == 0) { StrokeManualFirst = step; _strokePreviewId.Value = 1; }
        else { StrokeManualSecond = step; _strokePreviewId.Value = 0; }
    }
}
