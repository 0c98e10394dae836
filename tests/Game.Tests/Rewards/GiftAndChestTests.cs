/*
 * Covers the prizes a player wins after a level: how a drawn prize becomes a concrete one, the
 * gift screen, the nine-chest room and the flying coins. GiftPrizes.Draw picks an entry from a
 * table, Resolve turns it into something the player can still get, and Grant books it on the
 * profile. The screen tests open the real scenes through OpenGift and OpenRoom, which wait until
 * the scene has chosen its prize, and then call the buttons' methods directly. Prizes are checked
 * on the profile right after the call, before any animation has run.
 */
using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Rewards;

public class GiftPrizeTests : ResultScreenTest
{
    /// <summary>
    /// Resolves one prize with a fixed seed and 300 as the coin prize that stands in when no skin
    /// is left.
    /// </summary>
    private static GiftItem Resolve(GiftItemType type, string id, bool petsAsRandom = true) =>
        GiftPrizes.Resolve(new GiftItem(type, id), P, 300, petsAsRandom, new GameRandom(3));

    /// <summary>
    /// Covers bags, bottles and glazes but no pets, so a pet prize runs out of choices only where
    /// pets are treated as random skins.
    /// </summary>
    private static void OwnEverySkin()
    {
        foreach (var s in ShopManager.Instance!.PastryBags) P.AddPastryBag(s.id);
        foreach (var s in ShopManager.Instance!.SprinkleBottles) P.AddSprinkleBottle(s.id);
        foreach (var s in GlazeManager.Instance!.Glazes) P.AddGlazeSkin(s.id);
    }

    [Fact]
    public void A_new_players_first_gift_is_a_pastry_bag_from_the_first_page_they_do_not_own()
    {
        var bags = ShopManager.Instance!.PastryBags;
        // Twenty seeds, so the range doesn't rest on one lucky draw. Index 0 is outside it: the
        // first bag of the list must not come up.
        for (int seed = 0; seed < 20; seed++)
        {
            var prize = GiftPrizes.Resolve(GiftPrizes.Draw(Config.Instance!.InComeData.GiftProgess.TopPrizes, 0, 300), P, 300, true, new GameRandom(seed));
            Assert.Equal(GiftItemType.IcingBag, prize.type);
            int position = bags.FindIndex(b => b.id == prize.id);
            Assert.InRange(position, 1, 5);
        }
    }

    [Theory]
    [InlineData(GiftItemType.IcingBag)]
    [InlineData(GiftItemType.SprinkleCup)]
    [InlineData(GiftItemType.GlazeCup)]
    [InlineData(GiftItemType.Random)]
    [InlineData(GiftItemType.Pet)] // a pet on the gift screen is any skin, and none is left
    public void With_every_skin_owned_a_prize_becomes_the_top_coin_prize(GiftItemType type)
    {
        OwnEverySkin();
        var prize = Resolve(type, "random");
        Assert.Equal(GiftItemType.Gem, prize.type);
        Assert.Equal(300, prize.gem);
    }

    /// <summary>
    /// An id that matches no bag keeps its kind of prize: the result is still a bag, but one picked
    /// from those not owned.
    /// </summary>
    [Fact]
    public void A_named_skin_the_player_can_get_is_kept_and_an_unknown_one_becomes_a_random_one()
    {
        var second = ShopManager.Instance!.PastryBags[2].id;
        Assert.Equal(second, Resolve(GiftItemType.IcingBag, second).id);
        var other = Resolve(GiftItemType.IcingBag, "no-such-bag");
        Assert.Equal(GiftItemType.IcingBag, other.type);
        Assert.False(P.PastryBagOwned(other.id));
    }

    [Fact]
    public void The_gift_screen_never_gives_pets_but_the_chest_room_does()
    {
        for (int seed = 0; seed < 10; seed++)
            Assert.NotEqual(GiftItemType.Pet, GiftPrizes.Resolve(new GiftItem(GiftItemType.Pet, "random"), P, 300, true, new GameRandom(seed)).type);
        // With petsAsRandom off the same entry stays a pet, and 'random' is replaced by the id of
        // one the player lacks.
        var pet = Resolve(GiftItemType.Pet, "random", petsAsRandom: false);
        Assert.Equal(GiftItemType.Pet, pet.type);
        Assert.False(P.PetOwned(pet.id));
    }

