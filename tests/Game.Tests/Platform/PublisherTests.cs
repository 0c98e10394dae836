/*
 * Checks the publisher side of the game: analytics records, rewarded videos, interstitial pacing,
 * the video button and stored consent. Calls go in through the static Ads class or
 * Publisher.Current, and results come back through callbacks, a MemoryAnalyticsListener or the log
 * file. HeldCards replaces the on-screen cards, so a test decides when an ad ends and can see
 * whether one was shown at all. Waiting is done with Step, at 60 frames a second. Several tests
 * change shared state such as GameOptions.Current, Config.Instance and Time.TimeScale before they
 * act.
 */
using System.Text.Json;
using Engine;
using Game.Tests.Data;
using Pavo;

namespace Game.Tests.Platform;

public class PublisherTests : DataTest
{
    /// <summary>A presenter that holds each card until the test ends it.</summary>
    private sealed class HeldCards : IAdPresenter
    {
        /// <summary>
        /// Holds the closing callback of the last interstitial asked for; null means that no card
        /// was shown since the field was last cleared.
        /// </summary>
        public Action? Interstitial;
        public Action<bool>? Video;
        public ConsentState PrivacyChoice = ConsentState.Granted;
        public void ShowInterstitial(string place, Action closed) => Interstitial = closed;
        public void ShowRewardedVideo(string place, Action<bool> finished) => Video = finished;
        /// <summary>
        /// The rating prompt and the privacy dialog are not held: they answer inside the call, so
        /// tests need no step to end them.
        /// </summary>
        public void ShowRatingPrompt(Action<bool> closed) => closed(true);
        public void ShowPrivacySettings(ConsentState current, Action<ConsentState> closed) => closed(PrivacyChoice);
    }

    /// <summary>
    /// Joins the parameters in their stored order, so a comparison with the text checks order as
    /// well as names and values.
    /// </summary>
    private static string Keys(AnalyticsRecord r) => string.Join(",", r.Parameters.Select(p => p.Key + "=" + p.Value));

    [Fact]
    public void Rewarded_video_events_carry_their_parameters_in_order()
    {
        var p = NewProfile();
        // The video events report the level before the current one: 7 gives lastMissionID=6, and
        // VIP level 3 gives lastVipMissionID=2 during a VIP preview.
        p.Level = 7;
        p.VipLevel = 3;
        var sdk = Publisher.Current;
        using var seen = new MemoryAnalyticsListener(sdk);
        sdk.SetRewardedVideoReady(true);

        Ads.SendRvClicked("x3money");
        Ads.SendRvImpression("RandomGift");
        // From here the events must say adReady=0. The watched event carries no adReady at all,
        // whatever the state.
        sdk.SetRewardedVideoReady(false);
        Ads.SendRvImpression("get_key");
        Ads.SendRvWatched("x3money");
        GameOptions.Current.IsVipPreviewLevel = () => true;
        Ads.SendRvClicked("vip");

        // Other kinds of record are dropped, so the five events line up with the five Ads calls
        // above.
        var events = seen.Records.Where(r => r.Kind == "event").ToList();
        Assert.Equal(new[]
        {
            "location=x3money,adReady=1,lastMissionID=6",
            "location=RandomGift,adReady=1,lastMissionID=6",
            "location=get_key,adReady=0,lastMissionID=6",
            "location=x3money,lastMissionID=6",
            "location=vip,adReady=0,lastVipMissionID=2",
        }, events.Select(Keys));
        Assert.Equal(new[] { "rvClicked", "rvImpression", "rvImpression", "rvWatched", "rvClicked" }, events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal(4, e.Target));
    }

