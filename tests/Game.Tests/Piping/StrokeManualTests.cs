/*
 * Checks manual piping, where the bag follows the path as far as the finger is dragged. Begin
 * builds a surface with one or more steps on a straight line, and the helpers script the touch:
 * Drag and PipeToTheEnd press and move, Lift releases. Every touch change is followed by a frame,
 * because the surface has to run before the step can react. The tests cover segments and colour
 * choice, speed limits, the delay for a wrong colour, scoring, undo, handing over to a following
 * step, and previews.
 */
using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Piping;

public class StrokeManualTests : PipingTest
{
    private StrokeManual _step = null!;

    /// <summary>
    /// Defaults to a design of one section in option 0, with three single colours to choose from.
    /// The first step made becomes _step; later ones are reached through the surface.
    /// </summary>
    private void Begin(float length = 3f, StrokeSection[]? sections = null, ColorOption[]? options = null, int steps = 1)
    {
        var made = new List<StrokeManual>();
        BeginSurface(s =>
        {
            for (int i = 0; i < steps; i++)
                made.Add(AddStep<StrokeManual>(s, t =>
                {
                    t.points = Line(length);
                    t.sections = sections ?? new[] { Section(1, 0) };
                    t.options = options ?? new[] { Option("FF7FA8"), Option("7FD8BE"), Option("FFE066") };
                }));
        });
        _step = made[0];
    }

    /// <summary>Presses and drags right <paramref name="px"/> pixels a frame for <paramref name="frames"/> frames.</summary>
    private void Drag(int frames, float px = 30f, bool press = true)
    {
        // Each call starts again from the centre, even with press off, so the first swipe is
        // measured from wherever the last call ended: 60 px after a 5 px drag is a swipe of 55.
        var at = Centre;
        if (press) { Platform.Script.Press(at); Frames(); }
        for (int i = 1; i <= frames; i++)
        {
            at += new Vector2(px, 0);
            // Near the right edge the finger jumps back to the left, which lets a drag of any
            // length stay on the screen.
            if (at.X > Screen.Width - 10) at.X = 10;
            Platform.Script.MoveTo(at);
            Frames();
        }
    }

    private void Lift()
    {
        Platform.Script.Release();
        Frames();
    }

    /// <summary>
    /// Drags until the step is finished and leaves the finger down, which the test with two steps
    /// relies on.
    /// </summary>
    private void PipeToTheEnd(StrokeManual step)
    {
        Platform.Script.Press(Centre);
        Frames();
        var at = Centre;
        for (int i = 0; i < 400 && !step.Finished; i++)
        {
            at.X = at.X > Screen.Width - 40 ? 20 : at.X + 30;
            Platform.Script.MoveTo(at);
            Frames();
        }
        Assert.True(step.Finished);
    }

    [Fact]
    public void ChoosingTheOptionInUse_StartsNoSegment_AnotherStartsOneAtOnceWithTheFingerUp()
    {
        Begin();
        Assert.Single(_step.Strokes);
        _step.OptionOn(0);
        Assert.Single(_step.Strokes);
        _step.OptionOn(1);
        Assert.Equal(2, _step.Strokes.Count);
        // Each entry is the offset at which a segment begins; both are 0 because nothing was piped
        // before the switch.
        Assert.Equal(new[] { 0f, 0f }, _step.UserSections);
        Assert.Equal(1, _step.SelectedIndex);
        Assert.Equal(1, Bag.IndexOption);
        _step.OptionOn(7); // outside the options: ignored
        Assert.Equal(2, _step.Strokes.Count);
    }

    [Fact]
    public void ReleasingAndPressingAgain_ContinuesTheSameSegment_LiftingAndLoweringTheBag()
    {
        Begin(8f);
        Drag(10);
        float piped = _step.CurrentPosition.Offset;
        Assert.True(piped > 0.3f);
        Lift();
        // With the frame in Lift this makes 11, past the 0.1 s the bag needs to rise.
        Frames(10);
        Assert.Equal(PastryBag.LiftedZ, Bag.bagTransform!.LocalPosition.Z, 3);
        Assert.Equal(piped, _step.CurrentPosition.Offset);

        Drag(10);
        Assert.Equal(0f, Bag.bagTransform.LocalPosition.Z, 3);
        Assert.True(_step.CurrentPosition.Offset > piped);
        Assert.Single(_step.Strokes);
        // The single segment reaches up to the bag, so the second press lengthened it instead of
        // leaving a gap.
        Assert.Equal(_step.CurrentPosition.Offset, _step.Strokes[0].Current, 3);
    }