    /// <summary>
    /// Gifts opened so far choose the table. A count of -3 is raised to 0 and 99 is lowered to the
    /// last index; a null type marks the table with more than one possible outcome.
    /// </summary>
    [Theory]
    [InlineData(-3, GiftItemType.IcingBag)]
    [InlineData(0, GiftItemType.IcingBag)]
    [InlineData(1, GiftItemType.SprinkleCup)]
    [InlineData(99, null)] // the last table: a random skin or coins
    public void The_table_follows_the_count_clamped_to_the_list(int count, GiftItemType? type)
    {
        var tables = Config.Instance!.InComeData.GiftProgess.TopPrizes;
        var drawn = GiftPrizes.Draw(tables, count, 300);
        if (type != null) Assert.Equal(type, drawn.type);
        else Assert.Contains(drawn.type, new[] { GiftItemType.Random, GiftItemType.Gem });
        // With no tables there is nothing to clamp to, so the draw falls back to coins.
        Assert.Equal(GiftItemType.Gem, GiftPrizes.Draw(new List<RewardItemDataList>(), 0, 300).type);
    }

    [Fact]
    public void A_skin_won_again_pays_its_shop_price_instead_of_a_second_copy()
    {
        var bag = ShopManager.Instance!.PastryBags[3].id;
        // Starting from zero, the balance after the second grant is exactly what was paid for the
        // duplicate.
        P.CoinAmount = 0;
        var first = GiftPrizes.Grant(new GiftItem(GiftItemType.IcingBag, bag), P);
        Assert.Equal(GiftItemType.IcingBag, first.type);
        Assert.Equal(bag, P.PastryBagName);
        int owned = ShopManager.Instance.PastryBags.Count(b => P.PastryBagOwned(b.id));

        var again = GiftPrizes.Grant(new GiftItem(GiftItemType.IcingBag, bag), P);
        // Grant returns what the player really received, which can differ from what was passed in;
        // here the bag has turned into coins.
        Assert.Equal(GiftItemType.Gem, again.type);
        Assert.Equal(P.PastryBagPrice, P.CoinAmount);
        Assert.Equal(owned, ShopManager.Instance.PastryBags.Count(b => P.PastryBagOwned(b.id)));
    }
}

public class GiftScreenTests : ResultScreenTest
{
    /// <summary>
    /// Gameplay is opened first and the gift on top of it. The scene can be loaded before its prize
    /// is chosen, so the wait also asks for rewardGift.
    /// </summary>
    private GiftScene OpenGift()
    {
        M.OpenScene(SceneID.Gameplay);
        M.OpenScene(SceneID.Gift);
        return StepUntil(() => M.GetLoadedScene(SceneID.Gift) as GiftScene, g => g != null && g.rewardGift != null)!;
    }

    [Fact]
    public void Showing_counts_the_gift_and_skipping_gives_nothing()
    {
        P.CoinAmount = 0;
        var g = OpenGift();
        // The count goes up when the gift is shown, not when it is taken, and skipping must not
        // raise it again.
        Assert.Equal(1, P.GiftOpenCount);
        Assert.Equal(GiftItemType.IcingBag, g.rewardGift!.type);
        g.Skip();
        g.Collect(); // the first choice is final
        StepUntil(() => Visible(SceneID.UIBakery));
        Assert.Equal(0, P.CoinAmount);
        Assert.False(P.PastryBagOwned(g.rewardGift.id));
        Assert.Equal(1, P.GiftOpenCount);
        Assert.Contains("Gift_skip", Events);
    }

    [Fact]
    public void A_watched_video_gives_the_skin_selects_it_and_opens_the_shop_on_its_tab()
    {
        var g = OpenGift();
        var prize = g.rewardGift!;
        g.Collect();
        // No frame runs between Collect and this check, so the skin is owned before any change of
        // scene begins.
        Assert.True(P.PastryBagOwned(prize.id));
        Assert.Equal(prize.id, P.PastryBagName);
        StepUntil(() => Visible(SceneID.Shop) && UIShop.Instance != null, 600);
        Assert.Equal(GiftItemType.IcingBag, UIShop.Instance!.OpenTab);
        Assert.Null(P.rewardGift); // the shop took it
        Assert.False(Visible(SceneID.Gift));
    }