    [Fact]
    public void Mission_events_report_level_coins_and_replay()
    {
        var p = NewProfile();
        p.Level = 7;
        p.VipLevel = 4;
        p.CoinAmount = 250;
        using var seen = new MemoryAnalyticsListener(Publisher.Current);

        Ads.SendMissionStart();
        Ads.SendMissionCompleted();
        // The options are read when an event is sent, so changing them between calls turns the
        // next start into a replay and later into a VIP level.
        GameOptions.Current.Replayed = () => true;
        Ads.SendMissionStart();
        GameOptions.Current.IsVipLevel = () => true;
        Ads.SendMissionStart();
        Ads.SendMissionCompleted();

        // After ad records are dropped, r[0] to r[4] match the five calls in order. Normal
        // missions have record kinds of their own, while VIP levels are plain events told apart by
        // name.
        var r = seen.Records.Where(x => x.Kind != "ad").ToList();
        Assert.Equal(("missionStarted", 7), (r[0].Kind, r[0].Level!.Value));
        Assert.Equal("missionStartedType=new,CoinBalance=250", Keys(r[0]));
        Assert.Equal("missionCompleted", r[1].Kind);
        // Unlike the video events, a completed mission reports the current level itself, so level
        // 7 gives 7; the VIP events below likewise give VIP level 4.
        Assert.Equal("CoinBalance=250,missionStartedType=new,lastMissionID=7", Keys(r[1]));
        Assert.Equal("replay", r[2]["missionStartedType"]);
        Assert.Equal(("event", "VIPLevelStarted", "missionStartedType=replay,CoinBalance=250,lastMissionID=4"), (r[3].Kind, r[3].Name, Keys(r[3])));
        Assert.Equal(("VIPLevelCompleted", "CoinBalance=250,missionStartedType=replay,lastMissionID=4"), (r[4].Name, Keys(r[4])));
    }

    [Fact]
    public void Rewarded_video_reports_watched_only_when_seen_to_the_end()
    {
        var sdk = Publisher.Current;
        var cards = new HeldCards();
        sdk.Presenter = cards;
        var results = new List<RewardedVideoState>();

        // With no video ready the request fails inside the call and never reaches the presenter.
        Ads.ShowRewardedVideo("x3money", results.Add); // nothing fetched yet
        Assert.Equal(new[] { RewardedVideoState.Failed }, results);
        Assert.Null(cards.Video);

        Step(70); // the stand-in fetches a video in about a second
        Assert.True(sdk.IsRewardedVideoReady);
        Ads.ShowRewardedVideo("x3money", results.Add);
        // Showing a video uses it up, so a new one has to be fetched before the next request; that
        // is why 70 more frames run before get_key.
        Assert.False(sdk.IsRewardedVideoReady);
        cards.Video!(true);
        cards.Video(true); // a second report is ignored
        Step(70);
        Ads.ShowRewardedVideo("get_key", results.Add);
        cards.Video!(false); // closed early
        // One result for each of the three requests: none ready, seen to the end, closed early.
        // The repeated report has added nothing.
        Assert.Equal(new[] { RewardedVideoState.Failed, RewardedVideoState.Watched, RewardedVideoState.Failed }, results);
    }

    [Fact]
    public void Instant_ads_finish_at_once_and_videos_count_as_watched()
    {
        GameOptions.Current.InstantAds = true;
        var sdk = Publisher.Current;
        // This presenter would hold a card for ever, so results that arrive without its callbacks
        // prove that no card was waited for.
        sdk.Presenter = new HeldCards();
        RewardedVideoState? result = null;
        bool continued = false;
        // Ready straight away, without the second of fetching that a normal run needs.
        Assert.True(sdk.IsRewardedVideoReady);
        Ads.ShowRewardedVideo("gameplay_skip", s => result = s);
        Ads.ShowInterstitial(() => continued = true, "Result");
        Assert.Equal(RewardedVideoState.Watched, result);
        Assert.True(continued);
    }

