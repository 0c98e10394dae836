/*
 * Checks the queue through which SceneManager opens, closes, reloads and preloads screens, along
 * with popup stacking, draw order, the loading cover and memory collection before heavy screens.
 * The base class registers probe screens that write the manager's calls into a shared list and can
 * hold an entry or exit animation open, so that a test can look at the manager in the middle of an
 * action. Requests only queue up; frames advanced by Step or Settle carry them out. The usual
 * pattern is therefore to register, request, settle, and then compare the recorded calls and the
 * stacks.
 */
using Engine;
using Engine.Input;
using Pavo;

namespace Game.Tests.Framework;

/// <summary>Screens that record what the manager does to them and can hold their animations open.</summary>
public abstract class SceneManagerTestBase : FrameworkTest
{
    /// <summary>
    /// One list for all probes of a test, so its order shows how calls to different screens
    /// interleave.
    /// </summary>
    protected readonly List<string> Calls = new();
    /// <summary>
    /// Counts builds by scene name; a name is absent until its first build, which is how tests
    /// prove that a scene was not loaded.
    /// </summary>
    protected readonly Dictionary<string, int> Builds = new();
    protected SceneManager M { get; }

    protected SceneManagerTestBase()
    {
        // The base constructor has already created the runtime, so this first access starts a
        // manager with no screens to adopt.
        M = SceneManager.Instance!;
    }

    /// <summary>
    /// Holding skips the base animation, which is what would report completion to the manager. The
    /// current action then stays open until FinishIn or FinishOut makes that report by hand.
    /// </summary>
    public interface IProbe
    {
        bool HoldIn { get; set; }
        bool HoldOut { get; set; }
        void FinishIn();
        void FinishOut();
    }

    public sealed class ProbeScene : Scene, IProbe
    {
        public List<string>? Calls;
        public bool HoldIn { get; set; }
        public bool HoldOut { get; set; }
        /// <summary>
        /// Exposes a protected field: true means a closed scene goes to the pool, false means it is
        /// destroyed and must be built again.
        /// </summary>
        public void SetAlive(bool v) => aliveAfterClose = v;
        /// <summary>
        /// Null data leaves a trailing space, so expected entries read "Init Home " when no data
        /// was passed.
        /// </summary>
        public override void Init(object? data) => Calls?.Add($"Init {SceneName} {data}");
        public override void OnBackButtonPressed() => Calls?.Add($"Back {SceneName}");
        /// <summary>
        /// Recorded before the hold is checked, so a held animation still shows up in the list as
        /// started.
        /// </summary>
        public override void AnimateIn() { Calls?.Add($"In {SceneName}"); if (!HoldIn) base.AnimateIn(); }
        public override void AnimateOut() { Calls?.Add($"Out {SceneName}"); if (!HoldOut) base.AnimateOut(); }
        public void FinishIn() => M.OnSceneAnimatedIn(this);
        public void FinishOut() => M.OnSceneAnimatedOut(this);
        private static SceneManager M => SceneManager.Instance!;
    }

    /// <summary>
    /// The popup counterpart of ProbeScene. It keeps the base animation, so a test can assign a
    /// flying or popping animation in its setup and watch it run.
    /// </summary>
    public sealed class ProbePopup : PopupTemplate, IProbe
    {
        public List<string>? Calls;
        public bool HoldIn { get; set; }
        public bool HoldOut { get; set; }
        public override void Init(object? data) => Calls?.Add($"Init {SceneName} {data}");
        public override void OnBackButtonPressed() => Calls?.Add($"Back {SceneName}");
        public override void AnimateIn() { Calls?.Add($"In {SceneName}"); if (!HoldIn) base.AnimateIn(); }
        public override void AnimateOut() { Calls?.Add($"Out {SceneName}"); if (!HoldOut) base.AnimateOut(); }
        public void FinishIn() => SceneManager.Instance!.OnSceneAnimatedIn(this);
        public void FinishOut() => SceneManager.Instance!.OnSceneAnimatedOut(this);
    }

