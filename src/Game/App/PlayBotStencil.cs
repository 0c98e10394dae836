using System.Numerics;
using Engine;

namespace Pavo.App;

/// <summary>The bot's stencil: it picks the option (the design's, or another for the wrong bot) while the picker
/// shows, then holds its finger on the cake and swipes from side to side, which turns the tier and sprays, until
/// the full turn finishes the step.</summary>
public sealed partial class PlayBot
{
    /// <summary>Finger move per frame while swiping, in pixels.</summary>
    public const float StencilSwipeStep = 14f;

    private Vector2 _stencilFinger;
    private float _stencilDir = 1;

    /// <summary>The option the bot sprays: the design's, or the first one the design would not accept.</summary>
    public static int ChooseStencilOption(StencilManual step, bool correct)
    {
        if (step.OptionCount <= 0) return -1;
        if (correct) return Math.Clamp(step.correctOption, 0, step.OptionCount - 1);
        for (int i = 0; i < step.OptionCount; i++) if (!step.IsOptionCorrect(i)) return i;
        return 0;
    }

    private bool DriveStencil(Gameplay gp, DecorationStep step, bool fresh)
    {
        if (step is not StencilManual stencil) return false;
        if (fresh) return true;
        if (stencil.CurrentState == StencilManual.State.Finish) { ReleaseIfDown(); return true; }
        int want = ChooseStencilOption(stencil, Correct);
        if (want >= 0 && stencil.SelectedIndex != want && stencil.OptionCount > 1)
        {
            if (_touch!.IsDown) { _touch.Lift(); _wait = 2; return true; }
            if (stencil.UI is { Shown: true } && _touch.Tap(gp.OptionBar?.Button(Gameplay.PlayType.StencilManual, want))) _wait = 15;
            return true;
        }
        // Wait for the sheet to come down before pressing.
        if (!_touch!.IsDown)
        {
            if (!stencil.SheetDown || stencil.CurrentState != StencilManual.State.Idle) return true;
            _stencilFinger = new Vector2(Screen.Width * 0.35f, Screen.Height * 0.5f);
            if (_touch.OverInterface(_stencilFinger)) _stencilFinger.Y = Screen.Height * 0.58f;
            _touch.Press(_stencilFinger);
            return true;
        }
        float x = _stencilFinger.X + _stencilDir * StencilSwipeStep;
        if (x > Screen.Width * 0.7f || x < Screen.Width * 0.3f) _stencilDir = -_stencilDir;
        _stencilFinger.X = x;
        _touch.Steer(_stencilFinger);
        Progress();
        return true;
    }
}