    [Fact]
    public void Interstitial_always_continues_whether_or_not_a_card_is_shown()
    {
        var sdk = Publisher.Current;
        var cards = new HeldCards();
        sdk.Presenter = cards;
        int continued = 0;
        Ads.ShowInterstitial(() => continued++, "layer"); // too early in the run: no card
        Assert.Equal(1, continued);
        Assert.Null(cards.Interstitial);

        // Lifting the first delay lets this request through to a card. The game then continues
        // only when the card closes, which is why the count stays at 1 until the held callback
        // runs.
        sdk.Pacing.FirstDelay = 0;
        Ads.ShowInterstitial(() => continued++, "Result");
        Assert.Equal(1, continued);
        cards.Interstitial!();
        Assert.Equal(2, continued);
        // Cleared so that the null check below proves the third request opened no new card.
        cards.Interstitial = null;
        Ads.ShowInterstitial(() => continued++, "Undo"); // within the capping time
        Assert.Equal(3, continued);
        Assert.Null(cards.Interstitial);
    }

    // Pacing of 30 s before the first, 60 s between interstitials and 20 s after a video; times in real seconds.
    // Each step: "i@t" asks for an interstitial at t (shown if allowed, closed 5 s later), "v@t-u" shows a
    // video from t to u; the expected text lists which interstitial requests got a card.
    [Theory]
    [InlineData("i@29 i@30", "30")]                      // none before the first 30 s of play
    [InlineData("i@30 i@90 i@96", "30 96")]              // 60 s from the end of the last one (closed at 35)
    [InlineData("v@10-40 i@55 i@60", "60")]              // the 30 s video is not play time, and 20 s must follow it
    [InlineData("i@40 v@50-55 i@104 i@106", "40 106")]   // a video between them does not shorten the capping
    public void Interstitials_are_paced_by_seconds_of_play(string steps, string expected)
    {
        // Times are passed in as plain numbers, so no frames have to run. In the third case the
        // video takes 30 s out of play: at 55 only 25 s have been played, while at 60 it is 30 s
        // and also 20 s after the video closed at 40.
        var pacing = new InterstitialPacing(30, 60, 20, startTime: 0);
        var shown = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            // Cuts off the letter and the @, so "v@10-40" gives 10 and 40, and "i@55" gives only
            // 55.
            var at = step[2..].Split('-').Select(float.Parse).ToArray();
            // Videos are shown without asking Allows, since the pacing holds back interstitials
            // only.
            if (step[0] == 'v') { pacing.AdShown(at[0]); pacing.VideoClosed(at[1]); continue; }
            if (!pacing.Allows(at[0])) continue;
            shown.Add(step[2..]);
            pacing.AdShown(at[0]);
            Assert.False(pacing.Allows(at[0] + 1)); // never two at once
            // Closing is what starts the capping time: shown at 40 and closed at 45, the next may
            // come from 105, so 104 is refused and 106 passes.
            pacing.InterstitialClosed(at[0] + 5);
        }
        Assert.Equal(expected, string.Join(" ", shown));
    }

    [Fact]
    public void The_publisher_paces_interstitials_with_the_configurations_capping_times()
    {
        var config = Config.Instance!;
        config.FirstInterstitialCappingTime = 2f;
        config.InterstitialCappingTime = 4f;
        config.InterstitialRewardedVideoCappingTime = 1f;
        var sdk = Publisher.Current;
        var cards = new HeldCards();
        sdk.Presenter = cards;
        // The configuration is changed before the publisher is first used here, and its pacing
        // must carry the three values over.
        Assert.Equal((2f, 4f, 1f), (sdk.Pacing.FirstDelay, sdk.Pacing.Capping, sdk.Pacing.AfterVideo));
        int continued = 0, cardsShown = 0;
        void Ask()
        {
            Ads.ShowInterstitial(() => continued++, "Result");
            // No held callback means the request was refused and the game has already continued.
            // Otherwise the card is closed at once and the field cleared, so the next call can
            // tell the two cases apart.
            if (cards.Interstitial == null) return;
            cardsShown++;
            cards.Interstitial();
            cards.Interstitial = null;
        }
        Ask();                 // at the start of play
        // 125 frames are about 2.08 s, just over the 2 s first delay.
        Step(60 * 2 + 5);
        Ask();                 // after 2 s: shown
        Step(60 * 3);
        Ask();                 // 3 s later: too soon
        // Adds up to about 4.08 s since the last card closed. The refused request at 3 s must not
        // start the capping time again.
        Step(60 * 1 + 5);
        Ask();                 // 4 s later: shown
        // All four requests let the game go on, though only two of them showed a card.
        Assert.Equal(4, continued);
        Assert.Equal(2, cardsShown);
    }

    [Fact]
    public void Button_follows_the_ready_state_and_explains_a_press_when_no_video_is_ready()
    {
        var sdk = Publisher.Current;
        var go = new GameObject("RV");
        // Kept inactive while it is put together, so the checker has its note and its NotReady
        // listener before it is enabled and reads the ready state.
        go.SetActive(false);
        var button = go.AddComponent<Engine.UI.Button>();
        var note = new GameObject("NoAd");
        note.SetActive(false);
        var checker = go.AddComponent<RVButtonChecker>();
        checker.textAdNotAvailable = note;
        int stopped = 0;
        checker.NotReady += () => stopped++;
        go.SetActive(true);

        Assert.False(button.Interactable);
        // Enabling the checker with no video ready raises NotReady once.
        Assert.Equal(1, stopped);
        checker.ShowTextAdNotAvailable();
        Assert.True(note.ActiveSelf);
        Time.TimeScale = 0f; // the note's timer runs in real time
        Step(60);
        Assert.True(note.ActiveSelf);
        // 125 frames in all, about 2.08 s: the note is still up after 1 s and gone after 2, even
        // with game time stopped.
        Step(65);
        Assert.False(note.ActiveSelf);
        Time.TimeScale = 1f;

        sdk.SetRewardedVideoReady(true);
        Assert.True(button.Interactable);
        // With a video ready the same call leaves the note hidden.
        checker.ShowTextAdNotAvailable();
        Assert.False(note.ActiveSelf);

        go.SetActive(false); // unsubscribed while disabled
        sdk.SetRewardedVideoReady(false);
        // The button keeps its last state and NotReady stays at one call, because the change came
        // while the checker was disabled.
        Assert.True(button.Interactable);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Records_are_appended_to_the_analytics_log_as_json_lines()
    {
        NewProfile().Level = 3;
        Ads.SendRvClicked("tip");
        Ads.SendCustomAnalyticsEvent("miniLevelCompleted", new Dictionary<string, object> { ["miniMissionID"] = 2, ["miniMissionName"] = "layer" });
        Ads.SendMissionCompleted();
        var lines = File.ReadAllLines(Path.Combine(DataDir, Publisher.LogFileName));
        // Each line must parse as a JSON document by itself. Single then also checks that each of
        // the two named events was logged exactly once.
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var click = docs.Single(d => d.GetProperty("name").GetString() == "rvClicked");
        Assert.Equal(4, click.GetProperty("target").GetInt32());
        // Level 3 gives 2, as the click reports the level before the current one.
        Assert.Equal(2, click.GetProperty("params").GetProperty("lastMissionID").GetInt32());
        var mini = docs.Single(d => d.GetProperty("name").GetString() == "miniLevelCompleted");
        Assert.Equal("layer", mini.GetProperty("params").GetProperty("miniMissionName").GetString());
        Assert.Contains(docs, d => d.GetProperty("kind").GetString() == "missionCompleted");
    }

    [Fact]
    public void Consent_is_kept_and_the_privacy_dialog_changes_it()
    {
        var sdk = Publisher.Current;
        var cards = new HeldCards { PrivacyChoice = ConsentState.Denied };
        sdk.Presenter = cards;
        Assert.Equal(ConsentState.Unknown, sdk.Consent);
        bool closed = false;
        sdk.ShowPrivacySettings(() => closed = true);
        Assert.True(closed);
        Assert.Equal(ConsentState.Denied, sdk.Consent);
        Step();
        // The publisher read after the restart has to get Denied from what was stored. It also
        // needs its presenter set again before the rating prompt.
        Restart();
        Assert.Equal(ConsentState.Denied, Publisher.Current.Consent);

        bool? rated = null;
        Publisher.Current.Presenter = cards;
        Publisher.Current.ShowRatingPrompt(r => rated = r);
        Assert.True(rated);
    }
}
