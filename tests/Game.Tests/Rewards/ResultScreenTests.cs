/*
 * Checks the result screen that follows a finished level: the pure scoring rules, the payout, and
 * the scene that comes next. The rule tests call ResultRules directly, while the screen tests
 * mostly start from Open, which sets the profile, installs a ResultLevel.Override and steps frames
 * until the buttons are shown. The profile already stands on the next level by then, so a finished
 * level is one less than nextLevel. Clicks start work that runs over several frames, so a test
 * acts first and then steps until the balance or the visible scene has changed.
 */
using Engine;
using Pavo;

namespace Game.Tests.Rewards;

public class ResultRulesTests
{
    /// <summary>
    /// The fraction is cut to a whole percent, not rounded, and then held between 5 and 100: 0.678
    /// gives 67, 0.02 is lifted to 5 and 1.2 drops to 100. Negative input and NaN must also end at
    /// 5, so a bad match can't produce a negative payout.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 5)]
    [InlineData(0.03f, 5)]
    [InlineData(0f, 5)]
    [InlineData(-0.5f, 5)]
    [InlineData(0.4f, 40)]
    [InlineData(0.678f, 67)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(1.2f, 100)]
    [InlineData(float.NaN, 5)]
    public void Coin_reward_is_the_whole_percent_between_5_and_100(float match, int coins) =>
        Assert.Equal(coins, ResultRules.CoinReward(match));

    /// <summary>
    /// Both thresholds are inclusive: 39 keeps one star and 40 gives two, 79 keeps two and 80 gives
    /// three. Zero still earns one star, and 101 stays at three.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(39, 1)]
    [InlineData(40, 2)]
    [InlineData(79, 2)]
    [InlineData(80, 3)]
    [InlineData(101, 3)]
    public void Stars_light_at_40_and_80_percent(int percent, int stars) => Assert.Equal(stars, ResultRules.StarsFor(percent));

    /// <summary>
    /// The rows sit on both sides of each split: 34 is the last low score and 35 the first middle
    /// one, 67 the last middle score and 68 the first high one. Joining the keys checks the members
    /// of a group and their order together.
    /// </summary>
    [Theory]
    [InlineData(2, "RESULT_TRY_HARDER|RESULT_TRY_BETTER")]
    [InlineData(34, "RESULT_TRY_HARDER|RESULT_TRY_BETTER")]
    [InlineData(35, "RESULT_COOL|RESULT_GOOD")]
    [InlineData(67, "RESULT_COOL|RESULT_GOOD")]
    [InlineData(68, "RESULT_AWESOME|RESULT_PERFECT|RESULT_MARVELOUS")]
    [InlineData(101, "RESULT_AWESOME|RESULT_PERFECT|RESULT_MARVELOUS")]
    public void Compliment_groups_split_at_34_and_67(int score, string group) =>
        Assert.Equal(group, string.Join("|", ResultRules.ComplimentGroup(score)));

    /// <summary>
    /// With six dots the expected index equals (nextLevel - 2) modulo 6. Level 5 gives 3, level 7
    /// gives the last dot, 5, and level 8 wraps round to 0.
    /// </summary>
    [Theory]
    [InlineData(1, -1)] // still on the first level: no dot reached
    [InlineData(2, 0)]
    [InlineData(5, 3)]
    [InlineData(7, 5)]
    [InlineData(8, 0)]
    public void Gift_dot_follows_the_next_level(int nextLevel, int dot) => Assert.Equal(dot, ResultRules.GiftProgress(nextLevel, 6));

    /// <summary>
    /// A next level of 7 or 13 means level 6 or 12 was just finished. A next level of 1 has to be
    /// refused explicitly, because zero finished levels is also a multiple of six. A VIP level gets
    /// no gift even where a normal one would.
    /// </summary>
    [Theory]
    [InlineData(false, 7, true)]
    [InlineData(false, 13, true)]
    [InlineData(false, 1, false)]
    [InlineData(false, 8, false)]
    [InlineData(true, 7, false)]
    public void Gift_is_due_after_every_sixth_normal_level(bool vip, int nextLevel, bool due) =>
        Assert.Equal(due, ResultRules.GiftDue(vip, nextLevel, 6));

