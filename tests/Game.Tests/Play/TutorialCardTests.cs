using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Play;

/// <summary>The card an automatic piping step opens, and the colours it shows on its demo buttons.</summary>
public class TutorialCardTests : FlowTest
{
    private static readonly Color Blue = Color.FromHex("8FCBFF"), Cream = Color.FromHex("FFF3DC"),
        Lilac = Color.FromHex("B9A6F5"), Pink = Color.FromHex("FF8FAB");

    public static TheoryData<int[], int, string, int[]> Cases => new()
    {
        // design's colours (option indices), card index, a word of its text, colours on the demo buttons
        { new[] { 1 }, 0, "Hold the glowing colours", new[] { 1 } },
        { new[] { 2 }, 0, "Hold the glowing colours", new[] { 2 } },
        { new[] { 0, 2 }, StrokeAuto.TwistTutorial, "twist", new[] { 0, 2 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Automatic_piping_opens_its_card_with_the_designs_colours_on_the_demo_buttons(int[] design, int card, string text, int[] shown)
    {
        var options = new[] { Pink, Blue, Cream, Lilac };
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<StrokeAuto>(s, t =>
        {
            t.points = new List<Vector2> { Vector2.Zero, new(3f, 0f) };
            t.sections = new[] { new StrokeSection { weight = 1, colors = design } };
            t.options = options;
        })));
        Step(5);
        var tut = gp.listTut[card].GetComponent<Tutorial>()!;
        Assert.True(tut.GameObject.ActiveSelf, $"card {card} should be up");
        Assert.Same(gp.Tutorial, tut.GameObject);
        Assert.Contains(text, tut.textDetail!.Value);
        for (int i = 0; i < gp.listTut.Length; i++)
            if (i != card) Assert.False(gp.listTut[i].ActiveSelf, $"card {i} is up too");
        Assert.Equal(options[shown[0]], tut.ButtonColor(1));
        Assert.Equal(shown.Length > 1, tut.buttonDemo2!.GameObject.ActiveSelf);
        if (shown.Length > 1) Assert.Equal(options[shown[1]], tut.ButtonColor(2));
    }
}
