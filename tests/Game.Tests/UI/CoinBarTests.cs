/*
 * Tests the coin bar and a few other interface pieces by making requests and then stepping frames
 * until movements and queued scene work are done. CoinBarTests drives the static UIGlobal calls
 * and compares the bar's position and text at chosen frames, so the frame counts decide whether a
 * check falls during a movement or after it. WidgetTests does the same for a toggle, a sliding
 * panel and the home screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Pavo;

namespace Game.Tests.UI;

public class CoinBarTests : ScreensTest
{
    /// <summary>
    /// The hide request also brings the bar into being when there is none, and the idle frames let
    /// it come to rest, so each caller starts with a bar that is hidden and still.
    /// </summary>
    private UIGlobal Bar()
    {
        UIGlobal.HideCoinInfo();
        Idle(30);
        return UIGlobal.instance!;
    }

    [Fact]
    public void First_request_opens_the_bar_once_above_the_top_edge()
    {
        UIGlobal.ShowCoinInfo();
        UIGlobal.ShowCoinInfo();
        // Both requests come before the scene has opened, and the second must not queue another
        // opening.
        Assert.Equal(1, M.QueuedActions);
        Idle();
        var bar = UIGlobal.instance!;
        Assert.True(UIGlobal.initialized);
        Step(30);
        Assert.Equal(UIGlobal.ShownPosition, bar.coinTransform!.AnchoredPosition);
    }

    [Fact]
    public void Show_and_hide_in_one_frame_leave_the_bar_where_it_is()
    {
        var bar = Bar();
        Assert.Equal(UIGlobal.HiddenPosition, bar.coinTransform!.AnchoredPosition);
        // No frame runs between the two calls, so the later one decides and the bar should not
        // have moved after 30 steps.
        UIGlobal.ShowCoinInfo();
        UIGlobal.HideCoinInfo();
        Step(30);
        Assert.Equal(UIGlobal.HiddenPosition, bar.coinTransform.AnchoredPosition);
    }

    [Fact]
    public void Hiding_while_it_moves_in_moves_it_out_after_it_arrived()
    {
        var bar = Bar();
        UIGlobal.ShowCoinInfo();
        // Five frames leave the bar partway in, so the hide request arrives during the movement
        // and has to wait its turn.
        Step(5);
        UIGlobal.HideCoinInfo();
        Assert.True(bar.animatingCoinInfo);
        // The cap of 30 frames stops the loop if the animation never ends.
        for (int i = 0; i < 30 && bar.animatingCoinInfo; i++) Step();
        Assert.Equal(UIGlobal.ShownPosition, bar.coinTransform!.AnchoredPosition); // arrived first
        Step();
        Assert.True(bar.animatingCoinInfo); // and leaves on the next frame
        Step(25);
        Assert.Equal(UIGlobal.HiddenPosition, bar.coinTransform.AnchoredPosition);
        Assert.False(bar.coinInfoVisible);
    }

    [Fact]
    public void A_shown_number_stays_until_the_next_coin_change()
    {
        Profile.Instance!.CoinAmount = 120;
        UIGlobal.ShowCoinInfo();
        Idle(5);
        Assert.Equal("120", UIGlobal.SoftCurrencyText!.Value);
        // 999 differs from the 120 in the profile, so the five frames that follow would reveal a
        // bar that writes the profile's amount back on every frame. Setting the profile to 130 is
        // the change that replaces it.
        UIGlobal.ShowCoinAmount(999);
        Assert.Equal("999", UIGlobal.SoftCurrencyText.Value);
        Assert.Equal("999", UIGlobal.instance!.coinTextShadow!.Value);
        Step(5);
        Assert.Equal("999", UIGlobal.SoftCurrencyText.Value);
        Profile.Instance.CoinAmount = 130;
        Step(3);
        Assert.Equal("130", UIGlobal.SoftCurrencyText.Value);
    }
}

public class WidgetTests : ScreensTest
{
    [Fact]
    public void Custom_toggle_shows_exactly_one_look()
    {
        var canvas = UiBuilder.Canvas("C");
        var t = CustomToggle.Create(canvas.Transform, "T");
        t.Set(false);
        // The pairs are (on, off), so one comparison rules out both looks showing at once as well
        // as neither.
        Assert.Equal((false, true), (t.on!.ActiveSelf, t.off!.ActiveSelf));
        t.Set(true);
        Assert.Equal((true, false), (t.on.ActiveSelf, t.off.ActiveSelf));
    }

    [Fact]
    public void Sliding_panel_enables_its_items_only_once_open()
    {
        var canvas = UiBuilder.Canvas("C");
        var slider = UiBuilder.Node(canvas.Transform, "Slider", new Vector2(400, 300));
        var item = UiBuilder.PrimaryButton(slider.Transform, "Item", "GO", new Vector2(200, 100));
        var panel = canvas.GameObject.AddComponent<SettingsUI>();
        panel.slider = slider;
        panel.items.Add(item.RectTransform);
        Step(30); // shown: closes itself
        Assert.False(item.Interactable);
        panel.Toggle();
        // Ten frames are not enough to finish opening, so the item must still refuse input; twenty
        // more complete the slide.
        Step(10);
        Assert.False(item.Interactable);
        Step(20);
        Assert.True(item.Interactable);
        // The open position lies one slider height, 300, below the closed one at 0, compared to
        // one decimal place.
        Assert.Equal(-300f, slider.AnchoredPosition.Y, 1);
        panel.Toggle();
        Step(30);
        Assert.False(item.Interactable);
        Assert.Equal(0f, slider.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Home_overlay_shows_the_level_and_opens_the_settings()
    {
        Profile.Instance!.Level = 12;
        M.OpenScene(SceneID.Home);
        Idle();
        var home = (UIHome)M.GetLoadedScene(SceneID.Home)!;
        Assert.Equal("LEVEL 12", home.levelText!.Value);
        // Invokes the click handler directly, so the test does not depend on where the button lies
        // on screen.
        home.settingsGO!.GetComponent<Button>()!.OnClick.Invoke();
        Idle();
        Assert.IsType<UISettings>(Assert.Single(M.VisiblePopups));
    }
}
