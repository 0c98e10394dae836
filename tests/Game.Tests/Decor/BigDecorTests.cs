/*
 * Exercises the step that places one big topper on a cake and the step that repaints a tier, with
 * a RecordingPlayController standing where the play screen would be. Steps are set up with Init
 * and then Begin; after that the tests either call their handlers directly or raise events through
 * the controller. Results are read back as scores, listener counts, positions and material
 * colours. Finish closes a topper step and clears its preview, so the position has to be set
 * before it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Play;
using Game.Tests.Steps;
using Pavo;

namespace Game.Tests.Decor;

public class BigDecorTests : FlowTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so recorded calls and listeners
    /// do not carry over.
    /// </summary>
    private readonly RecordingPlayController _play;

    public BigDecorTests() => _play = new RecordingPlayController(new GameObject("Play").Transform);

    /// <summary>A topper step on a top at y = 1 (radius 2.5), expected at (0.5, 0), starting at (0, 1.2).</summary>
    private BigDecorManual Topper()
    {
        var top = new GameObject("Top");
        top.Transform.Position = new Vector3(0, 1, 0);
        var step = new GameObject("Topper", top.Transform).AddComponent<BigDecorManual>();
        step.options = new() { new BigDecor { model = "crown" }, new BigDecor { model = "rocket" } };
        step.correctIndex = 0;
        step.correctPos = new Vector2(0.5f, 0);
        step.Init(new StepContext(_play), preview: false);
        step.Begin();
        return step;
    }

    /// <summary>
    /// The expected values follow 0.5 / d capped at 1: a distance of 1 gives 0.5, 2 gives 0.25, and
    /// 0.5 or less gives the full 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    public void The_position_half_is_full_within_half_a_unit_and_falls_off_as_one_over_d(float d, float expected) =>
        Assert.Equal(expected, BigDecorManual.PositionScore(d), 5);

    /// <summary>
    /// Choice and place weigh half each. The right topper one unit away gets 0.5 + 0.5 × 0.5 =
    /// 0.75; the wrong one on the spot gets 0 + 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]      // exactly on its place: no division by zero
    [InlineData(1, 0f, 0.5f)]    // the wrong topper at the right place
    [InlineData(0, 1f, 0.75f)]   // the right topper a unit away
    public void A_dropped_topper_scores_its_choice_and_its_place(int option, float away, float expected)
    {
        var step = Topper();
        step.OnOptionSelected(option);
        // The offset runs along x from correctPos at the height of the top, so the distance scored
        // is exactly "away".
        step.Preview!.Transform.Position = new Vector3(0.5f + away, 1, 0);
        step.Finish();
        Assert.True(step.Finished);
        Assert.Null(step.Preview);
        Assert.Equal(expected, step.GetScore(), 4);
        Assert.Contains("HideCompleteButton", _play.Calls);
    }

    [Fact]
    public void A_step_listens_once_however_often_it_begins_and_a_copy_listens_for_itself()
    {
        var step = Topper();
        // Topper() has already begun the step, so this is a second Begin and must not add
        // listeners.
        step.Begin();
        Assert.Equal(3, _play.Listeners); // option chosen, complete, the walkable area
        // Cloned while the first step is listening: the copy has to subscribe on its own, which
        // brings the count to 3 + 3.
        var copyGo = GameObject.Instantiate(step.GameObject, step.Transform.Parent);
        var copy = copyGo.GetComponent<BigDecorManual>()!;
        copy.Init(new StepContext(_play), preview: false);
        copy.Begin();
        Assert.Equal(6, _play.Listeners);

        _play.OnOptionSelected(1);
        Assert.Equal(1, step.iSelected);
        Assert.Equal(1, copy.iSelected);
        // Both steps hear the same event, and finishing must detach all six listeners.
        _play.FinishStep();
        Assert.True(step.Finished);
        Assert.True(copy.Finished);
        Assert.Equal(0, _play.Listeners);
    }

    [Fact]
    public void Each_drag_frame_moves_the_topper_one_step_and_it_never_leaves_the_top()
    {
        var step = Topper();
        var start = step.Preview!.Transform.Position;
        step.Drag(new Vector2(1, 0));
        Assert.Equal(BigDecorManual.StepLength, Vector3.Distance(start, step.Preview.Transform.Position), 3);
        // A pull 400 times longer still moves one StepLength: only the direction of the drag
        // counts, not its size.
        step.Drag(new Vector2(400, 0));
        Assert.Equal(2 * BigDecorManual.StepLength, Vector3.Distance(start, step.Preview.Transform.Position), 3);
        // The top's radius less the rim margin, with 0.06 of slack.
        float limit = 2.5f - BigDecorManual.RimMargin + 0.06f;
        // The topper is not put back between directions, so later drags start at the rim and try
        // to push it along or across it.
        foreach (var dir in new[] { new Vector2(1, 0), new Vector2(0, 1), new Vector2(-1, -1), new Vector2(0.3f, -1) })
            for (int i = 0; i < 120; i++)
            {
                step.Drag(dir);
                var p = step.Preview.Transform.Position;
                Assert.True(new Vector2(p.X, p.Z).Length() <= limit, $"topper at {p} after dragging {dir}");
                Assert.Equal(1f, p.Y, 3);
            }
    }

    [Fact]
    public void Surface_select_repaints_the_tier_and_each_picture_shows_its_look()
    {
        SelectSurfaceCakeManual? step = null;
        // The callback fills in step while the level is being built, so it is null until NewLevel
        // returns.
        var level = NewLevel("L", s => step = AddStep<SelectSurfaceCakeManual>(s, x => x.options = new()
        {
            new SurfaceLook { cakeColor = Color.FromHex("F8BBD0"), toppingColor = Color.FromHex("FFFFFF"), cakeTexture = "stripes" },
            new SurfaceLook { cakeColor = Color.FromHex("B3E5FC"), toppingColor = Color.FromHex("FFF59D"), accessory = "strawberry" },
        }));
        level.Init(false);
        var cake = level.layers[0];
        step!.Init(new StepContext(_play), false);
        step.Begin();
        Assert.Contains(_play.Calls, c => c.StartsWith("ShowCakeSurfaceManualOptions"));
        var cam = new GameObject("PreviewCamera").AddComponent<Camera>();
        for (int i = 0; i < 2; i++)
        {
            step.OnOptionSelected(i);
            var tier = cake.CakeRenderer!.Cake!.SharedMaterial!;
            var look = step.options[i];
            Assert.Equal(look.cakeColor, tier.GetColor(Cake.CakeColor));
            Assert.Equal(look.toppingColor, tier.GetColor(Cake.ToppingColor));
            look.MakeSurfacePreview(cam, false, false, false);
            // The picture is compared with the tier just repainted, texture included; the second
            // look names no texture, so that case is covered too.
            var picture = look.PreviewCake!.CakeRenderer!.Cake!.SharedMaterial!;
            Assert.Equal(tier.GetColor(Cake.CakeColor), picture.GetColor(Cake.CakeColor));
            Assert.Equal(tier.GetTexture(Cake.CakeTex), picture.GetTexture(Cake.CakeTex));
            // Inactive children are included, so a hidden accessory must be on the preview layer
            // as well.
            Assert.All(look.PreviewCake.GameObject.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(Gameplay.LayerPreview, r.GameObject.Layer));
        }
        // The accessory follows the choice: shown for the second look, hidden again for the first.
        Assert.True(step.options[1].Accessory!.ActiveSelf);
        step.OnOptionSelected(0);
        Assert.False(step.options[1].Accessory!.ActiveSelf);
        step.Finish();
        Assert.True(step.Finished);
        // Finishing keeps the look chosen last, here option 0, and not the one tried before it.
        Assert.Equal(step.options[0].cakeColor, cake.CakeRenderer!.Cake!.SharedMaterial!.GetColor(Cake.CakeColor));
    }
}
