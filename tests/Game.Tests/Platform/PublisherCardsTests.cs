/*
 * Drives the cards of PublisherCards as a player would and checks what the game gets back. Each
 * test calls Setup, which makes a new PublisherCards the presenter of the current Publisher, then
 * opens a card through Ads or the publisher. Step runs frames so the card's timers advance, and
 * buttons are found by object name and pressed. The open card is read from cards.Current.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Data;
using Pavo;

namespace Game.Tests.Platform;

public class PublisherCardsTests : DataTest
{
    /// <summary>
    /// Searches inactive children too, and Single throws unless exactly one button has the name.
    /// </summary>
    private static Button ButtonOf(PublisherCard card, string name) =>
        card.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == name);

    private (Publisher Sdk, PublisherCards Cards) Setup()
    {
        var sdk = Publisher.Current;
        var cards = new PublisherCards();
        sdk.Presenter = cards;
        // With no first delay an interstitial may show at once, and the forced ready state saves
        // waiting for a fetch.
        sdk.Pacing.FirstDelay = 0;
        sdk.SetRewardedVideoReady(true);
        return (sdk, cards);
    }

    [Fact]
    public void A_rewarded_card_watched_to_the_end_pays_and_gives_the_game_its_time_back()
    {
        var (_, cards) = Setup();
        Time.TimeScale = 1.5f;
        RewardedVideoState? result = null;
        Ads.ShowRewardedVideo("x3money", r => result = r);
        Assert.NotNull(cards.Current);
        Assert.Equal(0f, Time.TimeScale); // the game waits behind the card
        // At 60 frames a second, 4 s is too early and 6 s is past the end; the card keeps counting
        // although the time scale is 0.
        Step(4 * 60);
        Assert.Null(result);
        Step(2 * 60);
        Assert.Equal(RewardedVideoState.Watched, result);
        Assert.Null(cards.Current);
        Assert.Equal(1.5f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Closing_a_rewarded_card_early_fails_and_a_second_report_is_impossible()
    {
        var (_, cards) = Setup();
        var results = new List<RewardedVideoState>();
        Ads.ShowRewardedVideo("get_key", results.Add);
        Step(60);
        var card = cards.Current!;
        ButtonOf(card, "Close").OnClick.Invoke();
        ButtonOf(card, "Close").OnClick.Invoke();
        // Runs past the 6 s after which an open card reports Watched, so a late second report
        // would show up in the list.
        Step(7 * 60);
        Assert.Equal(new[] { RewardedVideoState.Failed }, results);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Interstitial_card_blocks_touches_and_continues_on_its_button_once_it_is_enabled()
    {
        var (_, cards) = Setup();
        bool continued = false;
        Ads.ShowInterstitial(() => continued = true, "Result");
        Step(2);
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.9f);
        Assert.True(UiSystem.Get().IsOverInterface(centre)); // the backdrop takes the touch
        var button = ButtonOf(cards.Current!, "Continue");
        Assert.False(button.Interactable);
        // The button is locked after 2 frames and open by frame 102, which is 1.7 s in.
        Step(100);
        Assert.True(button.Interactable);
        button.OnClick.Invoke();
        Assert.True(continued);
        Step(2);
        Assert.False(UiSystem.Get().IsOverInterface(centre));
    }

    [Fact]
    public void Privacy_dialog_stores_the_players_choice()
    {
        var (sdk, cards) = Setup();
        sdk.ShowPrivacySettings();
        Step();
        var card = cards.Current!;
        card.GetComponentInChildren<Toggle>()!.IsOn = true;
        ButtonOf(card, "Save").OnClick.Invoke();
        Assert.Equal(ConsentState.Granted, sdk.Consent);
    }
}
