using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.App;

/// <summary>The bot's piping: colour buttons chosen from the design (or against it), guide lines dragged
/// for manual piping, buttons held for automatic piping.</summary>
public sealed partial class PlayBot
{
    /// <summary>The finger's speed along the projected guide, as a share of the screen width per frame
    /// (a steady drag: the bag runs at its normal top speed).</summary>
    public const float DragShare = 0.025f;
    /// <summary>Path units before a section's start at which the bot already switches colour (the finger
    /// comes up on the next frame, and the bag may move once more).</summary>
    public const float SwitchLead = 0.2f;
    /// <summary>Frames between re-projections of the guide (the camera follows the bag).</summary>
    public const int ReprojectFrames = 15;

    private readonly GuideDrag _drag = new();
    private int _dragFrames;
    private int _heldOption = -1;

    private bool DrivePiping(Gameplay gp, DecorationStep step, bool fresh)
    {
        if (step is not StrokeAuto) HoldSecondColour(-1);
        switch (step)
        {
            case StrokeManual manual: DriveManual(gp, manual, fresh); return true;
            case StrokeAuto auto: DriveAuto(gp, auto, fresh); return true;
            default: return false;
        }
    }

    /// <summary>The option the bot wants on the section under the bag: the design's first colour, or any
    /// other one for the wrong bot.</summary>
    public static int ChooseOption(StrokeSection section, int optionCount, bool correct)
    {
        if (optionCount <= 0) return -1;
        var colors = section.colors ?? Array.Empty<int>();
        if (correct)
        {
            foreach (int c in colors) if (c >= 0 && c < optionCount) return c;
            return 0;
        }
        for (int i = 0; i < optionCount; i++) if (Array.IndexOf(colors, i) < 0) return i;
        return 0;
    }

    /// <summary>Index of the section that the bag will be on a little further along.</summary>
    public static int SectionAt(StrokeSection[] sections, float offset)
    {
        int k = 0;
        for (int i = 0; i < sections.Length; i++) if (sections[i].Start.Offset <= offset + SwitchLead) k = i;
        return k;
    }

    private void DriveManual(Gameplay gp, StrokeManual step, bool fresh)
    {
        if (fresh) { _heldOption = -1; return; }
        if (step.sections.Length == 0 || step.OptionCount == 0) return;
        float at = step.CurrentPosition.Offset;
        int want = PressableOption(gp, ChooseOption(step.sections[SectionAt(step.sections, at)], step.OptionCount, Correct), step.OptionCount);
        // The colour tutorial holds the bag until its colour is pressed, even when that colour is already chosen.
        bool pointedAt = gp.focusTutorial is { ActiveSelf: true };
        if (step.SelectedIndex != want || pointedAt)
        {
            // A colour change: the finger comes off the cake and taps the colour button.
            if (_touch!.IsDown) { _touch.Lift(); _wait = 1; return; }
            var button = gp.OptionBar?.Button(Gameplay.PlayType.StrokeManual, want);
            if (_touch.Tap(button)) _wait = 2;
            return;
        }
        if (!_touch!.IsDown)
        {
            if (!BuildDrag(gp, step)) return;
            var start = _drag.Start;
            if (_touch.OverInterface(start)) start = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
            _touch.Press(start);
            _dragFrames = 0;
            _lastOffset = at;
            return;
        }
        // A press the step did not take (it landed on something): lift and try again.
        if (++_dragFrames > 10 && !step.Touched && step.Delay <= 0f) { _touch.Lift(); _wait = 5; return; }
        if (_dragFrames % ReprojectFrames == 0) Reproject(gp, step);
        var p = _drag.Next(Screen.Width * DragShare);
        if (_touch.OverInterface(p)) p = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f + (_dragFrames % 2) * 20f);
        _touch.Steer(p);
        if (at > _lastOffset + 1e-4f) { _lastOffset = at; Progress(); }
    }

    private float _lastOffset;

    /// <summary>The colour tutorial leaves only the colour it points at pressable: the bot takes that one, as a
    /// player must, when the one it wants cannot be pressed.</summary>
    private static int PressableOption(Gameplay gp, int want, int optionCount)
    {
        var bar = gp.OptionBar;
        if (bar == null || bar.View(Gameplay.PlayType.StrokeManual, want) is not { } wanted || wanted.Button.Interactable) return want;
        for (int i = 0; i < optionCount; i++)
            if (bar.View(Gameplay.PlayType.StrokeManual, i) is { Button.Interactable: true }) return i;
        return want;
    }

    private void DriveAuto(Gameplay gp, StrokeAuto step, bool fresh)
    {
        if (fresh) { _heldOption = -1; HoldSecondColour(-1); return; }
        if (step.sections.Length == 0 || step.OptionCount == 0) return;
        float at = step.CurrentPosition.Offset;
        var section = step.sections[SectionAt(step.sections, at)];
        int want = ChooseOption(section, step.OptionCount, Correct);
        // The finger holds one button; a twisted section's second colour is held on its number key, as a
        // player at a keyboard does.
        HoldSecondColour(Correct ? SecondColour(section, want, step.OptionCount) : -1);
        if (_touch!.IsDown && _heldOption != want) { _touch.Lift(); _heldOption = -1; _wait = 1; return; }
        if (!_touch.IsDown)
        {
            var button = gp.OptionBar?.Button(Gameplay.PlayType.StrokeAuto, want);
            if (_touch.Hold(button)) { _heldOption = want; _lastOffset = at; }
            return;
        }
        if (at > _lastOffset + 1e-4f) { _lastOffset = at; Progress(); }
    }

    /// <summary>The colour of a twisted section other than <paramref name="first"/>, or -1.</summary>
    public static int SecondColour(StrokeSection section, int first, int optionCount)
    {
        foreach (int c in section.colors ?? Array.Empty<int>())
            if (c != first && c >= 0 && c < optionCount && c < SecondColourKeys.Length) return c;
        return -1;
    }

    private static readonly Engine.Input.Key[] SecondColourKeys =
        { Engine.Input.Key.D1, Engine.Input.Key.D2, Engine.Input.Key.D3, Engine.Input.Key.D4, Engine.Input.Key.D5 };

    private int _heldKeyOption = -1;

    private void HoldSecondColour(int option)
    {
        if (option == _heldKeyOption || _touch == null) return;
        if (_heldKeyOption >= 0) _touch.Script.ReleaseKey(SecondColourKeys[_heldKeyOption]);
        if (option >= 0) _touch.Script.HoldKey(SecondColourKeys[option]);
        _heldKeyOption = option;
    }

    private bool BuildDrag(Gameplay gp, PipingStep step)
    {
        var cam = gp.camera;
        var display = step.Display;
        if (cam == null || display == null || step.Poly.Count < 2) return false;
        _dragRadius = step.Surface?.Radius ?? 0f;
        _dragDisplay = display.Transform;
        _toWorld ??= ToWorld;
        _drag.Build(step.Poly.Points, _toWorld, cam);
        return _drag.Count >= 2;
    }

    // The path's point in the world: on the display's plane, or wrapped round the tier like the cream.
    private Vector3 ToWorld(Vector2 p) =>
        _dragDisplay!.TransformPoint(_dragRadius > 0f ? RoundSurface.Map(p, _dragRadius) : new Vector3(p, 0f));

    private Transform? _dragDisplay;
    private float _dragRadius;
    private Func<Vector2, Vector3>? _toWorld;

    private void Reproject(Gameplay gp, PipingStep step)
    {
        var place = _drag.Place;
        BuildDrag(gp, step);
        _drag.Place = place;
    }
}