    [Fact]
    public void AFingerThatDoesNotMove_LeavesTheBagWhereItIs()
    {
        Begin();
        Drag(5);
        var p = _step.CurrentPosition.Offset;
        // The finger stays pressed without moving; time alone must not carry the bag on.
        Platform.Script.Hold(20);
        Frames(20);
        Assert.Equal(p, _step.CurrentPosition.Offset);
    }

    /// <summary>
    /// In these cases the factor is the path length held between 1.2 and 6.6: 3 stays 3, while 1 is
    /// raised and 10 is lowered.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.2f)]
    [InlineData(3f, 3f)]
    [InlineData(10f, 6.6f)]
    public void PathLength_SetsTheSpeedFactor_WithinItsBounds(float length, float factor)
    {
        Begin(length);
        Drag(3);
        Assert.Equal(factor, _step.StrokeLengthFactor, 4);
    }

    [Fact]
    public void BagSpeed_IsCappedForSlowAndFastSwipes()
    {
        Begin(10f);
        Drag(1, 5f);
        // The limit is a speed per second and a frame lasts 1/60 s, hence the division.
        Assert.Equal(Config.MAX_DRAW_SPEED_1 / 60f, _step.MaxSwipeLength, 4);
        Drag(1, 60f, press: false);
        Assert.Equal(Config.MAX_DRAW_SPEED_2 / 60f, _step.MaxSwipeLength, 4);
        float before = _step.CurrentPosition.Offset;
        Drag(1, 200f, press: false);
        // The swipe of 140 px moves the bag by exactly the cap, so the excess is dropped.
        Assert.Equal(Config.MAX_DRAW_SPEED_2 / 60f, _step.CurrentPosition.Offset - before, 4);
    }

    [Fact]
    public void ABagColourThatDoesNotMatchTheDesign_WaitsAQuarterSecondBeforePiping()
    {
        // Has to be set before Begin, because the step compares the bag's option with the design
        // when it starts.
        Bag.IndexOption = 1; // the previous step left the bag in the second colour; the design starts with the first
        Begin();
        Assert.Equal(Config.DELAY_TIME, _step.Delay, 4);
        Drag(13); // 0.217 s of dragging
        Assert.Equal(0f, _step.CurrentPosition.Offset);
        // 17 drag frames in all are 0.283 s, past the quarter second.
        Drag(4, press: false);
        Assert.True(_step.CurrentPosition.Offset > 0);
    }

    [Fact]
    public void AMatchingBagColour_PipesAtOnce()
    {
        Bag.IndexOption = 0;
        Begin();
        Assert.Equal(0f, _step.Delay);
    }

    [Fact]
    public void TwoManualStepsInARow_TheSecondPipesOnWithoutANewPress()
    {
        Begin(1f, steps: 2);
        var first = _step;
        // Option 2 is carried over by the bag. The second design expects option 0, which is why
        // the colour delay applies there.
        _step.OptionOn(2);
        PipeToTheEnd(first);
        Frames(); // the surface notices and begins the next step
        var second = (StrokeManual)Surface.Steps[1];
        Assert.Same(second, Surface.CurrentStep);
        Assert.Equal(2, second.SelectedIndex);
        // The bag glides to the new path's start (0.5 s), waits out the colour delay, then pipes on.
        var at = Centre;
        // 50 frames are 0.833 s; the glide and the delay use up 0.75 s, which leaves about 5
        // frames of piping.
        for (int i = 0; i < 50; i++) { at.X = at.X > Screen.Width - 40 ? 20 : at.X + 30; Platform.Script.MoveTo(at); Frames(); }
        Assert.True(second.CurrentPosition.Offset > 0, "the held finger keeps piping");
        Assert.True(Bag.Drawing);
    }

    /// <summary>
    /// Design colours, option piped and score. The share of matching colour is divided by 0.99 and
    /// held at 1: a full match gives 1, and one of two colours gives 0.5 / 0.99, about 0.505.
    /// </summary>
    public static TheoryData<int[], int, float> WholePathScores => new()
    {
        { new[] { 0 }, 0, 1f },
        { new[] { 1 }, 0, 0f },
        { new[] { 0, 1 }, 0, 0.5f / 0.99f },
    };

