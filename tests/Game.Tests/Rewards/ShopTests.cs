/*
 * Covers buying and selecting in the shop, together with the layout of its unlock button. The rule
 * tests call UIShop.UnlockCandidates on a made-up catalogue, while the screen tests open the real
 * scene with a chosen balance and compare the profile before and after. An unlock scrolls over
 * several frames before it is settled, so purchases go through UnlockAndWait, which steps until
 * Unlocking is false. Bags and pets have separate price steps, and only bags count toward the shop
 * spending total.
 */
using Engine;
using Pavo;

namespace Game.Tests.Rewards;

public class ShopRulesTests
{
    private static List<ShopItemData> Catalogue(int n) =>
        Enumerable.Range(0, n).Select(i => (ShopItemData)new CharacterSkin { id = "bag" + i, name = "Bag" + i }).ToList();

    /// <summary>
    /// Positions 0 to 5 form the first page and 6 to 11 the second. Bags are drawn from the second
    /// page only when the first is fully owned, and the flag stays true even when nothing is left.
    /// Pets ignore pages, so their flag is false throughout.
    /// </summary>
    [Theory]
    [InlineData(GiftItemType.IcingBag, "0", "1,2,3,4,5", false)]           // the first page first
    [InlineData(GiftItemType.IcingBag, "0,1,2,3,4,5", "6,7,8,9,10,11", true)]
    [InlineData(GiftItemType.IcingBag, "0,1,2,3,4,5,6,7,8,9,10", "11", true)]  // a lone one on the second page
    [InlineData(GiftItemType.IcingBag, "0,1,2,3,4,5,6,7,8,9,10,11", "", true)]
    [InlineData(GiftItemType.Pet, "", "0,1,2,3,4,5,6,7,8,9,10,11", false)]    // pets: any unowned
    [InlineData(GiftItemType.Pet, "0,1,2,3,4,5,6,7,8,9,10", "11", false)]
    public void Random_unlocks_take_the_first_page_before_the_second(GiftItemType kind, string owned, string expected, bool secondPage)
    {
        // Empty entries are removed so that an empty string means nothing owned, not one skin with
        // the bare id "bag".
        var have = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(i => "bag" + i).ToHashSet();
        var got = UIShop.UnlockCandidates(kind, Catalogue(12), have.Contains, out bool fromSecond);
        // The candidates come back as catalogue positions, not ids, and in ascending order.
        Assert.Equal(expected, string.Join(",", got));
        Assert.Equal(secondPage, fromSecond);
    }
}

public class ShopScreenTests : ResultScreenTest
{
    private UIShop OpenShop(int coins)
    {
        P.CoinAmount = coins;
        M.OpenScene(SceneID.Shop);
        var shop = StepUntil(() => UIShop.Instance, s => s != null && s._active)!;
        Step(2);
        return shop;
    }

    [Fact]
    public void The_unlock_buttons_word_coin_and_price_keep_apart_inside_the_button()
    {
        var shop = OpenShop(300);
        var face = shop.unlockRandomBtnMoney!.Transform.Find("Face")!;
        Engine.Rendering.Rect Part(string name) => face.Find(name)!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        var (label, coin, price, all) = (Part("Label"), Part("Coin"), Part("Price"), face.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds);
        // The gap is one percent of the screen width, so the check holds at different resolutions.
        float gap = 0.01f * Screen.Width;
        Assert.True(label.XMax + gap <= coin.X, $"the word runs to {label.XMax:0.0}, the coin starts at {coin.X:0.0}");
        Assert.True(coin.XMax + gap <= price.X, $"the coin ends at {coin.XMax:0.0}, the price starts at {price.X:0.0}");
        Assert.True(price.XMax <= all.XMax && label.X >= all.X);
    }

    [Fact]
    public void The_missing_coins_line_sits_in_clear_space_between_the_cards_and_the_button()
    {
        // Ten coins are below the first price of 200, which is what makes the line appear.
        var shop = OpenShop(10);
        Assert.True(shop.shortText!.GameObject.ActiveSelf);
        var line = shop.shortText.RectTransform.ScreenBounds;
        var button = shop.unlockRandomBtnMoney!.RectTransform.ScreenBounds;
        // Screen Y grows upward, so Y is a rectangle's lower edge and YMax its upper one. The line
        // must lie above the button and below the cards.
        Assert.True(line.Y >= button.YMax, $"the line reaches down to {line.Y:0.0}, the button's top is at {button.YMax:0.0}");
        foreach (var view in shop.Views(shop.OpenTab).Take(6))
        {
            var card = view.panel!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
            Assert.True(line.YMax <= card.Y, $"{view.GameObject.Name} comes down to {card.Y:0.0}, the line reaches up to {line.YMax:0.0}");
        }
    }

    private void UnlockAndWait(UIShop shop)
    {
        // Goes through the button's own click event, so its wiring is tested along with the
        // purchase.
        shop.unlockRandomBtnMoney!.OnClick.Invoke();
        StepUntil(() => !shop.Unlocking, 300);
    }

