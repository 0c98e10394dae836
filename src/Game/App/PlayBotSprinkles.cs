using System.Numerics;
using Engine;

namespace Pavo.App;

/// <summary>The bot's sprinkling. Manual: for every section of every target path it chooses the option the
/// design puts there (or one it does not, for the wrong bot), puts the finger down, jumps the shaker to the
/// section's start while it is still tipping, then steers it along the section until that option has strewn what
/// the section asks for, lifts, and finally presses the complete button once the pieces have landed.
/// Automatic: it holds the button of the option each section expects (or a wrong one).</summary>
public sealed partial class PlayBot
{
    /// <summary>Largest shaker move per frame while strewing, in surface units.</summary>
    public const float SprinkleAimStep = 0.05f;
    public const float SprinkleReach = 0.06f;

    /// <summary>One stretch of strewing: an option along a part of a path, until it has strewn a total.</summary>
    private readonly record struct SprinkleTask(int Option, Polyline Poly, float From, float To, int Target);

    private readonly List<SprinkleTask> _sprinkleTasks = new();
    private int _sprinkleTask, _sprinkleFrames, _sprinkleSettle;
    private PolylinePosition _sprinkleAim;
    private bool _sprinkleJumped, _sprinkleStrewn;

    /// <summary>The bot's plan for a manual step: per path, per section, per option listed there, the piece total
    /// that option should reach after strewing the section.</summary>
    public static List<(int Option, SprinklePath Path, int Section, int Target)> SprinklePlan(SprinkleManual step, bool correct)
    {
        var plan = new List<(int, SprinklePath, int, int)>();
        var opts = step.Options;
        // The score counts pieces per option, not where they lie: a wrong choice is an option the design
        // never asks for, where there is one.
        int unused = -1;
        for (int i = 0; i < opts.Length && unused < 0; i++) if (!step.IsOptionCorrect(i)) unused = i;
        var totals = new int[opts.Length];
        foreach (var path in step.Paths)
            for (int s = 0; s < path.Sections.Length; s++)
            {
                var section = path.Sections[s];
                foreach (int expected in section.options)
                {
                    if (expected < 0 || expected >= opts.Length) continue;
                    int j = correct ? expected : unused >= 0 ? unused : WrongOption(section.options, opts.Length);
                    if (j < 0) continue;
                    var o = opts[j];
                    totals[j] += o.count * (int)(section.Length / o.spacing);
                    plan.Add((j, path, s, totals[j]));
                    if (!correct) break;
                }
            }
        return plan;
    }

    private static int WrongOption(int[] expected, int count)
    {
        for (int i = 0; i < count; i++) if (Array.IndexOf(expected, i) < 0) return i;
        return -1;
    }

    private bool DriveSprinkles(Gameplay gp, DecorationStep step, bool fresh)
    {
        switch (step)
        {
            case SprinkleManual manual: DriveSprinkleManual(gp, manual, fresh); return true;
            case SprinkleAuto auto: DriveSprinkleAuto(gp, auto, fresh); return true;
            default: return false;
        }
    }

