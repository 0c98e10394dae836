using System.Numerics;
using Engine;
using Engine.Input;

namespace Pavo.Demos;

/// <summary>
/// Plays the two-tier sandbox level through the real gameplay scene: its steps finish by themselves, a
/// scripted finger drags the second tier down onto the first, and the photo button is pressed at the end.
/// </summary>
[Demo("level", "Plays a two-tier test level from its first layer through layer placing to the win")]
public sealed class LevelDemo : IDemo
{
    public const string LevelPath = "Levels/Demo";

    public void Build(Runtime runtime)
    {
        PlayHarness.OpenPlay(runtime, LevelPath);
        new GameObject("DemoPlayer").AddComponent<DemoPlayer>();
    }

    private static GameObject? _banner;

    // The result screen is not part of the sandbox: say that the level was won, with its match.
    private static void ShowWin(Level level)
    {
        if (_banner.IsAlive()) return;
        var canvas = Engine.UI.UiBuilder.Canvas("WinBanner", 50);
        _banner = canvas.GameObject;
        var panel = Engine.UI.UiBuilder.Panel(canvas.Transform, "Panel", Color.White, new Vector2(760, 260), 60);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760, 260), new Vector2(0, -80));
        var t = Engine.UI.UiBuilder.Label(panel.Transform, "Title", "Cake complete!", 72f, Engine.UI.UiTheme.Default.PrimaryDark, bold: true);
        t.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 110), new Vector2(0, -30));
        var m = Engine.UI.UiBuilder.Label(panel.Transform, "Match", $"Match {level.Match * 100f:0}%", 52f, Engine.UI.UiTheme.Default.Text);
        m.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(700, 90), new Vector2(0, 40));
    }

    /// <summary>Stands in for the player's finger: the sandbox plays itself, so it takes over the input.</summary>
    private sealed class DemoPlayer : Behaviour
    {
        private readonly ScriptedInput _input = new();
        private int _wait = -1;

        protected override void Start() => Runtime.Current.Input.Source = _input;

        protected override void Update()
        {
            var gp = Gameplay.Instance;
            var level = Gameplay.Level;
            if (gp == null || level == null || _input.QueuedFrames > 0) return;
            if (gp.Finished) { ShowWin(level); return; }
            var put = level.RunningPutLayer;
            bool photo = gp.photoButton != null && gp.photoButton.ActiveSelf;
            if ((put == null || put.Placed) && !photo) { _wait = -1; return; }
            // Let the drop (or the photo button) settle before acting.
            if (_wait < 0) _wait = 70;
            if (--_wait > 0) return;
            if (photo) { gp.TakePhoto(); return; }
            PlayHarness.DragTierDown(_input);
        }
    }
}
