/*
 * Tests the play bot's parts one at a time, without starting the game process. Colour and section
 * choices are checked as plain functions on hand-made sections. The finger path is checked by
 * projecting points through a fixed camera, and taps by stepping the running framework until the
 * button's listener has fired.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Framework;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.EndToEnd;

/// <summary>The play bot's own parts: its choices, its finger along a projected guide, its taps.</summary>
public class PlayBotTests : FrameworkTest
{
    /// <summary>
    /// Only the colours and the start offset vary; the rest of the position is zero.
    /// </summary>
    private static StrokeSection Section(float start, params int[] colors) =>
        new() { colors = colors, Start = new PolylinePosition(0, 0, start, Vector2.Zero) };

    /// <summary>
    /// A wrong choice takes the first button outside all of the section's colours: with colours 1
    /// and 0 of three buttons, that is 2. When the colours cover every button it falls back to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 4, true, 2)]
    [InlineData(new[] { 1, 3 }, 4, true, 1)]      // a twist: one finger holds the first colour
    [InlineData(new[] { 7, 1 }, 4, true, 1)]      // an index past the buttons is skipped
    [InlineData(new[] { 0 }, 3, false, 1)]
    [InlineData(new[] { 1, 0 }, 3, false, 2)]
    [InlineData(new[] { 0, 1 }, 2, false, 0)]     // nothing else to choose
    public void ChooseOption_TheDesignsColour_OrAnotherOne(int[] colors, int count, bool correct, int expected) =>
        Assert.Equal(expected, PlayBot.ChooseOption(Section(0, colors), count, correct));

    /// <summary>
    /// With a section starting at 5, offset 4.7 still gives the first section and 4.85 the second,
    /// so the look-ahead lies between 0.15 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(4.7f, 0)]
    [InlineData(4.85f, 1)]   // switches a little before the next section starts
    [InlineData(9.9f, 2)]
    public void SectionAt_LooksSlightlyAhead(float offset, int expected)
    {
        var sections = new[] { Section(0, 0), Section(5, 1), Section(9, 2) };
        Assert.Equal(expected, PlayBot.SectionAt(sections, offset));
    }

    private static Camera FrontCamera()
    {
        // The camera sits at z = 10 and sees points at z = 0; a point at z = 20 is behind it.
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 0, 10);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        return cam;
    }

    [Fact]
    public void GuideDrag_WalksTheProjectedPathBackAndForth()
    {
        var cam = FrontCamera();
        var drag = new GuideDrag();
        var pts = Enumerable.Range(0, 11).Select(i => new Vector2(-2 + 0.4f * i, 0)).ToList();
        drag.Build(pts, p => new Vector3(p, 0), cam);
        Assert.Equal(11, drag.Count);
        var start = drag.Start;
        var end = drag.At(drag.ScreenLength);
        Assert.True(end.X > start.X);
        Assert.Equal(start.Y, end.Y, 2);

        float len = drag.ScreenLength, step = len / 7f;
        // Thirty steps of a seventh cover over four lengths, enough for several turns. Seven steps
        // end on the path's end, so a turn does not mirror the finger back onto its last position.
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            var p = drag.Next(step);
            Assert.InRange(p.X, start.X - 0.01f, end.X + 0.01f);
            seen.Add(p.X);
        }
        // It turned round at both ends at least once, and never stood still.
        Assert.Contains(seen.Zip(seen.Skip(1)), w => w.Second < w.First);
        Assert.All(seen.Zip(seen.Skip(1)), w => Assert.NotEqual(w.First, w.Second));
        // An offset before the path is held at its start.
        Assert.Equal(start, drag.At(-5f));
    }

    [Fact]
    public void GuideDrag_LeavesOutPointsBehindTheCamera_AndKeepsItsPlace()
    {
        var cam = FrontCamera();
        var drag = new GuideDrag();
        // The third point is put at z = 20, so two of three remain.
        drag.Build(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0) }, p => new Vector3(p.X, 0, p.X == 2 ? 20 : 0), cam);
        Assert.Equal(2, drag.Count);

        drag.Next(drag.ScreenLength * 0.25f);
        // The place is read before the rebuild and set after it; as a share of the length, a
        // quarter stays a quarter.
        var place = drag.Place;
        drag.Build(new[] { new Vector2(0, 0), new Vector2(1, 0) }, p => new Vector3(p, 0), cam);
        drag.Place = place;
        Assert.Equal(0.25f, drag.Place.Share, 3);
    }

    [Fact]
    public void Tap_PressesTheButtonThroughTheInput_AndSkipsHiddenOnes()
    {
        var touch = new PlayBotTouch(Rt);
        var canvas = UiBuilder.Canvas("UI", 0);
        var button = UiBuilder.PrimaryButton(canvas.Transform, "Go", "GO", new Vector2(300, 120));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Step(2);

        Assert.True(touch.Tap(button.Transform));
        // Tap only begins the press; the click is counted once further frames have run.
        Step(4);
        Assert.Equal(1, clicks);

        button.GameObject.SetActive(false);
        Assert.False(touch.Tap(button.Transform));
        // A refused tap leaves no press pending.
        Assert.False(touch.Busy);
    }
}
