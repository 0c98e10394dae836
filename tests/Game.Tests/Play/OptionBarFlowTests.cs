/*
 * Plays levels whose steps offer colours and checks that the option bar, the current step and the
 * tutorial agree after key presses and taps. The tests start a level with StartPlay, run frames
 * with Step so that input and views catch up, and then read the state. ColourBarStep drives the
 * first test, and its Colours also supply the choices in the tutorial level. Both tutorial tests
 * begin with PlayTutorialLevel, which returns only once the mask is up.
 */
using Engine;
using Pavo;
using static Pavo.Gameplay;

namespace Game.Tests.Play;

/// <summary>A piping-like step that shows three colours when it begins; options 0 and 2 are the design's.</summary>
public class ColourBarStep : TestStep
{
    public static readonly Color[] Colours = { Color.FromHex("FF8FAB"), Color.FromHex("7FD6C2"), Color.FromHex("FFD77E") };

    public override void Begin()
    {
        base.Begin();
        // Without a Gameplay instance the step still begins, only without showing its colours.
        Gameplay.Instance?.ShowAutoOptions(Colours);
    }

    public override int OptionCount => Colours.Length;
    public override bool IsOptionCorrect(int index) => index != 1;
    /// <summary>
    /// A fixed active index gives the test one pressed button and one idle correct button without
    /// any input.
    /// </summary>
    public override bool IsOptionActive(int index) => index == 2;
}

public sealed class OptionBarFlowTests : FlowTest
{
    [Fact]
    public void In_the_gameplay_scene_a_step_shows_its_colours_and_the_tutorial_hands_sit_on_the_correct_ones()
    {
        var gp = StartPlay(Template(layer => AddStep<ColourBarStep>(layer, s => s.frames = 0)));
        Step(2);
        var view = gp.OptionBar!;
        Assert.Same(view.Hub, gp.optionHub);
        Assert.Equal(PlayType.StrokeAuto, gp.GetOptionType());
        Assert.True(view.Panel(PlayType.StrokeAuto).GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { 0, 2 }, gp.GetTutorialOptionIndex());
        Assert.Same(view.Button(PlayType.StrokeAuto, 0), gp.Hand1);
        Assert.Same(view.Button(PlayType.StrokeAuto, 2), gp.Hand2);
        // The active option starts pressed.
        Assert.True(view.View(PlayType.StrokeAuto, 2)!.Pressed!.ActiveSelf);
        Assert.False(view.View(PlayType.StrokeAuto, 0)!.Pressed!.ActiveSelf);
        // Three colours take buttons 0 to 2, so the fourth button has to be hidden.
        Assert.False(view.Button(PlayType.StrokeAuto, 3).GameObject.ActiveSelf);
        Assert.False(gp.completeButton!.ActiveSelf);
    }
}

public sealed class OptionKeyTests : FlowTest
{
    [Fact]
    public void A_colour_held_on_its_number_key_looks_held_and_is_let_go_with_the_key()
    {
        var gp = StartPlay(Template(layer => AddStep<StrokeAuto>(layer, s =>
        {
            s.points = new List<System.Numerics.Vector2> { new(-1.5f, 0), new(1.5f, 0) };
            // The design wants colour 0, while the test holds colour 1: the button must look held
            // for a wrong colour too.
            s.sections = new[] { new StrokeSection { weight = 1, colors = new[] { 0 } } };
        })));
        Step(2);
        var step = (StrokeAuto)Gameplay.Level!.CurrentLayer!.CurrentSurface!.CurrentStep!;
        var second = gp.OptionBar!.View(PlayType.StrokeAuto, 1)!;
        Assert.False(second.Pressed!.ActiveSelf);

        // Number keys count from 1 and options from 0, so D2 is option 1.
        Platform.Script.HoldKey(Engine.Input.Key.D2);
        Step(3);
        Assert.True(step.IsOptionActive(1));
        Assert.True(second.Pressed.ActiveSelf);
        Assert.False(second.Idle!.ActiveSelf);

        Platform.Script.ReleaseKey(Engine.Input.Key.D2);
        Step(2);
        Assert.False(step.IsOptionActive(1));
        Assert.False(second.Pressed.ActiveSelf);
    }