    /// <summary>Registers a probe scene; <paramref name="setup"/> runs on each freshly built root.</summary>
    protected void RegisterScene(SceneID id, bool alive = true, Action<ProbeScene>? setup = null)
    {
        var name = id.GetName();
        // Runs on each build and not once at registration, so a rebuilt scene gets a fresh probe
        // with the same settings.
        Rt.Scenes.Register(name, _ =>
        {
            Builds[name] = Builds.GetValueOrDefault(name) + 1;
            // The root class may sit below a plain root object.
            var holder = new GameObject("Holder");
            var p = new GameObject("Root", holder.Transform).AddComponent<ProbeScene>();
            p.Calls = Calls;
            p.SetAlive(alive);
            // Runs last so that a test can override anything set above, such as the call list.
            setup?.Invoke(p);
        });
    }

    protected void RegisterPopup(SceneID id, Action<ProbePopup>? setup = null)
    {
        var name = id.GetName();
        Rt.Scenes.Register(name, _ =>
        {
            Builds[name] = Builds.GetValueOrDefault(name) + 1;
            // Unlike the scene version, the root sits directly in the scene, so the two helpers
            // together cover both places where a root can be found.
            var p = new GameObject("Root").AddComponent<ProbePopup>();
            p.Calls = Calls;
            setup?.Invoke(p);
        });
    }

    /// <summary>
    /// Finds pooled screens as well as visible ones, so a non-null result does not mean that the
    /// screen is shown.
    /// </summary>
    protected T Held<T>(SceneID id) where T : SceneBase => (T)M.GetLoadedScene(id)!;

    /// <summary>
    /// Bottom first: the last name is the screen on top.
    /// </summary>
    protected string[] Stack() => M.VisibleScenes.Select(s => s.SceneName).ToArray();
    protected string[] PopupStack() => M.VisiblePopups.Select(s => s.SceneName).ToArray();

    /// <summary>Steps until the manager is idle with nothing queued.</summary>
    protected void Settle(int maxFrames = 200)
    {
        // An idle manager may still have requests waiting for the next frame, so both conditions
        // are needed. If the cap runs out, the asserts below fail instead of the loop hanging on a
        // held screen.
        for (int i = 0; i < maxFrames && (M.CurrentAction != null || M.QueuedActions > 0); i++) Step();
        Assert.Null(M.CurrentAction);
        Assert.Equal(0, M.QueuedActions);
    }
}

/// <summary>
/// Covers the order of actions and what happens to a scene after it closes: pooled, destroyed or
/// rebuilt.
/// </summary>
public class SceneManagerQueueTests : SceneManagerTestBase
{
    [Fact]
    public void Two_opens_in_one_frame_run_one_after_the_other()
    {
        RegisterScene(SceneID.Home, setup: p => p.HoldIn = true);
        RegisterScene(SceneID.Shop);
        M.OpenScene(SceneID.Home, "h", SceneOpenType.Additive);
        M.OpenScene(SceneID.Shop, "s", SceneOpenType.Additive);
        Assert.Empty(Builds); // requests only queue

        // Ten frames are plenty for Home to load; Shop is still unbuilt because Home's entry has
        // not been reported as finished.
        Step(10);
        Assert.Equal(1, Builds["Home"]);
        Assert.False(Builds.ContainsKey("Shop"));
        Assert.Equal(new[] { "Init Home h", "In Home" }, Calls);

        // Reports the end of the held entry, which frees the queue for Shop.
        Held<ProbeScene>(SceneID.Home).FinishIn();
        Settle();
        Assert.Equal(new[] { "Home", "Shop" }, Stack());
        Assert.Equal(new[] { "Init Home h", "In Home", "Init Shop s", "In Shop" }, Calls);
        Assert.Same(M.ScenesContainer, Held<SceneBase>(SceneID.Shop).Transform.Parent);
        Assert.Equal(SceneID.Shop, Held<SceneBase>(SceneID.Shop).id);
    }

    [Fact]
    public void At_most_one_action_starts_per_frame()
    {
        RegisterScene(SceneID.Home);
        // Steps one frame so that the manager is already running before the requests below are
        // counted.
        Step();
        M.CloseScene(); // nothing visible: ends at once
        M.CloseScenes();
        M.OpenScene(SceneID.Home);
        // Three requests are queued and one is taken per frame, leaving 2, then 1, then 0. Even a
        // close with nothing to do uses up its frame, so Home is built on the third.
        Step();
        Assert.Equal(2, M.QueuedActions);
        Step();
        Assert.Equal(1, M.QueuedActions);
        Assert.False(Builds.ContainsKey("Home"));
        Step();
        Assert.Equal(1, Builds["Home"]);
    }

