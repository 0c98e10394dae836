/*
 * Checks the two progress displays of FreeStyleProgress on bare objects, without opening the play
 * scene. The constructor builds the row of dots anew for each test, and Looks turns the row into a
 * short string that the dot test compares after each move.
 */
using Engine;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Game.Tests.Play;

/// <summary>The free-style request's dots and bar, on a small fixture of the play screen's objects.</summary>
public class FreeStyleProgressTests : FlowTest
{
    private readonly FreeStyleProgress _progress = new();
    private readonly Transform _dots;

    public FreeStyleProgressTests()
    {
        // Five dots, each with its pending look, done look and current mark.
        _dots = new GameObject("Dots").Transform;
        // Five dots are more than the three the test level needs, so the hiding of spare dots is
        // covered too.
        for (int i = 0; i < 5; i++)
        {
            var dot = new GameObject("Dot" + i, _dots);
            // The order matters: Looks reads these children by index, 0 to 2, as p, d and c.
            foreach (var part in new[] { "Pending", "Done", "Current" }) new GameObject(part, dot.Transform);
        }
        _progress.Dots = _dots;
    }

    /// <summary>
    /// Gives one word per dot: "-" for a hidden dot, otherwise the letters of its visible parts, so
    /// "dc" is the done look with the current mark.
    /// </summary>
    private string Looks()
    {
        var parts = new List<string>();
        for (int i = 0; i < _dots.ChildCount; i++)
        {
            var dot = _dots.GetChild(i);
            if (!dot.GameObject.ActiveSelf) { parts.Add("-"); continue; }
            string look = "";
            for (int k = 0; k < 3; k++)
                if (dot.GetChild(k).GameObject.ActiveSelf) look += "pdc"[k];
            parts.Add(look);
        }
        return string.Join(" ", parts);
    }

    [Fact]
    public void One_dot_per_mini_level_and_each_finished_run_moves_the_mark_on()
    {
        // Three piping steps count as one mini level; with a sprinkle step, two dots. A second layer adds one.
        var level = NewLevel("Free",
            s => { AddStep<StrokeManual>(s, t => t.frames = 1); AddStep<StrokeManual>(s, t => t.frames = 1); AddStep<StrokeManual>(s, t => t.frames = 1); AddStep<FakeSprinkle>(s); },
            s => AddStep<FakeFill>(s));
        level.Init(false);

        _progress.ShowDots(level);
        Assert.Equal(3, _progress.DotCount);
        Assert.Equal("dc p p - -", Looks());
        _progress.NextDot();
        Assert.Equal("d dc p - -", Looks());
        _progress.NextDot();
        Assert.Equal("d d dc - -", Looks());
        // Two calls give three, because the current dot counts as done from the start.
        Assert.Equal(3, _progress.DotsDone);
    }

    [Fact]
    public void The_bar_fills_clamped_and_starts_over_grey()
    {
        var bar = new GameObject("Bar");
        var fill = new GameObject("Fill", bar.Transform).AddComponent<UiImage>();
        var inner = new GameObject("Inner", fill.Transform).AddComponent<UiImage>();
        _progress.Bar = bar;

        _progress.ShowBar(true);
        Assert.True(bar.ActiveSelf);
        // Inner lies under Fill, and its colour is what shows the grey start.
        Assert.Equal((0f, new Color(0.7f, 0.7f, 0.7f, 0.9f)), (fill.FillAmount, inner.Color));
        _progress.SetFill(1.7f);
        Assert.Equal(1f, fill.FillAmount);
        _progress.SetFill(-1f);
        Assert.Equal(0f, fill.FillAmount);
        _progress.ShowBar(false);
        Assert.False(bar.ActiveSelf);
    }
}
