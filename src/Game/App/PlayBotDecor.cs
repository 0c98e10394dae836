using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.App;

/// <summary>The bot's decorating: it places each candle or piece by pressing where it belongs and holding until
/// the piece snaps onto its marker (the wrong bot drops them off the front of the cake), steers the lighter's tip
/// over every standing candle, slides a topper onto its place (or to the far rim) and confirms, and picks a look
/// for the tier. All through the same touches a player makes.</summary>
public sealed partial class PlayBot
{
    /// <summary>Largest finger move per frame while steering the lighter or a topper, in pixels.</summary>
    public const float DecorFingerStep = 14f;
    /// <summary>Frames the finger is held on a drop point before it lets go there.</summary>
    public const int DecorHoldFrames = 70;

    private int _decorPlaced, _decorHold, _decorStill;
    private Vector2 _decorFinger;
    private bool _decorConfirm;

    /// <summary>The option the bot takes: the design's, or the first one the design would not accept.</summary>
    public static int ChooseDecorOption(DecorationStep step, int correctIndex, bool correct)
    {
        if (step.OptionCount <= 0) return -1;
        if (correct) return Math.Clamp(correctIndex, 0, step.OptionCount - 1);
        for (int i = 0; i < step.OptionCount; i++) if (!step.IsOptionCorrect(i)) return i;
        return 0;
    }

    /// <summary>The finger move (pixels) that takes something on the top by <paramref name="offset"/> (x, z in
    /// <paramref name="frame"/>), given how far one pixel moves it.</summary>
    public static Vector2 PixelsFor(Vector3 offset, Camera? cam, Transform? frame, float unitsPerPixel)
    {
        var rx = TopDirections.FromScreen(new Vector2(1, 0), cam, frame);
        var ry = TopDirections.FromScreen(new Vector2(0, 1), cam, frame);
        float det = rx.X * ry.Z - ry.X * rx.Z;
        if (MathF.Abs(det) < 1e-6f) return Vector2.Zero;
        float px = (offset.X * ry.Z - ry.X * offset.Z) / det;
        float py = (rx.X * offset.Z - offset.X * rx.Z) / det;
        return new Vector2(px, py) / MathF.Max(1e-6f, unitsPerPixel);
    }

    private bool ChooseByButton(Gameplay gp, DecorationStep step, Gameplay.PlayType type, int want)
    {
        if (want < 0 || step.SelectedIndex == want || step.OptionCount <= 1) return false;
        if (_touch!.IsDown) { _touch.Lift(); _wait = 2; return true; }
        if (_touch.Tap(gp.OptionBar?.Button(type, want))) _wait = 15;
        return true;
    }

    private bool DriveDecor(Gameplay gp, DecorationStep step, bool fresh)
    {
        if (step is not (MiniDecorManual or BigDecorManual or SelectSurfaceCakeManual)) return false;
        if (fresh)
        {
            _decorPlaced = 0;
            _decorHold = 0;
            _decorStill = 0;
            _decorConfirm = false;
            return true;
        }
        switch (step)
        {
            case MiniDecorManual mini: DriveMiniDecor(gp, mini); break;
            case BigDecorManual big: DriveBigDecor(gp, big); break;
            case SelectSurfaceCakeManual surface: DriveSurfaceSelect(gp, surface); break;
        }
        return true;
    }

