using Engine;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// Owns every screen after it loads. Requests (<see cref="OpenScene"/>, <see cref="ClosePopup"/> ...) only
/// queue an action; each frame the manager starts at most one action, and the next waits until the current
/// one has finished, which may take several frames (loading, entry and exit animations). Roots are adopted
/// into this object's "scenes", "popups" and "pool" containers and live as long as the run, unless their
/// scene is not alive after close. The back key goes to the top popup, else to the top scene.
/// </summary>
public sealed class SceneManager : Singleton<SceneManager>
{
    public enum ActionType
    {
        OpenScene = 0,
        CloseScene = 1,
        CloseScenes = 2,
        PreloadScene = 3,
        ReloadScene = 4,
        ReloadScenes = 5,
        OpenPopup = 6,
        ClosePopup = 7,
        ClosePopups = 8,
    }

    public class Action
    {
        public ActionType type;
        public Action(ActionType type) { this.type = type; }
        public override string ToString() => type.ToString();
    }

    public class SceneAction : Action
    {
        public SceneID sceneId;
        public SceneAction(ActionType type, SceneID sceneId) : base(type) { this.sceneId = sceneId; }
        public override string ToString() => $"{type} {sceneId}";
    }

    public sealed class SceneOpenAction : SceneAction
    {
        public SceneOpenType openType;
        public object? data;
        public SceneOpenAction(SceneID sceneId, object? data, SceneOpenType openType) : base(ActionType.OpenScene, sceneId)
        {
            this.data = data;
            this.openType = openType;
        }
    }

    public sealed class SceneReloadAction : SceneAction
    {
        public object? data;
        public int index;
        public SceneReloadAction(SceneID sceneId, object? data) : base(ActionType.ReloadScene, sceneId) { this.data = data; }
    }

    public sealed class PopupOpenAction : Action
    {
        public SceneID sceneId;
        public object? data;
        public PopupOpenAction(SceneID sceneId, object? data) : base(ActionType.OpenPopup)
        {
            this.sceneId = sceneId;
            this.data = data;
        }
        public override string ToString() => $"{type} {sceneId}";
    }

    private static PerRuntime<bool> s_initialized;

    /// <summary>True once a manager has started in this run: the game came up through its boot.</summary>
    public static bool Initialized => s_initialized.Value;

    // Authored covers; built by SceneCovers when the boot object does not provide them.
    /// <summary>The start-up splash picture; its parent object is the splash.</summary>
    public UiImage? loadingScreen;
    public SceneShield? popupShield;
    public LoadingShield? loadingShield;
    public GameObject? bannerShield;

    private Transform? sceneNode;
    private Transform? popupNode;
    private Transform? poolNode;

    private Action? action;
    private readonly List<Scene> visibleScenes = new(4);
    private readonly List<Popup> visiblePopups = new(4);
    private readonly Queue<Action> actions = new(4);
    private readonly Dictionary<string, SceneBase> scenes = new(10, StringComparer.Ordinal);
    private Runtime? _runtime;

    public IReadOnlyList<Scene> VisibleScenes => visibleScenes;
    public IReadOnlyList<Popup> VisiblePopups => visiblePopups;
    /// <summary>The action being run, or null when the manager is idle.</summary>
    public Action? CurrentAction => action;
    public int QueuedActions => actions.Count;
    public Transform? ScenesContainer => sceneNode;
    public Transform? PopupsContainer => popupNode;
    public Transform? PoolContainer => poolNode;

    protected override void Awake()
    {
        s_initialized.Value = true;
        _runtime = Runtime.Current;
        _runtime.Scenes.SceneLoaded += OnEngineSceneLoaded;

        poolNode = new GameObject("pool", Transform).Transform;
        sceneNode = new GameObject("scenes", Transform).Transform;
        popupNode = new GameObject("popups", Transform).Transform;

        SceneCovers.EnsureCovers(this);
        if (bannerShield != null && Config.Instance?.BannerEnabled == true) SceneCovers.SizeBanner(bannerShield);

        // Scenes that were already loaded when the game started (a screen opened straight from a tool).
        var loaded = _runtime.Scenes.Loaded.ToArray();
        foreach (var s in loaded)
        {
            if (s.IsPersistent || s.IsUnloaded) continue;
            var root = FindRoot(s);
            if (root == null) continue;
            root.id = GetSceneID(s.Name);
            Hold(root, s.Name);
            if (root is Scene sc)
            {
                visibleScenes.Add(sc);
                root.Transform.SetParent(sceneNode, false);
            }
            else if (root is Popup p)
            {
                visiblePopups.Add(p);
                root.Transform.SetParent(popupNode, false);
            }
            _runtime.Scenes.Unload(s);
        }
        PlaceShieldBetweenScenesAndPopups();
        ApplySorting();
        _runtime.FrameCovered = () => CoveredByLoading;
        _runtime.FrameNote = DescribeScreen;
    }

