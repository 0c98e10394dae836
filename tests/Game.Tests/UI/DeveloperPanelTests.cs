/*
 * Tests the developer tools: the tap code that opens the debug panel, the level restart, the
 * magnet tuning sliders and the level picker. Taps are turned into quarter codes and matched
 * against a password, with the open state kept in the preferences. The sliders write straight into
 * the static Config values that SprinkleManual.Pull reads, so the tests that move them put the old
 * values back afterwards.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps them from changing the
/// static magnet values under each other.
/// </summary>
[Collection("Magnet tuning")]
public class DeveloperPanelTests : FrameworkTest
{
    /// <summary>
    /// The view size in which tap positions are written; TapAll scales them to the actual screen.
    /// </summary>
    private const float W = 540, H = 960;

    // One tap position per quarter code.
    private static Vector2 At(int code) => code switch
    {
        PavoDebug.UpperLeft => new Vector2(10, H - 10),
        PavoDebug.UpperRight => new Vector2(W - 10, H - 10),
        PavoDebug.LowerLeft => new Vector2(10, 10),
        _ => new Vector2(W - 10, 10),
    };

    /// <summary>
    /// The panel is assigned before the first frame, because that is when the stored open state is
    /// applied to it.
    /// </summary>
    private PavoDebug Debug()
    {
        var go = new GameObject("Debug");
        var panel = new GameObject("Panel");
        var d = go.AddComponent<PavoDebug>();
        d.debugObjects = new[] { panel };
        Step();
        return d;
    }

    /// <summary>
    /// The quarters meet at (270, 480) and y points up, so y 900 is upper. The last case lies
    /// exactly on both dividing lines and counts as lower right.
    /// </summary>
    [Theory]
    [InlineData(100f, 900f, PavoDebug.UpperLeft)]
    [InlineData(400f, 900f, PavoDebug.UpperRight)]
    [InlineData(100f, 100f, PavoDebug.LowerLeft)]
    [InlineData(400f, 100f, PavoDebug.LowerRight)]
    [InlineData(270f, 480f, PavoDebug.LowerRight)]
    public void Taps_are_coded_by_visual_quarter(float x, float y, int code)
    {
        Assert.Equal(code, PavoDebug.GetArea(new Vector2(x, y), W, H));
    }

    private void TapAll(PavoDebug d, IEnumerable<int> codes)
    {
        // On a screen 1080 wide, for example, x 530 becomes 1060, so a tap stays in its quarter at
        // any resolution.
        foreach (int c in codes) d.Tap(At(c) * new Vector2(Screen.Width / W, Screen.Height / H));
    }

    [Fact]
    public void The_ten_tap_sequence_toggles_the_panel_and_remembers_it()
    {
        var d = Debug();
        Assert.False(d.debugObjects[0].ActiveSelf);
        // Uses the component's own password, so the test holds for whatever sequence it is set to.
        TapAll(d, d.password);
        Assert.True(d.opened);
        Assert.True(d.debugObjects[0].ActiveSelf);
        Assert.Equal(1, Rt.Prefs.GetInt(PavoDebug.DEBUG_KEY));
        // The index must return to 0 after a full match, or the same sequence could not close the
        // panel again.
        Assert.Equal(0, d.currentIndex);
        TapAll(d, d.password);
        Assert.False(d.opened);
        Assert.Equal(-1, Rt.Prefs.GetInt(PavoDebug.DEBUG_KEY));
    }

    [Fact]
    public void A_wrong_tap_starts_over_and_is_not_counted_as_a_first_tap()
    {
        var d = Debug();
        // A known sequence is needed here, since the test depends on its fifth code differing from
        // its first.
        d.password = new[] { 0, 0, 2, 2, 6, 8, 6, 8, 0, 8 };
        // Four right, then a tap that is wrong here but is the sequence's first quarter.
        TapAll(d, new[] { 0, 0, 2, 2, 0 });
        // Four matches bring the index to 4, where 6 is expected; the tap 0 is wrong and sends it
        // back to 0, not to 1.
        Assert.Equal(0, d.currentIndex);
        // The rest of a sequence started by that tap would open it if it had counted; it must not.
        TapAll(d, new[] { 0, 2, 2, 6, 8, 6, 8, 0, 8 });
        Assert.False(d.opened);
        // The nine taps before this leave the index at 0: 0 matches, 2 fails, 2, 6, 8, 6 and 8
        // fail as first taps, 0 matches and 8 fails. A complete sequence therefore opens the
        // panel.
        TapAll(d, d.password);
        Assert.True(d.opened);
    }

    [Fact]
    public void A_stored_open_state_or_always_open_shows_the_panel_at_start()
    {
        Rt.Prefs.SetInt(PavoDebug.DEBUG_KEY, 1);
        Assert.True(Debug().debugObjects[0].ActiveSelf);
        // The closed state is stored first, so only alwayOpen can account for the second panel
        // showing.
        Rt.Prefs.SetInt(PavoDebug.DEBUG_KEY, -1);
        var go = new GameObject("Always");
        var always = go.AddComponent<PavoDebug>();
        always.alwayOpen = true;
        always.debugObjects = new[] { new GameObject("P") };
        Step();
        Assert.True(always.debugObjects[0].ActiveSelf);
    }

    /// <summary>
    /// The result is level plus by, held at 1 or more: 5 + 3 gives 8, while 1 - 1 = 0 and 3 - 10 =
    /// -7 both give 1.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 4)]
    [InlineData(5, 3, 8)]
    [InlineData(1, -1, 1)]
    [InlineData(3, -10, 1)]
    public void Restart_moves_the_level_and_never_below_one(int level, int by, int expected)
    {
        var profile = Profile.Instance!;
        profile.Level = level;
        Debug().Restart(by);
        Assert.Equal(expected, profile.Level);
    }

    /// <summary>
    /// The step lets the component register its sliders before a test looks them up by key.
    /// </summary>
    private UITuning Tuning()
    {
        var go = new GameObject("Tuning");
        var t = go.AddComponent<UITuning>();
        Step();
        return t;
    }

    [Fact]
    public void Moving_a_magnet_slider_writes_the_configuration_that_the_manual_step_reads()
    {
        // Config is static and outlives the test, so all four values are saved here and restored
        // even when an assertion fails.
        var saved = (Config.MAGNET_RADIUS, Config.CORRECT_RADIUS, Config.LOSE_CONTROL_FORCE, Config.MAGNET_FORCE);
        try
        {
            var t = Tuning();
            Assert.Equal(new[] { "MAGNET_RADIUS", "CORRECT_RADIUS", "LOSE_CONTROL_FORCE", "MAGNET_FORCE" }, t.listKey);
            t.dictUISlider["MAGNET_FORCE"].SetValue(0.8f);
            t.dictUISlider["MAGNET_RADIUS"].SetValue(0.3f);
            Assert.Equal(0.8f, Config.MAGNET_FORCE);
            Assert.Equal(0.3f, Config.MAGNET_RADIUS);
            // A shaker 0.2 off the path, inside the tuned radius, moves by the tuned force; slide the radius below
            // 0.2 and it is out of reach.
            var moved = SprinkleManual.Pull(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0), 0f, out _, out float lerp);
            // lerp is the distance over the radius, 0.2 / 0.3 = 0.667. The pull is 0.2 * 0.8 *
            // 0.333 = 0.053, which leaves Y at about 0.147; a shaker nearer the path is pulled by
            // a larger share of its distance.
            Assert.Equal(0.2f / 0.3f, lerp, 4);
            Assert.Equal(0.2f - 0.2f * 0.8f * (1 - lerp), moved.Y, 4);
            t.dictUISlider["MAGNET_RADIUS"].SetValue(0.15f);
            Assert.Equal(0.2f, SprinkleManual.Pull(new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0), 0f, out _, out _).Y, 4);
        }
        finally
        {
            (Config.MAGNET_RADIUS, Config.CORRECT_RADIUS, Config.LOSE_CONTROL_FORCE, Config.MAGNET_FORCE) = saved;
        }
    }

    [Fact]
    public void Saved_values_come_back_only_when_loaded()
    {
        var saved = Config.MAGNET_FORCE;
        try
        {
            var t = Tuning();
            t.dictUISlider["MAGNET_FORCE"].SetValue(0.6f);
            t.Save();
            Assert.Equal(0.6f, Rt.Prefs.GetFloat(UITuning.KeyPrefix + "MAGNET_FORCE"));
            // This change is not saved, so Config holds 0.1 while the preferences keep 0.6, and
            // only Load brings 0.6 back.
            t.dictUISlider["MAGNET_FORCE"].SetValue(0.1f);
            Assert.Equal(0.1f, Config.MAGNET_FORCE);
            t.Load();
            Assert.Equal(0.6f, Config.MAGNET_FORCE);
            Assert.Equal("0.6", t.dictUISlider["MAGNET_FORCE"].txtNumb?.Value ?? "0.6");
            Assert.True(LogLines.Contains("Load MAGNET_FORCE = 0.6"));
            // A key that is already registered is refused with a log line, and the list stays at
            // four.
            t.AddNewTunningOption("MAGNET_FORCE", 0, 0, 1, _ => { });
            Assert.True(LogLines.Contains("Already added this key: MAGNET_FORCE"));
            Assert.Equal(4, t.listKey.Count);
        }
        finally { Config.MAGNET_FORCE = saved; }
    }

    [Fact]
    public void The_level_picker_lists_level_numbers_with_the_players_level_chosen_and_built_without_overlaps()
    {
        // The level is set before the panel is built, since the picker takes its selected entry
        // from it.
        Profile.Instance!.Level = 7;
        var canvas = Engine.UI.UiBuilder.Canvas("Play");
        var debug = DeveloperPanels.Build(canvas.Transform, always: true);
        Step(2);
        var picker = debug.GetComponentInChildren<LevelSelect>(true)!.dropdown!;
        Assert.Equal(AssetManager.LevelList.Count, picker.Options.Count);
        Assert.Equal("1", picker.Options[0]);
        // Value is an index into the options, not a level number: the list starts at "1", so level
        // 7 is not at index 7.
        Assert.Equal("7", picker.Options[picker.Value]);           // the entry shown is the level played
        // The label and the drop-down of one row side by side, both inside the panel.
        var label = debug.Transform.Find("Debug")!.Find("LevelLabel")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        var box = picker.RectTransform.ScreenBounds;
        var panel = debug.Transform.Find("Debug")!.GameObject.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds;
        // Rectangles of zero width could pass the comparisons below without any layout having
        // happened.
        Assert.True(label.Width > 0 && box.Width > 0, "the panel was not laid out");
        Assert.True(label.XMax <= box.X, $"label {label} runs into the drop-down {box}");
        foreach (var r in new[] { label, box }) Assert.True(r.X >= panel.X && r.XMax <= panel.XMax, $"{r} outside the panel {panel}");
    }
}
