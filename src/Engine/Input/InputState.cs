using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Turns the raw pointer of each frame into the first-touch model: Began on the frame it goes down,
/// Moved or Stationary while held, Ended (or Canceled) on the frame it comes up, no touch afterwards.
/// </summary>
public sealed class InputState
{
    private IInputSource? _source;
    private InputSample _sample;
    private bool _wasDown;
    private Vector2 _lastPosition;
    private Touch _touch;
    private bool _hasTouch;
    private bool _releasePending;
    private bool _pressCarried;
    private Vector2 _carriedPosition;

    /// <summary>Filled in by the interface toolkit: whether a screen position is over an interactive element.</summary>
    public Func<Vector2, bool>? PointerOverInterface { get; set; }

    /// <summary>When false (the default, as the game wants), only the first finger is reported. Kept for clarity.</summary>
    public bool MultiTouchEnabled { get; set; }

    public IInputSource? Source
    {
        get => _source;
        set { _source = value; _wasDown = false; _hasTouch = false; _releasePending = false; _pressCarried = false; }
    }

    public int TouchCount => _hasTouch ? 1 : 0;
    public Vector2 PointerPosition => _sample.PointerPosition;
    public bool PointerHeld => _sample.PointerDown;
    public float ScrollDelta => _sample.ScrollDelta;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !_hasTouch) throw new ArgumentOutOfRangeException(nameof(index), "No such touch.");
        return _touch;
    }

    /// <summary>The back key (Escape) went down this frame.</summary>
    public bool BackKeyDown => _source?.WasKeyPressed(Key.Escape) ?? false;
    public bool GetKeyDown(Key key) => _source?.WasKeyPressed(key) ?? false;
    public bool GetKey(Key key) => _source?.IsKeyDown(key) ?? false;

    public bool IsPointerOverInterface() => _hasTouch && PointerOverInterface != null && PointerOverInterface(_touch.Position);
    public bool IsOverInterface(Vector2 screenPosition) => PointerOverInterface != null && PointerOverInterface(screenPosition);

    internal void BeginFrame(float unscaledDt)
    {
        var s = new InputSample { PointerPosition = _sample.PointerPosition };
        _source?.Sample(ref s);
        _sample = s;
        bool down = s.PointerDown && !s.PointerCanceled;
        if (s.PointerCanceled && _wasDown)
        {
            SetTouch(TouchPhase.Canceled, _lastPosition, unscaledDt);
            _wasDown = false;
            _releasePending = false;
            return;
        }
        if (_releasePending)
        {
            // The second frame of a touch that began and ended between two samples. A press seen meanwhile
            // begins on the next frame, as a tap if it has already ended by then.
            _releasePending = false;
            SetTouch(TouchPhase.Ended, _lastPosition, unscaledDt);
            _wasDown = false;
            _pressCarried = down || (s.PointerTapped && !s.PointerCanceled);
            _carriedPosition = s.PointerPosition;
            return;
        }
        bool carried = _pressCarried;
        _pressCarried = false;
        if (!down && !_wasDown && ((s.PointerTapped && !s.PointerCanceled) || carried))
        {
            // Report it as a one-frame touch: Began now, Ended on the next frame, so every reader sees both.
            var at = s.PointerTapped ? s.PointerPosition : _carriedPosition;
            _lastPosition = at;
            SetTouch(TouchPhase.Began, at, unscaledDt);
            _releasePending = true;
            return;
        }
        if (down && !_wasDown)
        {
            _lastPosition = s.PointerPosition;
            SetTouch(TouchPhase.Began, s.PointerPosition, unscaledDt);
            _touch.DeltaPosition = Vector2.Zero;
        }
        else if (down)
        {
            var phase = s.PointerPosition != _lastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            SetTouch(phase, s.PointerPosition, unscaledDt);
        }
        else if (_wasDown)
        {
            SetTouch(TouchPhase.Ended, s.PointerPosition, unscaledDt);
        }
        else _hasTouch = false;
        _wasDown = down;
    }

    private void SetTouch(TouchPhase phase, Vector2 pos, float dt)
    {
        _touch.FingerId = 0;
        _touch.DeltaPosition = pos - _lastPosition;
        _touch.Position = pos;
        _touch.Phase = phase;
        _touch.DeltaTime = dt;
        _lastPosition = pos;
        _hasTouch = true;
    }
}

/// <summary>Static view of the current runtime's input, for game code.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool BackKeyDown => S.BackKeyDown;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
    public static float ScrollDelta => S.ScrollDelta;
    public static bool IsPointerOverInterface() => S.IsPointerOverInterface();
}