    [Fact]
    public void Every_colour_swatch_has_a_ring_that_stands_out_from_the_bar()
    {
        var gp = StartPlay(Template(layer => AddStep<TestStep>(layer, s => s.frames = 1000)));
        var view = gp.OptionBar!;
        foreach (var type in new[] { PlayType.StrokeManual, PlayType.StrokeAuto, PlayType.FillManual })
        {
            var b = view.View(type, 0)!;
            // The swatch's colour sits in IdleColor for StrokeAuto and in Icon for the other two,
            // and the ring is searched for beneath it. Single makes a missing or doubled ring
            // fail.
            var face = type == PlayType.StrokeAuto ? b.IdleColor! : b.Icon!;
            var ring = face.GetComponentsInChildren<Engine.UI.Image>(true).Single(i => i.GameObject.Name is "Ring" or "Rim");
            // A cream swatch on the cream bar: the ring is clearly darker than both.
            Assert.True(ring.Color.A >= 0.3f, $"{type}: ring too faint");
            // White adds up to 3 over the three channels, so 1.6 keeps their average below about
            // 0.53.
            Assert.True(ring.Color.R + ring.Color.G + ring.Color.B < 1.6f, $"{type}: ring not darker");
        }
    }
}

public sealed class ColourTutorialTests : FlowTest
{
    /// <summary>A level whose second step is manual piping in colour 1 of three, as the colour tutorial's level.</summary>
    private Gameplay PlayTutorialLevel(out StrokeManual piping)
    {
        var p = Profile.Instance!;
        // The profile is prepared before StartPlay, so play begins with the colour tutorial not
        // yet marked as activated.
        p.Level = 3;
        p.VipLevel = 2;
        p.StrokeManualSelectOptionTutorialActived = false;
        StrokeManual? made = null;
        var gp = StartPlay(Template(layer =>
        {
            // This short step comes first, so that piping becomes the current step during play and
            // not at its start.
            AddStep<TestStep>(layer, s => s.frames = 2);
            made = AddStep<StrokeManual>(layer, s =>
            {
                s.points = new List<System.Numerics.Vector2> { new(-1.5f, 0), new(1.5f, 0) };
                s.sections = new[] { new StrokeSection { weight = 1, colors = new[] { 1 } } };
                s.options = ColourBarStep.Colours.Select(c => new ColorOption { colors = new[] { c } }).ToArray();
            });
        }));
        var surface = Gameplay.Level!.layers[0].surfaces[0];
        // Runs until the piping step is current. If 300 frames pass and another step is still
        // there, the cast below throws.
        for (int i = 0; i < 300 && surface.CurrentStep is not StrokeManual; i++) Step();
        piping = (StrokeManual)surface.CurrentStep!;
        Step(90); // the mask's hole has shrunk onto the pointed colour
        Assert.True(gp.focusTutorial!.ActiveSelf, "the colour tutorial should point at a colour");
        return gp;
    }

    private void TapColour(Gameplay gp, int i)
    {
        // The rectangle is read anew for each tap and hit in its centre; the frames after it let
        // the press be handled.
        var rect = gp.OptionBar!.View(PlayType.StrokeManual, i)!.Rect.ScreenBounds;
        Platform.Script.Tap(new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
        Step(6);
    }

    /// <summary>
    /// Covers both wrong colours and the pointed one, since each of them has to close the mask.
    /// </summary>
    [Theory]
    [InlineData(Engine.Input.Key.D1, 0)] // a wrong colour on its number key
    [InlineData(Engine.Input.Key.D3, 2)]
    [InlineData(Engine.Input.Key.D2, 1)] // the colour it points at
    public void Any_colour_pressed_ends_the_tutorial_and_every_colour_can_be_pressed_after_it(Engine.Input.Key key, int chosen)
    {
        var gp = PlayTutorialLevel(out var piping);
        Platform.Script.PressKey(key);
        Step(2);
        Assert.Equal(chosen, piping.SelectedIndex);
        Assert.False(gp.focusTutorial!.ActiveSelf, "the mask stayed over the bar and the cake");
        // Colours 2 and 0, which the tutorial held back from taps, come before the pointed one.
        // After the first tap each further one changes the selection, so a tap that is ignored
        // shows up.
        foreach (int i in new[] { 2, 0, 1 })
        {
            TapColour(gp, i);
            Assert.Equal(i, piping.SelectedIndex);
        }
    }

    [Fact]
    public void Before_any_colour_is_pressed_only_the_pointed_colour_takes_a_tap()
    {
        var gp = PlayTutorialLevel(out var piping);
        // Comparing with the index read here avoids relying on which colour is selected at the
        // start.
        int before = piping.SelectedIndex;
        TapColour(gp, 2);
        Assert.Equal(before, piping.SelectedIndex);
        Assert.True(gp.focusTutorial!.ActiveSelf);
        // The same kind of tap on the pointed colour gets through, which shows that the refusal
        // above was due to the tutorial and not to the tap.
        TapColour(gp, 1);
        Assert.Equal(1, piping.SelectedIndex);
        Assert.False(gp.focusTutorial.ActiveSelf);
    }
}
