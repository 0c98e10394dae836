/*
 * Checks the player's profile: what is owned and selected, what things cost, which items may still
 * be handed out, and what reaches the disk. NewProfile returns the runtime's single Profile, so
 * catalogues, prices and event bus are the live ones that the managers also use. Setters change
 * the data at once, but bus announcements need frames to be delivered. Save files need a requested
 * save, a frame and the end of the background write; the inherited Step covers the last two, while
 * WaitForSaves alone waits for the writer.
 */
using Engine;
using Pavo;

namespace Game.Tests.Data;

public class ProfileTests : DataTest
{
    /// <summary>
    /// Builds a catalogue whose entries have nothing but an id, in the order given.
    /// </summary>
    private static List<T> Items<T>(params string[] ids) where T : ShopItemData, new() => ids.Select(i => new T { id = i }).ToList();

    [Fact]
    public void Ownership_is_by_containment_and_adding_reports_once_without_selecting()
    {
        var p = NewProfile();
        var events = new List<string>();
        // Subscribed before the first add, so the list holds every ownership report of this test.
        // The skipped "bag_mint" must leave no entry in it.
        Analytics.Instance!.Logged += (name, _, _) => events.Add(name);
        p.AddPastryBag("bag_mint_deluxe");
        Assert.True(p.PastryBagOwned("bag_mint"));       // the owned id contains the queried one
        Assert.False(p.PastryBagOwned("bag_mint_deluxe_x"));
        p.AddPastryBag("bag_mint");                       // counts as owned already: not added
        p.AddPet("pet_fox");
        p.AddSprinkleBottle("tube_candy");
        p.AddGlazeSkin("mug_polka");
        Assert.Equal(new[] { "icing_owned_bag_mint_deluxe", "pet_owned_pet_fox", "sprinkles_owned_tube_candy", "glaze_owned_mug_polka" }, events);
        // The two bags are the starting "bag_classic" and the deluxe one. Adding selects nothing,
        // so the classic bag stays selected and the pet name stays empty.
        Assert.Equal(2, p.PastryBagAmount);
        Assert.Equal("bag_classic", p.PastryBagName);
        Assert.Equal(1, p.PetAmount);
        Assert.Equal("", p.PetName);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 300)]
    [InlineData(4, 300)] // the fifth bag with three prices costs the third
    public void Price_follows_the_bought_count_and_repeats_the_last(int bought, int price)
    {
        var p = NewProfile();
        // The bought count is the index into this list, held at the last entry: 2 reads 300, and 4
        // lies past the end and reads 300 as well.
        Config.Instance!.CostData.ToolShop.PastryBagCosts = new List<int> { 100, 200, 300 };
        p.BuyCharCount = bought;
        Assert.Equal(price, p.PastryBagPrice);
    }

    [Fact]
    public void Default_prices_per_kind()
    {
        var p = NewProfile();
        // Twelve bags and six pets bought lead to the thirteenth bag's and the seventh pet's
        // price. Each kind has its own count.
        p.BuyCharCount = 12;
        p.PetBuyCount = 6;
        p.GlazeBuyCount = 1;
        Assert.Equal((1500, 10000, 500, 200), (p.PastryBagPrice, p.PetPrice, p.GlazePrice, p.SprinkleBottlePrice));
        // With one glaze bought the next costs 500, so 499 is one coin short and exactly 500 is
        // enough.
        p.CoinAmount = 499;
        Assert.False(GlazeManager.Instance!.Unlockable);
        p.CoinAmount = 500;
        Assert.True(GlazeManager.Instance!.Unlockable);
    }

    [Fact]
    public void Available_lists_hand_out_the_first_six_before_the_rest()
    {
        var p = NewProfile();
        var glazes = GlazeManager.Instance!.Glazes;
        // The first glaze is owned from the start, so the offer is entries 1 to 5. Entries 6 to 11
        // are held back until the first six are owned.
        Assert.Equal(glazes.Skip(1).Take(5).Select(g => g.id), p.GetAvailableGlazes().Select(g => g.id));

        foreach (var g in glazes.Take(6)) p.AddGlazeSkin(g.id);
        p.AddGlazeSkin(glazes[7].id);
        // Entry 7 is owned too, which is position 1 after skipping six. Entries 6 and 8 to 11
        // remain.
        Assert.Equal(glazes.Skip(6).Where((_, i) => i != 1).Select(g => g.id), p.GetAvailableGlazes().Select(g => g.id));

        foreach (var g in glazes) p.AddGlazeSkin(g.id);
        Assert.Empty(p.GetAvailableGlazes());
        Assert.True(GlazeManager.Instance.AllUnlocked);
        // With all glazes owned, no glaze is offered as a gift. Bags and sprinkle bottles each
        // still offer the unowned five of their first six, bags first.
        var gifts = p.GetAvaibleGifts();
        Assert.DoesNotContain(gifts, g => g.type == GiftItemType.GlazeCup);
        Assert.Equal(5, gifts.Count(g => g.type == GiftItemType.IcingBag));
        Assert.Equal(5, gifts.Count(g => g.type == GiftItemType.SprinkleCup));
        Assert.Equal(GiftItemType.IcingBag, gifts[0].type);
        Assert.Equal(GiftItemType.SprinkleCup, gifts[^1].type);

        // Pets: simply every pet not owned.
        p.AddPet(PetManager.Instance!.Pets[2].id);
        Assert.Equal(PetManager.Instance.Pets.Count - 1, p.GetAvailablePets().Count);
    }

    [Fact]
    public void Collecting_gifts_owns_and_selects_them()
    {
        var p = NewProfile();
        p.CollectGift(new GiftItem(GiftItemType.Gem, 300));
        p.CollectGift(new GiftItem(GiftItemType.IcingBag, "bag_cherry"));
        p.CollectGift(new GiftItem(GiftItemType.SprinkleCup, "owl_ceramic"));
        p.CollectGift(new GiftItem(GiftItemType.GlazeCup, "urn_marble"));
        p.CollectGift(new GiftItem(GiftItemType.Pet, "pet_panda"));
        // A Random gift is accepted but changes none of the values checked below.
        p.CollectGift(new GiftItem(GiftItemType.Random, "random"));
        Assert.Equal(300, p.CoinAmount);
        Assert.Equal(("bag_cherry", "owl_ceramic", "urn_marble", "pet_panda"), (p.PastryBag!.id, p.SprinkleBottle!.id, p.GlazeSkin!.id, p.Pet!.id));
        Assert.True(p.PetOwned("pet_panda"));
        // 9 is no defined gift type; such a value throws and is not ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.CollectGift(new GiftItem((GiftItemType)9, "x")));
    }

    [Fact]
    public void Catalogue_lookups_fall_back_to_the_first_entry_but_presence_is_exact()
    {
        var shop = ShopManager.Instance!;
        Assert.Equal("bag_classic", shop.GetPastryBag("nope")!.id);
        Assert.False(shop.HasPastryBag("nope"));
        Assert.True(shop.HasPastryBag("bag_mint"));
        var pets = PetManager.Instance!;
        // With an empty catalogue there is no first entry to fall back to, so the lookup returns
        // null.
        pets.petDataHolder!.Pets = new List<PetData>();
        Assert.Null(pets.GetPet("pet_fox"));
        Assert.False(pets.HasPet("pet_fox"));

        // No pet selected: the resolved pet is the first of the catalogue.
        pets.petDataHolder.Pets = Items<PetData>("a_pet", "b_pet");
        Assert.Equal("a_pet", NewProfile().Pet!.id);
    }

    [Fact]
    public void Coin_and_skin_changes_announce_on_the_bus()
    {
        var p = NewProfile();
        var bus = EventManager.Instance!;
        var seen = new List<EventType>();
        bus.Subscribe(EventType.CoinAmountChanged, _ => seen.Add(EventType.CoinAmountChanged));
        bus.Subscribe(EventType.CharacterSkinChanged, _ => seen.Add(EventType.CharacterSkinChanged));
        bus.Subscribe(EventType.VipChanged, _ => seen.Add(EventType.VipChanged));
        p.CoinAmount = 5;
        p.PastryBagName = "bag_mint";      // no announcement
        // This setter selects the same bag as PastryBagName does, but also announces it; the bag
        // resolved at the end is "bag_lemon".
        p.CharacterSkinName = "bag_lemon";
        p.VIP = true;
        p.VIP = true;                      // unchanged: no announcement
        // Announcements are queued and handed out as frames run, so nothing is in the list before
        // this.
        Step(5);
        Assert.Equal(new[] { EventType.CoinAmountChanged, EventType.CharacterSkinChanged, EventType.VipChanged }, seen);
        Assert.Equal("bag_lemon", p.PastryBag!.id);
    }

    [Fact]
    public void Daily_task_date_reads_back_and_falls_back_to_now()
    {
        var p = NewProfile();
        var t = new DateTime(2026, 3, 4, 5, 6, 7);
        p.DailyTaskDate = t;
        // The text has the month first, so 4 March reads 03/04.
        Assert.Equal("03/04/2026 05:06:07", p.Data!.dailyTaskDate);
        Assert.Equal(t, p.DailyTaskDate);
        // Text that is no date gives the current time instead of an exception. The five seconds
        // either way allow for the time between the two clock reads.
        p.Data.dailyTaskDate = "yesterday-ish";
        Assert.InRange(p.DailyTaskDate, DateTime.Now.AddSeconds(-5), DateTime.Now.AddSeconds(5));
    }

    [Fact]
    public void Gallery_saves_each_cake_once_and_refuses_names_that_leave_the_data_folder()
    {
        var p = NewProfile();
        Step();
        p.SaveGallery(new byte[] { 1, 2, 3 }, "Rainbow");
        // Written on a worker: the name joins the gallery once the file is there; a second save meanwhile is skipped.
        p.SaveGallery(new byte[] { 7 }, "Rainbow");
        p.WaitForSaves();
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(DataDir, "Rainbow.png")));
        // Runs a frame so that the save caused by the new gallery name is written. SavePending can
        // then show that the third call, for a cake already in the gallery, asks for nothing.
        Step();
        p.SaveGallery(new byte[] { 9 }, "Rainbow");
        Assert.False(p.SavePending);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(DataDir, "Rainbow.png")));
        Assert.Equal(new[] { "Rainbow" }, p.GalleryCakes);

        p.SaveGallery(new byte[] { 1 }, "../escape");
        p.WaitForSaves();
        Assert.False(File.Exists(Path.Combine(DataDir, "..", "escape.png")));
        Assert.Equal(new[] { "Rainbow" }, p.GalleryCakes);
        Assert.True(LogLines.Contains("not usable as a file name"));

        // A write that fails leaves the cake out of the gallery, with a warning.
        Directory.CreateDirectory(Path.Combine(DataDir, "Blocked.png", "inside"));
        p.SaveGallery(new byte[] { 5 }, "Blocked");
        p.WaitForSaves();
        Assert.Equal(new[] { "Rainbow" }, p.GalleryCakes);
        Assert.True(LogLines.Contains("Gallery picture of 'Blocked' could not be written"));
        Step();
        Assert.Equal(new[] { "Rainbow" }, ReadSave().galleryCakes);
    }

    [Fact]
    public void Tutorial_flags_are_kept_in_place_and_reach_the_file_with_the_next_save()
    {
        var p = NewProfile();
        // Clears any save left from start-up; otherwise the SavePending check below could not tell
        // whether the flags caused one.
        Step();
        // Writes straight into the profile's own array, which asks for no save. Code that sets a
        // flag has to call RequestSave or leave it to a later save.
        p.TutorialActived[2] = true;
        p.FillTutorialActived = true;
        Assert.False(p.SavePending);
        p.RequestSave();
        Step();
        var saved = ReadSave();
        Assert.True(saved.tutorialActived[2]);
        Assert.True(saved.fillTutorialActived);
    }
}