    [Fact]
    public void Closed_pooled_scene_is_reused_without_rebuilding_and_initialised_again()
    {
        RegisterScene(SceneID.Home);
        M.OpenScene(SceneID.Home, 1);
        // Queued behind the open, so the scene is fully shown before it is closed.
        M.CloseScene();
        Settle();
        var root = Held<ProbeScene>(SceneID.Home);
        Assert.False(root.GameObject.ActiveSelf);
        // Closing moves the root under the pool and switches it off, but the manager still holds
        // it.
        Assert.Same(M.PoolContainer, root.Transform.Parent);
        Assert.Empty(Stack());

        M.OpenScene(SceneID.Home, 2);
        Settle();
        Assert.Equal(1, Builds["Home"]);
        Assert.Same(root, Held<ProbeScene>(SceneID.Home));
        Assert.True(root.GameObject.ActiveSelf);
        // The second opening repeats Init and the entry animation on the same object, so a screen
        // has to reset its state in Init and not only when it is built.
        Assert.Equal(new[] { "Init Home 1", "In Home", "Out Home", "Init Home 2", "In Home" }, Calls);
    }

    [Fact]
    public void Scene_not_alive_after_close_is_destroyed_and_built_again()
    {
        RegisterScene(SceneID.Gameplay, alive: false);
        M.OpenScene(SceneID.Gameplay);
        Settle();
        var first = Held<ProbeScene>(SceneID.Gameplay);
        M.CloseScene(SceneID.Gameplay);
        Settle();
        // One more frame lets the destruction complete before it is checked.
        Step();
        Assert.Null(M.GetLoadedScene(SceneID.Gameplay));
        Assert.True(first.IsDestroyed);
        M.OpenScene(SceneID.Gameplay);
        Settle();
        Assert.Equal(2, Builds["Gameplay"]);
    }

    [Fact]
    public void Opening_a_shown_scene_does_nothing_and_closing_an_unknown_one_ends_quietly()
    {
        RegisterScene(SceneID.Home);
        RegisterPopup(SceneID.Rate);
        M.OpenScene(SceneID.Home);
        M.OpenScene(SceneID.Home);
        M.CloseScene(SceneID.Shop);   // never loaded
        M.CloseScene(SceneID.Rate);   // not loaded either
        M.OpenPopup(SceneID.Rate);
        // CloseScene acts on scenes only; an open popup with the same id has to be left alone.
        M.CloseScene(SceneID.Rate);   // held, but a popup: not a scene
        Settle();
        Assert.Equal(new[] { "Init Home ", "In Home", "Init Rate ", "In Rate" }, Calls);
        Assert.Equal(new[] { "Home" }, Stack());
        Assert.Equal(new[] { "Rate" }, PopupStack());
    }

    [Fact]
    public void A_scene_that_cannot_load_is_logged_and_the_queue_moves_on()
    {
        RegisterScene(SceneID.Home);
        // None of these three requests can be loaded. Each must end its own action, or Home behind
        // them would never open.
        M.OpenScene(SceneID.GameManager);
        M.OpenScene(SceneID.END);
        M.ReloadScene(SceneID.GameManager);
        M.OpenScene(SceneID.Home);
        Settle();
        Assert.Equal(new[] { "Home" }, Stack());
        Assert.True(LogLines.Contains("'InvalidScene'"));
    }

    [Fact]
    public void Single_open_pools_alive_scenes_and_destroys_the_others()
    {
        RegisterScene(SceneID.Home);
        RegisterScene(SceneID.Gameplay, alive: false);
        RegisterScene(SceneID.Shop);
        M.OpenScene(SceneID.Home);
        M.OpenScene(SceneID.Gameplay);
        // Opening without a type leaves the earlier scenes visible; Single clears them away, and
        // each one's alive flag decides between pooling and destroying.
        M.OpenScene(SceneID.Shop, null, SceneOpenType.Single);
        Settle();
        Step();
        Assert.Equal(new[] { "Shop" }, Stack());
        Assert.False(Held<SceneBase>(SceneID.Home).GameObject.ActiveSelf);
        Assert.Null(M.GetLoadedScene(SceneID.Gameplay));
    }

