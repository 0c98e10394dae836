using System.Numerics;
using Engine;

namespace Pavo.App;

/// <summary>The bot's pouring: it chooses the fill option (the design's, or another for the wrong bot), presses
/// on the cake and steers the jug with its finger over a serpentine of points covering the area, then lets go
/// and presses the complete button once the last blobs have spread.</summary>
public sealed partial class PlayBot
{
    /// <summary>How far apart the rows of the bot's pour are, in surface units.</summary>
    public const float FillRowSpacing = 0.3f;
    /// <summary>Largest aim move per frame, in surface units.</summary>
    public const float FillAimStep = 0.055f;
    /// <summary>How near the aim must come to a point before the bot heads for the next one.</summary>
    public const float FillReach = 0.09f;
    /// <summary>Frames the bot waits after letting go, so the last blobs finish spreading.</summary>
    public const int FillSettleFrames = 70;

    private readonly List<Vector2> _fillPath = new();
    private int _fillNext;
    private Vector3 _fillFinger;
    private bool _fillDone;
    private int _fillSettle;
    private int _fillFrames;

    /// <summary>The option the bot pours: the design's, or the first one the design would not accept.</summary>
    public static int ChooseFillOption(FillManual step, bool correct)
    {
        if (step.OptionCount <= 0) return -1;
        if (correct) return Math.Clamp(step.correctIndex, 0, step.OptionCount - 1);
        for (int i = 0; i < step.OptionCount; i++) if (!step.IsOptionCorrect(i)) return i;
        return 0;
    }

    /// <summary>Rows across the area, alternating direction, keeping the points that lie inside the shape.</summary>
    public static void CoverPath(FillManual step, List<Vector2> into)
    {
        into.Clear();
        var surface = step.fillSurface;
        if (surface == null) return;
        float half = surface.FillSize / 2;
        int row = 0;
        for (float z = -half + FillRowSpacing * 0.5f; z < half; z += FillRowSpacing, row++)
        {
            int start = into.Count;
            for (float x = -half; x <= half; x += FillRowSpacing * 0.5f)
            {
                // A little inside the shape, so the glaze reaches the rim without spilling far past it.
                var p = new Vector2(x, z);
                if (surface.InSizeShape(p)) into.Add(p);
            }
            if (row % 2 == 1) into.Reverse(start, into.Count - start);
        }
    }

    private bool DriveFill(Gameplay gp, DecorationStep step, bool fresh)
    {
        if (step is not FillManual fill) return false;
        if (fresh)
        {
            _fillDone = false;
            _fillSettle = 0;
            _fillNext = 0;
            _fillPath.Clear();
            return true;
        }
        int want = ChooseFillOption(fill, Correct);
        if (want >= 0 && fill.SelectedIndex != want && fill.OptionCount > 1)
        {
            if (_touch!.IsDown) { _touch.Lift(); _wait = 2; return true; }
            var button = gp.OptionBar?.Button(Gameplay.PlayType.FillManual, want);
            // The option locks painting for 0.3 s; a moment more lets the jug take the colour.
            if (_touch.Tap(button)) _wait = 25;
            return true;
        }
        if (_fillDone)
        {
            ReleaseIfDown();
            if (++_fillSettle < FillSettleFrames) return true;
            TapIfShown(gp.completeButton);
            return true;
        }
        var cam = gp.camera;
        var display = fill.Display;
        if (cam == null || display == null) return true;
        if (_fillPath.Count == 0) CoverPath(fill, _fillPath);
        if (_fillPath.Count == 0) { _fillDone = true; return true; }
        if (!_touch!.IsDown)
        {
            // Press on the middle of the cake: the finger then moves the jug by its own motion.
            _fillFinger = display.Transform.Position;
            var screen = ToScreen(cam, _fillFinger);
            if (_touch.OverInterface(screen)) return true;
            _touch.Press(screen);
            _fillFrames = 0;
            return true;
        }
        _fillFrames++;
        var carafe = fill.Carafe;
        // Wait for the jug to tilt before steering, so the pour starts where the path starts.
        if (carafe != null && !carafe.ready && _fillFrames < 40) return true;
        var target = _fillPath[_fillNext];
        var error = target - fill.CurrentBrushPosition;
        if (error.Length() <= FillReach)
        {
            _fillNext++;
            Progress();
            if (_fillNext >= _fillPath.Count) { _fillDone = true; return true; }
            target = _fillPath[_fillNext];
            error = target - fill.CurrentBrushPosition;
        }
        var move = error / Config.SWIPE_SPEED;
        float limit = FillAimStep / Config.SWIPE_SPEED;
        if (move.Length() > limit) move = Vector2.Normalize(move) * limit;
        // The display lies level in the world, so its x and z are the world's.
        _fillFinger += new Vector3(move.X, 0, move.Y);
        var p = ToScreen(cam, _fillFinger);
        if (_touch.OverInterface(p)) return true;
        _touch.Steer(p);
        return true;
    }

    private static Vector2 ToScreen(Engine.Rendering.Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