    [Fact]
    public void A_failed_video_lets_the_player_choose_again()
    {
        // With instant ads off the request goes through the presenter, which here ends the video
        // without a reward.
        GameOptions.Current.InstantAds = false;
        Publisher.Current.Presenter = new ClosingCards();
        Publisher.Current.SetRewardedVideoReady(true);
        var g = OpenGift();
        g.Collect();
        // _finished is what makes a choice final. A failed video has to leave it unset, or the
        // Skip below would be ignored and the player stuck.
        Assert.False(g._finished);
        Assert.False(P.PastryBagOwned(g.rewardGift!.id));
        g.Skip();
        Assert.True(g._finished);
    }

    [Fact]
    public void A_coin_gift_is_booked_before_the_coins_fly()
    {
        foreach (var s in ShopManager.Instance!.PastryBags) P.AddPastryBag(s.id); // the first gift has no bag left: coins
        // A balance other than zero shows that the prize is added to it and doesn't replace it.
        P.CoinAmount = 7;
        var g = OpenGift();
        Assert.Equal(GiftItemType.Gem, g.rewardGift!.type);
        g.Collect();
        Assert.Equal(7 + g.rewardGift.gem, P.CoinAmount);
        Assert.True(g.Collected);
        StepUntil(() => Visible(SceneID.UIBakery), 900);
        // Checked again once the coins have landed, since the animation must not pay the amount a
        // second time.
        Assert.Equal(7 + g.rewardGift.gem, P.CoinAmount);
    }

    [Fact]
    public void Three_keys_lead_from_the_gift_to_the_chest_room()
    {
        // A player holding three keys goes on to the chest room where the other tests end up in
        // the bakery.
        P.KeyAmount = 3;
        var g = OpenGift();
        g.Skip();
        StepUntil(() => Visible(SceneID.ChestRoom), 600);
    }
}

public class ChestRoomTests : ResultScreenTest
{
    /// <summary>
    /// Sets the keys before the room opens, because the room takes its own count from the profile,
    /// then waits until the top prize is settled.
    /// </summary>
    private UIChestRoom OpenRoom(int keys = 3)
    {
        P.KeyAmount = keys;
        M.OpenScene(SceneID.Gameplay);
        M.OpenScene(SceneID.ChestRoom);
        return StepUntil(() => M.GetLoadedScene(SceneID.ChestRoom) as UIChestRoom, r => r != null && r._topReward != null)!;
    }

    /// <summary>
    /// The groups start at 0, 3 and 6. With 0 % and 5 %, a second draw of 0.04 is under 0.05 and
    /// gives the middle group, while 0.06 misses it and leaves the last one.
    /// </summary>
    [Theory]
    [InlineData(100, 0, new[] { 0.5f }, 0)]          // first draw under 100 %: the first three
    [InlineData(0, 100, new[] { 0.5f, 0.5f }, 3)]    // first fails, second succeeds
    [InlineData(0, 5, new[] { 0.5f, 0.04f }, 3)]     // each percentage has its own draw
    [InlineData(0, 5, new[] { 0.01f, 0.06f }, 6)]    // 0 % never succeeds, even on a small draw
    public void The_top_prize_group_comes_from_two_draws(int first, int after, float[] draws, int groupStart)
    {
        int k = 0;
        // The range function returns lo + 1, the second place of the group, so the index shows
        // which group was chosen: 0 + 1, 3 + 1 or 6 + 1.
        int index = ChestRoomRules.TopPrizeIndex(first, after, () => draws[Math.Min(k++, draws.Length - 1)], (lo, hi) => lo + 1);
        Assert.Equal(groupStart + 1, index);
    }

    [Fact]
    public void The_top_prize_comes_at_its_turn_whichever_chest_is_tapped()
    {
        var room = OpenRoom();
        // Counted from zero in order of opening, so 2 means the third chest opened, whatever its
        // place in the room.
        room._topPrizeIndex = 2;
        room._topReward = GiftPrizes.Coins(777);
        P.CoinAmount = 0;
        room.chestArray[8].Open();
        room.chestArray[3].Open();
        Assert.DoesNotContain(P.CoinAmount, new[] { 777 });
        // The first two chests may have paid coins of their own, so the top prize is measured
        // against the balance just before it.
        int before = P.CoinAmount;
        room.chestArray[5].Open();
        Assert.Equal(before + 777, P.CoinAmount);
        Assert.True(room.chestArray[5].bestGroup!.ActiveSelf);
        Assert.False(room.chestArray[8].bestGroup!.ActiveSelf);
    }