    [Fact]
    public void Reload_rebuilds_a_scene_at_the_same_stack_position()
    {
        RegisterScene(SceneID.Home);
        RegisterScene(SceneID.Gameplay, alive: false);
        RegisterScene(SceneID.Result);
        M.OpenScene(SceneID.Home);
        M.OpenScene(SceneID.Gameplay);
        M.OpenScene(SceneID.Result);
        Settle();
        var old = Held<SceneBase>(SceneID.Gameplay);

        // Gameplay is the middle of three scenes, so a rebuild that simply put it on top would
        // show up in the stack and in the sibling index below.
        M.ReloadScene(SceneID.Gameplay, "again");
        Settle();
        Step();
        var fresh = Held<SceneBase>(SceneID.Gameplay);
        Assert.NotSame(old, fresh);
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, Builds["Gameplay"]);
        Assert.Equal(new[] { "Home", "Gameplay", "Result" }, Stack());
        Assert.Equal(1, fresh.Transform.GetSiblingIndex());
        Assert.Contains("Init Gameplay again", Calls);

        // A scene alive after close is only initialised again.
        Calls.Clear();
        M.ReloadScene(SceneID.Home, "x");
        Settle();
        // No exit, entry or build is recorded: the scene stays on screen and only receives the new
        // data.
        Assert.Equal(new[] { "Init Home x" }, Calls);
        Assert.Equal(1, Builds["Home"]);
    }

    [Fact]
    public void ReloadScenes_reopens_every_visible_scene_bottom_first()
    {
        RegisterScene(SceneID.Home);
        RegisterScene(SceneID.Gameplay, alive: false);
        M.OpenScene(SceneID.Gameplay);
        M.OpenScene(SceneID.Home);
        Settle();
        M.ReloadScenes();
        Settle();
        Assert.Equal(new[] { "Gameplay", "Home" }, Stack());
        // One call handles both kinds of scene: Gameplay does not survive closing and is built a
        // second time, while Home keeps its first build.
        Assert.Equal(2, Builds["Gameplay"]);
        Assert.Equal(1, Builds["Home"]);
    }

    [Fact]
    public void Preload_keeps_the_scene_pooled_until_opened()
    {
        RegisterScene(SceneID.Shop);
        M.PreloadScene(SceneID.Shop);
        Settle();
        var root = Held<SceneBase>(SceneID.Shop);
        Assert.False(root.GameObject.ActiveSelf);
        // Preloading only builds the scene; Init and the entry animation wait until it is opened,
        // so work that needs data belongs in Init.
        Assert.Empty(Calls);
        M.OpenScene(SceneID.Shop);
        Settle();
        Assert.Equal(new[] { "Init Shop ", "In Shop" }, Calls);
        Assert.Equal(1, Builds["Shop"]);
    }

    [Fact]
    public void Requests_made_during_an_action_wait_their_turn()
    {
        RegisterScene(SceneID.Shop);
        RegisterScene(SceneID.Home, setup: p => p.HoldIn = true);
        M.OpenScene(SceneID.Home);
        Step(3);
        M.OpenScene(SceneID.Shop);       // made while Home animates in
        Step(3);
        Assert.False(Builds.ContainsKey("Shop"));
        Held<ProbeScene>(SceneID.Home).FinishIn();
        Settle();
        Assert.Equal(new[] { "Home", "Shop" }, Stack());
    }

    /// <summary>
    /// Covers both edges of the valid range: 0 and 16 already fall outside it and get the
    /// placeholder name, as do negative and far larger numbers.
    /// </summary>
    [Theory]
    [InlineData(-1, "InvalidScene")]
    [InlineData(0, "InvalidScene")]
    [InlineData(1, "Loading")]
    [InlineData(10, "UIBakery")]
    [InlineData(15, "Gallery")]
    [InlineData(16, "InvalidScene")]
    [InlineData(99, "InvalidScene")]
    public void Scene_names_are_only_given_for_ids_1_to_15(int id, string name)
    {
        Assert.Equal(name, SceneNames.GetSceneName((SceneID)id));
        Assert.Equal(name, ((SceneID)id).GetName());
    }

    /// <summary>
    /// The match is case-sensitive, and a name that matches no id, including the placeholder and
    /// null, gives END instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("GameManager", SceneID.GameManager)]
    [InlineData("Gallery", SceneID.Gallery)]
    [InlineData("gallery", SceneID.END)]
    [InlineData("InvalidScene", SceneID.END)]
    [InlineData("", SceneID.END)]
    [InlineData(null, SceneID.END)]
    public void Scene_ids_come_back_from_names(string? name, SceneID id) => Assert.Equal(id, SceneManager.GetSceneID(name));
}

