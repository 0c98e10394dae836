/*
 * Checks the fill step, from a landing point through paint blobs to the score, and the glaze
 * surface that shows the paint. The step tests build a begun step with a recording controller,
 * then call Pour directly or send choices, undo and finish through that controller. The scoring
 * tests need no step and compare hand-made images. The surface tests leave the step out as well: a
 * small owner supplies the settings, a painter holds the blobs, and the surface raises its
 * vertices over them.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Game.Tests.Steps;
using Pavo;
using EngineImage = Engine.Rendering.Image;

namespace Game.Tests.Fill;

public class FillManualTests : FrameworkTest
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Filled by the Step helper, so it is null until a test has called that.
    /// </summary>
    private RecordingPlayController? _play;

    /// <summary>A begun fill step with three plain options on a round 512-pixel area, under an optional level.</summary>
    private FillManual Step(LevelStyle style = LevelStyle.Normal, int optionAds = -1)
    {
        // This Step builds the fill step, while the inherited Step(15) runs frames. An integer
        // does not convert to LevelStyle, which keeps the two apart, except for a literal 0, which
        // would choose this one.
        FillContent.Ensure(Rt);
        var levelGo = new GameObject("Level FillTest");
        levelGo.AddComponent<Level>().style = style;
        var go = new GameObject("Fill", levelGo.Transform);
        var step = go.AddComponent<FillManual>();
        step.mask = "round";
        step.maskWidth = step.maskHeight = 512;
        step.options = new List<FillManualOption>
        {
            new() { color = Color.FromHex("FFF3D6") }, new() { color = Color.FromHex("FF9EC2") }, new() { color = Color.FromHex("9ED8FF") },
        };
        step.optionAds = optionAds;
        _play = new RecordingPlayController(new GameObject("Controller").Transform);
        var context = new StepContext(_play) { Carafe = FillContent.BuildCarafe(null).GameObject };
        // The mask, options and rewarded index are set before Init, and Begin comes last, so the
        // step starts with its content complete.
        step.Init(context, false);
        step.Begin();
        return step;
    }

    private static int Spawned(FillManual step) => step.renderCamera!.DrawCount;

    [Fact]
    public void Holding_still_pours_without_new_blobs_and_moving_past_the_spawn_distance_adds_one()
    {
        var step = Step();
        step.Pour(Dt, true, new Vector2(0.2f, 0.1f));
        Assert.Equal(1, Spawned(step));
        // The landing creeps by 0.004 a frame, 0.116 in total, and stays near the first blob.
        for (int f = 0; f < 30; f++) step.Pour(Dt, true, new Vector2(0.2f, 0.1f + f * 0.004f));
        Assert.Equal(1, Spawned(step));
        // Just inside the spawn distance is still near; a little more spawns.
        step.Pour(Dt, true, new Vector2(0.2f, 0.1f + FillManual.MINSpawnDistance - 0.002f));
        Assert.Equal(1, Spawned(step));
        // This is just 0.012 beyond the previous landing, yet it spawns. The distance is therefore
        // measured from the last blob, not from the last landing, and a slow drag still leaves a
        // trail.
        step.Pour(Dt, true, new Vector2(0.2f, 0.1f + FillManual.MINSpawnDistance + 0.01f));
        Assert.Equal(2, Spawned(step));
        // At most one per frame, however far the landing jumps.
        step.Pour(0, true, new Vector2(-1f, -1f));
        Assert.Equal(2, Spawned(step));
    }

    [Fact]
    public void A_superseded_blob_keeps_growing_for_the_spread_time_then_hides()
    {
        var step = Step();
        step.Pour(Dt, true, Vector2.Zero);
        var first = (FillBrushElement)step.renderCamera!.elements[0];
        step.Pour(Dt, true, new Vector2(0.5f, 0));
        Assert.True(first.stop);
        float spread = step.FillTuning.LoangTime;
        float r0 = first.RawRadius;
        // Growth stops three frames short of the spread time, and the six frames after it end
        // about three past it. The margin keeps rounding from deciding the result. Blobs are grown
        // by hand here because no engine frames run.
        int frames = (int)(spread / Dt) - 3;
        for (int f = 0; f < frames; f++) first.Grow(Dt);
        Assert.True(first.Active);
        Assert.True(first.RawRadius > r0 + step.FillTuning.LoangSpeed * spread * 0.9f);
        for (int f = 0; f < 6; f++) first.Grow(Dt);
        Assert.False(first.Active);
        Assert.False(first.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The case with time scale 0 shows that the pause follows real time: scaled time would stand
    /// still and painting would never resume. Fifteen frames are 0.25 s, still blocked, and five
    /// more make 0.33 s, past the limit.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Nothing_is_painted_for_three_tenths_of_a_second_of_real_time_after_an_option_change(float timeScale)
    {
        var step = Step();
        Time.TimeScale = timeScale;
        _play!.OnOptionSelected(2);
        Assert.Equal(2, step.SelectedIndex);
        Step(15);
        step.Pour(Dt, true, Vector2.Zero);
        Assert.Equal(0, Spawned(step));
        Step(5);
        step.Pour(Dt, true, Vector2.Zero);
        Assert.Equal(1, Spawned(step));
        Assert.Same(step.options[2], step.renderCamera!.elements[0].option);
    }

    [Fact]
    public void Undo_clears_the_painting_flattens_the_glaze_and_selects_the_first_option()
    {
        var step = Step();
        _play!.OnOptionSelected(1);
        // Waits out the painting pause that follows an option change, or the pours below would
        // leave nothing to undo.
        Step(30);
        for (int i = 0; i < 4; i++) step.Pour(Dt, true, new Vector2(i * 0.3f - 0.5f, 0));
        for (int f = 0; f < 30; f++) step.fillSurface!.UpdateGlaze();
        // The glaze must really have risen first, otherwise finding it flat after the undo would
        // prove nothing.
        Assert.Contains(step.fillSurface!.Vertices.ToArray(), v => v.Y > 0);

        _play.UndoStep();
        Assert.Equal(0, step.SelectedIndex);
        Assert.Equal(0, step.renderCamera!.ElementActiveNumber);
        Assert.Equal(0, step.renderCamera.DrawCount);
        Assert.All(step.fillSurface.Vertices.ToArray(), v => Assert.Equal(FillColorSurface.UnfillDepth, v.Y));
        Assert.Contains("ResetFillOptionSelected", _play.Calls);
    }

    /// <summary>
    /// The full score needs both a free-style level and the rewarded option, index 2. The other two
    /// cases each lack one of these and fall back to the measured score.
    /// </summary>
    [Theory]
    [InlineData(LevelStyle.FreeStyle, 2, 1f)]
    [InlineData(LevelStyle.Normal, 2, 0f)]
    [InlineData(LevelStyle.FreeStyle, 0, 0f)]
    public void In_a_free_style_level_finishing_with_the_rewarded_option_scores_one(LevelStyle style, int chosen, float score)
    {
        var step = Step(style, optionAds: 2);
        _play!.OnOptionSelected(chosen);
        _play.FinishStep();
        Assert.True(step.Finished);
        // No preview copy of the level exists here, so a measured score is 0.
        Assert.Equal(score, step.GetScore());
        Assert.Equal(style == LevelStyle.FreeStyle, step.IsOptionCorrect(2));
    }

    /// <summary>
    /// The half step added to each value keeps it in the middle of its fiftieth, so rounding cannot
    /// move it to a neighbour. 19 and 28 differ by 9 and match; 19 and 29 differ by 10 and do not.
    /// The first comparison also gives the colours different alphas, which must not matter.
    /// </summary>
    [Theory]
    [InlineData(19, 28, true)]
    [InlineData(19, 29, false)]
    [InlineData(28, 19, true)]
    [InlineData(0, 50, false)]
    public void Channels_match_when_their_fifty_step_values_differ_by_at_most_nine(int a, int b, bool same)
    {
        float fa = (a + 0.5f) / 50f, fb = (b + 0.5f) / 50f;
        Assert.Equal(same, FillManual.SameColor(new Color(fa, 0.2f, 0.2f, 1), new Color(fb, 0.2f, 0.2f, 0)));
        Assert.Equal(same, FillManual.SameColor(new Color(0.5f, 0.5f, fa, 1), new Color(0.5f, 0.5f, fb, 1)));
    }

    private static EngineImage Painting(Color c) => new(1024, 1024, c);

    [Theory]
    [InlineData(1.0f, 1.0f)]   // all right: 1.1, capped
    [InlineData(0.0f, 0.1f)]   // nothing right: never below the floor
    [InlineData(0.5f, 0.6f)]   // the left half right
    public void The_score_is_the_matching_share_of_the_mask_grid_plus_a_tenth(float leftShare, float expected)
    {
        var mask = new EngineImage(400, 300, new Color(1, 1, 1, 1));
        var reference = Painting(Color.FromHex("FF9EC2"));
        var player = Painting(Color.Black);
        // The 400-pixel mask is centred on the 1024-pixel painting, so it starts at column 312. A
        // share of 0.5 paints up to column 512, its middle. With a share of 0, the columns left of
        // 312 are still painted right but lie outside the mask and earn nothing.
        int split = 512 - 200 + (int)(400 * leftShare);
        for (int y = 0; y < 1024; y++)
            for (int x = 0; x < split; x++) player.SetPixel(x, y, Color.FromHex("FF9EC2"));
        Assert.Equal(expected, FillManual.Score(player, reference, mask, "L"), 2);
    }

    /// <summary>
    /// Both paintings are the same image, so the zero comes from the mask alone. With no sample
    /// points there is no share to compute, and the warning names the level so that its mask can be
    /// found.
    /// </summary>
    [Fact]
    public void A_mask_with_nothing_on_the_sampling_grid_scores_zero_with_one_warning_naming_the_level()
    {
        var mask = new EngineImage(40, 40, new Color(1, 1, 1, 0));
        // Opaque only between the grid's points.
        mask.SetPixel(5, 5, new Color(1, 1, 1, 1));
        var painting = Painting(Color.White);
        Assert.Equal(0f, FillManual.Score(painting, painting, mask, "Fill07"));
        var warnings = LogLines.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains("Fill07") && l.Message.Contains("grid")).ToList();
        Assert.Single(warnings);
    }

    [Fact]
    public void Aiming_outside_the_shape_shows_a_cross_and_inside_it_does_not()
    {
        var step = Step();
        var surface = step.fillSurface!;
        Assert.True(surface.InSizeShape(Vector2.Zero));
        // The round mask leaves the grid's corners transparent.
        Assert.False(surface.InSizeShape(new Vector2(surface.FillSize * 0.48f, surface.FillSize * 0.48f)));
        // The corner tested above is still on the grid but outside the circle; this point is off
        // the grid altogether.
        Assert.False(surface.InSizeShape(new Vector2(surface.FillSize, 0)));
    }
}

/// <summary>
/// Tests the glaze grid without a fill step, with sizes chosen so that the results can be worked
/// out by hand.
/// </summary>
public class FillColorSurfaceTests : FrameworkTest
{
    private sealed class Owner : IFillSurfaceOwner
    {
        public float TransformScale => 1f;
        public float PatternScale => 1f;
        public IFillOption? CorrectOption => null;
        public float MaxBrushSize => 2f;
        public float TextureMaxScale { get; set; } = 0.5f;
        public FillTuning FillTuning { get; } = new();
    }

    private static FillColorSurface Surface(int maskSize, int vertexSize, out RenderCamera painter)
    {
        // The brush settings are one shared instance, so the vertex count is set on every call,
        // before the surface is initialised. The painter is initialised first because the surface
        // is given it.
        BrushConfig.Instance.VertexSize = vertexSize;
        painter = new GameObject("Painter").AddComponent<RenderCamera>();
        painter.fillElementPrefab = FillBrushElement.CreateTemplate;
        var owner = new Owner { TextureMaxScale = maskSize / 1024f };
        painter.Init(owner);
        var surface = FillColorSurface.Create(new GameObject("Step").Transform);
        surface.Init(painter, FillArt.Mask("square", maskSize, maskSize)!, false, owner);
        return surface;
    }

    /// <summary>
    /// A 512-pixel mask takes half of the 1024-pixel texture, so half of 101 vertices, rounded
    /// down, gives 50 a side with 49 gaps between them. Indices run along x first: the far x corner
    /// of the first row is 49 and the last vertex is 2499. Points just past an edge give −1 instead
    /// of wrapping into the next row.
    /// </summary>
    [Fact]
    public void The_grid_follows_the_mask_size_and_indexes_its_edges_inside_the_arrays()
    {
        var surface = Surface(512, 101, out _);
        Assert.Equal(50, surface.VertexSize);
        Assert.Equal(3.735f / 101 * 49, surface.FillSize, 5);
        float half = surface.FillSize / 2;
        Assert.Equal(0, surface.GetIndex(new Vector2(-half, -half)));
        Assert.Equal(50 * 50 - 1, surface.GetIndex(new Vector2(half, half)));
        Assert.Equal(49, surface.GetIndex(new Vector2(half, -half)));
        Assert.Equal(-1, surface.GetIndex(new Vector2(half + 0.001f, 0)));
        Assert.Equal(-1, surface.GetIndex(new Vector2(0, -half - 0.001f)));
        Assert.All(surface.Vertices.ToArray(), v => Assert.Equal(FillColorSurface.UnfillDepth, v.Y));
    }

    [Fact]
    public void The_glaze_rises_only_while_a_blob_is_active_and_never_past_its_target()
    {
        var surface = Surface(1024, 100, out var painter);
        var before = surface.Vertices.ToArray();
        surface.UpdateGlaze();
        Assert.Equal(before, surface.Vertices.ToArray());
        Assert.Equal(0, surface.ActiveElementCount);

        painter.CreateDrawElement(new Vector3(0.3f, -0.2f, 0), new FillManualOption());
        // The blob grows before the glaze update in each pass, so the surface reads the current
        // radius.
        for (int f = 0; f < 60; f++)
        {
            ((FillBrushElement)painter.elements[0]).Grow(1f / 60f);
            surface.UpdateGlaze();
        }
        Assert.Equal(1, surface.ActiveElementCount);
        var v = surface.Vertices;
        var t = surface.TargetHeights;
        int raised = 0;
        for (int i = 0; i < v.Length; i++)
        {
            // A vertex is either at or below its target, with a little room for rounding, or still
            // at the unfilled depth.
            Assert.True(v[i].Y <= t[i] + 1e-5f || v[i].Y == FillColorSurface.UnfillDepth);
            if (v[i].Y > 0) raised++;
        }
        // The range is loose on purpose: of about 10,000 vertices, a patch should rise, neither a
        // few points nor the whole grid.
        Assert.InRange(raised, 50, 2000);
        // The centre of the blob is covered, the far corner is not.
        Assert.True(v[surface.GetIndex(new Vector2(0.3f, -0.2f))].Y > 0);
        Assert.Equal(FillColorSurface.UnfillDepth, v[surface.GetIndex(new Vector2(-1.5f, 1.5f))].Y);
    }
}
