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
        Gameplay.Instance?.ShowAutoOptions(Colours);
    }

    public override int OptionCount => Colours.Length;
    public override bool IsOptionCorrect(int index) => index != 1;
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
        Assert.False(view.Button(PlayType.StrokeAuto, 3).GameObject.ActiveSelf);
        Assert.False(gp.completeButton!.ActiveSelf);
    }
}
