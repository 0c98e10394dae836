/*
 * Boots the game on a headless runtime and follows it from the loading screen to the first real
 * screen. The tests either call Boot, which wires up the manager objects as a real start would, or
 * drive SceneManager directly with a gameplay scene that never reports ready. Time moves only
 * through Step, at 1/60 s a frame by default, so 60 * 6 frames are six simulated seconds.
 * GameManager.IsLoadedGameplay is the shared flag that lets the loading bar go past its holding
 * point.
 */
using Engine;
using Kestrova;
using Pavo;

namespace Game.Tests.Framework;

public class BootAndLoadingTests : FrameworkTest
{
    /// <summary>
    /// Scenes and options have to be in place before the components are added, because boot work
    /// already happens inside AddComponent: callers see SceneManager.Initialized and the Publisher
    /// service without stepping a frame.
    /// </summary>
    private SceneManager Boot(Func<int?>? level = null)
    {
        GameScenes.RegisterAll(Rt);
        GameOptions.Current.PlayerLevel = level;
        var boot = new GameObject("GameManager");
        var m = boot.AddComponent<SceneManager>();
        boot.AddComponent<GameManager>();
        return m;
    }


    [Fact]
    public void Every_screen_has_a_registered_scene_whose_root_is_its_class()
    {
        GameScenes.RegisterAll(Rt);
        // END is the exclusive upper bound, so a screen id added before it is covered here without
        // editing the test.
        for (var id = SceneID.Loading; id < SceneID.END; id++)
        {
            var op = Rt.Scenes.LoadAdditive(id.GetName());
            Assert.NotNull(op);
            var root = op!.Scene.FindComponent<SceneBase>(true);
            Assert.True(root != null, $"{id} has no root");
            Assert.Equal(GameScenes.RootTypes[id], root!.GetType());
            // Comparing two booleans checks both directions: the four listed ids must have a Popup
            // root, and any other id in the range must not.
            Assert.Equal(root is Popup, id is SceneID.Rate or SceneID.Exit or SceneID.Settings or SceneID.Gallery);
        }
    }

