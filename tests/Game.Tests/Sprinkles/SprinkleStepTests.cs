/*
 * Drives the manual and automatic sprinkle steps with scripted touches and option presses, and
 * checks strewing, scoring, undo, finishing and the magnet. Build makes a step over a straight
 * path, each test calls Init and then Begin where the step has to run, and Frames advances the
 * engine and the step together. Touches are queued on the shared scripted input before the frames
 * that play them, while option presses and finish requests go through the recording play
 * controller. Pure score functions are also called directly with hand-made numbers.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Game.Tests.Framework;
using Game.Tests.Steps;
using Pavo;

namespace Game.Tests.Sprinkles;

// The magnet values are process-wide settings: tests that change them run one at a time.
[Collection("Magnet tuning")]
public class SprinkleStepTests : FrameworkTest
{
    private sealed class LinePath : PolylinePath
    {
        public List<Vector2> Points = new();
        /// <summary>
        /// Hands out a copy of the list and ignores the transform, so the path keeps exactly the
        /// points that Build gave it.
        /// </summary>
        public override List<Vector2>? GeneratePolyline(Transform? transformation) => new(Points);
    }

    private readonly RecordingPlayController _play;
    private readonly StepContext _context;
    private readonly ScriptedInput _input = new();

    public SprinkleStepTests()
    {
        _play = new RecordingPlayController(new GameObject("Play").Transform);
        _context = new StepContext(_play);
        // Replaces the engine's input, so that strokes queued on _input reach the steps as if a
        // finger had made them.
        Rt.Input.Source = _input;
    }

    /// <summary>A step of <typeparamref name="T"/> with one straight path of <paramref name="length"/> along x
    /// whose sections are <paramref name="sections"/>, and <paramref name="options"/> options.</summary>
    private T Build<T>(float length, int options, bool magnet = false, params int[][] sections) where T : SprinkleStep, new()
    {
        var go = new GameObject(typeof(T).Name);
        var step = go.AddComponent<T>();
        step.options = Enumerable.Range(0, options).Select(_ => new SprinkleOption { count = 5, spacing = 0.4f }).ToArray();
        var pathGo = new GameObject("Path", go.Transform);
        var line = pathGo.AddComponent<LinePath>();
        line.Points = new List<Vector2> { new(0, 0), new(length, 0) };
        var path = pathGo.AddComponent<SprinklePath>();
        path.path = line;
        path.magnet = magnet;
        // Without explicit sections the whole path is one section wanting option 0. With several
        // they share the path evenly: a length of 4 and two sections gives 2 units each.
        path.sections = (sections.Length == 0 ? new[] { new[] { 0 } } : sections).Select(o => new SprinklesSection { options = o }).ToArray();
        return step;
    }

    private void Frames<T>(T step, int n) where T : DecorationStep
    {
        for (int i = 0; i < n; i++)
        {
            // The engine frame goes first so that the queued touch and the clock have moved on by
            // the time the step's own frame looks at them.
            Step();
            step.DoFrame();
        }
    }

    /// <summary>Touches the cake, waits <paramref name="holdFrames"/>, drags right <paramref name="pixels"/> a frame
    /// for <paramref name="moves"/> frames and lifts.</summary>
    private void Stroke(SprinkleManual step, int holdFrames, int moves, float pixels)
    {
        var p = new Vector2(300, 500);
        _input.Press(p).Hold(holdFrames);
        for (int i = 0; i < moves; i++) _input.MoveTo(p += new Vector2(pixels, 0));
        _input.Release();
        // Two frames on top of the hold and the moves cover the press and the release; with fewer,
        // the lift would still be queued when the caller checks its results.
        Frames(step, holdFrames + moves + 2);
    }

    private GameObject Jar()
    {
        // The content is set up before the template is looked up, because the lookup's result is
        // used without a null check.
        SprinkleContent.Ensure(Rt);
        return Resources.LoadTemplate(BottleSkinFactory.SkinFolder + "jar_bottle")!.Instantiate();
    }

    /// <summary>
    /// The rows fit (1 - summed difference / expected total) / 0.9, held between 0 and 1. Being off
    /// by 20 of 100 gives 0.8 / 0.9 = 0.8889, while being off by 5 gives more than 1 and is cut to
    /// 1. Missing and surplus pieces cost the same. With nothing expected the division has no
    /// meaning, so strewing nothing scores 1 and strewing anything scores 0.
    /// </summary>
    [Theory]
    // expected per option, strewn per option, score
    [InlineData(new[] { 100 }, new[] { 100 }, 1f)]
    [InlineData(new[] { 100 }, new[] { 95 }, 1f)]
    [InlineData(new[] { 100 }, new[] { 80 }, 0.8889f)]
    [InlineData(new[] { 100 }, new[] { 120 }, 0.8889f)]
    [InlineData(new[] { 100 }, new[] { 300 }, 0f)]
    [InlineData(new[] { 100 }, new[] { 0 }, 0f)]
    [InlineData(new[] { 50, 50 }, new[] { 50, 0 }, 0.5556f)]
    [InlineData(new[] { 50, 0 }, new[] { 50, 30 }, 0.4444f)]
    [InlineData(new[] { 0, 0 }, new[] { 0, 0 }, 1f)]
    [InlineData(new[] { 0, 0 }, new[] { 0, 10 }, 0f)]
    public void The_manual_score_compares_strewn_with_expected_counts(int[] expected, int[] strewn, float score)
    {
        Assert.Equal(score, SprinkleManual.Score(expected, strewn), 3);
    }

    [Fact]
    public void The_expected_count_is_the_option_count_per_whole_spacing_of_each_section_naming_it()
    {
        var step = Build<SprinkleManual>(4f, 2, false, new[] { 0 }, new[] { 0, 1 });
        step.Init(_context, preview: false);
        // Two sections of 2: option 0 on both (5 × 5 each), option 1 on the second (5 × 5).
        Assert.Equal(new[] { 50, 25 }, step.Solutions);
    }

    [Fact]
    public void Strewing_waits_for_the_shaker_to_tip_and_the_finger_to_move()
    {
        // At 60 frames a second the 0.3 s tilt takes 18 frames. The first stroke lasts 12 and is
        // over too early, while the later holds of 40 and 25 frames outlast it.
        var step = Build<SprinkleManual>(4f, 1);
        _context.Bottle = Jar();
        step.Init(_context, preview: false);
        step.Begin();
        // Lifted before the 0.3 s tilt: nothing.
        Stroke(step, holdFrames: 6, moves: 4, pixels: 20);
        Assert.Equal(0, step.Options[0].Amount);
        Step(30);
        // Held still after the tilt: it pours once where it is, and no more.
        _input.Press(new Vector2(300, 500)).Hold(40).Release();
        Frames(step, 42);
        Assert.Equal(5, step.Options[0].Amount);
        Assert.Equal(1, step.Trail.Count);
        Step(30);
        // Tipped, then moved: the first pour, then one every 0.4 of trail.
        Stroke(step, holdFrames: 25, moves: 30, pixels: 8);
        // Amount still includes the 5 pieces of the previous pour, so one strew is taken off to
        // leave those of this stroke.
        int strews = step.Options[0].Amount / 5 - 1;
        float travelled = step.Trail.Length;
        // One pour on tipping plus one per whole spacing: a trail of 1.3 would give 1 + 3 = 4.
        Assert.Equal(1 + (int)(travelled / 0.4f), strews);
        Assert.True(travelled > 1f);
        // Trail points are at least 0.05 apart.
        var pts = step.Trail.Points;
        for (int i = 1; i < pts.Count; i++) Assert.True(Vector2.Distance(pts[i - 1], pts[i]) >= SprinkleManual.TrailStep - 1e-5f);
    }

    [Fact]
    public void Finish_is_refused_while_pieces_fall_and_the_step_ends_on_the_next_frame()
    {
        var step = Build<SprinkleManual>(4f, 1);
        step.Init(_context, preview: false);
        step.Begin();
        Stroke(step, holdFrames: 2, moves: 20, pixels: 10);
        Assert.True(step.Options[0].Falling);
        // This request comes while pieces are in the air and is dropped, not remembered: had it
        // been kept, the step would have finished during the 62 frames below, and the check right
        // after the second request would fail.
        _play.FinishStep();
        Frames(step, 2);
        Assert.False(step.Finished);
        // Falling lasts one second after the latest strew, so 62 frames are just enough to outlive
        // it.
        Frames(step, 62);
        Assert.False(step.Options[0].Falling);
        _play.FinishStep();
        Assert.False(step.Finished);
        Frames(step, 1);
        Assert.True(step.Finished);
        // A finished step has taken its handlers off the play controller, so later option presses
        // no longer reach it.
        Assert.Equal(0, _play.Listeners);
    }

    [Fact]
    public void Undo_clears_every_option_and_begins_again()
    {
        var step = Build<SprinkleManual>(4f, 2);
        step.Init(_context, preview: false);
        step.Begin();
        Stroke(step, holdFrames: 2, moves: 20, pixels: 10);
        Assert.True(step.Options[0].Amount > 0);
        step.Undo();
        // Undo also sends the cursor back to the origin and selects the first option, so the
        // player restarts from the state that Begin gives.
        Assert.All(step.Options, o => Assert.Equal(0, o.Amount));
        Assert.Equal(Vector2.Zero, step.CurrentPosition);
        Assert.Equal(0, step.SelectedIndex);
    }

    [Fact]
    public void The_magnet_pulls_toward_the_chosen_options_path_with_the_tuned_values_and_eats_what_it_covers()
    {
        // These tuning values are static and outlive the test, so they are put back in the finally
        // block even when an assertion fails.
        var saved = (Config.MAGNET_RADIUS, Config.CORRECT_RADIUS, Config.LOSE_CONTROL_FORCE, Config.MAGNET_FORCE);
        try
        {
            var step = Build<SprinkleManual>(4f, 1, magnet: true);
            step.Init(_context, preview: false);
            step.Begin();
            // The path still to be covered is counted before the drag, since the magnet removes
            // points from it as the cursor passes.
            int before = step.CorrectPoly.Count;
            // A drag just above the path: pulled down toward it.
            _input.Press(new Vector2(300, 500)).Hold(2);
            _input.MoveTo(new Vector2(300, 508));
            for (int i = 1; i <= 30; i++) _input.MoveTo(new Vector2(300 + 8 * i, 508));
            _input.Release();
            Frames(step, 36);
            Assert.True(step.CurrentPosition.Y < 0.09f, $"pulled to {step.CurrentPosition}");
            Assert.True(step.CorrectPoly.Count < before, "the covered stretch is used up");

            // With no pull configured the same drag stays where the finger put it.
            Config.MAGNET_FORCE = 0f;
            // A fresh step is needed because the first drag has already used up part of the other
            // one's path.
            var plain = Build<SprinkleManual>(4f, 1, magnet: true);
            plain.Init(_context, preview: false);
            plain.Begin();
            _input.Press(new Vector2(300, 500)).Hold(2);
            _input.MoveTo(new Vector2(300, 508));
            for (int i = 1; i <= 30; i++) _input.MoveTo(new Vector2(300 + 8 * i, 508));
            _input.Release();
            Frames(plain, 36);
            // The finger rose 8 pixels, and this is that rise converted to path units with nothing
            // pulling it back. The sideways moves do not enter into it.
            Assert.Equal(8 * 1.2f * 4f / Screen.Width * Config.SWIPE_SPEED, plain.CurrentPosition.Y, 3);
        }
        finally
        {
            (Config.MAGNET_RADIUS, Config.CORRECT_RADIUS, Config.LOSE_CONTROL_FORCE, Config.MAGNET_FORCE) = saved;
        }
    }

    [Fact]
    public void The_automatic_shaker_runs_only_while_an_option_is_held_and_finishes_at_the_end()
    {
        var step = Build<SprinkleAuto>(3f, 2);
        step.Init(_context, preview: false);
        step.Begin();
        Frames(step, 10);
        // Ten frames with no option held leave the shaker at the start: time alone does not move
        // it.
        Assert.Equal(0f, step.CurrentPosition.Offset);
        _play.OptionOn(0);
        Frames(step, 20);
        float at = step.CurrentPosition.Offset;
        // Twenty frames of 1/60 s at DrawSpeed; the offset grows with time held, not with the
        // number of presses.
        Assert.Equal(20 * Config.DrawSpeed / 60f, at, 2);
        _play.OptionOff(0);
        Frames(step, 10);
        Assert.Equal(at, step.CurrentPosition.Offset);
        _play.OptionOn(0);
        Frames(step, 60);
        Assert.True(step.Finished);
        Assert.Equal(1f, step.GetScore(), 3);
        Assert.Equal(0, _play.Listeners);
        // Strewn every 0.4 of the 3 units (7 strews of 5).
        Assert.Equal(35, step.Options[0].Amount);
    }

    [Fact]
    public void Switching_options_as_the_next_automatic_step_takes_over_runs_its_path_from_the_start()
    {
        // Two automatic steps in a row on one surface: the outer wants option 0, the inner option 1.
        var surface = new GameObject("Top").AddComponent<CakeSurface>();
        var outer = Build<SprinkleAuto>(3f, 2, false, new[] { 0 });
        var inner = Build<SprinkleAuto>(3f, 2, false, new[] { 1 });
        // Both steps hang under the surface before its Init and Begin run, so that the surface can
        // take them in turn.
        outer.Transform.SetParent(surface.Transform, false);
        inner.Transform.SetParent(surface.Transform, false);
        surface.Init(false, false, _context);
        surface.Begin(null, null);
        _play.OptionOn(0);
        Frames(outer, 90);
        Assert.True(outer.Finished);
        surface.FinishStep();                                   // option 0 still held: it carries on into the inner
        Assert.True(inner.IsOptionActive(0));
        // The player swaps to the inner's option during the pause at the end.
        _play.OptionOff(0);
        _play.OptionOn(1);
        // The swap happens before the inner step has run a frame, so its path must still be at 0;
        // any distance already covered would have been strewn with the wrong option.
        Assert.Equal(0f, inner.CurrentPosition.Offset);
        Frames(inner, 90);
        Assert.True(inner.Finished);
        Assert.Equal(1f, inner.GetScore(), 2);
        Assert.Equal(35, inner.Options[1].Amount);              // the whole inner ring strewn, every 0.4
    }

    [Theory]
    // A stretch of 2.5 samples rounds to 2 (half to even), then 7 samples of a half match.
    [InlineData(new[] { 0f, 0.75f, 2.85f }, 0.55f)]
    // 0.15 is half a sample and rounds to nothing.
    [InlineData(new[] { 0f, 0.15f, 2.85f }, 0.45f)]
    public void The_automatic_score_samples_each_stretch_half_to_even(float[] records, float score)
    {
        // Entry i lists the options held from record i to record i + 1: the first stretch holds
        // the wanted option 0 alone, the second holds 0 and 1 and earns half.
        var held = new[] { new[] { 0 }, new[] { 0, 1 }, new[] { 0, 1 } };
        // The length of 3 is split into ten samples of 0.3. In the first row 0.75 / 0.3 = 2.5
        // becomes 2 full samples and 2.1 / 0.3 = 7 half ones, so (2 + 3.5) / 10 = 0.55. Rounding
        // halves up would give 0.65. In the second row 0 + 9 * 0.5 = 4.5 of 10 gives 0.45.
        Assert.Equal(score, SprinkleAuto.Score(records, held, 3f, _ => new[] { 0 }), 4);
    }

    [Fact]
    public void An_automatic_run_that_never_moved_scores_nothing()
    {
        // The held option is the right one here, yet a run of zero length scores 0 and not 1 or
        // NaN.
        Assert.Equal(0f, SprinkleAuto.Score(new[] { 0f, 0f }, new[] { new[] { 0 }, new[] { 0 } }, 0f, _ => new[] { 0 }));
        var step = Build<SprinkleAuto>(3f, 1);
        step.Init(_context, preview: false);
        step.Begin();
        _play.OptionOn(0);
        Assert.Equal(0f, step.GetScore());
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.8f, 0)]
    [InlineData(1.1f, 1)]
    [InlineData(2.9f, 2)]
    public void The_expected_options_follow_the_sections_after_the_first_stretch(float at, int section)
    {
        // Three sections on 3 units are 1 unit each, and section i wants only option i, so the
        // returned option number tells which section was picked: 0.8 is still in the first, 1.1 in
        // the second.
        var step = Build<SprinkleAuto>(3f, 3, false, new[] { 0 }, new[] { 1 }, new[] { 2 });
        step.Init(_context, preview: false);
        Assert.Equal(new[] { section }, step.GetOptions(at));
    }
}
