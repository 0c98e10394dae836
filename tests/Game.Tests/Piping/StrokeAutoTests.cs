/*
 * Checks automatic piping, where the bag runs along the path by itself while colour buttons are
 * held. Begin builds a surface with one or more such steps on a straight line; the tests then
 * switch options on and off and drive frames through the surface. Each change of the held colours
 * closes a segment and opens another, and the segments recorded this way are what the score
 * compares with the design. Previews, the flash of finished cream and allocation per frame are
 * covered too.
 */
using Engine;
using Pavo;
using TestSupport;

namespace Game.Tests.Piping;

public class StrokeAutoTests : PipingTest
{
    private StrokeAuto _step = null!;

    /// <summary>
    /// Builds the given number of equal steps and keeps the first in _step. The builders run inside
    /// BeginSurface, so the list is filled by the time it is read. Without sections the design is a
    /// single one in colour 0.
    /// </summary>
    private void Begin(float length = 10f, StrokeSection[]? sections = null, int steps = 1)
    {
        var made = new List<StrokeAuto>();
        BeginSurface(s =>
        {
            for (int i = 0; i < steps; i++)
                made.Add(AddStep<StrokeAuto>(s, t =>
                {
                    t.points = Line(length);
                    t.sections = sections ?? new[] { Section(1, 0) };
                }));
        });
        _step = made[0];
    }

    /// <summary>
    /// The cap of 1000 frames turns a step that stalls into a failed assertion instead of an
    /// endless loop.
    /// </summary>
    private void PipeToTheEnd(StrokeAuto step)
    {
        for (int i = 0; i < 1000 && !step.Finished; i++) Frames();
        Assert.True(step.Finished);
    }

    private int TwistEvents => Events.Records.Count(r => r.Name.EndsWith("_twist_stroke", StringComparison.Ordinal));

    [Fact]
    public void HoldingOneButton_PipesThreeUnitsASecond_ReleasingStopsAndLifts()
    {
        Begin();
        Frames(30);
        Assert.Equal(0f, _step.CurrentPosition.Offset);
        _step.OptionOn(0);
        Frames(60);
        // 60 frames at 3 units a second give 3 units, 0.05 a frame; the lower bound leaves room
        // for two frames lost at the start.
        Assert.InRange(_step.CurrentPosition.Offset, 2.9f, 3.05f);
        _step.OptionOff(0);
        float at = _step.CurrentPosition.Offset;
        Frames(10);
        Assert.Equal(at, _step.CurrentPosition.Offset);
        Assert.Equal(PastryBag.LiftedZ, Bag.bagTransform!.LocalPosition.Z, 3);
        Assert.Null(_step.CurrentStroke);
    }