    [Fact]
    public void The_fourth_chest_needs_a_video_and_two_videos_open_all_nine()
    {
        var room = OpenRoom();
        for (int i = 0; i < 3; i++) room.chestArray[i].Open();
        Assert.False(room.keyGroup!.ActiveSelf);
        Assert.True(room.watchAdsGroup!.ActiveSelf);
        // Without a key the tap does nothing and the chest stays closed for later.
        room.chestArray[3].Open();
        Assert.False(room.chestArray[3].opened);

        for (int video = 0; video < 2; video++)
        {
            room.GetKey();
            Assert.True(room.keyGroup.ActiveSelf);
            // Each video brings three more keys: the first opens chests 3 to 5, the second 6 to 8.
            for (int i = 3 + video * 3; i < 6 + video * 3; i++) room.chestArray[i].Open();
        }
        Assert.All(room.chestArray, c => Assert.True(c.opened));
        Assert.True(room.closeGroup!.ActiveSelf);
        Assert.False(room.watchAdsGroup.ActiveSelf);
        Assert.False(room.keyGroup.ActiveSelf);
    }

    /// <summary>
    /// The room takes three keys at most and writes back what it has left: 4 held and 1 used gives
    /// 3 - 1 = 2, so the fourth key is not carried over.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 0)]
    [InlineData(4, 1, 2)]
    public void The_room_holds_three_keys_and_writes_what_is_left(int keysHeld, int opened, int keysAfter)
    {
        var room = OpenRoom(keysHeld);
        for (int i = 0; i < opened; i++) room.chestArray[i].Open();
        room.Close();
        StepUntil(() => Visible(SceneID.UIBakery), 600);
        Assert.Equal(keysAfter, P.KeyAmount);
        Assert.Equal(1, P.OpenChestCount);
    }

    [Fact]
    public void Each_visit_starts_fresh()
    {
        var room = OpenRoom();
        room.chestArray[0].Open();
        room.Close();
        StepUntil(() => Visible(SceneID.UIBakery), 600);
        var again = OpenRoom();
        // A new scene object is needed, as the counters and the opened flags live on the room and
        // its chests.
        Assert.NotSame(room, again);
        Assert.Equal(0, again._openCount);
        Assert.Equal(3, again._keyAmount);
        Assert.All(again.chestArray, c => Assert.False(c.opened));
    }
}

public class CollectEffectTests
{
    [Fact]
    public void Coins_split_the_amount_the_first_ones_carrying_the_rest()
    {
        // 25 over 10 coins is 2 each with 5 left over, so the first five carry 3 and the total is
        // still 15 + 10 = 25.
        var coins = Enumerable.Range(0, 10).Select(i => CollectEffect.CoinsOf(25, 10, i)).ToArray();
        Assert.Equal(new[] { 3, 3, 3, 3, 3, 2, 2, 2, 2, 2 }, coins);
        // No coins at all gives 0 and not a division by zero.
        Assert.Equal(0, CollectEffect.CoinsOf(25, 0, 0));
    }

    [Theory]
    [InlineData(540f, 960f, 0f, 0f)]      // the middle of a 1080 × 1920 screen is on the camera's axis
    [InlineData(1080f, 1920f, 1f, 1f)]    // the top right corner is the frustum's corner
    [InlineData(0f, 0f, -1f, -1f)]
    public void Perspective_targets_land_on_the_frustum_at_the_coins_depth(float x, float y, float fx, float fy)
    {
        const float fov = 60f, depth = 8f;
        var p = CollectEffect.PerspectiveTarget(new Vector2(x, y), groupZ: 2f, cameraZ: 2f + depth, fov, 1080f, 1920f);
        // fov * PI / 360 is half the angle in radians. At depth 8 with 60 degrees, half the height
        // is 8 * tan 30° = 4.62, and half the width is that times 1080 / 1920, about 2.60.
        float half = depth * MathF.Tan(fov * MathF.PI / 360f);
        Assert.Equal(fx * half * 1080f / 1920f, p.X, 3);
        Assert.Equal(fy * half, p.Y, 3);
    }
}