    [Fact]
    public void Pastry_bags_cost_200_500_1000_and_the_first_five_come_from_the_first_page()
    {
        var shop = OpenShop(10_000);
        var bags = ShopManager.Instance!.PastryBags;
        var paid = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int before = P.CoinAmount;
            UnlockAndWait(shop);
            paid.Add(before - P.CoinAmount);
        }
        // The price rises with each purchase and then stays at 1500. The five add up to 4,700,
        // which leaves 5,300 of the 10,000 coins.
        Assert.Equal(new[] { 200, 500, 1000, 1500, 1500 }, paid);
        // One bag is owned from the start, so five purchases complete the six positions of the
        // first page, and none may come from the second.
        for (int i = 0; i < 6; i++) Assert.True(P.PastryBagOwned(bags[i].id), $"position {i} not owned");
        for (int i = 6; i < bags.Count; i++) Assert.False(P.PastryBagOwned(bags[i].id));
        Assert.Equal(10_000 - paid.Sum(), P.CoinAmount);
        Assert.Equal(paid.Sum(), P.MoneyCurrentSpendOnShop);
        // The last bought is the one in use, and the one the next level's bag loads.
        var inUse = bags.First(b => b.id == P.PastryBagName);
        Assert.Equal(inUse.name, PastryBag.SkinNameOf(P.PastryBag?.name));
        Assert.Equal("6/12", shop.pastryBagItemCountText!.Value);
    }

    [Fact]
    public void Pets_cost_500_1000_2000_and_count_toward_no_shop_quest()
    {
        var shop = OpenShop(10_000);
        shop.ShowPetTab();
        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = P.CoinAmount;
            UnlockAndWait(shop);
            paid.Add(before - P.CoinAmount);
        }
        Assert.Equal(new[] { 500, 1000, 2000 }, paid);
        // The three pets cost 3,500 coins, yet the spending total that bags add to must stay at 0.
        Assert.Equal(0, P.MoneyCurrentSpendOnShop);
        Assert.Equal(3, PetManager.Instance!.Pets.Count(p => P.PetOwned(p.id)));
        Assert.True(shop.petItems.All(v => v.FocusEff == null || !v.FocusEff.ActiveSelf), "a pet purchase shows the purchase highlight");
    }

    [Fact]
    public void With_exactly_the_price_the_button_works_and_leaves_nothing()
    {
        // 200 is exactly the first price, so the comparison with the balance has to be inclusive.
        var shop = OpenShop(200);
        Assert.True(shop.unlockRandomBtnMoney!.Interactable);
        UnlockAndWait(shop);
        Assert.Equal(0, P.CoinAmount);
        Assert.False(shop.unlockRandomBtnMoney.Interactable);
        Assert.True(shop.shortText!.GameObject.ActiveSelf); // says how many coins are missing
        // The balance is 0 and the second bag costs 500, so the whole price is missing.
        Assert.Equal("Need 500 more coins", shop.shortText.Value);
        shop.UnlockRandomPastryBag(); // too few coins: nothing happens, nothing goes negative
        Step(60);
        Assert.Equal(0, P.CoinAmount);
        // The starting bag and the one bought make two; a third would mean the refused call had
        // unlocked something.
        Assert.Equal(2, ShopManager.Instance!.PastryBags.Count(b => P.PastryBagOwned(b.id)));
    }

    [Fact]
    public void Closing_while_it_scrolls_buys_nothing()
    {
        var shop = OpenShop(1000);
        shop.UnlockRandomPastryBag();
        // Makes sure the unlock is really under way; otherwise closing would have nothing to
        // cancel.
        Assert.True(shop.Unlocking);
        shop.Close();
        // Long enough for an unlock that had survived the closing to finish and take its coins.
        Step(200);
        Assert.Equal(1000, P.CoinAmount);
        Assert.Equal(1, ShopManager.Instance!.PastryBags.Count(b => P.PastryBagOwned(b.id)));
        Assert.True(Visible(SceneID.UIBakery));
    }

    [Fact]
    public void Selecting_an_owned_skin_uses_it_and_replays_the_effect_even_when_in_use()
    {
        var bags = ShopManager.Instance!.PastryBags;
        // The skin is added before the shop opens, so its card is built as owned and offers the
        // select button.
        P.AddPastryBag(bags[3].id);
        var shop = OpenShop(0);
        var views = shop.characterItems;
        Assert.True(views[3].selectButton!.GameObject.ActiveSelf);
        views[3].Select();
        Assert.Equal(bags[3].id, P.PastryBagName);
        Assert.True(views[3].selectedIcon!.ActiveSelf);
        Assert.False(views[0].selectedIcon!.ActiveSelf); // the previous one shows as not in use
        Assert.Same(views[3], shop._selectedSkin);
        // The turn from the first selection has to end first. Only from a card at rest does the
        // changed rotation after the second Select prove that the effect started again.
        Step(60);
        Assert.Equal(System.Numerics.Quaternion.Identity, views[3].panel!.LocalRotation);
        views[3].Select(); // already in use: the card still turns
        Assert.NotEqual(System.Numerics.Quaternion.Identity, views[3].panel!.LocalRotation);
        views[5].Select(); // not owned: nothing
        Assert.Equal(bags[3].id, P.PastryBagName);
    }

    [Fact]
    public void A_won_gift_opens_the_shop_on_its_kind()
    {
        // The waiting gift decides which tab opens, and opening the shop uses it up, so it can't
        // steer a later visit.
        P.rewardGift = new GiftItem(GiftItemType.GlazeCup, "x");
        var shop = OpenShop(0);
        Assert.Equal(GiftItemType.GlazeCup, shop.OpenTab);
        Assert.Null(P.rewardGift);
    }
}