    /// <summary>The loading cover hides the screens completely.</summary>
    public bool CoveredByLoading => loadingShield.IsAlive() && loadingShield!.GameObject.ActiveInHierarchy && loadingShield.Alpha >= 0.99f;

    /// <summary>The open screens and popups, and the cover's opacity when it shows (for the frame-time trace).</summary>
    private string DescribeScreen()
    {
        var sb = new System.Text.StringBuilder();
        foreach (var s in visibleScenes) sb.Append(s.id).Append(' ');
        foreach (var p in visiblePopups) sb.Append("popup ").Append(p.id).Append(' ');
        if (action != null) sb.Append("doing ").Append(action).Append(' ');
        if (loadingShield.IsAlive() && loadingShield!.GameObject.ActiveInHierarchy)
            sb.Append(System.FormattableString.Invariant($"cover {loadingShield.Alpha:0.00}"));
        return sb.ToString().TrimEnd();
    }

    protected override void OnSingletonDestroy()
    {
        if (_runtime == null) return;
        _runtime.Scenes.SceneLoaded -= OnEngineSceneLoaded;
        _runtime.FrameCovered = null;
        _runtime.FrameNote = null;
    }

    /// <summary>The reverse of <see cref="SceneNames.GetSceneName"/>: the first table index whose name is equal, else END.</summary>
    public static SceneID GetSceneID(string? name)
    {
        var names = SceneNames.ScenesNameArray;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return (SceneID)i;
        return SceneID.END;
    }

    // ---- requests (queued) ----------------------------------------------------------------------------

    public void OpenScene(SceneID sceneId, object? data = null, SceneOpenType openType = SceneOpenType.Additive) =>
        actions.Enqueue(new SceneOpenAction(sceneId, data, openType));

    public void PreloadScene(SceneID sceneId) => actions.Enqueue(new SceneAction(ActionType.PreloadScene, sceneId));

    public void CloseScene() => CloseScene(SceneID.END);

    public void CloseScene(SceneID sceneId) => actions.Enqueue(new SceneAction(ActionType.CloseScene, sceneId));

    public void CloseScenes() => actions.Enqueue(new Action(ActionType.CloseScenes));

    public void ReloadScene(SceneID sceneId, object? data = null) => actions.Enqueue(new SceneReloadAction(sceneId, data));

    public void ReloadScenes() => actions.Enqueue(new Action(ActionType.ReloadScenes));

    public void OpenPopup(SceneID sceneId, object? data = null) => actions.Enqueue(new PopupOpenAction(sceneId, data));

    public void ClosePopup() => actions.Enqueue(new Action(ActionType.ClosePopup));

    public void ClosePopups() => actions.Enqueue(new Action(ActionType.ClosePopups));

    // ---- immediate operations -------------------------------------------------------------------------

    public void ShowLoading(bool loadingAnimationEnabled = false, float opacity = 1f, System.Action? onComplete = null)
    {
        _hideLoadingPending = false;
        if (loadingShield.IsAlive()) loadingShield!.Show(loadingAnimationEnabled, opacity, onComplete);
        else onComplete?.Invoke();
    }

    /// <summary>Frames the settled screens are drawn under the full cover before it fades.</summary>
    public const int CoverHoldFrames = 2;
    /// <summary>Longest a hide waits for the queue to settle (a screen whose action never ends).</summary>
    public const float CoverHoldLimit = 2f;
    private bool _hideLoadingPending;
    private int _settledFrames;
    private float _hideRequestedAt;

    /// <summary>Uncovers the screens, once they have drawn: the cover starts to fade only after every queued
    /// request has finished and the result has been drawn under it, so no half-built frame shows.</summary>
    public void HideLoading()
    {
        if (!loadingShield.IsAlive()) return;
        _hideLoadingPending = true;
        _settledFrames = 0;
        _hideRequestedAt = Time.RealtimeSinceStartup;
    }