    [Fact]
    public void A_new_player_boots_through_loading_into_gameplay()
    {
        var m = Boot();
        Assert.True(SceneManager.Initialized);
        Assert.Equal(GameManager.TargetFrameRate, Time.TargetFrameRate);
        Assert.False(Rt.Input.MultiTouchEnabled);
        // Three frames are enough for both screens to be in the stack, with gameplay opened while
        // Loading is still visible.
        Step(3);
        Assert.Equal(new[] { "Loading", "Gameplay" }, m.VisibleScenes.Select(s => s.SceneName));
        Assert.True(GameManager.IsLoadedGameplay);

        Step(60 * 6);
        // The play opens its in-game overlay over itself.
        Assert.Equal(new[] { "Gameplay", "Home" }, m.VisibleScenes.Select(s => s.SceneName));
        Assert.False(m.loadingShield!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_returning_player_boots_into_the_bakery()
    {
        // The level is stored before Boot because the first screen is chosen from the profile;
        // with the untouched profile the same call ends in gameplay.
        Profile.Instance!.Level = 4;
        var m = Boot();
        Step(60 * 6);
        // The bakery is the one screen; the coin bar's global overlay sits above it.
        var names = m.VisibleScenes.Select(s => s.SceneName).ToList();
        Assert.Equal(new[] { "UIBakery" }, names.Where(n => n != "GlobalUI"));
        Assert.Contains("GlobalUI", names);
        Assert.IsType<UIBakery>(m.VisibleScenes.First(s => s.SceneName == "UIBakery"));
    }

    [Fact]
    public void The_publisher_starts_at_boot_and_the_banner_shows_after_loading()
    {
        // Comparing the whole list at the end proves the banner was requested exactly once, not
        // just at least once.
        var calls = new List<string>();
        GameOptions.Current.ShowBanner = () => calls.Add("banner");
        Assert.Null(Rt.GetService<Publisher>());
        Boot();
        Assert.NotNull(Rt.GetService<Publisher>());
        Step(60 * 6);
        Assert.Equal(new[] { "banner" }, calls);
    }

    /// <summary>
    /// Never sets IsLoadedGameplay, which leaves the moment when loading may finish to the test.
    /// </summary>
    private sealed class HeldGameplay : Scene { }

    [Fact]
    public void Loading_still_closes_when_the_first_screen_hides_the_cover_while_it_fades_in()
    {
        GameScenes.RegisterAll(Rt);
        // Has to follow RegisterAll, so that this builder is the one used for the name Gameplay.
        Rt.Scenes.Register("Gameplay", _ => new GameObject("Gameplay").AddComponent<HeldGameplay>());
        var m = SceneManager.Instance!;
        m.OpenScene(SceneID.Loading);
        m.OpenScene(SceneID.Gameplay);
        // Set up front so the bar runs through without holding at two thirds.
        GameManager.IsLoadedGameplay = true;
        Step(3);
        var loading = (Loading)m.GetLoadedScene(SceneID.Loading)!;
        // The cap of 600 frames, ten simulated seconds, turns a stuck bar into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 600 && !loading.IsDone; i++) Step();
        Assert.True(loading.IsDone);
        // A slow machine: the first screen starts (and hides the cover) before the cover has finished fading in.
        Step(5);
        // HideLoading cancels a running fade-in together with its callback, so closing the Loading
        // screen must not depend on that fade completing.
        m.HideLoading();
        Step(120);
        Assert.DoesNotContain(m.VisibleScenes, s => s.SceneName == "Loading");
        Assert.False(m.loadingShield!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Loading_bar_waits_at_two_thirds_and_finishes_at_98_percent()
    {
        GameScenes.RegisterAll(Rt);
        // A gameplay scene that is never ready.
        Rt.Scenes.Register("Gameplay", _ => new GameObject("Gameplay").AddComponent<HeldGameplay>());
        var m = SceneManager.Instance!;
        m.OpenScene(SceneID.Loading);
        m.OpenScene(SceneID.Gameplay);
        Step(3);
        var loading = (Loading)m.GetLoadedScene(SceneID.Loading)!;
        Assert.InRange(loading.TimeLoad, loading.timeMin, loading.timeMax);

        // With a TimeLoad of 3 s the bar may reach about 2 s and no further. The 1e-5 in the check
        // below only absorbs float rounding.
        float hold = Loading.HoldFraction * loading.TimeLoad;
        for (int i = 0; i < 600; i++)
        {
            Step();
            Assert.True(loading.Elapsed <= hold + 1e-5f, $"bar passed two thirds: {loading.Elapsed} > {hold}");
        }
        Assert.Equal("67%", loading.PercentText);
        Assert.Equal(2f / 3f, loading.FillAmount, 4);
        Assert.Equal("67%", loading.txtPercent!.Value);
        Assert.Equal(2f / 3f, loading.fillImage!.FillAmount, 4);
        Assert.False(loading.IsDone);

        GameManager.IsLoadedGameplay = true;
        string lastShown = "";
        // The text is read after each step, so lastShown ends up holding what the player sees on
        // the very frame the bar finishes.
        while (!loading.IsDone)
        {
            Step();
            lastShown = loading.PercentText;
            if (!loading.IsDone) Assert.True(loading.Elapsed < Loading.DoneFraction * loading.TimeLoad);
        }
        Assert.True(loading.Elapsed >= Loading.DoneFraction * loading.TimeLoad);
        // The finish is noticed on a frame boundary, so Elapsed can overshoot the mark by at most
        // one 1/60 s step plus rounding.
        Assert.True(loading.Elapsed < Loading.DoneFraction * loading.TimeLoad + 1f / 60f + 1e-4f);
        int pct = int.Parse(lastShown.TrimEnd('%'));
        // 98 or slightly more: at most one frame's worth of the bar past it.
        Assert.InRange(pct, 98, (int)Math.Ceiling(98 + 100 / (60 * loading.TimeLoad)));

        // Covered, closed, uncovered.
        Assert.True(m.loadingShield!.GameObject.ActiveSelf);
        Step(40);
        Assert.DoesNotContain(m.VisibleScenes, s => s.SceneName == "Loading");
        Step(40);
        Assert.False(m.loadingShield.GameObject.ActiveSelf);
    }

    [Fact]
    public void Loading_progress_text_allocates_nothing_per_frame()
    {
        GameScenes.RegisterAll(Rt);
        var m = SceneManager.Instance!;
        m.OpenScene(SceneID.Loading);
        // Building the screen and its first frames may allocate; they are stepped through before
        // measuring begins.
        Step(30);
        var loading = (Loading)m.GetLoadedScene(SceneID.Loading)!;
        for (int i = 0; i < 20; i++)
        {
            Step();
            Assert.Equal(0, Rt.Stats.LastFrameAllocatedBytes);
        }
        // Shows that the measured frames belonged to a bar still in progress, not to a finished
        // screen doing nothing.
        Assert.False(loading.IsDone);
    }

    [Fact]
    public void Scenes_already_loaded_at_start_are_adopted()
    {
        // The objects are called x and y on purpose: the names found below must come from the
        // scene, not from its root object. Both scenes load before SceneManager.Instance is first
        // touched, which is when they are adopted.
        Rt.Scenes.Register("Home", _ => new GameObject("x").AddComponent<UIHome>());
        Rt.Scenes.Register("Rate", _ => new GameObject("y").AddComponent<UIRate>());
        Rt.Scenes.LoadAdditive("Home");
        Rt.Scenes.LoadAdditive("Rate");
        var m = SceneManager.Instance!;
        Assert.Equal(new[] { "Home" }, m.VisibleScenes.Select(s => s.SceneName));
        Assert.Equal(new[] { "Rate" }, m.VisiblePopups.Select(s => s.SceneName));
        Assert.Equal(SceneID.Rate, m.VisiblePopups[0].id);
        Assert.Same(m.PopupsContainer, m.VisiblePopups[0].Transform.Parent);
        Step(2);
        Assert.True(m.VisibleScenes[0].IsAlive());
        // The root lives on under the manager while the engine scene it came from is no longer
        // loaded.
        Assert.Null(Rt.Scenes.GetLoaded("Home"));
    }
}
