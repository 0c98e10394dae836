/*
 * Checks the weighted reward draw and the default price and prize tables. The draw takes an
 * optional function that gets the total weight and returns a roll below it, so the tests can feed
 * it each roll in turn or a seeded generator.
 */
using Pavo;

namespace Game.Tests.Data;

public class EconomyTests
{
    [Fact]
    public void Random_reward_is_drawn_by_weight()
    {
        // The weights add up to 100, so each unit of weight is one percent.
        var list = new RewardItemDataList(new GiftItemData(80, GiftItemType.Random, "random"), new GiftItemData(20, GiftItemType.Gem, 300));
        // Every slot of the weight table once: exactly 20 of 100 draws are the gem.
        int gems = 0;
        for (int r = 0; r < 100; r++) if (list.GetRandomReward(_ => r)!.IsGem) gems++;
        Assert.Equal(20, gems);

        // The fixed seed makes the run repeatable. 2000 gems are expected in 10000 draws, and the
        // range allows a tenth either way.
        var rng = new Random(3);
        int drawn = 0;
        for (int i = 0; i < 10000; i++) if (list.GetRandomReward(n => rng.Next(n))!.IsGem) drawn++;
        Assert.InRange(drawn, 1800, 2200);
        Assert.Equal(300, list.Prizes[1].Gift.gem);
    }

    [Fact]
    public void Zero_weights_are_never_drawn_and_all_zero_or_empty_yields_none()
    {
        var list = new RewardItemDataList(new GiftItemData(0, GiftItemType.Gem, 1), new GiftItemData(3, GiftItemType.IcingBag, "x"),
            new GiftItemData(0, GiftItemType.Gem, 2));
        // The total weight is 3, so rolls 0 to 2 cover the table. Roll 0 must pass over the
        // leading entry of weight zero.
        for (int r = 0; r < 3; r++) Assert.Equal("x", list.GetRandomReward(_ => r)!.Gift.id);
        Assert.Null(new RewardItemDataList(new GiftItemData(0, GiftItemType.Gem, 1)).GetRandomReward());
        Assert.Null(new RewardItemDataList().GetRandomReward());
        Assert.Null(new RewardItemDataList { Prizes = null! }.GetRandomReward());
    }

    [Fact]
    public void Default_tables_hold_the_documented_prices_and_prizes()
    {
        var cost = CostData.Default;
        Assert.Equal(12, cost.ToolShop.PastryBagCosts.Count);
        // Index 12 lies one past the end of the twelve prices, so the last price is repeated.
        Assert.Equal(1500, CostData.PriceAt(cost.ToolShop.PastryBagCosts, 12)); // the thirteenth bag
        Assert.Equal(10000, CostData.PriceAt(cost.ToolShop.PetCosts, 6));       // the seventh pet
        Assert.Equal(new[] { 50, 100, 200, 500 }, cost.Wall.UpgradeWallCosts);

        var income = InComeData.Default;
        Assert.Equal(GiftItemType.GlazeCup, income.OpenChest.TopPrizes[1].Prizes[0].Gift.type);
        Assert.Equal(GiftItemType.SprinkleCup, income.GiftProgess.TopPrizes[1].Prizes[0].Gift.type);
        Assert.Equal((3, 2, 6), (income.Key.StartLevel, income.Key.SpawnRate, income.GiftProgess.Rate));
        // Each default is a fresh table.
        Assert.NotSame(CostData.Default.ToolShop.PetCosts, CostData.Default.ToolShop.PetCosts);
    }
}