    /// <summary>A hide has been asked for and waits for the screens to settle and draw.</summary>
    public bool LoadingHidePending => _hideLoadingPending;

    private void UpdatePendingHide()
    {
        if (!_hideLoadingPending) return;
        if (!loadingShield.IsAlive()) { _hideLoadingPending = false; return; }
        _settledFrames = action == null && actions.Count == 0 ? _settledFrames + 1 : 0;
        if (_settledFrames <= CoverHoldFrames && Time.RealtimeSinceStartup - _hideRequestedAt < CoverHoldLimit) return;
        _hideLoadingPending = false;
        loadingShield!.Hide();
    }

    public void ShowPopupShield() { if (popupShield.IsAlive()) popupShield!.Show(); }

    public void HidePopupShield() { if (popupShield.IsAlive()) popupShield!.Hide(); }

    public void ShowBannerShield() { if (bannerShield.IsAlive()) bannerShield!.SetActive(true); }

    public void HideBannerShield() { if (bannerShield.IsAlive()) bannerShield!.SetActive(false); }

    public const float SplashFadeDuration = 0.2f;
    private Tween _splashFade;

    /// <summary>Fades the start-up splash away (the first screens after boot call it).</summary>
    public void HideSplash()
    {
        if (!loadingScreen.IsAlive() || _splashFade.IsActive()) return;
        var splash = loadingScreen!.Transform.Parent?.GameObject ?? loadingScreen.GameObject;
        if (!splash.ActiveInHierarchy) return;
        _splashFade = Tween.Fade(loadingScreen, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, 0f, SplashFadeDuration)
            .OnComplete(() => splash.SetActive(false));
    }

    /// <summary>The held root of a scene, visible or pooled, or null.</summary>
    public SceneBase? GetLoadedScene(SceneID sceneId) =>
        scenes.TryGetValue(SceneNames.GetSceneName(sceneId), out var root) && root.IsAlive() ? root : null;

    /// <summary>A root's entry animation has finished: the current action ends.</summary>
    public void OnSceneAnimatedIn(SceneBase scene)
    {
        _ = scene;
        action = null;
    }

    /// <summary>A root's exit animation has finished; what follows depends on the current action.</summary>
    public void OnSceneAnimatedOut(SceneBase scene)
    {
        if (action == null) return;
        switch (action.type)
        {
            case ActionType.CloseScene:
                Consume(scene);
                action = null;
                break;
            case ActionType.OpenPopup:
                // The covered popup stays on the stack, switched off, until the one above it closes.
                if (scene.IsAlive()) scene.GameObject.SetActive(false);
                Load(((PopupOpenAction)action).sceneId);
                break;
            case ActionType.ClosePopup:
                Consume(scene);
                if (visiblePopups.Count > 0)
                {
                    var below = visiblePopups[^1];
                    below.GameObject.SetActive(true);
                    ApplySorting();
                    below.AnimateIn();
                }
                else action = null;
                break;
            case ActionType.ClosePopups:
                Consume(scene);
                for (int i = 0; i < visiblePopups.Count; i++) Consume(visiblePopups[i]);
                visiblePopups.Clear();
                HidePopupShield();
                action = null;
                break;
        }
    }