    /// <summary>
    /// Twenty pieces rarely divide the amount evenly: 43 leaves 3 over after 2 each, and 5 is less
    /// than one coin a piece. However the remainder is spread, the pieces must add up to the
    /// amount, or the bar would end on a wrong balance.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(43)]
    [InlineData(300)]
    public void Diamonds_carry_the_whole_amount(int amount)
    {
        int sum = 0;
        for (int i = 0; i < 20; i++) sum += ResultRules.CoinsOfPiece(amount, 20, i);
        Assert.Equal(amount, sum);
    }
}

public class ResultScreenPayoutTests : ResultScreenTest
{
    [Theory]
    [InlineData(0.02f, "+5", "+15", 5)]
    [InlineData(0.4f, "+40", "+120", 40)]
    [InlineData(1.2f, "+100", "+300", 100)]
    public void Screen_shows_the_reward_and_next_pays_it_once(float match, string coinText, string tripleText, int paid)
    {
        // Starting from 10 coins rather than none shows that the reward is added to the balance
        // and doesn't replace it.
        var r = Open(match, coins: 10);
        Assert.Equal(coinText, r.coinText!.Value);
        Assert.Equal(tripleText, r.xCoinText!.Value);

        r.OnClickNext();
        r.OnClickNext();
        r.OnClickAds(); // the offer is over once the plain payout runs
        // The payout isn't awaited by a fixed delay: any change from 10 ends the wait, and the
        // exact sum checked next would expose a doubled or tripled payment.
        StepUntil(() => P.CoinAmount != 10, 600);
        Assert.Equal(10 + paid, P.CoinAmount);
        Assert.Equal(paid, P.MoneyCurrentEarn);
        Assert.Contains("Result_skip", Events);
        Assert.DoesNotContain("x3money_clicked", Events);
    }

    [Fact]
    public void Stars_and_percentage_follow_the_bar()
    {
        // Open's default next level is 5, so the finished level in the event name is 4. A 2% match
        // shows its true percentage here although its coin reward is lifted to 5.
        var low = Open(0.02f);
        Assert.Equal("2%", low.scoreRateText!.Value);
        Assert.Equal(new[] { true, false, false }, low.starsOld.Select(s => s.GameObject.ActiveSelf));
        // Which low compliment appears isn't fixed, so the text only has to be one of the
        // localized group.
        Assert.Contains(low.complementTextOld!.Value, ResultRules.LowCompliments.Select(Localization.Get));
        Assert.Contains("level_4_star_0", Events);
    }

    [Theory]
    [InlineData(0.4f, "40%", 2)]
    [InlineData(0.8f, "80%", 3)]
    public void Forty_and_eighty_percent_light_more_stars(float match, string percent, int stars)
    {
        // These floats sit right on the star thresholds. If the conversion to percent fell to 39
        // or 79, both the text and the star count would be wrong.
        var r = Open(match);
        Assert.Equal(percent, r.scoreRateText!.Value);
        Assert.Equal(stars, r.starsOld.Count(s => s.GameObject.ActiveSelf));
    }

