/*
 * Checks two decisions behind the picture tour: whether a captured image counts as blank, and
 * which levels the tour visits. The blank test paints small synthetic images; the plan test feeds
 * a made-up level order to TourStops and compares level numbers, which count from 1.
 */
using Engine;
using Engine.Rendering;
using Pavo.App;

namespace Game.Tests.App;

public class TourTests
{
    /// <summary>
    /// Blankness goes by how much differs from the main colour: the speck covers 900 of 518,400
    /// pixels, about 0.2%, while the card covers 136,000, about 26%.
    /// </summary>
    public static TheoryData<string, Func<Image>, bool> Pictures => new()
    {
        { "one colour", () => new Image(540, 960, Color.FromHex("FFF3EC")), true },
        { "a speck on one colour", () => { var i = new Image(540, 960, Color.Black); Paint(i, 10, 10, 40, 40, Color.White); return i; }, true },
        { "a card over a background", () => { var i = new Image(540, 960, Color.FromHex("FFF3EC")); Paint(i, 100, 300, 440, 700, Color.White); return i; }, false },
        { "an empty picture", () => new Image(1, 1, Color.White), true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Blank_pictures_are_told_from_screens(string name, Func<Image> make, bool blank) =>
        Assert.True(Tour.IsBlank(make()) == blank, name);

    [Fact]
    public void The_plan_tours_each_tool_at_its_first_level_in_the_order()
    {
        // An entry may carry a folder: "Levels/Sprinkle01" is level 2 and is still found as a
        // sprinkle level.
        var order = new List<string> { "Piping01", "Levels/Sprinkle01", "Fill01", "Mirror01", "Sprinkle02", "Piping02",
            "Piping03", "Fill02", "Piping04", "Fill03", "Piping05", "Mirror02", "Stencil01", "Decor01" };
        Assert.Equal(new[] { 1, 2, 4, 5, 8, 10, 12, 13, 14 }, TourStops.PlanLevels(order));
        Assert.Equal(-1, TourStops.FirstLevelOf(order, "Candle"));
        // The first free-style order joins the plan for the delivery's stops.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 8, 10, 12, 13, 14 }, TourStops.PlanLevels(order, e => e.StartsWith("Fill", StringComparison.Ordinal)));
        // The sprinkle stops go to the first level that offers a choice of shakers, else to the first sprinkle level.
        Func<string, bool> choice = e => e.EndsWith("Sprinkle02", StringComparison.Ordinal);
        Assert.Equal(5, TourStops.SprinkleLevel(order, choice));
        Assert.Equal(2, TourStops.SprinkleLevel(order, _ => false));
        // Level 2 drops out here, because the sprinkle stops move to level 5.
        Assert.Equal(new[] { 1, 4, 5, 8, 10, 12, 13, 14 }, TourStops.PlanLevels(order, offersSprinkleChoice: choice));
    }

    /// <summary>
    /// The far edges are exclusive: 10 to 40 paints 30 pixels.
    /// </summary>
    private static void Paint(Image img, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) img.SetPixel(x, y, c);
    }
}