    // ---- the frame --------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (Engine.Input.Input.BackKeyDown)
        {
            if (visiblePopups.Count > 0) visiblePopups[^1].OnBackButtonPressed();
            else TopSceneTakingBackKey()?.OnBackButtonPressed();
        }
        if (action == null && actions.Count > 0)
        {
            action = actions.Dequeue();
            StartAction(action);
        }
        UpdatePendingHide();
    }

    private Scene? TopSceneTakingBackKey()
    {
        for (int i = visibleScenes.Count - 1; i >= 0; i--)
            if (visibleScenes[i].TakesBackKey) return visibleScenes[i];
        return null;
    }

    private void StartAction(Action a)
    {
        switch (a.type)
        {
            case ActionType.OpenScene:
            case ActionType.PreloadScene:
                Load(((SceneAction)a).sceneId);
                break;
            case ActionType.CloseScene:
                StartCloseScene(((SceneAction)a).sceneId);
                break;
            case ActionType.CloseScenes:
                for (int i = 0; i < visibleScenes.Count; i++) Consume(visibleScenes[i]);
                visibleScenes.Clear();
                action = null;
                break;
            case ActionType.ReloadScene:
                StartReload((SceneReloadAction)a);
                break;
            case ActionType.ReloadScenes:
                for (int i = 0; i < visibleScenes.Count; i++)
                {
                    var entry = visibleScenes[i];
                    actions.Enqueue(new SceneOpenAction(entry.id, null, SceneOpenType.Additive));
                    Consume(entry);
                }
                visibleScenes.Clear();
                action = null;
                break;
            case ActionType.OpenPopup:
                StartOpenPopup((PopupOpenAction)a);
                break;
            case ActionType.ClosePopup:
            case ActionType.ClosePopups:
                if (visiblePopups.Count == 0) { action = null; break; }
                var top = visiblePopups[^1];
                visiblePopups.RemoveAt(visiblePopups.Count - 1);
                if (visiblePopups.Count == 0) HidePopupShield();
                top.AnimateOut();
                break;
            default:
                action = null;
                break;
        }
    }

    private void StartCloseScene(SceneID sceneId)
    {
        if (sceneId == SceneID.END)
        {
            if (visibleScenes.Count == 0) { action = null; return; }
            var last = visibleScenes[^1];
            visibleScenes.RemoveAt(visibleScenes.Count - 1);
            last.AnimateOut();
            return;
        }
        if (GetLoadedScene(sceneId) is not Scene scene) { action = null; return; }
        visibleScenes.Remove(scene);
        scene.AnimateOut();
    }

    private void StartReload(SceneReloadAction a)
    {
        var root = GetLoadedScene(a.sceneId);
        if (root == null || !root.GameObject.ActiveSelf) { action = null; return; }
        if (root.AliveAfterClose)
        {
            root.Init(a.data);
            action = null;
            return;
        }
        a.index = root.Transform.GetSiblingIndex();
        if (root is Scene s) visibleScenes.Remove(s);
        scenes.Remove(root.SceneName);
        GameObject.Destroy(root.GameObject);
        BeginEngineLoad(a.sceneId);
    }

    private void StartOpenPopup(PopupOpenAction a)
    {
        var held = GetLoadedScene(a.sceneId);
        if (held != null && held.GameObject.ActiveSelf) { action = null; return; }
        if (visiblePopups.Count == 0)
        {
            ShowPopupShield();
            Load(a.sceneId);
        }
        else visiblePopups[^1].AnimateOut();
    }

    /// <summary>Shows a held root at once, or asks the engine to load the scene.</summary>
    private void Load(SceneID sceneId)
    {
        var name = SceneNames.GetSceneName(sceneId);
        if (scenes.TryGetValue(name, out var root) && root.IsAlive())
        {
            if (root.GameObject.ActiveSelf) { action = null; return; }
            root.GameObject.SetActive(true);
            RootReady(root);
            return;
        }
        scenes.Remove(name);
        BeginEngineLoad(sceneId);
    }

    private void BeginEngineLoad(SceneID sceneId)
    {
        if (GameScenes.CollectBeforeBuild(sceneId)) MemoryTrim.Collect();
        var name = SceneNames.GetSceneName(sceneId);
        var op = _runtime?.Scenes.LoadAdditive(name);
        if (op == null)
        {
            // Nothing will ever report back for a scene that cannot load; let the queue move on.
            Log.Error($"Scene {sceneId} ('{name}') could not be loaded; the {action} request is dropped.");
            action = null;
        }
    }

    private void OnEngineSceneLoaded(SceneInstance scene)
    {
        if (IsDestroyed) return;
        var root = FindRoot(scene);
        if (root == null) return;
        Hold(root, scene.Name);
        bool expected = action != null && SceneNames.GetSceneName(ActionSceneId(action)) == scene.Name;
        if (expected) RootReady(root);
        else
        {
            // A managed scene loaded behind the manager's back: keep it pooled rather than losing it with
            // its engine scene.
            root.id = GetSceneID(scene.Name);
            PoolRoot(root);
        }
        _runtime!.Scenes.Unload(scene);
    }

    private void RootReady(SceneBase root)
    {
        switch (action)
        {
            case SceneOpenAction open:
                if (open.openType == SceneOpenType.Single)
                {
                    for (int i = 0; i < visibleScenes.Count; i++)
                    {
                        var v = visibleScenes[i];
                        if (v == root) continue;
                        if (v.AliveAfterClose) PoolRoot(v);
                        else { scenes.Remove(v.SceneName); GameObject.Destroy(v.GameObject); }
                    }
                    visibleScenes.Clear();
                }
                Attach(root, open.sceneId, open.data, -1, popupStack: false);
                break;
            case SceneReloadAction reload:
                Attach(root, reload.sceneId, reload.data, reload.index, popupStack: false);
                break;
            case SceneAction { type: ActionType.PreloadScene } pre:
                root.id = pre.sceneId;
                PoolRoot(root);
                action = null;
                break;
            case PopupOpenAction popup:
                Attach(root, popup.sceneId, popup.data, -1, popupStack: true);
                break;
        }
    }

    /// <summary>Shows a root: under "popups" or "scenes" on top of its stack, or back at <paramref name="index"/>
    /// of the scene stack (a reload); then <see cref="SceneBase.Init"/> and <see cref="SceneBase.AnimateIn"/>.</summary>
    private void Attach(SceneBase root, SceneID id, object? data, int index, bool popupStack)
    {
        root.id = id;
        if (popupStack)
        {
            root.Transform.SetParent(popupNode, false);
            root.Transform.SetAsLastSibling();
            if (root is Popup p) visiblePopups.Add(p);
        }
        else
        {
            root.Transform.SetParent(sceneNode, false);
            if (index < 0) root.Transform.SetAsLastSibling();
            else root.Transform.SetSiblingIndex(index);
            if (root is Scene s)
            {
                if (index < 0) visibleScenes.Add(s);
                else visibleScenes.Insert(Math.Clamp(index, 0, visibleScenes.Count), s);
            }
        }
        ApplySorting();
        root.Init(data);
        root.AnimateIn();
    }

    /// <summary>A closed root: pooled when alive after close, otherwise forgotten and destroyed.</summary>
    private void Consume(SceneBase root)
    {
        if (!root.IsAlive()) return;
        if (root.AliveAfterClose) PoolRoot(root);
        else
        {
            if (scenes.TryGetValue(root.SceneName, out var held) && held == root) scenes.Remove(root.SceneName);
            GameObject.Destroy(root.GameObject);
        }
    }

    private void PoolRoot(SceneBase root)
    {
        root.GameObject.SetActive(false);
        root.Transform.SetParent(poolNode, false);
    }

    private void Hold(SceneBase root, string sceneName)
    {
        root.GameObject.Name = sceneName;
        root.SceneName = sceneName;
        scenes[sceneName] = root;
    }

    private static SceneID ActionSceneId(Action a) => a switch
    {
        SceneAction s => s.sceneId,
        PopupOpenAction p => p.sceneId,
        _ => SceneID.END,
    };

    /// <summary>The first root object carrying a <see cref="SceneBase"/>, on itself or below.</summary>
    private static SceneBase? FindRoot(SceneInstance scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var go = roots[i];
            if (go.IsDestroyed) continue;
            var own = go.GetComponent<SceneBase>();
            if (own != null) return own;
            var below = go.GetComponentInChildren<SceneBase>(includeInactive: true);
            if (below != null) return below;
        }
        return null;
    }

    /// <summary>Draw order follows the stacks: later screens over earlier ones, popups over screens.</summary>
    private void ApplySorting()
    {
        for (int i = 0; i < visibleScenes.Count; i++)
        {
            var c = visibleScenes[i].canvas;
            if (c.IsAlive()) c!.SortOrder = FrameworkLook.ScenesSort + i * FrameworkLook.SortStep + visibleScenes[i].SortOrderOffset;
        }
        for (int i = 0; i < visiblePopups.Count; i++)
        {
            var c = visiblePopups[i].canvas;
            if (c.IsAlive()) c!.SortOrder = FrameworkLook.PopupsSort + i * FrameworkLook.SortStep + visiblePopups[i].SortOrderOffset;
        }
    }

    private void PlaceShieldBetweenScenesAndPopups()
    {
        if (!popupShield.IsAlive() || sceneNode == null) return;
        var shield = popupShield!.Transform;
        if (shield.Parent != Transform) shield.SetParent(Transform, false);
        // Right after "scenes": the shield dims every scene but none of the popups.
        shield.SetAsLastSibling();
        shield.SetSiblingIndex(sceneNode.GetSiblingIndex() + 1);
    }
}