/// <summary>
/// Only the top popup is active; those below it stay in the stack but are switched off, and they
/// share a single shield.
/// </summary>
public class SceneManagerPopupTests : SceneManagerTestBase
{
    [Fact]
    public void Popup_over_popup_and_back_keeps_the_shield_up_until_the_last_closes()
    {
        RegisterScene(SceneID.Home);
        RegisterPopup(SceneID.Rate);
        RegisterPopup(SceneID.Settings);
        var shield = M.popupShield!;
        M.OpenScene(SceneID.Home);
        M.OpenPopup(SceneID.Rate, "r");
        Settle();
        Assert.True(shield.GameObject.ActiveSelf);
        // The target is checked here because the fade towards it may still be running when the
        // queue has settled.
        Assert.Equal(SceneShield.PopupOpacity, shield.TargetAlpha);

        M.OpenPopup(SceneID.Settings, "s");
        Settle();
        var rate = Held<ProbePopup>(SceneID.Rate);
        Assert.Equal(new[] { "Rate", "Settings" }, PopupStack());
        Assert.False(rate.GameObject.ActiveSelf);
        // Rate leaves before Settings is initialised, so the two are never animated in at the same
        // time.
        Assert.Equal(new[] { "Init Home ", "In Home", "Init Rate r", "In Rate", "Out Rate", "Init Settings s", "In Settings" }, Calls);
        Assert.True(shield.GameObject.ActiveSelf);
        Assert.Equal(SceneShield.PopupOpacity, shield.TargetAlpha);

        Calls.Clear();
        M.ClosePopup();
        Settle();
        Assert.Equal(new[] { "Out Settings", "In Rate" }, Calls); // re-shown without a second Init
        Assert.True(rate.GameObject.ActiveSelf);
        Assert.Equal(new[] { "Rate" }, PopupStack());
        Assert.False(Held<SceneBase>(SceneID.Settings).GameObject.ActiveSelf);
        // Sixty frames would let any started fade-out finish, so a shield that is still up was
        // never told to go.
        Step(60);
        Assert.True(shield.GameObject.ActiveSelf);
        Assert.Equal(SceneShield.PopupOpacity, shield.Alpha, 3);

        M.ClosePopup();
        Settle();
        Assert.Empty(PopupStack());
        Assert.Equal(0f, shield.TargetAlpha);
        Step(40);
        Assert.False(shield.GameObject.ActiveSelf);
    }

    [Fact]
    public void Shield_sits_between_scenes_and_popups()
    {
        var t = M.popupShield!.Transform;
        Assert.Same(M.Transform, t.Parent);
        // The sibling order has to be scenes, shield, popups, so that the shield covers the
        // screens but not the popup in front.
        Assert.Equal(M.ScenesContainer!.GetSiblingIndex() + 1, t.GetSiblingIndex());
        Assert.Equal(M.PopupsContainer!.GetSiblingIndex() - 1, t.GetSiblingIndex());
    }

