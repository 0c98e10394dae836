/*
 * Plays a level with a single manual piping step and calls Undo on the play controller, once with
 * nothing piped and once in the middle of a stroke. StartManual sets up the advertisement options
 * and the level and returns the live step. Each test takes a GuideLook before it acts and compares
 * it afterwards, while the recorded events show whether an interstitial was opened.
 */
using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Play;

/// <summary>Undo on manual piping, through the play controller as the undo button calls it.</summary>
public class UndoTests : FlowTest
{
    private static readonly Color Cream = Color.FromHex("FFF3DC"), Pink = Color.FromHex("FF8FAB");

    private StrokeManual StartManual()
    {
        GameOptions.Current.InstantAds = false; // a shown interstitial is recorded as such
        // With no initial delay an interstitial may open at once, so a count of 0 means Undo asked
        // for none, not that pacing held it back.
        Publisher.Current.Pacing.FirstDelay = 0;
        Publisher.Current.Presenter = new ClosingCards();
        UseQuickPhoto();
        StartPlay(Template(s => AddStep<StrokeManual>(s, t =>
        {
            t.points = new List<Vector2> { new(-1.5f, 0), new(1.5f, 0) };
            // A two-colour section: its guide has the second colour's dashes on top.
            t.options = new[] { new ColorOption { colors = new[] { Cream, Pink } }, new ColorOption { colors = new[] { Pink } } };
            t.sections = new[] { new StrokeSection { weight = 1, colors = new[] { 0 } } };
        })));
        // Ten frames let the step begin and put up its guide, which GuideLook reads without a null
        // check.
        Step(10);
        return (StrokeManual)Gameplay.Level!.CurrentLayer!.CurrentSurface!.CurrentStep!;
    }

    private int Interstitials => Events.Records.Count(r => r.Kind == "ad" && r.Name == "interstitial");

    /// <summary>
    /// A tuple compares by value, so one Equal covers the whole look. A missing second guide reads
    /// as hidden with the default colour.
    /// </summary>
    private static (Color Main, bool Second, Color SecondColor) GuideLook(StrokeManual step) =>
        (step.Guide!.CurrentColor, step.GuideExtend?.GameObject.ActiveSelf ?? false, step.GuideExtend?.CurrentColor ?? default);

    [Fact]
    public void Undo_with_nothing_piped_does_nothing_not_even_an_interstitial()
    {
        var step = StartManual();
        var look = GuideLook(step);
        Assert.True(look.Second);
        // The section uses option 0, whose colours are Cream and Pink, so the dashes on top are
        // Pink.
        Assert.Equal(Pink, look.SecondColor);
        Gameplay.Instance!.Undo();
        Step(5);
        Assert.Equal(0, Interstitials);
        Assert.Equal(0, step.ClearCount);
        Assert.Equal(look, GuideLook(step));
    }

    [Fact]
    public void Undo_after_piping_starts_the_step_again_with_its_whole_guide_and_an_interstitial()
    {
        var step = StartManual();
        var look = GuideLook(step);
        var at = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Platform.Script.Press(at);
        // Eight moves of 20 pixels drag 160 pixels to the right from the middle of the screen.
        for (int i = 1; i <= 8; i++) Platform.Script.MoveTo(at + new Vector2(20 * i, 0));
        Step(10);
        Assert.True(step.HasPiped);
        // Undo comes while the pointer is still down; the release after it must not leave anything
        // piped.
        Gameplay.Instance!.Undo();
        Platform.Script.Release();
        Step(5);
        Assert.Equal(1, Interstitials);
        Assert.Equal(1, step.ClearCount);
        Assert.False(step.HasPiped);
        Assert.Equal(look, GuideLook(step)); // the second colour's dashes are back too
    }

    /// <summary>Advertisement cards that close at once.</summary>
    private sealed class ClosingCards : IAdPresenter
    {
        /// <summary>
        /// The callbacks run before the methods return, so the play is never left waiting for a
        /// card.
        /// </summary>
        public void ShowInterstitial(string place, Action closed) => closed();
        public void ShowRewardedVideo(string place, Action<bool> finished) => finished(false);
        public void ShowRatingPrompt(Action<bool> closed) => closed(false);
        public void ShowPrivacySettings(ConsentState current, Action<ConsentState> closed) => closed(current);
    }
}
