/*
 * Opens the settings, exit and rating popups in a running scene manager and checks what they show,
 * store, log and request. A test opens its popup through OpenPopup, which steps frames until the
 * manager is idle, then calls handlers, invokes button listeners or presses the back key. Closing
 * goes through the manager as well, so Idle follows ClosePopup before the next popup is opened.
 * Longer waits given to Step as frame counts pin down the event guard and the rating popup's
 * delay.
 */
using Engine;
using Engine.UI;
using Pavo;

namespace Game.Tests.UI;

public class SettingsPopupTests : ScreensTest
{
    [Fact]
    public void Switches_are_stored_at_once_and_shown_again_after_a_restart()
    {
        var s = OpenPopup<UISettings>(SceneID.Settings);
        Assert.True(s.sfxToggle!.IsOn && s.vibrateToggle!.IsOn);
        Assert.Same(SpriteFactory.Icon(IconKind.Sound, 96), s.sfxIcon!.Sprite);
        s.ToggleSfx();
        s.ToogleVibration();
        Assert.False(s.sfxToggle.IsOn);
        Assert.False(s.vibrateToggle.IsOn);
        Assert.Same(SpriteFactory.Icon(IconKind.SoundOff, 96), s.sfxIcon.Sprite); // the speaker is struck through
        Step(); // the store is flushed at the end of the frame

        Restart();
        // Setup has to follow Restart: the scene registrations, the analytics handler and M belong
        // to the run before. Both switches start out on in a fresh store, so the false values read
        // next must have been loaded from it.
        Setup();
        Assert.False(Preference.Instance!.SfxOn);
        Assert.False(Preference.Instance!.VibrationOn);
        var again = OpenPopup<UISettings>(SceneID.Settings);
        Assert.False(again.sfxToggle!.IsOn);
        Assert.False(again.vibrateToggle!.IsOn);
        Assert.Same(SpriteFactory.Icon(IconKind.SoundOff, 96), again.sfxIcon!.Sprite);
        again.ToggleSfx();
        Assert.True(again.sfxToggle.IsOn);
        Assert.Same(SpriteFactory.Icon(IconKind.Sound, 96), again.sfxIcon.Sprite);
    }

    [Fact]
    public void Quick_toggles_report_once_and_the_guard_carries_over_reopening()
    {
        var s = OpenPopup<UISettings>(SceneID.Settings);
        s.ToogleVibration();
        s.ToogleVibration();
        M.ClosePopup();
        Idle();
        s = OpenPopup<UISettings>(SceneID.Settings);
        s.ToogleVibration();
        // The three presses turn vibration off, on and off again, but only the first is logged.
        // Closing and reopening the popup in between does not reset the guard.
        Assert.Equal(new[] { "settings_vibrate_off" }, Events.Where(e => e.StartsWith("settings_")));
        // After 130 frames the guard has run out, so the fourth press, which turns vibration on,
        // is logged. The sound switch logs right after it, so one switch does not hold back the
        // other.
        Step(130);
        s.ToogleVibration();
        s.ToggleSfx();
        Assert.Equal(new[] { "settings_vibrate_off", "settings_vibrate_on", "settings_sound_off" }, Events.Where(e => e.StartsWith("settings_")));
    }