    [Fact]
    public void ClosePopups_animates_only_the_top_and_removes_all()
    {
        RegisterPopup(SceneID.Rate);
        RegisterPopup(SceneID.Settings);
        RegisterPopup(SceneID.Exit);
        M.OpenPopup(SceneID.Rate);
        M.OpenPopup(SceneID.Settings);
        M.OpenPopup(SceneID.Exit);
        Settle();
        Calls.Clear();
        M.ClosePopups();
        Settle();
        // Rate and Settings were already hidden under Exit, so they are removed without an exit
        // animation, yet they go to the pool just the same.
        Assert.Equal(new[] { "Out Exit" }, Calls);
        Assert.Empty(PopupStack());
        foreach (var id in new[] { SceneID.Rate, SceneID.Settings, SceneID.Exit })
            Assert.Same(M.PoolContainer, Held<SceneBase>(id).Transform.Parent);
        Step(40);
        Assert.False(M.popupShield!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opening_the_popup_already_shown_is_ignored()
    {
        RegisterPopup(SceneID.Rate);
        M.OpenPopup(SceneID.Rate);
        M.OpenPopup(SceneID.Rate);
        Settle();
        // The second request neither restarts the animation nor passes Init again, so a double tap
        // is harmless to the popup's state.
        Assert.Equal(new[] { "Init Rate ", "In Rate" }, Calls);
        Assert.Equal(new[] { "Rate" }, PopupStack());
    }

    /// <summary>
    /// The four cases cover both stacks filled or empty; a popup wins over scenes, and with nothing
    /// shown the key does nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Back Rate")]
    [InlineData(false, true, "Back Shop")]
    [InlineData(true, false, "Back Rate")]
    [InlineData(false, false, null)]
    public void Back_key_goes_to_the_top_popup_else_the_top_scene(bool popup, bool scene, string? expected)
    {
        RegisterScene(SceneID.Home);
        RegisterScene(SceneID.Shop);
        RegisterPopup(SceneID.Rate);
        if (scene) { M.OpenScene(SceneID.Home); M.OpenScene(SceneID.Shop); }
        if (popup) M.OpenPopup(SceneID.Rate);
        Settle();
        Calls.Clear();
        Platform.Script.PressKey(Key.Escape);
        Step();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Calls);
    }

    [Fact]
    public void Back_key_reaches_the_top_scene_while_an_action_runs()
    {
        RegisterScene(SceneID.Home);
        RegisterScene(SceneID.Shop, setup: p => p.HoldIn = true);
        M.OpenScene(SceneID.Home);
        M.OpenScene(SceneID.Shop);
        // Enough frames for Home to finish and Shop to start its held entry, so an action is
        // certain to be in progress.
        Step(6);
        Assert.NotNull(M.CurrentAction);
        Calls.Clear();
        Platform.Script.PressKey(Key.Escape);
        Step();
        // The key goes straight to the screen and does not wait in the queue behind the unfinished
        // action.
        Assert.Equal(new[] { "Back Shop" }, Calls);
    }

    [Fact]
    public void Flying_popup_decelerates_into_place_and_flies_back_out()
    {
        // The animation needs both links: popup tells it whom to report for, and p.animation lets
        // the popup start it. The separate panel moves while the root stays in place.
        RegisterPopup(SceneID.Rate, p =>
        {
            var fly = p.GameObject.AddComponent<PopupFlyingAnimation>();
            fly.popup = p;
            fly.target = new GameObject("Panel", p.Transform).Transform;
            fly.from = new(0, -1000);
            fly.to = new(0, 0);
            fly.duration = 0.5f;
            p.animation = fly;
        });
        M.OpenPopup(SceneID.Rate);
        Step(3);
        var fly = Held<ProbePopup>(SceneID.Rate).GetComponent<PopupFlyingAnimation>()!;
        var ys = new List<float>();
        // Samples the height after each frame until the action ends, so the last entry is the
        // resting position, expected to be exactly 0 and not just close to it.
        for (int i = 0; i < 60 && M.CurrentAction != null; i++) { Step(); ys.Add(fly.target!.LocalPosition.Y); }
        Assert.Null(M.CurrentAction);
        Assert.Equal(0f, ys[^1]);
        Assert.True(ys[0] < -500f);
        // Decelerating: each step covers less ground than the one before.
        for (int i = 2; i < ys.Count - 1; i++) Assert.True(ys[i] - ys[i - 1] <= ys[i - 1] - ys[Math.Max(0, i - 2)] + 1e-3f);
        Assert.False(fly.IsRunning);

        M.ClosePopup();
        Step(3);
        // Closing uses the same component in reverse, from 0 back to -1000.
        Assert.True(fly.IsRunning);
        Settle();
        Assert.Equal(-1000f, fly.target!.LocalPosition.Y, 2);
        Assert.Empty(PopupStack());
    }
}

public class SceneDrawOrderTests : SceneManagerTestBase
{
    /// <summary>
    /// The canvas starts with sort order 0 for each screen, so any difference the tests find was
    /// assigned by the manager.
    /// </summary>
    private void WithCanvas(SceneID id, bool popup = false)
    {
        if (popup) RegisterPopup(id, p => p.canvas = Engine.UI.UiBuilder.Canvas("UI", 0, p.Transform));
        else RegisterScene(id, setup: p => p.canvas = Engine.UI.UiBuilder.Canvas("UI", 0, p.Transform));
    }