    [Theory]
    [MemberData(nameof(WholePathScores))]
    public void WholePathInOneColour_Scores(int[] expected, int piped, float score)
    {
        Begin(2f, new[] { Section(1, expected) });
        _step.OptionOn(piped);
        PipeToTheEnd(_step);
        Assert.Equal(score, _step.GetScore(), 4);
    }

    [Fact]
    public void ColourChangesAlongThePath_AreJudgedPerSection_ThePathStartAgainstTheFirstSection()
    {
        // Sections 0..1 expect option 0, 1..2 option 1; the whole path piped in option 0.
        Begin(2f, new[] { Section(1, 0), Section(1, 1) });
        PipeToTheEnd(_step);
        // 7 samples every 2/7 units: those at 8/7, 10/7 and 12/7 lie in the second section.
        Assert.Equal(4f / 7f / 0.99f, _step.GetScore(), 3);
        // GetOptions reads the design, not what was piped: at 1.5 it answers option 1 although the
        // path was piped in option 0.
        Assert.Equal(new[] { 0 }, _step.GetOptions(0.8f));
        Assert.Equal(new[] { 0 }, _step.GetOptions(0.95f));
        Assert.Equal(new[] { 1 }, _step.GetOptions(1.5f));
    }

    [Fact]
    public void AShortPath_IsSampledAtHalfItsLength()
    {
        // 0.2 units piped, half in the right colour: samples every 0.1 units give each half a vote. (At the usual
        // 0.3 spacing the halves would get no sample at all and the score would say nothing.)
        Begin(0.2f, new[] { Section(1, 0) });
        Drag(1, 20f);
        // The first colour has to end near the middle at 0.1, or the two samples would not fall
        // one to each colour.
        Assert.True(_step.CurrentPosition.Offset is > 0.05f and < 0.15f);
        _step.OptionOn(1);
        Drag(5, 20f, press: false);
        Assert.True(_step.Finished);
        // The start, the switch near 0.1, and the end of the path, which is added on finishing.
        Assert.Equal(3, _step.UserSections.Count);
        Assert.Equal(0.5f / 0.99f, _step.GetScore(), 3);
    }

    [Fact]
    public void Clear_RemovesEverySegment_AndTheUndoneAttemptNoLongerCounts()
    {
        Begin(1f);
        _step.OptionOn(1);
        PipeToTheEnd(_step);
        Assert.True(_step.Finished);
        _step.Clear();
        Assert.False(_step.Finished);
        // Finished is reset by Clear itself; the segments and the guide are checked a frame later,
        // once the surface has run.
        Frames();
        Assert.Empty(_step.Strokes);
        Assert.Empty(_step.UserSections);
        Assert.False(_step.Guide!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Finishing_HandsTheBagBack_AndHidesTheGuide()
    {
        Begin(1f);
        Assert.True(_step.Guide!.GameObject.ActiveSelf);
        PipeToTheEnd(_step);
        Assert.False(_step.Guide.GameObject.ActiveSelf);
        Assert.True(Bag.Finished);
        Assert.Equal(StrokeDisplay.UnderGuideQueue, _step.Strokes[0].StrokeMaterial!.RenderQueue);
        // One segment gives two entries, its start at 0 and the path's end at 1.
        Assert.Equal(2, _step.UserSections.Count);
        Assert.Equal(1f, _step.UserSections[1], 4);
    }

    [Fact]
    public void Preview_ShowsEverySectionFinished()
    {
        var level = NewLevel("Preview", s => AddStep<StrokeManual>(s, t =>
        {
            t.points = Line(3f);
            t.sections = new[] { Section(1, 0), Section(2, 1) };
            t.options = new[] { Option("FF7FA8"), Option("7FD8BE") };
        }));
        var surface = level.layers[0].surfaces[0];
        surface.Init(true, false);
        var strokes = level.GetComponentsInChildren<StrokeDisplay>(true);
        Assert.Equal(2, strokes.Length);
        // Weights 1 and 2 share the 3 units as 1 and 2, so the sections end at offsets 1 and 3.
        Assert.Equal(1f, strokes[0].Current, 3);
        Assert.Equal(3f, strokes[1].Current, 3);
        // A preview shows settled cream, so no fresh end may be left running.
        Assert.All(strokes, s => Assert.Equal(0f, s.FallTime));
    }
}