    [Fact]
    public void Gift_dots_fill_up_to_the_current_one()
    {
        var r = Open(0.5f, nextLevel: 5);
        var dots = r.boxProgressDots!.Transform;
        // Turns a dot into three characters, one for each of its first three children: the letter
        // when that child is active, a point when it is not.
        string Look(int i)
        {
            var d = dots.GetChild(i);
            return string.Concat(Enumerable.Range(0, 3).Select(k => d.GetChild(k).GameObject.ActiveSelf ? "EFC"[k] : '.'));
        }
        // Next level 5 gives dot 3, so dots 0 to 2 show only their second child, dot 3 also shows
        // its third, and the last two show only their first.
        Assert.Equal(new[] { ".F.", ".F.", ".F.", ".FC", "E..", "E.." }, Enumerable.Range(0, 6).Select(Look));
        Assert.True(r.boxProgress!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_pays_three_times_and_blocks_next_and_replay()
    {
        // The base constructor turned InstantAds on, so the video counts as watched inside
        // OnClickAds and the event can be checked without stepping a frame.
        var r = Open(0.4f, coins: 0);
        r.OnClickAds();
        Assert.Contains("x3money_watched", Events);
        r.OnClickNext();
        r.Replay();
        StepUntil(() => P.CoinAmount != 0, 600);
        Assert.Equal(120, P.CoinAmount);
        // Replay would have lowered the level to 4; an unchanged 5 shows it was ignored once the
        // tripled payout had begun.
        Assert.Equal(5, P.Level);
        // The extra frames give a late payment from the blocked Next click time to show up; the
        // balance must stay at 3 times 40.
        Step(300);
        Assert.Equal(120, P.CoinAmount);
    }

    [Fact]
    public void A_failed_video_pays_nothing_and_next_still_pays_the_plain_reward()
    {
        // With instant ads off, the click goes through the presenter, and ClosingCards reports the
        // video as not finished. The video must be marked ready too, or there would be no offer to
        // click.
        GameOptions.Current.InstantAds = false;
        Publisher.Current.Presenter = new ClosingCards();
        Publisher.Current.SetRewardedVideoReady(true);
        var r = Open(0.4f, coins: 0);
        r.OnClickAds();
        // Nothing is expected to change, so there is no condition to wait for and a fixed number
        // of frames is stepped instead.
        Step(200);
        Assert.Equal(0, P.CoinAmount);
        Assert.DoesNotContain("x3money_watched", Events);
        Assert.True(r.CanClick);
        r.OnClickNext();
        StepUntil(() => P.CoinAmount != 0, 600);
        Assert.Equal(40, P.CoinAmount);
    }

    [Fact]
    public void The_offer_breathes_while_a_video_is_ready_and_stops_when_it_goes()
    {
        GameOptions.Current.InstantAds = false;
        Publisher.Current.SetRewardedVideoReady(true);
        var r = Open(0.5f);
        Assert.True(r.xcoinButton!.Interactable);
        Assert.True(r.ClaimPulsing);
        // The button is checked without stepping a frame, so the screen has to react to the
        // readiness change during this call.
        Publisher.Current.SetRewardedVideoReady(false);
        Assert.False(r.xcoinButton.Interactable);
        Assert.False(r.ClaimPulsing);
        // Stopping the pulse must also restore the scale, or the button would stay at whatever
        // size the animation had reached.
        Assert.Equal(System.Numerics.Vector3.One, r.xcoinButton.Transform.LocalScale);
    }

    [Fact]
    public void The_coin_bar_counts_up_while_the_diamonds_land()
    {
        var r = Open(1f, coins: 1000);
        r.OnClickNext();
        // Stops while some but not all of the 100 coins have landed, the only period in which the
        // bar can show a value between the old and new balance.
        StepUntil(() => r.PaidSoFar > 0 && r.PaidSoFar < 100, 300);
        // int.Parse accepts no thousands separators here, so the bar's text has to be plain
        // digits.
        var shown = int.Parse(UIGlobal.SoftCurrencyText!.Value);
        Assert.InRange(shown, 1001, 1099);
        StepUntil(() => P.CoinAmount == 1100, 300);
    }

    [Fact]
    public void Coins_are_booked_before_they_fly_so_quitting_mid_animation_keeps_them()
    {
        var r = Open(1f, coins: 1000);
        r.OnClickNext();
        // Three frames are too few for a piece to land, so PaidSoFar is still 0 while the profile
        // already holds the full 1100.
        Step(3);
        Assert.Equal(0, r.PaidSoFar);
        Assert.Equal(1100, P.CoinAmount);
        Step(3); // the change event has reached the bar: it still shows the old balance until the coins land
        Assert.Equal("1000", UIGlobal.SoftCurrencyText!.Value);
        Assert.Equal(100, P.MoneyCurrentEarn);

        Restart();
        // The balance is read from Profile.Instance again after the restart, so it must have been
        // kept without the animation finishing.
        Assert.Equal(1100, Profile.Instance!.CoinAmount);
    }
}

public class ResultScreenRoutingTests : ResultScreenTest
{
    [Fact]
    public void Opening_resets_the_replay_bonus()
    {
        // A non-zero bonus is set first, since the reset could not be seen from 0.
        ResultLevel.BonusScore = 0.1f;
        Open(0.5f);
        Assert.Equal(0f, ResultLevel.BonusScore);
    }

    [Theory]
    [InlineData(Engine.Input.Key.Escape)]
    [InlineData(Engine.Input.Key.Enter)]
    [InlineData(Engine.Input.Key.Space)]
    public void The_keyboard_leaves_the_result_as_next_does(Engine.Input.Key key)
    {
        Open(0.5f, nextLevel: 5, coins: 0);
        Platform.Script.PressKey(key);
        WaitFor(SceneID.UIBakery);
        Assert.False(Visible(SceneID.Result));
        Assert.True(P.CoinAmount > 0); // paid, as Next pays
    }

    [Fact]
    public void Next_after_an_ordinary_level_goes_to_the_bakery_with_the_cake()
    {
        var r = Open(0.5f, nextLevel: 5);
        r.OnClickNext();
        WaitFor(SceneID.UIBakery);
        Assert.False(Visible(SceneID.Result));
        Assert.False(Visible(SceneID.Gameplay));
        Assert.Null(M.GetLoadedScene(SceneID.Result)); // a fresh screen next time
        var bakery = (Kestrova.UIBakery)M.GetLoadedScene(SceneID.UIBakery)!;
        Assert.False(bakery.Order); // the finished cake is still kept
        Assert.False(UIResult.Replayed);
    }

    /// <summary>
    /// The VIP row has both a sixth level done and three keys, so it would open something if VIP
    /// levels weren't excluded. The last row shows that two keys are not enough for the chest room.
    /// </summary>
    [Theory]
    [InlineData(7, 0, false, SceneID.Gift)]       // level 6 done
    [InlineData(13, 0, false, SceneID.Gift)]      // level 12 done
    [InlineData(8, 3, false, SceneID.ChestRoom)]  // level 7 done with three keys
    [InlineData(7, 3, true, SceneID.UIBakery)]    // a VIP level opens neither
    [InlineData(8, 2, false, SceneID.UIBakery)]
    public void Gift_and_chest_room_come_first_when_due(int nextLevel, int keys, bool vip, SceneID expected)
    {
        P.KeyAmount = keys;
        if (vip) P.VipLevel = 3;
        var r = Open(0.5f, nextLevel: nextLevel, vip: vip);
        r.OnClickNext();
        WaitFor(expected);
        Assert.False(Visible(SceneID.Result));
    }

    [Fact]
    public void The_shop_opens_by_itself_after_the_first_two_qualifying_levels_only()
    {
        var seen = new List<SceneID>();
        for (int round = 0; round < 3; round++)
        {
            var r = Open(1f, nextLevel: 3 + round, coins: 5000);
            r.OnClickNext();
            // Either destination ends the wait, because the third round is expected to skip the
            // shop. The manager must also be idle, so that a scene seen halfway through a change
            // isn't recorded.
            StepUntil(() => (Visible(SceneID.Shop) || Visible(SceneID.UIBakery)) && M.CurrentAction == null && M.QueuedActions == 0);
            seen.Add(Visible(SceneID.Shop) ? SceneID.Shop : SceneID.UIBakery);
            // The shop has to be gone before the next round, or its visibility would satisfy that
            // round's wait too early.
            M.CloseScenes();
            Step(3);
        }
        Assert.Equal(new[] { SceneID.Shop, SceneID.Shop, SceneID.UIBakery }, seen);
        Assert.Equal(2, P.FirstTwoTimeGoStore);
    }

    [Fact]
    public void The_shop_after_a_level_uncovers_itself_and_its_close_button_leads_to_the_bakery()
    {
        var r = Open(1f, nextLevel: 3, coins: 5000);
        r.OnClickNext();
        WaitFor(SceneID.Shop);
        // A visible shop isn't enough: the loading shield must be down too before the player could
        // reach the close button.
        StepUntil(() => !M.loadingShield!.GameObject.ActiveSelf);
        UIShop.Instance!.closeButton!.OnClick.Invoke();
        WaitFor(SceneID.UIBakery);
        Assert.False(Visible(SceneID.Shop));
    }

    [Fact]
    public void Replay_undoes_the_level_advance_pays_nothing_and_replays_with_the_bonus()
    {
        var r = Open(0.7f, nextLevel: 6, coins: 50);
        // The old scene and level object are kept so that the replay can be recognised by a new
        // Gameplay instance and by the destruction of the finished level.
        var gameplay = M.GetLoadedScene(SceneID.Gameplay);
        var finished = ResultLevel.Current!.LevelObject!;
        r.Replay();
        // Replay has already claimed the screen, so this click must do nothing; the balance of 50
        // further down confirms it.
        r.OnClickNext();
        Assert.Equal(5, P.Level);
        Assert.Equal(0.1f, ResultLevel.BonusScore);
        Assert.True(UIResult.Replayed);
        StepUntil(() => M.GetLoadedScene(SceneID.Gameplay) is { } g && g != gameplay && M.CurrentAction == null && M.QueuedActions == 0);
        Assert.True(Visible(SceneID.Home));
        Assert.False(Visible(SceneID.Result));
        Assert.False(finished.IsAlive());
        Assert.Null(ResultLevel.Override);
        Assert.Equal(50, P.CoinAmount);
        Assert.Contains("level_5_replay", Events);
    }

    [Fact]
    public void Replay_of_a_vip_level_lowers_the_vip_level_only()
    {
        P.VipLevel = 4;
        // Both counters are set so that a change to either shows: VIP goes from 4 to 3 while the
        // normal level stays at 6.
        var r = Open(0.7f, nextLevel: 6, vip: true);
        r.Replay();
        Assert.Equal((6, 3), (P.Level, P.VipLevel));
    }

    [Fact]
    public void The_play_s_own_finished_level_is_read_when_no_stand_in_is_given()
    {
        P.Level = 6;
        P.VipLevel = 4;
        var level = new GameObject("Level 5").AddComponent<Level>();
        level.type = CakeType.Vip;
        Gameplay.Level = level;
        // The scene is opened by hand because Open would install an Override, and then
        // Gameplay.Level would not be the source.
        M.OpenScene(SceneID.Result, true);
        var r = StepUntil(() => M.GetLoadedScene(SceneID.Result) as UIResult, x => x != null && x.ButtonsShown)!;
        Assert.Equal(5, r.BonusCoin); // no layers: no match
        r.Replay();
        Assert.Equal((6, 3), (P.Level, P.VipLevel));
        StepUntil(() => !level.IsAlive());
        Assert.NotSame(level, Gameplay.Level);
    }

    [Fact]
    public void The_bakery_receives_the_finished_cake_and_a_tap_then_starts_the_next_level()
    {
        P.Level = 3;
        var level = new GameObject("Level 2").AddComponent<Level>();
        Gameplay.Level = level;
        M.OpenScene(SceneID.Result, true);
        var r = StepUntil(() => M.GetLoadedScene(SceneID.Result) as UIResult, x => x != null && x.ButtonsShown)!;
        r.OnClickNext();
        WaitFor(SceneID.UIBakery);
        var bakery = (Kestrova.UIBakery)M.GetLoadedScene(SceneID.UIBakery)!;
        Assert.False(bakery.Order);
        // The bakery takes a tap as the start of the next level once its prompt is shown. The
        // delivery runs first, hence the longer limit, and by then the finished level must have
        // been released.
        StepUntil(() => bakery.TapPromptShown, 1200);
        Assert.False(level.IsAlive());
        Assert.Null(Gameplay.Level);
        bakery.OnTouchDown();
        WaitFor(SceneID.Gameplay);
        Assert.False(Visible(SceneID.UIBakery));
    }

    [Fact]
    public void Free_style_result_shows_one_picture_and_forgets_the_level_and_client()
    {
        AssetManager.Instance!.ClientName = "Greg";
        var r = Open(0.9f, freeStyle: true);
        Assert.True(r.freeStyleFrame!.ActiveSelf);
        Assert.False(r.leftFrame!.ActiveSelf);
        r.OnClickNext();
        WaitFor(SceneID.UIBakery);
        Assert.Null(ResultLevel.Current);
        // The free-style customer took the cake in the delivery: the bakery opens on the next one.
        var bakery = (Kestrova.UIBakery)M.GetLoadedScene(SceneID.UIBakery)!;
        // After an ordinary level Order is false here, because the finished cake is still being
        // delivered.
        Assert.True(bakery.Order);
        Assert.Equal(0, bakery.ReceiveStep);
    }
}