    [Fact]
    public void Screens_draw_in_stack_order_with_popups_above_and_loading_above_screens()
    {
        // Registers the real Loading scene first; the probes then take the place of the four
        // screens under test.
        GameScenes.RegisterAll(Rt);
        WithCanvas(SceneID.Home);
        WithCanvas(SceneID.Shop);
        WithCanvas(SceneID.Rate, popup: true);
        WithCanvas(SceneID.Settings, popup: true);
        // Opened first, so by stack order it would be at the bottom; it must still be drawn above
        // the popups opened later.
        M.OpenScene(SceneID.Loading);
        M.OpenScene(SceneID.Home);
        M.OpenScene(SceneID.Shop);
        M.OpenPopup(SceneID.Rate);
        M.OpenPopup(SceneID.Settings);
        Settle();
        // The asserts form one chain from back to front: Home, Shop, popup shield, Rate, Settings,
        // Loading, loading shield.
        int Sort(SceneID id) => M.GetLoadedScene(id)!.canvas!.SortOrder;
        Assert.True(Sort(SceneID.Home) < Sort(SceneID.Shop));
        Assert.True(Sort(SceneID.Shop) < M.popupShield!.GetComponent<Engine.UI.Canvas>()!.SortOrder);
        Assert.True(M.popupShield.GetComponent<Engine.UI.Canvas>()!.SortOrder < Sort(SceneID.Rate));
        Assert.True(Sort(SceneID.Rate) < Sort(SceneID.Settings));
        Assert.True(Sort(SceneID.Settings) < Sort(SceneID.Loading));
        Assert.True(Sort(SceneID.Loading) < M.loadingShield!.GetComponent<Engine.UI.Canvas>()!.SortOrder);

        // Reopened from the pool, a screen goes back on top.
        M.CloseScene(SceneID.Home);
        M.OpenScene(SceneID.Home);
        Settle();
        Assert.True(Sort(SceneID.Shop) < Sort(SceneID.Home));
    }

