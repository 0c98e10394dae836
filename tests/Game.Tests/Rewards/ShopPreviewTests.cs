/*
 * Exercises the animated previews in the shop: the sprinkle shaker, the pastry bag and the memory
 * cost of the running tabs. The helpers open the shop scene and wait until it is active, and the
 * tests then step frames and read the preview's internal progress. A preview works in rounds,
 * moving along its path, pausing and starting again, so the tests look for a restart as well as a
 * first run. Pieces and strokes are expected to be reused between rounds.
 */
using Engine;
using Pavo;

namespace Game.Tests.Rewards;

public class ShopPreviewTests : ResultScreenTest
{
    private UIShop OpenShop()
    {
        M.OpenScene(SceneID.Shop);
        var shop = StepUntil(() => UIShop.Instance, s => s != null && s._active)!;
        Step(2);
        return shop;
    }

    private SprinkleBottlePreview OpenShakerTab()
    {
        var shop = OpenShop();
        shop.ShowSprinkleBottleTab();
        Step(1);
        return Assert.IsType<SprinkleBottlePreview>(shop.sprinkleBottlePreview);
    }

    public static TheoryData<GiftItemType> Tabs => new() { GiftItemType.IcingBag, GiftItemType.SprinkleCup, GiftItemType.GlazeCup, GiftItemType.Pet };

    // Long enough for every preview to finish its round and start again more than once.
    [Theory, MemberData(nameof(Tabs))]
    public void A_running_preview_allocates_at_most_256_bytes_a_frame_over_its_restarts(GiftItemType tab)
    {
        var shop = OpenShop();
        shop.ShowTab(tab);
        // These frames aren't measured, so allocations from building the tab and its first use
        // don't count against the limit.
        Step(240);
        long total = 0;
        var worst = new List<string>();
        const int frames = 900;
        for (int i = 0; i < frames; i++)
        {
            Step(1);
            long b = Rt.Stats.LastFrameAllocatedBytes;
            total += b;
            // Single heavy frames don't fail the test; they are collected only for the message.
            // The limit is on the mean, so 900 frames may allocate 230,400 bytes together.
            if (b > 1024) worst.Add($"frame {i}: {b} B");
        }
        double mean = total / (double)frames;
        Assert.True(mean <= 256, $"{tab}: {mean:0.#} B/frame; {string.Join(", ", worst.Take(10))}");
    }

    [Fact]
    public void The_shaker_strews_count_pieces_every_spacing_round_the_ring_lying_on_the_top_and_strews_it_again()
    {
        var preview = OpenShakerTab();
        var o = preview._option!;
        Assert.Equal(0, o.SprinkleObjects.Count);               // nothing before the shaker has tipped over
        StepUntil(() => preview._currentPosition.Offset >= preview._poly!.Length, p => p, 900);
        // The cast drops a partial last spacing: a length of 6.28 with spacing 0.5 would give 12
        // stops, each strewing count pieces.
        int expected = o.count * (int)(preview._poly!.Length / o.spacing);
        Assert.Equal(expected, o.Amount);
        Assert.Equal(expected, o.SprinkleObjects.Count);
        foreach (var piece in o.SprinkleObjects)
        {
            var p = piece.Transform.LocalPosition;
            // The top lies at Z 0 and up is negative Z, so a piece resting on it has its centre
            // one radius below zero.
            Assert.Equal(-piece.Radius, p.Z, 3);                 // on the top, not hovering over it
            // The path is a ring of radius 1, and pieces may scatter up to the option's radius to
            // either side of it.
            Assert.InRange(new System.Numerics.Vector2(p.X, p.Y).Length(), 1f - o.radius, 1f + o.radius);
            Assert.Equal(ShopPreviewStage.Layer, piece.GameObject.Layer);
        }
        var first = o.SprinkleObjects.ToHashSet();
        // The pause, then the same pieces come back for the next ring.
        StepUntil(() => o.SprinkleObjects.Count, n => n == 0, 300);
        StepUntil(() => o.SprinkleObjects.Count, n => n == expected, 900);
        // The second ring has the same number of pieces and none from outside the first set, so no
        // new ones were created.
        Assert.Subset(first, o.SprinkleObjects.ToHashSet());
    }

    [Fact]
    public void Showing_the_shaker_again_clears_the_first_kinds_pieces_and_keeps_one_bottle()
    {
        var preview = OpenShakerTab();
        StepUntil(() => preview._option!.SprinkleObjects.Count, n => n > 10, 600);
        var kinds = new HashSet<Pavo.Sprinkles>();
        // The kind is picked at random, so twelve showings are made to see more than one.
        for (int i = 0; i < 12; i++)
        {
            var before = preview._option!;
            preview.Show();
            Assert.Empty(before.SprinkleObjects.Where(p => p.GameObject.ActiveInHierarchy && p.Transform.Parent != null && p.Transform.Parent.Name == "sprinkles"));
            kinds.Add(preview._option!);
            Step(2);
        }
        Assert.True(kinds.Count > 1, "the same kind every time");
        // Inactive objects are searched too, so a hidden leftover bottle would also be found.
        Assert.Single(preview.stage!.GetComponentsInChildren<Bottle>(true));
        Assert.Same(preview._option!.VerticalController!.Transform, preview._bottle!.Transform.Parent);
    }

    [Theory]
    [InlineData("cup_bottle", "cup_bottle")]
    [InlineData("../Levels/Piping01", BottleSkinFactory.DefaultSkin)]   // not a catalogue id: the jar
    [InlineData("", BottleSkinFactory.DefaultSkin)]
    public void The_shaker_shown_is_a_catalogue_skin(string name, string loaded)
    {
        var preview = OpenShakerTab();
        // The row's text is only a marker: the real id comes from the catalogue at run time, so it
        // can't stand in the attribute.
        if (name == "cup_bottle") name = loaded = ShopManager.Instance!.SprinkleBottles[3].id;
        preview.ShowWithId(name);
        Step(2);
        Assert.Equal(loaded, preview._bottle!.GameObject.Name);
    }

    [Fact]
    public void The_bag_waits_for_its_press_then_pipes_and_starts_again_on_the_same_stroke()
    {
        var shop = OpenShop();
        var preview = Assert.IsType<PastryBagPreview>(shop.pastryBagPreview);
        preview.Show();
        Assert.False(preview.pastryBag!.Ready);
        var stroke = preview._stroke!;
        Step(1);
        Assert.Equal(0f, preview._currentPosition.Offset);   // still coming down
        StepUntil(() => preview._currentPosition.Offset, o => o > 0.5f, 600);
        // The offset had passed 0.5, so a value near zero can only mean that a new round began.
        // The stroke must then be the same object, emptied, and fill again.
        StepUntil(() => preview._currentPosition.Offset, o => o < 0.01f, 900);
        Assert.Same(stroke, preview._stroke);
        Assert.Equal(0, stroke.VertexCount);
        StepUntil(() => stroke.VertexCount, n => n > 0, 300);
    }
}