    [Fact]
    public void ASecondButton_StartsATwoColourSegment_ReleasingEitherGoesOnInTheOther()
    {
        Begin();
        _step.OptionOn(0);
        Frames(10);
        _step.OptionOn(2);
        Assert.Equal(new[] { 0, 2 }, _step.UserOptions[^1]);
        Assert.Equal(2, _step.ActiveColors.Count);
        Frames(10);
        _step.OptionOn(1); // a third button is ignored
        Assert.Equal(2, _step.HeldCount);
        _step.OptionOff(0);
        Assert.Equal(new[] { 2 }, _step.UserOptions[^1]);
        // One segment each for colours {0}, {0, 2} and {2}; the ignored third button added none.
        Assert.Equal(3, _step.Strokes.Count);
        // The newest segment starts exactly where the bag stands, so no gap opens between two
        // colours.
        Assert.Equal(_step.UserSections[^1], _step.CurrentPosition.Offset);
        Assert.Equal(_step.options[2], Bag.Color);
        _step.OptionOff(9); // outside the options: ignored
        Assert.Equal(1, _step.HeldCount);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheTwistEvent_IsSentOnlyWhenTwoColoursWereHeld(bool twist, int events)
    {
        Begin(1f);
        _step.OptionOn(0);
        // 5 frames cover at most 0.25 of the 1 unit path, so the second colour joins well before
        // the end.
        if (twist) { Frames(5); _step.OptionOn(1); }
        PipeToTheEnd(_step);
        Assert.Equal(events, TwistEvents);
    }

    [Fact]
    public void TwoAutomaticStepsInARow_TheSecondStartsAtOnceWithTheHeldColours()
    {
        Begin(1f, steps: 2);
        _step.OptionOn(1);
        _step.OptionOn(3);
        PipeToTheEnd(_step);
        // The surface moves on to the next step in the frame after the first has finished.
        Frames();
        var second = (StrokeAuto)Surface.Steps[1];
        Assert.Same(second, Surface.CurrentStep);
        Assert.True(second.IsOptionActive(1) && second.IsOptionActive(3));
        Assert.Equal(new[] { 1, 3 }, second.UserOptions[0]);
        Frames(40); // the bag glides to the start, then pipes without a new press
        Assert.True(second.CurrentPosition.Offset > 0);
    }

    /// <summary>
    /// Design colours, held colours and expected score. Holding one of two designed colours earns
    /// half: {0, 1} against {1} gives 0.5.
    /// </summary>
    public static TheoryData<int[], int[], float> Scores => new()
    {
        { new[] { 0 }, new[] { 0 }, 1f },
        { new[] { 0 }, new[] { 4 }, 0f },
        { new[] { 0, 1 }, new[] { 0, 1 }, 1f },
        { new[] { 0, 1 }, new[] { 1 }, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void Score_ComparesTheHeldColoursWithTheDesign(int[] expected, int[] held, float score)
    {
        Begin(1.5f, new[] { Section(1, expected) });
        Assert.Equal(expected.Length > 1, _step.HasTwist);
        foreach (int i in held) _step.OptionOn(i);
        PipeToTheEnd(_step);
        Assert.Equal(score, _step.GetScore(), 4);
    }

    [Fact]
    public void Preview_ShowsEachSectionInTheColoursItNames()
    {
        var level = NewLevel("Preview", s => AddStep<StrokeAuto>(s, t =>
        {
            t.points = Line(2f);
            t.sections = new[] { Section(1, 0, 1), Section(1, 2) };
        }));
        level.layers[0].surfaces[0].Init(true, false);
        var strokes = level.GetComponentsInChildren<StrokeDisplay>(true);
        Assert.Equal(2, strokes.Length);
        // Equal weights split the 2 units into 0 to 1 and 1 to 2; Current is the end measured
        // along the whole path, not the length of the section.
        Assert.Equal(1f, strokes[0].Current, 3);
        Assert.Equal(2f, strokes[1].Current, 3);
    }

    [Fact]
    public void FlickColor_FlashesEverySegment_AndSettlesBack()
    {
        Begin(0.5f);
        _step.OptionOn(0);
        PipeToTheEnd(_step);
        _step.FlickColor();
        var m = _step.Strokes[0].StrokeMaterial!;
        // The flash is caught at 0.117 s, while bright, and again at 0.617 s, when it has faded to
        // 0.
        Step(7);
        Assert.True(m.GetFloat(StrokeDisplay.BrightProperty) > 0.3f);
        Step(30);
        Assert.Equal(0f, m.GetFloat(StrokeDisplay.BrightProperty), 3);
    }

    [Fact]
    public void PipingAllocatesNothingPerFrame()
    {
        // 30 units take 10 s at 3 units a second, which keeps the step piping while frames are
        // measured; the first 30 frames are left out as a warm-up.
        Begin(30f);
        _step.OptionOn(0);
        Frames(30);
        long allocated = SteadyAllocation.Bytes(() => Frames(1), framesPerWindow: 40);
        // Guards against an empty result: a bag that stood still would allocate nothing as well.
        Assert.True(_step.CurrentPosition.Offset > 5f);
        // The stroke mesh, the bag, the step and the paced light vibrations' service lookups allocate nothing.
        Assert.Equal(0, allocated);
    }
}