    [Theory]
    [InlineData(ConsentState.Unknown, false)]
    [InlineData(ConsentState.Granted, true)]
    [InlineData(ConsentState.Denied, true)]
    public void Privacy_buttons_follow_the_consent_answer(ConsentState consent, bool answered)
    {
        Publisher.Current.Consent = consent;
        var s = OpenPopup<UISettings>(SceneID.Settings);
        // The settings button and the pair of policy and terms buttons exclude each other. Unknown
        // shows the pair; Granted and Denied both count as answered and show the settings button.
        Assert.Equal(answered, s.privacySettingsButton!.GameObject.ActiveSelf);
        Assert.Equal(!answered, s.privacyPolicyButton!.GameObject.ActiveSelf);
        Assert.Equal(!answered, s.termOfUseButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Privacy_and_terms_show_the_games_own_text_in_the_popup_and_open_no_page()
    {
        // Three rounds of opening and closing come first, so the checks below run on a reopened
        // popup and not on its first showing.
        for (int i = 0; i < 3; i++)
        {
            OpenPopup<UISettings>(SceneID.Settings);
            M.ClosePopup();
            Idle();
        }
        var s = OpenPopup<UISettings>(SceneID.Settings);
        var notice = s.privacyNotice!;
        Assert.False(notice.IsOpen);

        s.privacyPolicyButton!.OnClick.Invoke();
        Assert.True(notice.IsOpen);
        Assert.False(s.closeButton!.GameObject.ActiveSelf); // one close button on screen: the notice's own
        Assert.Equal("PRIVACY", notice.titleText!.Value);
        Assert.Contains(Rt.DataFolder.Path, notice.bodyText!.Value);       // where the files are
        Assert.Contains("save.dat", notice.bodyText.Value);                // what is kept
        Assert.Contains("nothing you do is sent anywhere", notice.bodyText.Value);

        // Invoked while the privacy text is still open: the notice swaps its title and body in
        // place.
        s.termOfUseButton!.OnClick.Invoke();
        Assert.Equal("TERMS", notice.titleText.Value);
        Assert.Equal(PrivacyNotice.TermsText, notice.bodyText.Value);
        // A request to open a page shows up in the log as "Would open", so the absence of such a
        // line proves that both buttons stayed inside the game.
        Assert.DoesNotContain(LogLines.Lines, l => l.Message.StartsWith("Would open"));

        // The back key closes the text first, then the popup; the text is gone when the popup comes back.
        PressBack();
        Idle();
        Assert.False(notice.IsOpen);
        Assert.True(s.closeButton.GameObject.ActiveSelf);
        Assert.Single(M.VisiblePopups);
        // Leaves the text open while the popup itself is closed, the case in which a stale notice
        // could reappear.
        s.privacyPolicyButton.OnClick.Invoke();
        M.ClosePopup();
        Idle();
        s = OpenPopup<UISettings>(SceneID.Settings);
        Assert.False(s.privacyNotice!.IsOpen);
    }

    [Fact]
    public void Back_key_closes_the_settings()
    {
        OpenPopup<UISettings>(SceneID.Settings);
        PressBack();
        Idle();
        Assert.Empty(M.VisiblePopups);
    }
}

public class ExitAndRatePopupTests : ScreensTest
{
    [Theory]
    [InlineData(SceneID.Home)]
    [InlineData(SceneID.UIBakery)]
    public void Back_key_on_the_hub_asks_to_quit_even_under_the_coin_bar_and_a_second_back_closes_the_question(SceneID hub)
    {
        M.OpenScene(hub);
        UIGlobal.ShowCoinInfo(); // the coin bar's overlay is the top scene now
        Idle();
        Assert.IsType<UIGlobal>(M.VisibleScenes[^1]);
        PressBack();
        Idle();
        // Assert.Single returns the one element, so this checks the number of popups and the type
        // together.
        Assert.IsType<UIExit>(Assert.Single(M.VisiblePopups));
        PressBack();
        Idle();
        Assert.Empty(M.VisiblePopups);
        Assert.False(Rt.QuitRequested);
    }

    [Fact]
    public void Exit_quits_the_game_and_stay_does_not()
    {
        var exit = OpenPopup<UIExit>(SceneID.Exit);
        exit.backButton!.OnClick.Invoke();
        Idle();
        Assert.False(Rt.QuitRequested);
        exit = OpenPopup<UIExit>(SceneID.Exit);
        exit.exitButton!.OnClick.Invoke();
        // No frame is stepped here: the click itself must set the request.
        Assert.True(Rt.QuitRequested);
        Assert.Equal(0, Rt.ExitCode);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_high_rating_opens_the_store_and_every_rating_closes_a_second_later(int count, bool store)
    {
        var rate = OpenPopup<UIRate>(SceneID.Rate);
        Assert.False(rate.thankButton!.ActiveSelf);
        rate.Rate(count);
        Assert.True(rate.thankButton.ActiveSelf);
        Assert.All(rate.buttons, b => Assert.False(b.GameObject.ActiveSelf));
        Assert.Contains($"rate_select_{count}", Events);
        // Compares in both directions: a rating of 3 must not log the store page, 4 and 5 must.
        Assert.Equal(store, LogLines.Contains("Would open " + ScreenLinks.Current.StorePage));
        // One second lies between the two checks: after 50 frames the popup is still up, and after
        // 70 it has closed by itself.
        Step(50);
        Assert.Single(M.VisiblePopups);
        Step(20);
        Idle();
        Assert.Empty(M.VisiblePopups);
    }

    [Fact]
    public void The_rating_buttons_carry_their_values_and_reopening_shows_them_again()
    {
        var rate = OpenPopup<UIRate>(SceneID.Rate);
        rate.buttons[^1].OnClick.Invoke();
        Assert.Contains("rate_select_5", Events);
        Step(70);
        Idle();
        rate = OpenPopup<UIRate>(SceneID.Rate);
        Assert.False(rate.thankButton!.ActiveSelf);
        // Rating hid these buttons and showed the thanks, so opening the popup has to undo both.
        Assert.All(rate.buttons, b => Assert.True(b.GameObject.ActiveSelf));
    }
}