    [Fact]
    public void Popping_popup_grows_past_full_size_then_settles_and_shrinks_away()
    {
        RegisterPopup(SceneID.Rate, p =>
        {
            var pop = p.GameObject.AddComponent<PopupPoppingAnimation>();
            pop.popup = p;
            p.animation = pop;
        });
        M.OpenPopup(SceneID.Rate);
        Step(2);
        var t = Held<ProbePopup>(SceneID.Rate).Transform;
        var scales = new List<float>();
        // Records the scale after each frame while the entry runs, so the overshoot in the middle
        // can be seen and not only the final size.
        for (int i = 0; i < 40 && M.CurrentAction != null; i++) { Step(); scales.Add(t.LocalScale.X); }
        Assert.Null(M.CurrentAction);
        Assert.True(scales.Max() > 1.02f); // out-back overshoots
        Assert.Equal(1f, t.LocalScale.X, 3);
        // 0.3 s at 60 frames a second is 18 frames; the range allows for the frames spent starting
        // and ending the action.
        Assert.InRange(scales.Count, 16, 22); // about 0.3 s

        M.ClosePopup();
        Settle();
        Assert.Equal(0f, t.LocalScale.X, 3);
        Assert.Empty(PopupStack());
    }
}

/// <summary>
/// HideLoading is a request, not an immediate fade: the cover waits until the queue is done and the
/// screens have been drawn, but no longer than CoverHoldLimit.
/// </summary>
public class SceneManagerCoverTests : SceneManagerTestBase
{
    [Fact]
    public void The_loading_cover_stays_opaque_until_every_queued_screen_is_in_and_drawn()
    {
        // B asks to uncover in its Init and opens its overlay C, whose entry is held open.
        RegisterScene(SceneID.Home, setup: c => c.HoldIn = true);
        // This screen records nothing, because the test looks only at the stack and the cover.
        RegisterScene(SceneID.UIBakery, setup: b => b.Calls = null);
        var shield = M.loadingShield!;
        // Runs once the cover is opaque. The hide is asked for between the two opens, so it must
        // also wait for Home, which was queued after it.
        M.ShowLoading(false, 1f, () =>
        {
            M.OpenScene(SceneID.UIBakery);
            M.HideLoading();
            M.OpenScene(SceneID.Home);
        });
        Step(40);
        Assert.Equal(1f, shield.Alpha, 3);
        Step(20);
        Assert.Equal(new[] { "UIBakery", "Home" }, Stack());
        Assert.Equal(1f, shield.Alpha, 3); // the overlay is still coming in
        Assert.True(M.LoadingHidePending);

        Held<ProbeScene>(SceneID.Home).FinishIn();
        var alphas = new List<float>();
        // Two frames more than the hold, so the list contains the whole opaque stretch and the
        // start of the fade.
        for (int i = 0; i < SceneManager.CoverHoldFrames + 2; i++) { Step(); alphas.Add(shield.Alpha); }
        // Drawn settled under the full cover first, then the fade begins.
        Assert.All(alphas.Take(SceneManager.CoverHoldFrames), a => Assert.Equal(1f, a, 3));
        Assert.True(alphas[^1] < 1f);
        Step(40);
        Assert.False(shield.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_screen_that_never_finishes_coming_in_does_not_keep_the_cover_forever_and_a_new_show_cancels_the_hide()
    {
        RegisterScene(SceneID.Home, setup: c => c.HoldIn = true);
        var shield = M.loadingShield!;
        M.ShowLoading(false, 1f, null);
        Step(40);
        M.OpenScene(SceneID.Home);
        M.HideLoading();
        // CoverHoldLimit is in seconds, so times 60 gives frames. Stopping ten short lands just
        // before the limit, and the 60 frames below then go well past it.
        Step((int)(SceneManager.CoverHoldLimit * 60) - 10);
        Assert.Equal(1f, shield.Alpha, 3);
        Step(60);
        Assert.True(shield.Alpha < 1f);

        M.ShowLoading(false, 1f, null);
        M.HideLoading();
        M.ShowLoading(false, 1f, null); // a cover asked for again: the earlier hide is dropped
        // Waiting beyond the limit shows that the earlier hide was dropped and not merely delayed.
        Step((int)(SceneManager.CoverHoldLimit * 60) + 40);
        Assert.Equal(1f, shield.Alpha, 3);
        Assert.False(M.LoadingHidePending);
    }
}

/// <summary>
/// Heavy screens trigger a collection before they are built, so the memory of the previous screen
/// and that of the new one do not add up.
/// </summary>
public class SceneBuildMemoryTests : SceneManagerTestBase
{
    /// <summary>
    /// Allocates 4 * 1,048,576 bytes and keeps only a weak reference. Creating the array in its own
    /// method keeps a strong reference out of the test's locals, which could otherwise hold it
    /// alive.
    /// </summary>
    private static WeakReference Garbage() => new(new byte[4 << 20]);

    [Theory]
    [InlineData(SceneID.Gameplay, true)]
    [InlineData(SceneID.UIBakery, true)]
    [InlineData(SceneID.Shop, false)]
    public void What_the_last_screen_left_is_collected_before_a_heavy_screen_is_built(SceneID id, bool collected)
    {
        bool? leftoverAliveAtBuild = null;
        WeakReference? leftover = null;
        // The counter is static and may already have been raised, so only growth from this point
        // counts.
        int collections = MemoryTrim.Collections;
        // Evaluated while the scene is being built, which is the moment that matters. The variable
        // is captured, so assigning leftover on the next line, before the open, is early enough.
        RegisterScene(id, setup: _ => leftoverAliveAtBuild = leftover!.IsAlive);
        leftover = Garbage();
        M.OpenScene(id);
        Settle();
        Assert.Equal(collected, MemoryTrim.Collections > collections);
        // Not checked for the light screen, because the runtime may collect the array on its own
        // at any time.
        if (collected) Assert.False(leftoverAliveAtBuild);
    }
}
