/*
 * Drives the card on which the player picks one of two cakes. Card() builds it on a fresh canvas
 * and shows it; the tests then tap through Choose or let frames run, and read colours, scales and
 * active flags. Times are turned into frame counts at 60 frames a second, with a few frames of
 * slack. A card is usable again only after another Show, which resets what a choice changed.
 */
using Engine;
using Engine.UI;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Decor;

public class ChooseCakePanelTests : FrameworkTest
{
    private static ChooseCakePanel Card()
    {
        var canvas = UiBuilder.Canvas("Play");
        var card = ChooseCakePanel.Build(canvas.Transform);
        card.Show(null, null);
        return card;
    }

    /// <summary>
    /// The index is (level - 1) / 6 in whole numbers, held between 0 and count - 1: level 7 gives
    /// 1, level 19 gives 3, and level 500 would give 83 but stays at 3. With no backdrops it is -1.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(6, 4, 0)]
    [InlineData(7, 4, 1)]     // a new backdrop every six levels
    [InlineData(19, 4, 3)]
    [InlineData(500, 4, 3)]   // the last one kept
    [InlineData(0, 4, 0)]
    [InlineData(9, 1, 0)]
    [InlineData(9, 0, -1)]    // none to show
    public void The_backdrop_changes_every_six_levels_and_keeps_the_last(int level, int count, int expected) =>
        Assert.Equal(expected, ChooseCakePanel.BackgroundIndex(level, count));

    [Theory]
    [InlineData(true, 250f)]
    [InlineData(false, -250f)]
    public void Choosing_dims_the_other_cake_bursts_confetti_over_the_chosen_and_takes_one_tap(bool right, float x)
    {
        var card = Card();
        var chosen = new List<int>();
        card.Choose(right, chosen.Add);
        card.Choose(!right, chosen.Add);                         // a second tap while the confetti flies
        // The callback gets 1 for the right cake and 0 for the left. A single entry shows that the
        // second tap, on the other cake, was ignored.
        Assert.Equal(new[] { right ? 1 : 0 }, chosen);
        var (dim, lit) = right ? (card.rawA!, card.rawB!) : (card.rawB!, card.rawA!);
        var (dimBorder, litBorder) = right ? (card.borderA!, card.borderB!) : (card.borderB!, card.borderA!);
        Assert.Equal(ChooseCakePanel.Dimmed, dim.Color);
        Assert.Equal(ChooseCakePanel.Dimmed, dimBorder.Color);
        Assert.Equal(Color.White, lit.Color);
        Assert.Equal(Color.White, litBorder.Color);
        Assert.Equal(x, card.conffeti!.Transform.LocalPosition.X);
        Assert.True(card.conffeti.ActiveSelf);
        Assert.True(card.blockClick!.ActiveSelf);
        // Runs the whole closing delay plus five frames, after which the card must have hidden
        // itself.
        Step((int)(ChooseCakePanel.CloseAfter * 60) + 5);
        Assert.False(card.GameObject.ActiveSelf);
        card.Show(null, null);                                   // shown again: both bright, taps taken
        Assert.Equal(Color.White, dim.Color);
        Assert.False(card.blockClick.ActiveSelf);
    }

    [Fact]
    public void While_it_waits_the_label_fades_out_and_back_and_the_cakes_nudge_in_turn()
    {
        var card = Card();
        var label = card.chooseText!;
        var left = card.imgLeft!.Transform;
        var right = card.imgRight!.Transform;
        float minAlpha = 1f, leftPeak = 0f, rightPeak = 0f;
        // -1 means the cake has not moved yet; the first frame of each nudge is kept to compare
        // their timing.
        int leftFirst = -1, rightFirst = -1;
        // Six seconds cover the first nudges, due at about 2 s, and the label's fade, which starts
        // at 4 s.
        for (int i = 0; i < 6 * 60; i++)
        {
            Step();
            minAlpha = MathF.Min(minAlpha, label.Color.A);
            // The 0.001 margin keeps rounding noise at rest from counting as a nudge.
            if (left.LocalScale.X > 1.001f) { leftPeak = MathF.Max(leftPeak, left.LocalScale.X); if (leftFirst < 0) leftFirst = i; }
            if (right.LocalScale.X > 1.001f) { rightPeak = MathF.Max(rightPeak, right.LocalScale.X); if (rightFirst < 0) rightFirst = i; }
            if (i < 4 * 60 - 2) Assert.Equal(1f, label.Color.A, 3);   // the first fade only after 4 s
        }
        Assert.True(minAlpha < 0.1f, $"the label only faded to {minAlpha:0.00}");
        Assert.InRange(leftFirst, 2 * 60 - 2, 2 * 60 + 5);
        Assert.InRange(rightFirst - leftFirst, 25, 35);                  // half a second after the left one
        Assert.InRange(leftPeak, 1.005f, 1.03f);
        Assert.InRange(rightPeak, 1.005f, 1.03f);
    }
}
