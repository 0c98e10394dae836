/*
 * Checks the shipped catalogues and tuning assets through the live manager singletons, then id
 * validation and curve sampling on small hand-made inputs. The DataTest base supplies the running
 * game and the captured log. Both tests that read shipped content end by requiring a log of Info
 * lines alone, so a complaint raised while loading fails them even when the values match.
 */
using Engine.Curves;
using Pavo;

namespace Game.Tests.Data;

/// <summary>The shipped catalogues and tuning assets.</summary>
public class ContentTests : DataTest
{
    /// <summary>
    /// Ownership is tested by containment, so an id inside another would make one purchase count as
    /// two. An id skips itself by reference, not by value: two equal ids held in separate strings
    /// still fail. Both orders of a pair are compared.
    /// </summary>
    private static void NoIdContainsAnother(IEnumerable<ShopItemData> items)
    {
        var ids = items.Select(i => i.id).ToList();
        foreach (var a in ids)
            foreach (var b in ids)
                if (!ReferenceEquals(a, b)) Assert.False(a.Contains(b, StringComparison.Ordinal), $"'{a}' contains '{b}'");
    }

    [Fact]
    public void Catalogues_have_their_sizes_distinct_looks_and_ids_that_never_contain_one_another()
    {
        var shop = ShopManager.Instance!;
        var bags = shop.PastryBags;
        Assert.Equal(12, bags.Count);
        Assert.Equal(12, shop.SprinkleBottles.Count);
        Assert.Equal(12, GlazeManager.Instance!.Glazes.Count);
        Assert.InRange(PetManager.Instance!.Pets.Count, 6, 100);
        Assert.Contains(shop.SprinkleBottles, b => b.id == "jar_bottle");
        Assert.Equal("Default", bags[0].name);

        Assert.Equal(12, bags.Select(b => b.color.ToHex()).Distinct().Count());
        Assert.All(bags, b => Assert.Contains(b.look.nozzle, new[] { "star", "round" }));
        Assert.All(bags, b => Assert.False(string.IsNullOrEmpty(b.look.description)));

        // Ids are compared within one kind only; a bag and a pet may share text.
        IEnumerable<ShopItemData>[] kinds = { bags, shop.SprinkleBottles, GlazeManager.Instance.Glazes, PetManager.Instance.Pets };
        foreach (var kind in kinds)
        {
            NoIdContainsAnother(kind);
            Assert.All(kind, i => Assert.False(string.IsNullOrEmpty(i.image)));
        }
        Assert.DoesNotContain(LogLines.Lines, l => l.Level != Engine.LogLevel.Info);
    }

    [Fact]
    public void Catalogue_entries_whose_ids_clash_are_dropped_with_an_error()
    {
        // "cat_big" contains the earlier "cat" and is dropped, as is the empty id. The order of
        // the rest is kept.
        var kept = CatalogueLoader.Validate(new List<PetData> { new() { id = "cat" }, new() { id = "cat_big" }, new() { id = "" }, new() { id = "dog" } }, "t");
        Assert.Equal(new[] { "cat", "dog" }, kept.Select(k => k.id));
        Assert.True(LogLines.Contains("clashes with 'cat'"));
    }

    [Fact]
    public void Tuning_assets_load_from_content()
    {
        var brush = BrushConfig.Instance;
        Assert.Same(brush, BrushConfig.Instance);
        Assert.Equal(3, brush.fillTunings.Count);
        Assert.Equal(0.26f, brush.FillRadius);
        Assert.Equal(100, brush.VertexSize);
        // The fresh end floats at the nozzle and has landed FallRange behind it.
        var lift = CurveSampling.Sample(brush.Cuver, 256);
        Assert.Equal(1f, lift[0], 3);
        Assert.Equal(0f, lift[255], 3);
        // Glaze meets the fill area's edge at zero height, so the rim is a lip, not a wall.
        var rim = CurveSampling.Sample(brush.fillColorCurver, 256);
        Assert.Equal(0f, rim[0], 3);
        Assert.Equal(1f, rim[255], 3);
        Assert.True(brush.FillTuningAt(0).LoangSpeed < brush.FillTuningAt(2).LoangSpeed);
        Assert.Equal(1.8f, CameraConfig.Instance.areaRange);
        Assert.True(DataConfigSO.Load().DataConfig.maxTotalDistance > DataConfigSO.Load().DataConfig.minDistance);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level != Engine.LogLevel.Info);
    }

    [Fact]
    public void Curves_sample_from_the_first_to_the_last_key()
    {
        // A null curve and one without keys both give zeros, still in the length asked for.
        Assert.Equal(new float[4], CurveSampling.Sample(null, 4));
        Assert.Equal(new float[4], CurveSampling.Sample(new AnimationCurve(), 4));
        Assert.Equal(new[] { 2f, 2f }, CurveSampling.Sample(new AnimationCurve(new Keyframe(0.3f, 2f)), 2));
        // Samples spread over the span of the keys, not over 0 to 1: three samples fall at times
        // 1, 2 and 3 and read 0, 1 and 2.
        var linear = new AnimationCurve(new Keyframe(1, 0, 1, 1), new Keyframe(3, 2, 1, 1));
        Assert.Equal(new[] { 0f, 1f, 2f }, CurveSampling.Sample(linear, 3));
    }
}
