using System.Numerics;
using Engine;

namespace Pavo.App;

/// <summary>The bot's mirror glaze: it picks the pattern (the design's, or another for the wrong bot) in the picker,
/// presses on the cake and moves its finger so the jug's aim runs a spiral out from the middle of the top and then
/// round its rim, lets go, waits for the glaze to run down the side and presses the complete button.</summary>
public sealed partial class PlayBot
{
    /// <summary>Spacing of the spiral's turns, in top units.</summary>
    public const float MirrorTurnSpacing = 0.5f;
    /// <summary>Radius of the last laps round the rim of a tier 5 across, in top units (the aim reaches ±2); a
    /// smaller tier's path shrinks with it.</summary>
    public const float MirrorRimRadius = 1.85f;
    public const float MirrorTierDiameter = 5f;
    public const int MirrorRimLaps = 2;
    public const float MirrorAimStep = 0.05f;
    public const float MirrorReach = 0.08f;
    /// <summary>Frames the bot waits after letting go, while the glaze runs down.</summary>
    public const int MirrorSettleFrames = 120;

    private readonly List<Vector2> _mirrorPath = new();
    private int _mirrorNext;
    private bool _mirrorDone;
    private int _mirrorSettle;
    private int _mirrorFrames;
    private Vector2 _mirrorFinger;

    /// <summary>The pattern the bot pours: the design's, or the first one the design would not accept.</summary>
    public static int ChooseMirrorOption(MirrorGlazeManual step, bool correct)
    {
        if (step.OptionCount <= 0) return -1;
        if (correct) return Math.Clamp(step.correctOption, 0, step.OptionCount - 1);
        for (int i = 0; i < step.OptionCount; i++) if (!step.IsOptionCorrect(i)) return i;
        return 0;
    }

    /// <summary>Aim points in the top's frame: a spiral from the middle out to the rim, then laps round it, for a tier
    /// <paramref name="diameter"/> across.</summary>
    public static void MirrorPath(List<Vector2> into, float diameter = MirrorTierDiameter)
    {
        into.Clear();
        const float step = 0.25f;
        float rim = MirrorRimRadius * Math.Clamp(diameter / MirrorTierDiameter, 0.2f, 1.2f);
        float a = 0;
        for (float r = 0; r < rim; )
        {
            into.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            // Keep the points about one step apart along the curve.
            a += step / Math.Max(r, 0.3f);
            r = MirrorTurnSpacing * a / MathF.Tau;
        }
        int n = (int)(MathF.Tau * rim / step);
        for (int i = 0; i <= n * MirrorRimLaps; i++)
        {
            float t = a + i * MathF.Tau / n;
            into.Add(new Vector2(MathF.Cos(t), MathF.Sin(t)) * rim);
        }
    }

    private bool DriveMirror(Gameplay gp, DecorationStep step, bool fresh)
    {
        if (step is not MirrorGlazeManual mirror) return false;
        if (fresh)
        {
            _mirrorDone = false;
            _mirrorSettle = 0;
            _mirrorNext = 0;
            MirrorPath(_mirrorPath, mirror.GetComponentInParent<Cake>()?.diameter ?? MirrorTierDiameter);
            return true;
        }
        int want = ChooseMirrorOption(mirror, Correct);
        if (want >= 0 && mirror.SelectedIndex != want && mirror.OptionCount > 1)
        {
            if (_touch!.IsDown) { _touch.Lift(); _wait = 2; return true; }
            // The picker comes back when the finger lifts only after an undo; until then it is shown from the start.
            if (mirror.UI is { Shown: true } && _touch.Tap(gp.OptionBar?.Button(Gameplay.PlayType.MirrorGlaze, want))) _wait = 15;
            return true;
        }
        if (_mirrorDone)
        {
            ReleaseIfDown();
            if (++_mirrorSettle < MirrorSettleFrames) return true;
            TapIfShown(gp.completeButton);
            return true;
        }
        var carafe = mirror.Carafe;
        var aim = carafe?.CarafeMove;
        if (aim == null || mirror.Display == null) { TapIfShown(gp.completeButton); return true; }
        if (!_touch!.IsDown)
        {
            // Press in the middle of the play area, clear of the picker and the cards.
            _mirrorFinger = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
            if (_touch.OverInterface(_mirrorFinger)) _mirrorFinger.Y = Screen.Height * 0.62f;
            _touch.Press(_mirrorFinger);
            _mirrorFrames = 0;
            return true;
        }
        _mirrorFrames++;
        if (carafe != null && !carafe.ready && _mirrorFrames < 40) return true;
        var at = new Vector2(aim.LocalPosition.X, aim.LocalPosition.Z);
        var target = _mirrorPath[_mirrorNext];
        if ((target - at).Length() <= MirrorReach)
        {
            _mirrorNext++;
            Progress();
            if (_mirrorNext >= _mirrorPath.Count) { _mirrorDone = true; return true; }
            target = _mirrorPath[_mirrorNext];
        }
        var error = target - at;
        if (Trace && _mirrorFrames % 30 == 0) Log.Info($"mirror aim {at} target {target} #{_mirrorNext} finger {_mirrorFinger} pct {MirrorGlazeManual.Percent():0.00} touched {mirror.Touched} pour {carafe?.Stream?.Pouring} uv {carafe?.Stream?.PourUv}");
        if (error.Length() > MirrorAimStep) error = Vector2.Normalize(error) * MirrorAimStep;
        // The step maps finger pixels to aim linearly; invert that map for the wanted aim move.
        var ex = mirror.AimMove(Vector2.UnitX);
        var ey = mirror.AimMove(Vector2.UnitY);
        float det = ex.X * ey.Z - ey.X * ex.Z;
        if (MathF.Abs(det) < 1e-9f) return true;
        var d = new Vector2((error.X * ey.Z - ey.X * error.Y) / det, (ex.X * error.Y - error.X * ex.Z) / det);
        _mirrorFinger += d;
        _touch.Steer(_mirrorFinger);
        return true;
    }
}
