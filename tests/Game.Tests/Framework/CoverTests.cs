/*
 * Drives the shields that SceneManager lays over the screens: the loading cover, the popup dimmer,
 * the banner shield and the splash. A test asks the manager to show or hide one, steps a number of
 * 1/60 s frames, and then reads alpha, activation or touch handling from the shield itself. Fades
 * take frames to run, so the step counts decide whether a check lands in the middle of a fade or
 * after its end.
 */
using Engine;
using Pavo;

namespace Game.Tests.Framework;

public class CoverTests : FrameworkTest
{
    private SceneManager M => SceneManager.Instance!;

    [Fact]
    public void Loading_cover_fades_in_then_reports_and_a_new_fade_cancels_the_old_one()
    {
        var shield = M.loadingShield!;
        int done = 0;
        M.ShowLoading(false, 1f, () => done++);
        Assert.True(shield.GameObject.ActiveSelf);
        // A quarter of a second in, the fade is under way but not over; the 20 further frames
        // below carry it past its end, and only then does the callback run.
        Step(15);
        Assert.InRange(shield.Alpha, 0.05f, 0.95f);
        Assert.Equal(0, done);
        Step(20);
        Assert.Equal(1f, shield.Alpha, 3);
        Assert.Equal(1, done);

        // Adding 10 instead of 1 makes a cancelled callback recognisable: had it still run, done
        // would be 11.
        M.ShowLoading(false, 1f, () => done += 10);
        Step(10);
        M.HideLoading(); // kills the show: its callback never runs
        Step(40);
        Assert.Equal(1, done);
        Assert.False(shield.GameObject.ActiveSelf);
        Assert.Equal(0f, shield.Alpha, 3);
    }

    [Fact]
    public void A_cover_catches_touches_while_shown_and_lets_them_through_once_it_fades_out()
    {
        var shield = M.loadingShield!;
        var centre = new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f);
        M.ShowLoading(false, 1f, null);
        Step(2);
        var cover = Engine.UI.UiSystem.Get().Raycast(centre);
        // The touch may land on any graphic inside the shield, so the check is for a descendant,
        // not for the shield object itself.
        Assert.True(cover != null && cover.Transform.IsChildOf(shield.Transform), "the shown cover let the touch through");
        Assert.True(shield.Blocking);
        Step(40);
        M.HideLoading();
        Step(SceneManager.CoverHoldFrames + 3); // the settled screens are drawn under the cover first
        // The range proves the fade has begun but is far from finished, so touches are released at
        // the start of the fade and not at its end.
        Assert.InRange(shield.Alpha, 0.5f, 0.99f);
        Assert.False(shield.Blocking);
        var hit = Engine.UI.UiSystem.Get().Raycast(centre);
        Assert.False(hit != null && hit.Transform.IsChildOf(shield.Transform), "the fading cover still took the touch");
    }

    [Fact]
    public void Spinner_turns_only_when_asked_for_and_stops_after_hiding()
    {
        var shield = M.loadingShield!;
        M.ShowLoading(false, 1f, null);
        Step(40);
        Assert.False(shield.icon!.GameObject.ActiveSelf);
        Assert.False(shield.SpinnerTurning);

        // The cover is already up from the first call; asking again with true has to start the
        // spinner on it.
        M.ShowLoading(true, 1f, null);
        Step(10);
        Assert.True(shield.icon.GameObject.ActiveSelf);
        Assert.True(shield.SpinnerTurning);
        var before = shield.icon.Transform.LocalRotation;
        Step(10);
        Assert.NotEqual(before, shield.icon.Transform.LocalRotation);

        M.HideLoading();
        Step(40);
        Assert.False(shield.SpinnerTurning);
        Assert.Equal(0f, shield.icon.Color.A, 3);
    }

    [Fact]
    public void Popup_shield_starts_clear_and_dims_to_seven_tenths()
    {
        var shield = M.popupShield!;
        Assert.Equal(0f, shield.Alpha);
        M.ShowPopupShield();
        Step(40);
        // The dimmer stops at PopupOpacity instead of going opaque, so the screen below stays
        // visible.
        Assert.Equal(SceneShield.PopupOpacity, shield.Alpha, 3);
        M.HidePopupShield();
        Step(40);
        Assert.False(shield.GameObject.ActiveSelf);
    }

    [Fact]
    public void Splash_fades_out_once_and_switches_its_parent_off()
    {
        var splash = M.loadingScreen!;
        var parent = splash.Transform.Parent!.GameObject;
        Assert.True(parent.ActiveSelf);
        M.HideSplash();
        // After 6 frames, 0.1 s, the fade is still running; after 16 in all, about 0.27 s, the
        // parent must be off.
        Step(6);
        Assert.True(parent.ActiveSelf);
        Step(10);
        Assert.False(parent.ActiveSelf);
        M.HideSplash(); // already gone: nothing happens
        Step();
        Assert.False(parent.ActiveSelf);
    }

    [Fact]
    public void Banner_shield_is_switched_on_and_off()
    {
        // This shield has no fade, so its state is checked without stepping a frame.
        M.ShowBannerShield();
        Assert.True(M.bannerShield!.ActiveSelf);
        M.HideBannerShield();
        Assert.False(M.bannerShield.ActiveSelf);
    }
}