    private void DriveMiniDecor(Gameplay gp, MiniDecorManual step)
    {
        var cam = gp.camera;
        var display = step.Display;
        if (cam == null || display == null) return;
        if (!step.lightTheCandles)
        {
            // The choice is fixed by the first press on the cake: choose first.
            if (_decorPlaced == 0 && step._candlePlaceCount == 0 &&
                ChooseByButton(gp, step, Gameplay.PlayType.MiniDecorManual, ChooseDecorOption(step, step.correctIndex, Correct))) return;
            if (_touch!.IsDown)
            {
                _decorHold++;
                Progress();
                // A snap places the piece at once; otherwise let go where the finger is once the piece is there.
                if (step._candlePlaceCount > _decorPlaced || _decorHold >= DecorHoldFrames)
                {
                    _touch.Lift();
                    _decorPlaced = step._candlePlaceCount + (step._candlePlaceCount > _decorPlaced ? 0 : 1);
                    _wait = 6;
                }
                return;
            }
            _decorPlaced = step._candlePlaceCount;
            int i = step._candlePlaceCount;
            if (i >= step.listMiniDecor.Count) return;
            // The design's spot, or a ring round the middle of the top, away from the markers and within the
            // lighter's reach, so wrong candles still stand and can be lit.
            var at = Correct
                ? step.listMiniDecor[i].Transform.Position
                : display.Transform.Position + WrongDecorSpot(i, step.listMiniDecor.Count, step.GetComponentInParent<Cake>()?.diameter ?? 5f);
            var screen = ToScreen(cam, at);
            if (_touch.OverInterface(screen)) return;
            _touch.Press(screen);
            _decorHold = 0;
            return;
        }
        // Lighting: the lighter's tip goes to each standing candle not yet burning.
        var lighter = step.Lighter;
        if (lighter == null || !lighter.GameObject.ActiveInHierarchy) { ReleaseIfDown(); return; }
        MiniDecorObj? next = null;
        foreach (var p in step.ListForScore)
            if (p.IsAlive() && p.standing && p.Burns && !p.isFire) { next = p; break; }
        if (next == null) { ReleaseIfDown(); return; }
        if (!_touch!.IsDown)
        {
            // On the cake (the middle of the top, else the lighter itself), away from the interface.
            _decorFinger = ToScreen(cam, display.Transform.Position);
            if (_touch.OverInterface(_decorFinger)) _decorFinger = ToScreen(cam, lighter.Position);
            if (_touch.OverInterface(_decorFinger)) return;
            _touch.Press(_decorFinger);
            _wait = 1;
            return;
        }
        var offset = next.Transform.LocalPosition - lighter.LocalPosition;
        offset.Y = 0;
        float k = Screen.Width / 1080f * MiniDecorManual.ControlSensivity;
        var move = PixelsFor(offset, cam, display.Transform, k);
        if (move.Length() > DecorFingerStep) move = Vector2.Normalize(move) * DecorFingerStep;
        _decorFinger += move;
        _touch.Steer(_decorFinger);
        Progress();
    }

    /// <summary>Where the wrong bot puts piece <paramref name="i"/> of <paramref name="count"/>: evenly round a ring at a
    /// fifth of the tier's diameter, in the top's plane (world axes).</summary>
    public static Vector3 WrongDecorSpot(int i, int count, float diameter)
    {
        float a = MathF.Tau * i / Math.Max(1, count), r = diameter * 0.2f;
        return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
    }

    private void DriveBigDecor(Gameplay gp, BigDecorManual step)
    {
        var cam = gp.camera;
        var preview = step.Preview;
        if (cam == null || step.Display == null) return;
        if (_decorConfirm || preview == null)
        {
            ReleaseIfDown();
            TapIfShown(gp.completeButton);
            return;
        }
        if (ChooseByButton(gp, step, Gameplay.PlayType.BigDecorManual, ChooseDecorOption(step, step.correctIndex, Correct))) return;
        var place = step._correctPos?.Position ?? step.Display.Transform.Position;
        var centre = step.Display.Transform.Position;
        // The wrong bot takes it to the far side of the top instead.
        var goal = Correct ? place : centre + FarFrom(place - centre) * step.topRadius;
        var offset = goal - preview.Transform.Position;
        offset.Y = 0;
        if (!_touch!.IsDown)
        {
            _decorFinger = ToScreen(cam, centre);
            if (_touch.OverInterface(_decorFinger)) return;
            _touch.Press(_decorFinger);
            _decorStill = 0;
            return;
        }
        var before = preview.Transform.Position;
        bool there = offset.Length() < BigDecorManual.StepLength * 0.6f || _decorStill > 10;
        if (there)
        {
            _touch.Lift();
            _decorConfirm = true;
            _wait = 10;
            return;
        }
        var move = PixelsFor(offset, cam, null, 1f);
        if (move.LengthSquared() > 0) move = Vector2.Normalize(move) * 4f;
        _decorFinger += move;
        _touch.Steer(_decorFinger);
        Progress();
        _decorStill = Vector3.Distance(before, _lastTopper) < 1e-4f ? _decorStill + 1 : 0;
        _lastTopper = before;
    }

    private Vector3 _lastTopper;

    private static Vector3 FarFrom(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-4f ? -Vector3.Normalize(v) : new Vector3(0, 0, -1);
    }

    private void DriveSurfaceSelect(Gameplay gp, SelectSurfaceCakeManual step)
    {
        // Every look is right; the wrong bot takes the last one instead of the first.
        int want = Correct ? 0 : step.OptionCount - 1;
        if (step._iSelected != want)
        {
            // Two looks come on the big card: the bot taps the cake there, as a player would.
            var card = gp.chooseCakePanel;
            var target = card is { IsActiveAndEnabled: true } ? (want == 0 ? card.buttonA : card.buttonB)?.Transform
                : gp.OptionBar?.Button(Gameplay.PlayType.SurfaceSelect, want);
            if (_touch!.Tap(target)) _wait = 30;
            return;
        }
        // The card leaves by itself after the confetti.
        if (gp.chooseCakePanel is { IsActiveAndEnabled: true }) return;
        TapIfShown(gp.completeButton);
    }
}
