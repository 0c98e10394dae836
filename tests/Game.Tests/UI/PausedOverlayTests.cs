/*
 * Tests the card that covers the game while it is suspended because its window lost focus. Pause()
 * brings about that state through the fake platform, and Part finds the pieces of the overlay by
 * name, so the tests can compare their text and screen bounds. The language test skips the
 * suspension and calls Show directly, because it concerns only the layout.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Pavo;

namespace Game.Tests.UI;

public class PausedOverlayTests : ScreensTest
{
    /// <summary>
    /// Returns the overlay with the game already suspended. It checks first that the overlay stays
    /// hidden while the window has focus, so a card seen later comes from the focus loss.
    /// </summary>
    private PausedOverlay Pause()
    {
        Rt.PauseWhenInactive = true;
        // Lets a click end the suspension, which the last test relies on.
        Rt.ResumeOnInput = true;
        var overlay = PausedOverlay.Ensure(Rt);
        Step(2);
        Assert.False(overlay.Showing);
        Platform.Focused = false;
        Step(2);
        Assert.True(Rt.Suspended);
        return overlay;
    }

    /// <summary>
    /// Inactive parts are searched too. Single throws when no part or more than one has the name,
    /// so a renamed or doubled part fails the test.
    /// </summary>
    private T Part<T>(PausedOverlay o, string name) where T : Component =>
        o.GetComponentsInChildren<T>(true).Single(c => c.GameObject.Name == name);

    [Theory]
    [InlineData(Language.English, "Paused")]
    [InlineData(Language.German, "Pausiert")]
    [InlineData(Language.Japanese, "一時停止中")]
    public void Leaving_the_window_dims_the_game_under_a_card_that_says_paused_in_the_players_language(Language language, string title)
    {
        // The language is chosen before the overlay is made and shown, so its texts are expected
        // in that language from the start.
        Localization.Instance!.ChooseLanguage(language);
        var overlay = Pause();
        Assert.True(overlay.Showing);
        Assert.Equal(title, Part<Text>(overlay, "Title").Value);
        Assert.Equal(Localization.Get(PausedOverlay.HintKey), Part<Text>(overlay, "Hint").Value);
        // Laid out although no layout pass runs while paused: the dim covers the view, the card sits in the middle.
        var dim = Part<Image>(overlay, "Dim").RectTransform.ScreenBounds;
        Assert.True(dim.Width >= Screen.Width && dim.Height >= Screen.Height);
        var card = Part<Image>(overlay, "Card").RectTransform.ScreenBounds;
        // The card's centre may be off by 2% of the screen either way: on a screen 540 wide it
        // must lie between 259.2 and 280.8.
        Assert.InRange(card.X + card.Width / 2, Screen.Width * 0.48f, Screen.Width * 0.52f);
        Assert.InRange(card.Y + card.Height / 2, Screen.Height * 0.48f, Screen.Height * 0.52f);
        foreach (var name in new[] { "Title", "Hint", "Badge" })
        {
            var r = Part<RectTransform>(overlay, name).ScreenBounds;
            Assert.True(r.X >= card.X && r.XMax <= card.XMax, $"{name} sticks out of the card");
        }
        // The card has to be drawn over the save-failed notice, which can be on screen at the same
        // time.
        Assert.True(overlay.GetComponentInChildren<Canvas>()!.SortOrder > SaveFailedNotice.SortOrder);
    }

    /// <summary>The screen band (y up) the text's lines fill, centred in its rectangle.</summary>
    private static (float Top, float Bottom) Lines(Text text)
    {
        var r = text.RectTransform.ScreenBounds;
        // Screen pixels per layout unit. A rectangle 120 units high that covers 60 pixels gives
        // 0.5, so text with a preferred height of 80 fills 40 pixels, 20 on each side of the
        // middle.
        float scale = r.Height / text.RectTransform.SizeDelta.Y;
        float half = text.PreferredSize.Y * scale / 2;
        float mid = r.Y + r.Height / 2;
        return (mid + half, mid - half);
    }

    [Fact]
    public void In_every_language_the_hint_follows_the_title_closely_and_the_card_has_no_empty_band()
    {
        // Translations differ in length and may wrap to more lines, so the spacing is measured for
        // each language.
        foreach (var language in Languages.All)
        {
            Localization.Instance!.ChooseLanguage(language);
            var overlay = PausedOverlay.Ensure(Rt);
            overlay.Show(true);
            var card = Part<Image>(overlay, "Card").RectTransform.ScreenBounds;
            var badge = Part<Image>(overlay, "Badge").RectTransform.ScreenBounds;
            var title = Lines(Part<Text>(overlay, "Title"));
            var hint = Lines(Part<Text>(overlay, "Hint"));
            string where = $"{language}: badge {badge.Y:0}, title {title.Top:0}-{title.Bottom:0}, hint {hint.Top:0}-{hint.Bottom:0}, card {card.Y:0}-{card.YMax:0}";
            // With y up, an upper piece has the larger values: the badge's bottom edge must not be
            // below the title's top, and the hint must end above the card's bottom edge.
            Assert.True(badge.Y >= title.Top && title.Bottom > hint.Top && hint.Bottom > card.Y, "overlap: " + where);
            // Balanced: the space between title and hint is no wider than the space under the hint, and that
            // margin is no more than a fifth of the card.
            Assert.True(title.Bottom - hint.Top <= hint.Bottom - card.Y + 1f, "gap under the title: " + where);
            // A card 300 high may leave at most 60 under the hint.
            Assert.True(hint.Bottom - card.Y <= card.Height / 5, "empty bottom: " + where);
            // Hidden again so that the next language starts from a fresh Show.
            overlay.Show(false);
        }
    }

    [Fact]
    public void The_window_coming_back_keeps_the_card_until_a_click_which_takes_it_down()
    {
        var overlay = Pause();
        Platform.Focused = true;
        // Twenty frames with focus but no input show that focus alone does not resume the game.
        Step(20);
        Assert.True(overlay.Showing);
        Platform.Script.Tap(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        Step(3);
        Assert.False(Rt.Suspended);
        Assert.False(overlay.Showing);
    }
}