    private void DriveSprinkleManual(Gameplay gp, SprinkleManual step, bool fresh)
    {
        if (fresh)
        {
            _sprinkleTasks.Clear();
            foreach (var (planned, path, s, target) in SprinklePlan(step, Correct))
            {
                var section = path.Sections[s];
                _sprinkleTasks.Add(new SprinkleTask(planned, path.Poly, section.Start.Offset, section.Finish.Offset, target));
            }
            _sprinkleTask = 0;
            _sprinkleSettle = 0;
            _sprinkleJumped = false;
            _sprinkleStrewn = _sprinkleTasks.Count > 0;
            return;
        }
        if (_sprinkleTask >= _sprinkleTasks.Count)
        {
            // Nothing to strew (the wrong bot on a one-option design): one small pour, so the button shows.
            if (!_sprinkleStrewn) { StrewOnce(gp, step); return; }
            ReleaseIfDown();
            // The complete button is refused while pieces are still falling.
            if (++_sprinkleSettle < 75) return;
            TapIfShown(gp.completeButton);
            return;
        }
        var task = _sprinkleTasks[_sprinkleTask];
        var opts = step.Options;
        if (step.SelectedIndex != task.Option)
        {
            if (_touch!.IsDown) { _touch.Lift(); _wait = 2; return; }
            if (_touch.Tap(gp.OptionBar?.Button(Gameplay.PlayType.SprinkleManual, task.Option))) _wait = 3;
            return;
        }
        var option = opts[task.Option];
        if (option.Amount >= task.Target)
        {
            NextSprinkleTask();
            return;
        }
        if (!_touch!.IsDown)
        {
            var press = FreeSpot(gp);
            if (press == null) return;
            _fillFinger = new Vector3(press.Value, 0);
            _touch.Press(press.Value);
            _sprinkleFrames = 0;
            _sprinkleJumped = false;
            _sprinkleAim = task.Poly.Advance(task.From, task.Poly.StartPosition);
            return;
        }
        _sprinkleFrames++;
        if (!_sprinkleJumped)
        {
            // While the shaker still tips it strews nothing: one big move puts it over the section's start.
            _sprinkleJumped = true;
            SteerShaker(_sprinkleAim.Pos - step.CurrentPosition);
            return;
        }
        if (!step.Pressed)
        {
            // Still tipping: hold still, then the first small move starts the pour.
            if (_sprinkleFrames < 24) return;
            SteerShaker(new Vector2(0.001f, 0));
            return;
        }
        var error = _sprinkleAim.Pos - step.CurrentPosition;
        if (error.Length() <= SprinkleReach)
        {
            if (_sprinkleAim.Offset >= task.To - 1e-4f) { NextSprinkleTask(); return; }
            _sprinkleAim = task.Poly.Advance(0.1f, _sprinkleAim);
            Progress();
            error = _sprinkleAim.Pos - step.CurrentPosition;
        }
        if (error.Length() > SprinkleAimStep) error = Vector2.Normalize(error) * SprinkleAimStep;
        SteerShaker(error);
    }

    private void NextSprinkleTask()
    {
        _sprinkleTask++;
        Progress();
        _touch!.Lift();
        _wait = 2;
    }

    /// <summary>Moves the finger so that the shaker moves by <paramref name="move"/> in surface units (the step
    /// turns the finger's pixels into shaker travel with a fixed gain, taller moves counting 1.2 times).</summary>
    private void SteerShaker(Vector2 move)
    {
        float gain = 4f * Config.SWIPE_SPEED / Math.Max(1, Screen.Width);
        var pixels = new Vector2(move.X / gain, move.Y / (gain * 1.2f));
        var p = new Vector2(_fillFinger.X, _fillFinger.Y) + pixels;
        _fillFinger = new Vector3(p, 0);
        _touch!.Steer(p);
    }

    // A point in the middle of the play area that no button covers.
    private Vector2? FreeSpot(Gameplay gp)
    {
        float w = Screen.Width, h = Screen.Height;
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector2(w * (0.5f + 0.08f * (i % 3 - 1)), h * (0.55f + 0.05f * (i / 3)));
            if (!_touch!.OverInterface(p)) return p;
        }
        return null;
    }

    // A step whose design asks for nothing: one small strew so that the complete button appears.
    private void StrewOnce(Gameplay gp, SprinkleManual step)
    {
        if (!_touch!.IsDown)
        {
            var p = FreeSpot(gp);
            if (p == null) return;
            _fillFinger = new Vector3(p.Value, 0);
            _touch.Press(p.Value);
            _sprinkleFrames = 0;
            return;
        }
        // Once tipped it pours where it stands.
        if (++_sprinkleFrames < 30 || !step.Pressed) return;
        _touch.Lift();
        _sprinkleStrewn = true;
        _sprinkleSettle = 0;
        _wait = 2;
    }

    private void DriveSprinkleAuto(Gameplay gp, SprinkleAuto step, bool fresh)
    {
        if (fresh) { _heldOption = -1; return; }
        var path = step.Path;
        if (path == null || path.Sections.Length == 0 || step.OptionCount == 0) return;
        float at = step.CurrentPosition.Offset;
        // The shaker stands still while nothing is held, so a switch costs nothing: made just at the boundary
        // (one frame's run ahead), not early as for the bag, whose stroke keeps going.
        var expected = step.GetOptions(at + Config.DrawSpeed / 60f);
        int want = Correct ? (expected.Length > 0 ? expected[0] : 0) : Math.Max(0, WrongOption(expected, step.OptionCount));
        if (_touch!.IsDown && _heldOption != want) { _touch.Lift(); _heldOption = -1; _wait = 1; return; }
        if (!_touch.IsDown)
        {
            var button = gp.OptionBar?.Button(Gameplay.PlayType.SprinkleAuto, want);
            if (_touch.Hold(button)) { _heldOption = want; _lastOffset = at; }
            return;
        }
        if (at > _lastOffset + 1e-4f) { _lastOffset = at; Progress(); }
    }
}
