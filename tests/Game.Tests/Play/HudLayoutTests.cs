/*
 * Starts play with a step of 10,000 frames, brings up the coin bar and the key counter, and
 * compares the screen rectangles of five top-band pieces. The rectangles are read once into an
 * array, so the scene queue must have drained and the coin bar must have stopped moving by then.
 * Each box is first checked alone, then against the ones after it.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Pavo;

namespace Game.Tests.Play;

/// <summary>The play screen's top band with every piece shown at once: nothing covers anything else.</summary>
public class HudLayoutTests : FlowTest
{
    [Fact]
    public void Coin_bar_level_pill_target_card_settings_and_key_counter_do_not_overlap()
    {
        UseQuickPhoto();
        var gp = StartPlay(Template(s => AddStep<TestStep>(s, t => t.frames = 10_000)));
        UIGlobal.ShowCoinInfo();
        var m = SceneManager.Instance!;
        // The cap of 300 frames keeps a stuck scene queue from hanging the test.
        for (int i = 0; i < 300 && (m.CurrentAction != null || m.QueuedActions > 0); i++) Step();
        Step(60); // the coin bar has moved in
        gp.keyGroup!.SetActive(true);
        var home = (UIHome)m.GetLoadedScene(SceneID.Home)!;
        var bar = UIGlobal.instance!.coinTransform!;
        Step();

        var parts = new (string Name, Rect Box)[]
        {
            ("coin bar", RectTransform.Of(bar.Transform.Find("Bar")!.GameObject).ScreenBounds),
            ("level pill", RectTransform.Of(home.levelText!.Transform.Parent!.GameObject).ScreenBounds),
            ("target card", RectTransform.Of(gp.previewImage!.Transform.Parent!.GameObject).ScreenBounds),
            ("settings", RectTransform.Of(home.settingsGO!).ScreenBounds),
            ("key counter", RectTransform.Of(gp.keyGroup).ScreenBounds),
        };
        foreach (var (name, box) in parts)
        {
            // An empty box intersects nothing, so a missing piece would pass the overlap check
            // below.
            Assert.False(box.IsEmpty, name);
            Assert.True(box.X >= 0 && box.XMax <= Screen.Width && box.YMax <= Screen.Height, $"{name} leaves the screen: {box}");
        }
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.True(Rect.Intersect(parts[i].Box, parts[j].Box).IsEmpty,
                    $"{parts[i].Name} {parts[i].Box} overlaps {parts[j].Name} {parts[j].Box}");
    }
}
