using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Pavo.App;

/// <summary>
/// The play bot's finger: it feeds the runtime's input source exactly as a player's touches would arrive,
/// so the bot goes through the same hit tests, buttons and touch phases as a person. Taps are queued (one
/// frame down, one frame up); drags are steered live, one position per frame.
/// </summary>
public sealed class PlayBotTouch
{
    private readonly Runtime _runtime;

    public ScriptedInput Script { get; } = new();

    public PlayBotTouch(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Input.Source = Script;
    }

    /// <summary>Queued taps and releases still to be played out; the bot waits for them.</summary>
    public bool Busy => Script.QueuedFrames > 0;
    public bool IsDown => Script.IsDown;

    /// <summary>The screen centre (pixels, y up) of an interface object that a touch can reach now: alive,
    /// active in the hierarchy and with a rectangle of some size. False otherwise.</summary>
    public static bool TryCentre(Transform? target, out Vector2 centre)
    {
        centre = default;
        if (target == null || !target.GameObject.IsAlive() || !target.GameObject.ActiveInHierarchy) return false;
        var rt = target.GameObject.GetComponent<RectTransform>();
        if (rt == null) return false;
        var b = rt.ScreenBounds;
        if (b.Width < 1f || b.Height < 1f) return false;
        centre = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
        return true;
    }

    /// <summary>Taps the middle of an interface object; false (and nothing queued) when it cannot be reached.</summary>
    public bool Tap(Transform? target)
    {
        if (!TryCentre(target, out var c)) return false;
        Script.Tap(c).Hold(1);
        return true;
    }

    /// <summary>Puts the finger down on an interface object and keeps it there (a held button).</summary>
    public bool Hold(Transform? target)
    {
        if (!TryCentre(target, out var c)) return false;
        Script.Press(c);
        return true;
    }

    /// <summary>Puts the finger down at a screen point.</summary>
    public void Press(Vector2 screen) => Script.Press(screen);

    /// <summary>Moves the held finger to a screen point for the coming frame.</summary>
    public void Steer(Vector2 screen) => Script.SetPointer(true, screen);

    /// <summary>Lifts the finger (one queued frame).</summary>
    public void Lift()
    {
        if (Script.IsDown || Busy) Script.Release();
    }

    /// <summary>Whether a screen point lies over an interactive interface element (the UI's own hit test).</summary>
    public bool OverInterface(Vector2 screen) => _runtime.Input.IsOverInterface(screen);
}

/// <summary>
/// A finger path along a guide line as seen on the screen: the path's points are placed in the world by the
/// caller (flat or wrapped round a tier), projected with the gameplay camera, and walked back and forth at
/// a steady on-screen speed, so the finger keeps moving over the guide for as long as the bag needs.
/// </summary>
public sealed class GuideDrag
{
    private readonly List<Vector2> _screen = new(256);
    private readonly List<float> _cumulative = new(256);
    private float _s;
    private int _dir = 1;

    public int Count => _screen.Count;
    public float ScreenLength => _cumulative.Count == 0 ? 0f : _cumulative[^1];
    public IReadOnlyList<Vector2> ScreenPoints => _screen;

    /// <summary>Projects <paramref name="points"/> (surface coordinates) placed in the world by
    /// <paramref name="toWorld"/>; points behind the camera are left out.</summary>
    public void Build(IReadOnlyList<Vector2> points, Func<Vector2, Vector3> toWorld, Camera camera, int maxPoints = 200)
    {
        _screen.Clear();
        _cumulative.Clear();
        _s = 0f;
        _dir = 1;
        if (points.Count == 0) return;
        int stride = Math.Max(1, points.Count / Math.Max(2, maxPoints));
        for (int i = 0; i < points.Count; i += stride) Add(camera.WorldToScreenPoint(toWorld(points[i])));
        if ((points.Count - 1) % stride != 0) Add(camera.WorldToScreenPoint(toWorld(points[^1])));
    }

    private void Add(Vector3 p)
    {
        if (p.Z <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var v = new Vector2(p.X, p.Y);
        float before = _cumulative.Count == 0 ? 0f : _cumulative[^1] + Vector2.Distance(_screen[^1], v);
        _screen.Add(v);
        _cumulative.Add(before);
    }

    /// <summary>The screen point at a distance along the projected path (clamped to its ends).</summary>
    public Vector2 At(float s)
    {
        if (_screen.Count == 0) return Vector2.Zero;
        if (s <= 0f || _screen.Count == 1) return _screen[0];
        if (s >= ScreenLength) return _screen[^1];
        int lo = 0, hi = _cumulative.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_cumulative[mid] <= s) lo = mid; else hi = mid;
        }
        float seg = _cumulative[hi] - _cumulative[lo];
        float t = seg <= 1e-6f ? 0f : (s - _cumulative[lo]) / seg;
        return Vector2.Lerp(_screen[lo], _screen[hi], t);
    }

    /// <summary>The finger's place as a share of the projected path and its direction, kept across a
    /// new projection (the camera moved).</summary>
    public (float Share, int Direction) Place
    {
        get => (ScreenLength > 0f ? _s / ScreenLength : 0f, _dir);
        set { _s = Math.Clamp(value.Share, 0f, 1f) * ScreenLength; _dir = value.Direction >= 0 ? 1 : -1; }
    }

    /// <summary>Where the finger starts.</summary>
    public Vector2 Start => At(0f);

    /// <summary>Moves the finger <paramref name="pixels"/> further along the path, turning round at its ends.</summary>
    public Vector2 Next(float pixels)
    {
        float len = ScreenLength;
        if (len <= 1e-3f) return At(0f);
        _s += _dir * pixels;
        while (_s > len || _s < 0f)
        {
            if (_s > len) { _s = 2f * len - _s; _dir = -1; }
            else { _s = -_s; _dir = 1; }
        }
        return At(_s);
    }
}
