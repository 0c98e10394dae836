using System.Numerics;
using Engine;
using Kestrova;
using Pavo;

namespace Game.Tests.Bakery;

/// <summary>A step that notes the frame it was set up in, and whether it ran before its level was finished.</summary>
public class FrameNotingStep : TestStep
{
    public static readonly List<(string Step, int Frame, bool Active)> Inits = new();
    public static int UpdatesWhileUnfinished;
    public bool fail;

    public override void Init(bool preview)
    {
        if (fail) throw new InvalidOperationException("this step cannot be set up");
        base.Init(preview);
        Inits.Add((GameObject.Name, Time.FrameCount, GameObject.ActiveInHierarchy));
    }

    protected override void Update()
    {
        if (PlayPictures.Current.Building != null) UpdatesWhileUnfinished++;
    }
}

/// <summary>A step with work for a worker thread: notes where and when it was done.</summary>
public class PreparingStep : FrameNotingStep, IPreparedOffThread
{
    public static volatile int PreparedOnThread;
    public static volatile bool InitBeforePrepared;

    public void PrepareOffThread()
    {
        Thread.Sleep(30); // longer than the frames it is given: the set-up must still wait for it
        PreparedOnThread = Environment.CurrentManagedThreadId;
    }

    public override void Init(bool preview)
    {
        if (PreparedOnThread == 0) InitBeforePrepared = true;
        base.Init(preview);
    }
}

public class OrderPreviewBuildTests : BakeryScreenTest
{
    private const string LevelPath = "Levels/StepByStepOrder";

    public OrderPreviewBuildTests()
    {
        FrameNotingStep.Inits.Clear();
        FrameNotingStep.UpdatesWhileUnfinished = 0;
        PreparingStep.PreparedOnThread = 0;
        PreparingStep.InitBeforePrepared = false;
        P.VipLevel = 99; // no VIP order in between
    }

    // A level of two tiers with two and three steps (D with work for a worker thread); the step named in failing
    // throws when set up.
    private void RegisterOrder(string? failing = null)
    {
        Rt.Resources.RegisterTemplate(LevelPath, parent =>
        {
            var go = new GameObject("StepByStepOrder", parent);
            var level = go.AddComponent<Level>();
            var layers = new List<Cake>();
            foreach (var (tier, steps) in new[] { ("Bottom", new[] { "A", "B" }), ("Top", new[] { "C", "D", "E" }) })
            {
                var layer = new GameObject(tier, go.Transform);
                var cake = layer.AddComponent<Cake>();
                cake.cakeMesh = CakeMeshes.Build("round", 4f, 1f, 24);
                var top = new GameObject(tier + "Top", layer.Transform);
                cake.surfaces = new[] { top.AddComponent<CakeSurface>() };
                foreach (var s in steps)
                {
                    var step = s == "D" ? new GameObject(s, top.Transform).AddComponent<PreparingStep>() : new GameObject(s, top.Transform).AddComponent<FrameNotingStep>();
                    step.fail = s == failing;
                }
                layers.Add(cake);
            }
            level.layers = layers.ToArray();
            level.previewCameraTransform = new GameObject("PreviewCamera", go.Transform).Transform;
            level.previewCameraTransform.LocalPosition = new Vector3(0, 8, 8);
            return go;
        });
        AssetManager.SetLevelList(new List<string> { LevelPath });
    }

