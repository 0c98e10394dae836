/*
 * Drives the unlock screen through a real scene manager, frame by frame: its bar must drain from
 * nearly full to 0 with a label that matches it, and leaving must bring up the bakery with Order
 * false. The waits for scenes are loops with a frame limit, so a scene that does not arrive ends
 * in a failed assertion and not in a hang.
 */
using Engine;
using Game.Tests.Framework;
using Kestrova;
using Pavo;

namespace Game.Tests.Bakery;

public class UnlockItemTests : FrameworkTest
{
    [Fact]
    public void The_bar_runs_down_with_its_label_and_closing_opens_the_bakery_to_receive()
    {
        GameScenes.RegisterAll(Rt);
        var m = new GameObject("GameManager").AddComponent<SceneManager>();
        m.OpenScene(SceneID.UnlockItem);
        UnlockItem? screen = null;
        for (int i = 0; i < 120 && screen == null; i++) { Step(); screen = m.GetLoadedScene(SceneID.UnlockItem) as UnlockItem; }
        Assert.NotNull(screen);
        Step(2);
        Assert.InRange(screen!.completeBar!.FillAmount, 0.9f, 1f);
        Step(30); // half-way through the second
        float fill = screen.completeBar.FillAmount;
        Assert.InRange(fill, 0.05f, 0.95f);
        // The cast cuts the fraction off, so a fill of 0.487 must read 48% Unlocked.
        Assert.Equal((int)(fill * 100f) + "% Unlocked", screen.UnlockRateText!.Value);
        Step(40);
        Assert.Equal(0f, screen.completeBar.FillAmount);
        Assert.Equal("0% Unlocked", screen.UnlockRateText.Value);

        screen.OnBackButtonPressed();
        screen.Close(); // a second press while leaving does nothing more
        UIBakery? bakery = null;
        // An existing bakery is not enough: the manager must also have no running or queued
        // action.
        for (int i = 0; i < 600 && (bakery is not { IsActiveAndEnabled: true } || m.CurrentAction != null || m.QueuedActions > 0); i++) { Step(); bakery = UIBakery.Instance; }
        Assert.NotNull(bakery);
        Assert.False(bakery!.Order);
        for (int i = 0; i < 120 && m.GetLoadedScene(SceneID.UnlockItem) is { GameObject.ActiveSelf: true }; i++) Step();
        Assert.False(m.GetLoadedScene(SceneID.UnlockItem) is { GameObject.ActiveSelf: true });
    }
}
