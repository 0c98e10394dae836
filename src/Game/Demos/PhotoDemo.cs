using System.Numerics;
using Engine;
using Engine.Input;

namespace Pavo.Demos;

/// <summary>
/// Plays the first level file up to its photo step (tapping the cake for steps that wait for a tap, dragging a
/// new tier down onto the cake), then a scripted finger turns the cake and tilts the camera, and presses the
/// shutter <see cref="ShotFrame"/> frames after the step began.
/// </summary>
[Demo("photo", "Plays level 1 to the photo step, turns the cake, tilts the camera and takes the photo")]
public sealed class PhotoDemo : IDemo
{
    /// <summary>Frames from the photo step's start to the shutter press.</summary>
    public const int ShotFrame = 200;
    public const string LevelPath = "Levels/Level1";

    public void Build(Runtime runtime)
    {
        PlayHarness.OpenPlay(runtime, LevelPath);
        new GameObject("PhotoDemoPlayer").AddComponent<Player>();
    }

    private sealed class Player : Behaviour
    {
        private readonly ScriptedInput _input = new();
        private int _wait = -1;
        private int _photoFrames = -1;

        protected override void Start() => Runtime.Current.Input.Source = _input;

        protected override void Update()
        {
            var gp = Gameplay.Instance;
            var level = Gameplay.Level;
            if (gp == null || level == null || gp.Finished) return;
            if (gp.isPhoto) { Photo(gp); return; }
            if (_input.QueuedFrames > 0) return;
            var put = level.RunningPutLayer;
            if (put == null || put.Placed)
            {
                _wait = -1;
                if (gp.Playing && Time.FrameCount % 20 == 0) _input.Tap(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f));
                return;
            }
            if (_wait < 0) _wait = 70;
            if (--_wait > 0) return;
            PlayHarness.DragTierDown(_input);
        }

        private void Photo(Gameplay gp)
        {
            if (_photoFrames < 0) Log.Info($"Photo step at frame {Time.FrameCount}.");
            _photoFrames++;
            if (_photoFrames is 40 or 80 or 120)
            {
                // Swipes to the left and down: the cake turns and the camera rises over it.
                var start = new Vector2(Screen.Width * 0.8f, Screen.Height * 0.6f);
                _input.Press(start);
                for (int i = 1; i <= 30; i++)
                    _input.MoveTo(start + new Vector2(-Screen.Width * 0.02f * i, -Screen.Height * 0.004f * i));
                _input.Release();
            }
            if (_photoFrames == ShotFrame) gp.TakePhoto();
        }
    }
}
