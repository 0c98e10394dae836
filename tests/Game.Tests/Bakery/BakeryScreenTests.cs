/*
 * Tests the bakery from its plain rules up to the running screen. The rule tests pass numbers to
 * static BakeryRules methods. The screen tests build on BakeryScreenTest, whose OpenBakery sets
 * the level, can leave a finished cake in Gameplay.Level, and opens the scene. They then step
 * frames until ReceiveStep, HomeShown or a popup flag reaches the wanted state, and check the
 * profile, scene objects, analytics or layout. Profile values, the clock and VIP templates are set
 * before the bakery opens, because opening it already acts on them. The last class tests the cake
 * box textures without opening the screen.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Rewards;
using Kestrova;
using Pavo;

namespace Game.Tests.Bakery;

public class BakeryRulesTests
{
    /// <summary>
    /// The rows fit milestones at 4, 7, 9 and 12. Level 8 lies between 7 and 9, so progress is (8 -
    /// 7) / (9 - 7) = 0.5, while the bar uses the level before: (7 - 7) / 2 = 0. At level 1 that
    /// formula would go below zero, and 0 is expected.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, 0f)]          // no milestone below: from level 1 toward 4
    [InlineData(2, 0, 1 / 3f, 0f)]
    [InlineData(4, 0, 1f, 2 / 3f)]      // the milestone itself: full, the bar one level behind
    [InlineData(5, 1, 1 / 3f, 0f)]
    [InlineData(7, 1, 1f, 2 / 3f)]
    [InlineData(8, 2, 0.5f, 0f)]
    [InlineData(9, 2, 1f, 0.5f)]
    [InlineData(12, 3, 1f, 2 / 3f)]
    public void Unlock_progress_runs_between_milestones_with_the_bar_one_level_behind(int level, int item, float progress, float fill)
    {
        Assert.Equal(item, BakeryRules.CurrentUnlockItem(level, BakeryRules.UnlockMilestones));
        var (p, f) = BakeryRules.UnlockProgress(level, item, BakeryRules.UnlockMilestones);
        Assert.Equal(progress, p, 4);
        Assert.Equal(fill, f, 4);
    }

    /// <summary>
    /// Level 12 still belongs to the last item, so 13 is the first level with nothing to unlock,
    /// reported as -1.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(40)]
    public void No_item_is_left_from_level_13(int level) => Assert.Equal(-1, BakeryRules.CurrentUnlockItem(level, BakeryRules.UnlockMilestones));

    /// <summary>
    /// 2/3 must give 66% and 0.999 must give 99%, which rounding would turn into 67% and 100%.
    /// Values outside 0 to 1 are clamped before the floor.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(2 / 3f, "66%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1.4f, "100%")]
    [InlineData(-0.2f, "0%")]
    public void Percentage_is_the_floor_of_the_clamped_fill(float fill, string text) => Assert.Equal(text, BakeryRules.Percentage(fill));

    // Each row: the level, then per dot "F" filled, "C" current, "FC" both, "-" neither.
    [Theory]
    [InlineData(1, -1, "C - - -")]     // the sign of the dividend: level 1 reaches no dot
    [InlineData(2, 0, "F C - -")]
    [InlineData(3, 1, "F F C -")]
    [InlineData(4, 2, "F F F C")]
    [InlineData(5, 3, "FC - - -")]     // a new day: the first dot is current again, the others empty
    [InlineData(6, 0, "F C - -")]
    [InlineData(9, 3, "FC - - -")]
    public void Day_dots_follow_the_level_and_start_over_each_fourth(int level, int c, string dots)
    {
        // The expected index fits (level - 2) % 4: level 1 gives -1, level 4 gives 2 and level 6
        // gives 0. Index 3 is the special case: at level 5 the first dot is both filled and
        // current, and the last stays empty.
        Assert.Equal(c, BakeryRules.DayDot(level));
        var parts = dots.Split(' ');
        for (int i = 0; i < BakeryRules.DayDots; i++)
        {
            var (filled, current) = BakeryRules.Dot(level, i);
            Assert.Equal(parts[i].Contains('F'), filled);
            Assert.Equal(parts[i].Contains('C'), current);
        }
    }

    [Fact]
    public void A_drawn_customer_is_never_the_last_one_unless_it_is_the_only_name()
    {
        var names = new[] { "Camille", "Lenny", "Greg" };
        // The fixed seed makes the 300 draws repeatable. The empty starting name matches nobody,
        // so the first draw has all three names open to it.
        var rng = new Random(3);
        string last = "";
        var seen = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var next = BakeryRules.PickName(names, last, n => rng.Next(n));
            Assert.NotEqual(last, next);
            seen.Add(next);
            last = next;
        }
        // Leaving out the last name must not shut any name out for good.
        Assert.Equal(3, seen.Count);
        Assert.Equal("Greg", BakeryRules.PickName(new[] { "Greg" }, "Greg", n => 0));
    }

    [Fact]
    public void A_vip_customer_is_the_same_at_the_offer_and_at_receipt_after_the_win()
    {
        var names = AssetManager.VipClients;
        // Runs two past the end of the list to cover the wrap: with vip at Length + 1 the index is
        // Length % Length = 0, the first name again.
        for (int vip = 1; vip <= names.Length + 2; vip++)
        {
            // The win advances the VIP level between the offer and the receipt.
            Assert.Equal(BakeryRules.VipClientAtOffer(vip), BakeryRules.VipClientAtReceipt(vip + 1));
            Assert.Equal(names[(vip - 1) % names.Length], BakeryRules.VipClientAtOffer(vip));
        }
        // Declining moves the next offer to the next name.
        Assert.Equal(names[1], BakeryRules.VipClientAtOffer(2));
    }

    [Theory]
    [InlineData(100, 20, 5, 5)]  // a first reward over 20 coins: 5 each
    [InlineData(125, 40, 4, 3)]  // 125 over 40: 4 for the first five, 3 for the other 35
    [InlineData(7, 20, 1, 0)]
    public void Tip_coins_add_up_to_exactly_the_amount(int amount, int pieces, int first, int last)
    {
        // Plain integer division would lose the remainder: 7 coins over 20 pieces is 0 each, so
        // some arrivals, the first among them, must carry one coin for the sum to reach 7.
        int sum = 0;
        for (int i = 0; i < pieces; i++) sum += BakeryRules.CoinsOfArrival(amount, pieces, i);
        Assert.Equal(amount, sum);
        Assert.Equal(first, BakeryRules.CoinsOfArrival(amount, pieces, 0));
        Assert.Equal(last, BakeryRules.CoinsOfArrival(amount, pieces, pieces - 1));
    }

    /// <summary>
    /// The rows fit level % 4 == 1, which is also when the day count goes up in the receiving test.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(13, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void The_triple_tip_comes_every_fourth_level(int level, bool shown) => Assert.Equal(shown, BakeryRules.CanShowX3Tip(level));
}

/// <summary>The bakery opened over a headless runtime, with a finished level on hand when asked.</summary>
public abstract class BakeryScreenTest : ResultScreenTest
{
    protected static AssetManager Assets => AssetManager.Instance!;

    /// <summary>
    /// Sets the profile's level before the scene opens, since the bakery picks its customer and
    /// popups from it. With wait set to false the result is null, because the scene may not have
    /// loaded; such a caller has to pick up UIBakery.Instance itself.
    /// </summary>
    protected UIBakery OpenBakery(int level, bool withCake = true, CakeType type = CakeType.Normal, bool wait = true)
    {
        P.Level = level;
        if (withCake)
        {
            var cake = new GameObject("FinishedCake").AddComponent<Level>();
            cake.type = type;
            MeshRenderer.Create("Tier", MeshFactory.Cylinder(2f, 1.5f), Material.Create("Lit", Color.White), cake.Transform);
            // This is where the bakery finds the cake to hand over, so it must be set before the
            // scene is opened.
            Gameplay.Level = cake;
        }
        // The flag is true when no cake came back. A bakery opened that way has Order set and
        // stays at receive step 0.
        M.OpenScene(SceneID.UIBakery, !withCake);
        if (!wait) return null!;
        WaitFor(SceneID.UIBakery);
        return (UIBakery)M.GetLoadedScene(SceneID.UIBakery)!;
    }

    /// <summary>Steps until the condition holds; returns the game seconds it took.</summary>
    protected float SecondsUntil(Func<bool> done, int maxFrames = 1200)
    {
        float t0 = Time.TimeSinceStart;
        StepUntil(done, maxFrames);
        return Time.TimeSinceStart - t0;
    }

    /// <summary>
    /// Puts a bare Level marked Vip under the name of the given VIP level, counted from 1, so the
    /// test does not depend on that level's real content. Call it before the bakery opens or the
    /// level starts.
    /// </summary>
    protected void RegisterVipLevel(int number)
    {
        Rt.Resources.RegisterTemplate(AssetManager.VipLevelNames[number - 1], parent =>
        {
            var go = new GameObject("VipCake", parent);
            go.AddComponent<Level>().type = CakeType.Vip;
            return go;
        });
    }
}

public class BakeryReceiveTests : BakeryScreenTest
{
    [Fact]
    public void The_cake_is_boxed_and_handed_over_with_the_exact_waits_and_a_tap_meanwhile_does_nothing()
    {
        // Not waiting here lets the probe below watch from the first frame; steps taken during a
        // wait would go untimed.
        OpenBakery(level: 3, wait: false);
        UIBakery? b = null;
        float t0 = Time.TimeSinceStart;
        // Indexed by step number from 1 to 11, which leaves slot 0 unused.
        var at = new float[12];
        float takeAt = -1f, putAt = -1f;
        int seen = 0;
        bool tapped = false;
        string? heldBy = null;
        // The condition doubles as a recorder. Whenever it is evaluated it stamps newly reached
        // steps with the current time, so if the counter jumps by two, both get the same stamp and
        // the gap between them is 0. It also notes when the box and lid animations start.
        StepUntil(() =>
        {
            float now = Time.TimeSinceStart - t0;
            b ??= UIBakery.Instance;
            if (b == null) return false;
            while (seen < b.ReceiveStep) at[++seen] = now;
            if (takeAt < 0f && b.boxAnimator!.CurrentStateName == "take") takeAt = now;
            if (putAt < 0f && b.lidAnimator!.CurrentStateName == "put") putAt = now;
            // One tap in the middle of the hand-over. The waits measured below and the hidden
            // Gameplay scene show that it changed nothing.
            if (seen == 5 && !tapped) { tapped = true; b.OnTouchDown(); }
            // Keeps the first parent seen at step 7, before the box goes back to the counter.
            if (seen == 7) heldBy ??= b.cakeTransform!.Parent?.GameObject.Name;
            return b.ReceiveStep >= 11;
        });
        Assert.False(Visible(SceneID.Gameplay));
        // Waits in game seconds from each step to the next: 0.4, 1, 1, 0.4, 0.2, 0.2, 2, 0.2, then the
        // popups (none here), then 0.5 s before the next customer; a wait ends on the frame after it runs out.
        float[] waits = { 0.4f, 1f, 1f, 0.4f, 0.2f, 0.2f, 2f, 0.2f, 0f, 0.5f };
        for (int s = 1; s <= 10; s++)
        {
            // A gap may be 1 ms short, for float rounding, and 1.5 frames or 25 ms long, because
            // steps change only on frame boundaries.
            float gap = at[s + 1] - at[s];
            Assert.True(gap >= waits[s - 1] - 0.001f && gap <= waits[s - 1] + 1.5f / 60f,
                $"step {s} to {s + 1} took {gap:0.000} s, not {waits[s - 1]} s");
        }
        // The box folds up at step 3, the lid drops on at step 4.
        Assert.InRange(takeAt - at[3], 0f, 0.04f);
        Assert.InRange(putAt - at[4], 0f, 0.04f);
        // Step 5 gave the box to the customer and destroyed the cake; step 7 forgot it.
        Assert.Null(Gameplay.Level);
        Assert.Equal("CakeHold", heldBy); // carried off in the leaving customer's hands
        // The box is the counter's: once the next customer is in, it is back there, not gone with the last one.
        Assert.False(b!.cakeTransform!.GameObject.IsDestroyed);
        Assert.Equal("oderTable", b.cakeTransform.Parent?.GameObject.Name);
        Assert.False(b.cakeBox!.IsDestroyed);
        Assert.NotNull(b.Client);
        Assert.True(b.CheckStart);
    }

    [Fact]
    public void The_unlock_card_leaves_every_side_button_and_its_caption_whole()
    {
        var b = OpenBakery(level: 4); // the first milestone
        // Screen bounds follow the scale, so measuring while the card is still growing would give
        // a rectangle too small to reveal an overlap.
        StepUntil(() => b.popupUnlockItem!.ActiveSelf && b.popupUnlockItem.Transform.LocalScale.X > 0.999f);
        var card = b.popupUnlockItem!.Transform.Find("Card")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        int seen = 0;
        foreach (var side in b.sideButtons!.buttons)
        {
            // Empty slots and hidden buttons take up no space on screen and are skipped.
            if (side == null || !side.GameObject.ActiveInHierarchy) continue;
            foreach (var part in side.GetComponentsInChildren<Engine.UI.RectTransform>())
            {
                var r = part.ScreenBounds;
                seen++;
                // Two rectangles overlap when their ranges cross on both axes. The comparisons are
                // strict, so edges that merely touch are accepted.
                Assert.False(r.X < card.XMax && r.XMax > card.X && r.Y < card.YMax && r.YMax > card.Y, $"the card covers {side.GameObject.Name}/{part.GameObject.Name}");
            }
        }
        // Without this, the test would pass with no visible button compared at all.
        Assert.True(seen > 0);
    }

    [Fact]
    public void The_next_customer_waits_until_the_unlock_popup_has_closed_itself()
    {
        var b = OpenBakery(level: 4); // the first milestone
        StepUntil(() => b.ReceiveStep >= 5);
        float opened = SecondsUntil(() => b.popupUnlockItem!.ActiveSelf);
        Assert.InRange(opened, 1.45f, 1.55f); // 1.5 s after the bar starts to fill
        Assert.False(b.PopupOff);
        float open = SecondsUntil(() => b.PopupOff);
        Assert.InRange(open, 1.95f, 2.05f); // it closes itself 2 s after opening
        Assert.Equal(9, b.ReceiveStep); // the next customer was held until then
        StepUntil(() => b.ReceiveStep >= 11);
        Assert.False(b.popupUnlockItem!.ActiveSelf);
        // The home restarts the bar toward the next item.
        Step(70);
        // Level 4 completed item 0, so the home moves on to item 1. That item's bar runs from 4 to
        // 7 and starts at (4 - 4) / 3 = 0.
        Assert.Equal(1, b.ItemIndex);
        Assert.Equal(0f, b.completeBarImage!.FillAmount, 3);
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 0)]
    [InlineData(9, 1)]
    public void Receiving_at_a_level_one_past_a_multiple_of_four_starts_a_new_day(int level, int added)
    {
        // Set before opening, because the day advances as the bakery opens and is checked right
        // after that.
        P.DayCount = 2;
        var b = OpenBakery(level);
        Assert.Equal(2 + added, P.DayCount);
        StepUntil(() =>
        {
            // At levels 5 and 9 the tip popup holds the sequence at step 9, so it is dismissed
            // whenever it is up; otherwise step 11 would not come.
            if (!b.PopupTipOff) b.HidePopUpTip();
            return b.ReceiveStep >= 11 && b.HomeShown;
        }, 1500);
        // The label shows the day count plus one: at level 5 the count goes from 2 to 3 and the
        // label reads "Day 4".
        Assert.Equal("Day " + (3 + added), b._day!.Value);
    }

    [Fact]
    public void Consecutive_customers_are_never_the_same()
    {
        var b = OpenBakery(level: 3, withCake: false);
        string last = Assets.ClientName;
        for (int i = 0; i < 25; i++)
        {
            // Emptied so that the name checked below is one LoadClient has just set. The previous
            // customer is then known to the bakery only through LastClientName.
            Assets.ClientName = "";
            b.LoadClient();
            Assert.NotEqual(last, Assets.ClientName);
            Assert.Equal(Assets.ClientName, b.LastClientName);
            last = Assets.ClientName;
        }
    }

    [Fact]
    public void Coming_back_without_a_cake_shows_the_waiting_customer_and_a_tap_plays()
    {
        var b = OpenBakery(level: 3, withCake: false);
        Assert.True(b.Order);
        StepUntil(() => b.TapPromptShown);
        // With no cake to receive, the sequence has not started and the home shows directly.
        Assert.Equal(0, b.ReceiveStep);
        Assert.True(b.HomeShown);
        Assert.NotNull(b.Client);
        Assert.True(Gameplay.HasCorrectTextureFor(Gameplay.PreviewLevel!.Name)); // the play reuses the bubble's target
        b.OnTouchDown();
        WaitFor(SceneID.Gameplay);
        Assert.False(Visible(SceneID.UIBakery));
    }
}

/// <summary>
/// These tests use level 5, where the triple tip is due and an item is still in progress, except
/// the last one, which takes the item away.
/// </summary>
public class BakeryTipTests : BakeryScreenTest
{
    private UIBakery OpenWithTipPopup()
    {
        var b = OpenBakery(level: 5); // every fourth level, an item in progress
        StepUntil(() => !b.PopupTipOff);
        return b;
    }

    [Fact]
    public void The_first_triple_tip_pays_300_and_raises_the_tip_to_125()
    {
        // Listening starts before the bakery opens, so the impression sent when the offer appears
        // is recorded too.
        using var analytics = new MemoryAnalyticsListener(Publisher.Current);
        P.CoinAmount = 10;
        var b = OpenWithTipPopup();
        StepUntil(() => b.ReceiveStep >= 9);
        // Another half second at step 9 shows that the sequence is held and not just slow.
        Step(30);
        Assert.Equal(9, b.ReceiveStep); // the next customer waits for the popup
        b.OnClickTipAdsOnPopup();
        StepUntil(() => !b.RewardingGems && b.ReceiveStep >= 11);
        // The 10 coins from the start plus three times the first tip of 100.
        Assert.Equal(310, P.CoinAmount);
        Assert.Equal(125, P.TipMoney);
        Assert.Equal(300, P.MoneyCurrentEarn);
        Assert.False(P.ShowTipButton);
        var shown = analytics.Records.Find(r => r.Name == "rvImpression")!;
        // The keys are compared as a sequence, so a changed order fails as well as a missing or
        // extra parameter.
        Assert.Equal(new[] { "adReady", "lastMissionID", "location" }, shown.Parameters.Select(kv => kv.Key));
        Assert.Equal("x3tip", shown["location"]);
        Assert.Equal(new[] { "lastMissionID", "location" }, analytics.Last("rvWatched")!.Parameters.Select(kv => kv.Key));
    }

    [Fact]
    public void A_failed_video_keeps_the_popup_and_then_the_jar_until_one_is_watched()
    {
        // With instant ads off and this presenter, a video ends without a reward. Turning
        // InstantAds back on further down makes the same jar click pay.
        GameOptions.Current.InstantAds = false;
        Publisher.Current.Presenter = new ClosingCards();
        P.CoinAmount = 0;
        var b = OpenWithTipPopup();
        b.OnClickTipAdsOnPopup();
        // Four seconds give a wrongly granted reward time to arrive.
        Step(240);
        Assert.False(b.PopupTipOff);
        Assert.Equal(9, b.ReceiveStep); // the next customer waits for the popup
        Assert.Equal(0, P.CoinAmount);

        StepUntil(() => b.lostIt!.GameObject.ActiveSelf); // "No, thanks" comes after 2 s
        // Dismissing the popup does not end the offer: it moves to the tip jar, and the next
        // customer may now come in.
        b.HidePopUpTip();
        Assert.True(P.ShowTipButton);
        StepUntil(() => b.ReceiveStep >= 11);
        b.OnClickTipAdsOnTipJar();
        Step(60);
        Assert.True(P.ShowTipButton); // the mend: a failed video leaves the jar's offer
        Assert.Equal(0, P.CoinAmount);

        GameOptions.Current.InstantAds = true;
        b.OnClickTipAdsOnTipJar();
        StepUntil(() => !b.RewardingGems);
        Assert.False(P.ShowTipButton);
        // The jar pays the plain tip of 100, not the popup's triple, yet the tip still rises to
        // 125.
        Assert.Equal(100, P.CoinAmount);
        Assert.Equal(125, P.TipMoney);
    }

    [Fact]
    public void The_tip_card_stacks_coin_amount_button_and_link_without_touching()
    {
        var b = OpenWithTipPopup();
        StepUntil(() => b.lostIt!.GameObject.ActiveSelf);
        // Looks a part up by its path under the popup. With y up, Y is a rectangle's lower edge
        // and YMax its upper one.
        Engine.Rendering.Rect Bounds(string path) => b.popupTipJar!.Transform.Find(path)!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        var amount = b.popupTipAmount!;
        // The amount's letters, not its box: centred, as tall as its font (y up).
        var box = amount.RectTransform.ScreenBounds;
        // PreferredSize is in canvas units; the box's screen height over its canvas height turns
        // it into pixels. Half of that is how far the letters reach from the centre.
        float half = amount.PreferredSize.Y * box.Height / amount.RectTransform.SizeDelta.Y / 2;
        float mid = box.Y + box.Height / 2;
        var (glow, button, link) = (Bounds("Card/Glow"), Bounds("Card/rvTipButtonInPopup"), Bounds("Card/lostIt"));
        Assert.True(glow.Y > mid + half, $"the glow comes down to {glow.Y:0}, the amount reaches up to {mid + half:0}");
        Assert.True(mid - half > button.YMax, $"the amount comes down to {mid - half:0}, the button reaches up to {button.YMax:0}");
        Assert.True(button.Y > link.YMax, $"the button comes down to {button.Y:0}, the link reaches up to {link.YMax:0}");
    }

    [Fact]
    public void No_triple_tip_without_an_item_in_progress()
    {
        // Level 13 passes the every-fourth-level rule, since 13 % 4 is 1, so only the lack of an
        // item to unlock keeps the popup away.
        var b = OpenBakery(level: 13);
        StepUntil(() => b.ReceiveStep >= 11);
        Assert.True(b.PopupTipOff);
        Assert.False(b.popupTipJar!.ActiveSelf);
    }
}

public class BakeryVipTests : BakeryScreenTest
{
    [Fact]
    public void A_vip_customer_offers_its_level_for_a_video_and_declining_moves_to_the_next_name()
    {
        using var analytics = new MemoryAnalyticsListener(Publisher.Current);
        RegisterVipLevel(1);
        P.VipLevel = 1;
        // The first entry of VipLevelIndices is a level at which a VIP customer turns up, and
        // VipLevel 1 makes that customer the first name.
        var b = OpenBakery(level: AssetManager.VipLevelIndices[0], withCake: false);
        StepUntil(() => b.HomeShown);
        Assert.Equal(AssetManager.VipClients[0], Assets.ClientName);
        Assert.True(b.vipUI!.ActiveSelf);
        Assert.False(b.CheckStart);
        b.OnTouchDown(); // a tap does not start a VIP level
        // 2.5 seconds are enough for the play scene or the tap prompt to show up if the tap had
        // counted.
        Step(150);
        Assert.False(Visible(SceneID.Gameplay));
        Assert.False(b.TapPromptShown);
        var offer = analytics.Last("rvImpression")!;
        Assert.Equal(new[] { "adReady", "lastVipMissionID", "location" }, offer.Parameters.Select(kv => kv.Key));
        Assert.Equal("vip", offer["location"]);

        // Declining raises VipLevel at once, without a win, so the next offer goes to another
        // name. The customer who comes in now is an ordinary one, with the tap prompt back.
        b.OnClickNotks();
        Assert.Equal(2, P.VipLevel);
        StepUntil(() => b.HomeShown && b.TapPromptShown);
        Assert.False(b.vipUI!.ActiveSelf);
        Assert.NotEqual(AssetManager.VipClients[0], Assets.ClientName);
    }

    [Fact]
    public void A_failed_vip_video_leaves_the_offer_and_a_watched_one_starts_the_level()
    {
        // The template is needed because the watched video really starts the level.
        RegisterVipLevel(1);
        P.VipLevel = 1;
        GameOptions.Current.InstantAds = false;
        Publisher.Current.Presenter = new ClosingCards();
        var b = OpenBakery(level: AssetManager.VipLevelIndices[0], withCake: false);
        StepUntil(() => b.HomeShown);
        b.OnClickAds();
        Step(30);
        Assert.True(b.vipUI!.ActiveSelf);
        // After the failed video both choices must still work: watch again or decline.
        Assert.True(b.notksButton!.Interactable);
        Assert.False(Visible(SceneID.Gameplay));
        GameOptions.Current.InstantAds = true;
        b.OnClickAds();
        WaitFor(SceneID.Gameplay);
        Assert.Equal(1, P.VipLevel); // the win advances it, not the start
    }

    [Fact]
    public void A_finished_vip_cake_goes_back_to_the_customer_who_ordered_it_without_tips_or_progress()
    {
        P.VipLevel = 2; // the win has advanced it
        // The receipt looks one VIP level back: 2 - 1 = 1, the first name. Level 5 would bring the
        // tip popup for a normal cake, so its absence below comes from the cake's type.
        var b = OpenBakery(level: 5, type: CakeType.Vip);
        Assert.Equal(AssetManager.VipClients[0], Assets.ClientName);
        StepUntil(() => b.ReceiveStep >= 9);
        Assert.True(b.PopupTipOff);
        Assert.False(b.unlockItem!.ActiveSelf);
        Assert.False(b.sideButtons!.Shown(BakerySideButtons.Slot.Shop));
    }
}

public class DailyRewardTests : BakeryScreenTest
{
    private DateTime _now = new(2026, 3, 2, 9, 0, 0);

    /// <summary>
    /// The lambda reads the field on each call, so moving _now moves the calendar to another day.
    /// It is installed before the bakery opens, since opening decides whether to show the calendar.
    /// </summary>
    public DailyRewardTests() => DailyRewardCalendar.Clock = () => _now;

    [Fact]
    public void One_claim_per_calendar_day_pays_the_days_in_turn_and_starts_over_after_the_seventh()
    {
        P.CoinAmount = 0;
        var b = OpenBakery(level: 3, withCake: false);
        var calendar = b.dailyRewardUi!;
        Assert.True(calendar.GameObject.ActiveSelf); // not claimed today: shown at once
        int paid = 0;
        // Eight claims go once round the seven rewards and one further: 7 % 7 = 0 pays the first
        // reward again, which leaves NextDay at 1.
        for (int day = 0; day < 8; day++)
        {
            Assert.True(calendar.Claim());
            paid += DailyRewardCalendar.RewardOf(day % 7);
            Assert.False(calendar.Claim()); // once a day
            Assert.Equal(paid, P.CoinAmount);
            Assert.True(P.CheckClaimDailyReward);
            // The first jump goes from 09:00 to 00:05, about 15 hours, so a rule that waits for 24
            // hours would refuse the claim.
            _now = _now.Date.AddDays(1).AddMinutes(5 + day); // the next calendar day, less than 24 h later
        }
        Assert.Equal(1, DailyRewardCalendar.NextDay);
    }
}

public class BakeryUpgradeViewTests : BakeryScreenTest
{
    [Fact]
    public void The_upgrade_view_moves_the_camera_hides_the_counter_and_comes_back()
    {
        var b = OpenBakery(level: 3, withCake: false);
        StepUntil(() => b.HomeShown);
        // The daily reward may be open over the home, so it is closed before the upgrade button is
        // used.
        b.OnClickCloseDailyRewardButton();
        var cam = b.room!.camera!.Transform;
        b.OnClickUpgrade();
        Assert.False(b.UpgradeOff);
        Assert.False(b.oderTable!.ActiveSelf);
        Assert.False(b.initUi!.ActiveSelf);
        // The customer is moved to a hidden layer and not destroyed, so the same one is there on
        // the way back.
        Assert.Equal(BakeryRoom.LayerHidden, b.Client!.GameObject.Layer);
        // 65 frames are just over a second, enough for the camera's move to finish. The interface
        // switches at once, but the position can only be checked after this.
        Step(65);
        Assert.True(Vector3.Distance(b.room.upgradeCamPos!.LocalPosition, cam.LocalPosition) < 1e-3f);

        b.OnBackButtonPressed(); // the back key leaves the upgrade view first
        Assert.True(b.UpgradeOff);
        Assert.True(b.initUi!.ActiveSelf);
        Step(65);
        Assert.True(Vector3.Distance(b.room.initCamPos!.LocalPosition, cam.LocalPosition) < 1e-3f);
        // The counter and the customer's layer are checked after the camera is back, unlike the
        // interface, which returns straight away.
        Assert.True(b.oderTable!.ActiveSelf);
        Assert.Equal(BakeryRoom.LayerClient, b.Client!.GameObject.Layer);
    }
}

public class BakeryUnlockBarLayoutTests : BakeryScreenTest
{
    [Fact]
    public void The_next_item_picture_stands_clear_of_its_caption_and_bar_inside_the_panel()
    {
        var b = OpenBakery(level: 2, withCake: false);
        StepUntil(() => b.HomeShown);
        var bar = b.unlockItem!;
        // Forced visible and to full size, so the measured bounds do not depend on whether the
        // panel is shown or still animating.
        bar.SetActive(true);
        bar.Transform.LocalScale = Vector3.One;
        Step();
        // Searches inactive parts too, and Single throws if a name is absent or occurs twice.
        Engine.UI.RectTransform Part(string name) => bar.GetComponentsInChildren<Engine.UI.RectTransform>(true).Single(r => r.GameObject.Name == name);
        var panel = bar.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        var badge = Part("IconBadge");
        // The picture: the badge and everything drawn on it.
        float pictureRight = badge.GetComponentsInChildren<Engine.UI.RectTransform>(true).Max(r => r.ScreenBounds.XMax);
        float gap = 0.01f * Screen.Width;
        foreach (var name in new[] { "Caption", "Track" })
        {
            var r = Part(name).ScreenBounds;
            Assert.True(r.X >= pictureRight + gap, $"{name} starts at {r.X:0.0}, the picture ends at {pictureRight:0.0}");
            Assert.True(r.XMax <= panel.XMax, $"{name} runs out of the panel");
        }
        Assert.True(badge.ScreenBounds.X >= panel.X, "the picture runs out of the panel");
    }
}

public class CakeBoxPaperTests : Game.Tests.Framework.FrameworkTest
{
    [Fact]
    public void A_box_paper_is_painted_once_and_outlives_the_cache_emptied_between_levels()
    {
        Kestrova.CakeBoxModel.EnsureTextures(Rt);
        string path = Kestrova.CakeBoxModel.TexturesFolder + "3";
        var first = Rt.Resources.Load<Engine.Rendering.Texture2D>(path);
        // Emptying the cache alone must not cost a repaint: the same instance coming back means
        // something besides the cache holds on to it.
        Rt.Resources.ClearCache();
        Assert.Same(first, Rt.Resources.Load<Engine.Rendering.Texture2D>(path));
        // Two levels without a look at the bakery: it is let go, and painted again when the bakery wants it.
        Engine.MemoryTrim.TrimCaches();
        Engine.MemoryTrim.TrimCaches();
        // The cache is emptied again after the trims, as it could otherwise still hand out the old
        // texture.
        Rt.Resources.ClearCache();
        var again = Rt.Resources.Load<Engine.Rendering.Texture2D>(path);
        // A new instance of the same size shows that the paper was painted afresh.
        Assert.NotSame(first, again);
        Assert.Equal((first!.Width, first.Height), (again!.Width, again.Height));
    }
}
