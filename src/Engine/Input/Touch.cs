using System.Numerics;

namespace Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>The one finger: screen position in pixels with the origin at the bottom left (y up).</summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public float DeltaTime;
    public TouchPhase Phase;
}

/// <summary>What an input source reports for one frame.</summary>
public struct InputSample
{
    /// <summary>Pointer (mouse button or finger) held down.</summary>
    public bool PointerDown;
    /// <summary>Pointer position in pixels, origin bottom left, y up.</summary>
    public Vector2 PointerPosition;
    /// <summary>The system took the pointer away (focus lost): a held touch ends as cancelled.</summary>
    public bool PointerCanceled;
    /// <summary>
    /// A press and its release both happened since the last sample (a quick click or a touchpad tap):
    /// the pointer is up again, but the touch must still be reported.
    /// </summary>
    public bool PointerTapped;
    public float ScrollDelta;
}

/// <summary>Where input comes from: the window's mouse and keyboard, or a script.</summary>
public interface IInputSource
{
    void Sample(ref InputSample sample);
    /// <summary>Keys that went down since the last sample.</summary>
    bool WasKeyPressed(Key key);
    bool IsKeyDown(Key key);
    /// <summary>A key other than a modifier went down since the last sample.</summary>
    bool AnyKeyPressed => false;
    /// <summary>A mouse whose position counts while no button is held (hovering highlights buttons).</summary>
    bool TracksHover => false;
}

public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl,
}
