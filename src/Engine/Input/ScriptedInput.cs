using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input from a script, for tests and the play bot. Each queued step is consumed by one frame; when the
/// queue is empty the last pointer state holds. Positions are screen pixels, y up.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Step> _steps = new();
    private bool _down;
    private Vector2 _position;
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _heldLastFrame = new();

    private struct Step
    {
        public bool? Down;
        public Vector2? Position;
        public Key Key;
        public bool Cancel;
        public bool Tapped;
        public float Scroll;
    }

    public int QueuedFrames => _steps.Count;
    public bool IsDown => _down;
    public Vector2 Position => _position;

    public ScriptedInput Press(Vector2 position) { _steps.Enqueue(new Step { Down = true, Position = position }); return this; }
    public ScriptedInput MoveTo(Vector2 position) { _steps.Enqueue(new Step { Down = true, Position = position }); return this; }
    public ScriptedInput Hold(int frames = 1) { for (int i = 0; i < frames; i++) _steps.Enqueue(new Step()); return this; }
    public ScriptedInput Release() { _steps.Enqueue(new Step { Down = false }); return this; }
    public ScriptedInput Cancel() { _steps.Enqueue(new Step { Cancel = true, Down = false }); return this; }
    public ScriptedInput PressKey(Key key) { _steps.Enqueue(new Step { Key = key }); return this; }
    public ScriptedInput Scroll(float delta) { _steps.Enqueue(new Step { Scroll = delta }); return this; }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        if (release) Release();
        return this;
    }

    /// <summary>Press and release at one spot (one frame down).</summary>
    public ScriptedInput Tap(Vector2 position) => Press(position).Release();

    /// <summary>Press and release at one spot between two frames: no frame ever samples the pointer down.</summary>
    public ScriptedInput QuickClick(Vector2 position)
    {
        _steps.Enqueue(new Step { Down = false, Position = position, Tapped = true });
        return this;
    }

    /// <summary>Holds a key from the next frame on (it reads as pressed on that frame) until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => _held.Add(key);
    public void ReleaseKey(Key key) => _held.Remove(key);

    /// <summary>Sets the pointer directly for the coming frames (the bot steers live rather than queueing).</summary>
    public void SetPointer(bool down, Vector2 position) { _down = down; _position = position; }

    public void Sample(ref InputSample sample)
    {
        _pressedThisFrame.Clear();
        if (_steps.Count > 0)
        {
            var s = _steps.Dequeue();
            if (s.Down.HasValue) _down = s.Down.Value;
            if (s.Position.HasValue) _position = s.Position.Value;
            if (s.Key != Key.None) _pressedThisFrame.Add(s.Key);
            sample.PointerCanceled = s.Cancel;
            sample.PointerTapped = s.Tapped;
            sample.ScrollDelta = s.Scroll;
        }
        sample.PointerDown = _down;
        sample.PointerPosition = _position;
        foreach (var k in _held) if (!_heldLastFrame.Contains(k)) _pressedThisFrame.Add(k);
        _heldLastFrame.Clear();
        _heldLastFrame.UnionWith(_held);
    }

    public bool WasKeyPressed(Key key) => _pressedThisFrame.Contains(key);
    public bool IsKeyDown(Key key) => _held.Contains(key) || _pressedThisFrame.Contains(key);
    public bool AnyKeyPressed
    {
        get
        {
            foreach (var k in _pressedThisFrame) if (k is not (Key.LeftShift or Key.LeftControl)) return true;
            return false;
        }
    }
}