    [Fact]
    public void The_next_order_is_built_a_step_a_frame_out_of_sight_and_shown_only_when_finished()
    {
        RegisterOrder();
        OpenBakery(level: 3, withCake: false, wait: false);
        var bubbleSeen = new List<int>();
        StepUntil(() =>
        {
            var b = UIBakery.Instance;
            if (b?.Client?.preview?.Texture != null) bubbleSeen.Add(Time.FrameCount);
            return b != null && b.RequestReady && b.HomeShown;
        });
        var frames = FrameNotingStep.Inits.Select(i => i.Frame).ToArray();
        Assert.Equal(new[] { "A", "B", "C", "D", "E" }, FrameNotingStep.Inits.Select(i => i.Step));
        Assert.Equal(frames.Length, frames.Distinct().Count()); // never two steps in one frame
        Assert.All(FrameNotingStep.Inits, i => Assert.True(i.Active, $"step {i.Step} was set up switched off"));
        Assert.Equal(0, FrameNotingStep.UpdatesWhileUnfinished); // nothing of the unfinished copy ran
        // The step's pure work was done before its set-up, which waited for it. It is handed to the thread pool, but
        // a pool starved by a busy machine lets the wait run it on this thread, so which thread did it is not checked.
        Assert.NotEqual(0, PreparingStep.PreparedOnThread);
        Assert.False(PreparingStep.InitBeforePrepared);
        Assert.All(bubbleSeen, f => Assert.True(f >= frames.Max(), "the bubble showed a half-built order"));
        var preview = Gameplay.PreviewLevel;
        Assert.NotNull(preview);
        Assert.Equal("StepByStepOrder", preview!.GameObject.Name);
        Assert.Null(PlayPictures.Current.Building);
        Assert.True(Gameplay.HasCorrectTextureFor("StepByStepOrder"));
    }

    [Fact]
    public void A_step_that_cannot_be_set_up_still_lets_the_customer_in_and_leaves_no_half_built_copy()
    {
        RegisterOrder(failing: "D");
        OpenBakery(level: 3, withCake: false, wait: false);
        Level? unfinished = null;
        StepUntil(() =>
        {
            unfinished ??= PlayPictures.Current.Building;
            return UIBakery.Instance is { HomeShown: true };
        });
        Assert.NotNull(UIBakery.Instance!.Client);
        Assert.Null(UIBakery.Instance.Client!.preview!.Texture); // no picture rather than another order's
        Assert.Null(Gameplay.PreviewLevel);
        Assert.Null(PlayPictures.Current.Building);
        Step(1);
        Assert.True(unfinished!.GameObject.IsDestroyed);
        Assert.True(LogLines.Contains("its finished look could not be made"));
    }

    [Fact]
    public void The_bakery_going_during_the_build_destroys_the_unfinished_copy()
    {
        RegisterOrder();
        OpenBakery(level: 3, withCake: false, wait: false);
        StepUntil(() => PlayPictures.Current.Building != null);
        var unfinished = PlayPictures.Current.Building!;
        GameObject.Destroy(UIBakery.Instance!.GameObject);
        Step(2);
        Assert.True(unfinished.GameObject.IsDestroyed);
        Assert.Null(PlayPictures.Current.Building);
        Assert.Null(Gameplay.PreviewLevel);
    }

    [Fact]
    public void A_tap_builds_the_play_under_the_full_cover_and_the_play_lifts_it()
    {
        RegisterOrder();
        var b = OpenBakery(level: 3, withCake: false);
        StepUntil(() => b.TapPromptShown);
        b.OnTouchDown();
        StepUntil(() => Gameplay.Instance?.Playing == true);
        Assert.True(M.CoveredByLoading, "the play was built in sight");
        StepUntil(() => !M.loadingShield!.GameObject.ActiveSelf, 120);
        Assert.False(Visible(SceneID.UIBakery));
    }

    [Fact]
    public void Every_customer_is_built_while_the_bakery_opens_so_none_is_built_as_it_walks_in()
    {
        RegisterOrder();
        OpenBakery(level: 3, withCake: false);
        var built = GameObject.Find("ClientPrototypes");
        Assert.NotNull(built);
        Assert.Equal(ClientLooks.All.Select(l => l.Name).OrderBy(n => n),
            Enumerable.Range(0, built!.Transform.ChildCount).Select(i => built.Transform.GetChild(i).GameObject.Name).OrderBy(n => n));
    }
}
