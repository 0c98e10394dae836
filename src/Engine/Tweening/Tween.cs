using System.Collections;
using System.Numerics;

namespace Engine.Tweening;

// Tweening: timed animations of values with eases, loops, sequences and delayed calls.
//
// Making tweens
//   transform.TweenPosition(target, 0.5f)              world position (also TweenLocalPosition, ...X/Y/Z)
//   transform.TweenLocalEuler(new(0, 0, -360), 0.3f, RotateMode.FullTurns)   rotations: Shortest, FullTurns, Add
//   transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack)
//   transform.TweenJump(target, power: 1f, count: 1, 1f) / TweenPunchScale / TweenShakeRotation / TweenLookAt / TweenPath
//   Tween.To(() => value, v => value = v, 1f, 0.5f)   any float, Vector2, Vector3, Color or Quaternion
//   Tween.To(image, static o => ((Image)o).Alpha, static (o, v) => ((Image)o).Alpha = v, 0f, 0.5f)
//                                                      the same without a closure: the target is passed back
//   Tween.Fade(getColor, setColor, 0f, 0.5f)           alpha only, through a colour getter and setter
//   Tween.Value(0f, 100f, 1f, v => label.Text = ...)   a value with no property behind it
//   Tween.DelayedCall(0.3f, action, realtime: true)    a killable timer
//
// Settings chain and return the same handle: SetEase (an Ease or an AnimationCurve), SetDelay, SetLoops(count
// or -1 for endless, Restart/Yoyo/Incremental), SetRealtime (ignore the time scale), SetSpeed, SetAutoKill,
// SetRelative, From(value), SetTarget, SetLink(gameObject), SetId, and the callbacks OnStart, OnUpdate,
// OnStepComplete (each loop), OnComplete and OnKill. A tween that names no ease uses TweenSettings.DefaultEase
// (OutQuad); punch and shake default to Linear since their shape lives in their waypoints; sequences run their
// timeline linearly unless given an ease.
//
// Sequences
//   var seq = Tween.Sequence()
//       .Append(a)             after everything so far
//       .Join(b)               together with the last appended or inserted tween
//       .Insert(0.5f, c)       at a fixed time
//       .AppendInterval(0.2f).AppendCallback(onStep).InsertCallback(1f, onMark)
//       .SetLoops(2, LoopType.Yoyo);
//   Nested tweens and sequences are driven by their sequence: configure them before adding them, and control the
//   sequence, not its children. A nested endless tween plays one loop inside its sequence.
//
// Control and state (on Tween and Sequence handles): Kill(complete), Complete, Pause, Play, TogglePause, Restart,
// Rewind, Goto; IsActive, IsPlaying, IsComplete, Elapsed, Duration, Progress; WaitForCompletion (yield it in a
// coroutine) and AsTask (await it). Tween.KillAll(target) kills every tween of a target.
//
// Lifetime: a tween is alive until it completes (unless SetAutoKill(false)) or is killed; then its handle goes
// stale and every call on it is a safe no-op, even after the tween's storage has been reused. Transform tweens are
// linked to their GameObject, and SetTarget links to a component's or transform's object too: when that object is
// destroyed the tween stops quietly (OnKill fires, OnComplete does not), and so does any sequence holding it.
// A default handle means "no tween".
//
// Time: tweens advance in the AfterUpdate phase (order 100), by game time or real time per tween. A tween made
// during a frame's Update first advances in that same frame.

/// <summary>What sequences and the shared extension methods accept: a <see cref="Tween"/> or a <see cref="Sequence"/>.</summary>
public interface ITweenHandle
{
    internal TweenCore? Core { get; }
}

/// <summary>Handle to a running tween; see the notes at the top of this file. Cheap to copy; default is "none".</summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core) { _core = core; _version = core.Version; }

    TweenCore? ITweenHandle.Core => _core != null && _core.Version == _version ? _core : null;

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public static implicit operator Tween(Sequence s) => s.Core is { } c ? new Tween(c) : default;

    private static TweenManager M => TweenManager.Get();

    // ---- generic values -----------------------------------------------------------------------------------

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Make(Plug.FloatFunc, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Make(Plug.Vector2Func, getter, setter, new Vector4(to.X, to.Y, 0, 0), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Make(Plug.Vector3Func, getter, setter, new Vector4(to, 0), duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Make(Plug.ColorFunc, getter, setter, to.ToVector4(), duration);

    /// <summary>Rotates the shortest way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration)
    {
        var t = Make(Plug.QuaternionFunc, getter, setter, PropertyCore.FromQuat(to), duration);
        if (((ITweenHandle)t).Core is PropertyCore c) c.Mode = TweenMode.Slerp;
        return t;
    }

    /// <summary>A float of <paramref name="target"/> through static accessors that get the target back, so
    /// nothing is captured. The target becomes the tween's target (and its link when it is a scene object).</summary>
    public static Tween To(object target, Func<object, float> getter, Action<object, float> setter, float to, float duration) =>
        MakeObject(Plug.FloatObject, target, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public static Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 to, float duration) =>
        MakeObject(Plug.Vector2Object, target, getter, setter, new Vector4(to.X, to.Y, 0, 0), duration);

    public static Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 to, float duration) =>
        MakeObject(Plug.Vector3Object, target, getter, setter, new Vector4(to, 0), duration);

    public static Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color to, float duration) =>
        MakeObject(Plug.ColorObject, target, getter, setter, to.ToVector4(), duration);

    /// <summary>A float of <paramref name="target"/> selected by <paramref name="key"/> (a material property id,
    /// an index), through static accessors that get both back.</summary>
    public static Tween To(object target, int key, Func<object, int, float> getter, Action<object, int, float> setter, float to, float duration) =>
        MakeKeyed(Plug.FloatKeyed, target, key, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public static Tween To(object target, int key, Func<object, int, Vector2> getter, Action<object, int, Vector2> setter, Vector2 to, float duration) =>
        MakeKeyed(Plug.Vector2Keyed, target, key, getter, setter, new Vector4(to.X, to.Y, 0, 0), duration);

    public static Tween To(object target, int key, Func<object, int, Color> getter, Action<object, int, Color> setter, Color to, float duration) =>
        MakeKeyed(Plug.ColorKeyed, target, key, getter, setter, to.ToVector4(), duration);

    /// <summary>The alpha of a colour property; the other channels are left as they are each frame.</summary>
    public static Tween Fade(Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        AlphaOnly(Make(Plug.ColorFunc, getter, setter, new Vector4(0, 0, 0, alpha), duration));

    public static Tween Fade(object target, Func<object, Color> getter, Action<object, Color> setter, float alpha, float duration) =>
        AlphaOnly(MakeObject(Plug.ColorObject, target, getter, setter, new Vector4(0, 0, 0, alpha), duration));

    public static Tween Fade(object target, int key, Func<object, int, Color> getter, Action<object, int, Color> setter, float alpha, float duration) =>
        AlphaOnly(MakeKeyed(Plug.ColorKeyed, target, key, getter, setter, new Vector4(0, 0, 0, alpha), duration));

    /// <summary>Runs <paramref name="onValue"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue) =>
        MakeValue(Plug.FloatFunc, onValue, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), duration);

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onValue) =>
        MakeValue(Plug.Vector3Func, onValue, new Vector4(from, 0), new Vector4(to, 0), duration);

    public static Tween Value(Color from, Color to, float duration, Action<Color> onValue) =>
        MakeValue(Plug.ColorFunc, onValue, from.ToVector4(), to.ToVector4(), duration);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, or of real time
    /// with <paramref name="realtime"/>. Kill the handle to cancel it.</summary>
    public static Tween DelayedCall(float seconds, Action action, bool realtime = false)
    {
        var c = M.NewProperty();
        c.Plug = Plug.None;
        c.Mode = TweenMode.Empty;
        c.Ease = Ease.Linear;
        c.Duration = Tween.Seconds(seconds);
        c.OnComplete = action;
        c.TimeMode = realtime ? TweenTime.Unscaled : TweenTime.Scaled;
        return new Tween(c);
    }

    public static Sequence Sequence() => new(M.NewSequence());

    // ---- global control -------------------------------------------------------------------------------------

    /// <summary>Kills every tween whose target or link is <paramref name="target"/>; returns how many.</summary>
    public static int KillAll(object target, bool complete = false) => M.KillAll(target, complete);
    public static int KillAll(bool complete = false) => M.KillAll(complete);
    public static bool IsTweening(object target) => M.IsTweening(target);

    // ---- building -------------------------------------------------------------------------------------------

    /// <summary>A time from game code made safe: negative and NaN become 0 (a NaN would poison every later frame).</summary>
    internal static float Seconds(float value) => value > 0f ? value : 0f;

    internal static Tween Make(Plug plug, Delegate getter, Delegate setter, Vector4 to, float duration) =>
        new(NewProperty(plug, getter, setter, to, duration));

    private static PropertyCore NewProperty(Plug plug, Delegate? getter, Delegate setter, Vector4 to, float duration)
    {
        var c = M.NewProperty();
        c.Plug = plug;
        c.Getter = getter;
        c.Setter = setter;
        c.To = to;
        c.Duration = Tween.Seconds(duration);
        return c;
    }

    internal static Tween MakeObject(Plug plug, object target, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        var t = Make(plug, getter, setter, to, duration);
        if (((ITweenHandle)t).Core is PropertyCore c)
        {
            c.PlugTarget = target;
            TweenExtensions.ApplyTarget(c, target);
        }
        return t;
    }

    internal static Tween MakeKeyed(Plug plug, object target, int key, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        var t = MakeObject(plug, target, getter, setter, to, duration);
        if (((ITweenHandle)t).Core is PropertyCore c) c.PlugKey = key;
        return t;
    }

    /// <summary>Only the alpha channel of a colour tween is written.</summary>
    internal static Tween AlphaOnly(Tween t)
    {
        if (((ITweenHandle)t).Core is PropertyCore c) c.Mask = 8;
        return t;
    }

    /// <summary>A tween between two given values that only writes (no getter: it starts from <paramref name="from"/>).</summary>
    private static Tween MakeValue(Plug plug, Delegate setter, Vector4 from, Vector4 to, float duration)
    {
        var c = NewProperty(plug, null, setter, to, duration);
        c.From = from;
        c.HasFrom = true;
        return new Tween(c);
    }

    internal static Tween MakeTransform(Transform? transform, Plug plug, TweenMode mode, Vector4 to, float duration, int mask = 15, bool rotational = false)
    {
        if (transform == null || transform.GameObject.IsDestroyed)
        {
            Log.Warning("Tween of a missing or destroyed transform ignored.");
            return default;
        }
        var c = M.NewProperty();
        c.Plug = plug;
        c.Mode = mode;
        c.Transform = transform;
        c.To = to;
        c.Mask = mask;
        c.Rotational = rotational;
        c.Duration = Tween.Seconds(duration);
        c.Target = transform;
        c.Link = transform.GameObject;
        return new Tween(c);
    }
}

/// <summary>Handle to a sequence: a timeline of tweens, intervals and callbacks.</summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    private readonly SequenceCore? _core;
    private readonly int _version;

    internal Sequence(SequenceCore core) { _core = core; _version = core.Version; }

    internal SequenceCore? Core => _core != null && _core.Version == _version ? _core : null;
    TweenCore? ITweenHandle.Core => Core;

    public bool Equals(Sequence other) => ReferenceEquals(_core, other._core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(_core, _version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    /// <summary>Adds a tween or sequence after everything so far.</summary>
    public Sequence Append<T>(T tween) where T : struct, ITweenHandle
    {
        if (Core is { } s && Adopt(s, tween.Core) is { } c)
        {
            s.LastStart = s.AppendTime;
            s.Add(s.AppendTime, c, null);
            s.AppendTime = s.Duration;
        }
        return this;
    }

    /// <summary>Adds a tween starting together with the last appended, joined or inserted one.</summary>
    public Sequence Join<T>(T tween) where T : struct, ITweenHandle
    {
        if (Core is { } s && Adopt(s, tween.Core) is { } c)
        {
            s.Add(s.LastStart, c, null);
            s.AppendTime = s.Duration;
        }
        return this;
    }

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert<T>(float time, T tween) where T : struct, ITweenHandle
    {
        if (Core is { } s && Adopt(s, tween.Core) is { } c)
        {
            s.LastStart = Tween.Seconds(time);
            s.Add(s.LastStart, c, null);
            s.AppendTime = s.Duration;
        }
        return this;
    }

    /// <summary>Adds a tween at the very start, moving everything else later by its length.</summary>
    public Sequence Prepend<T>(T tween) where T : struct, ITweenHandle
    {
        if (Core is { } s && Adopt(s, tween.Core) is { } c)
        {
            float length = c.FullDuration;
            if (float.IsPositiveInfinity(length)) length = c.Delay + c.Duration;
            Shift(s, length);
            s.Entries.Insert(0, new SequenceCore.Entry { Start = 0f, Tween = c });
            s.LastStart = 0f;
        }
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Core is { } s && CanEdit(s))
        {
            s.AppendTime += Tween.Seconds(seconds);
            if (s.AppendTime > s.Duration) s.Duration = s.AppendTime;
        }
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (Core is { } s && CanEdit(s)) Shift(s, Tween.Seconds(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Core is { } s && CanEdit(s)) s.Add(s.AppendTime, null, callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (Core is { } s && CanEdit(s)) s.Add(Tween.Seconds(time), null, callback);
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        if (Core is { } s && CanEdit(s)) s.Entries.Insert(0, new SequenceCore.Entry { Start = 0f, Callback = callback });
        return this;
    }

    private static void Shift(SequenceCore s, float by)
    {
        for (int i = 0; i < s.Entries.Count; i++)
        {
            var e = s.Entries[i];
            e.Start += by;
            s.Entries[i] = e;
        }
        s.AppendTime += by;
        s.LastStart += by;
        s.Duration += by;
    }

    private static bool CanEdit(SequenceCore s)
    {
        if (!s.Started && s.Position == 0f) return true;
        Log.Warning("A sequence cannot change once it has started.");
        return false;
    }

    private static TweenCore? Adopt(SequenceCore s, TweenCore? child)
    {
        if (!CanEdit(s)) return null;
        if (child == null) return null; // a stale or empty handle adds nothing
        if (child == s || child.Parent != null || child.Started || child.Position > 0f || (child is SequenceCore cs && Contains(cs, s)))
        {
            Log.Warning("A tween that has started or already belongs to a sequence cannot be added to another.");
            return null;
        }
        child.Parent = s;
        child.Playing = true;
        return child;
    }

    private static bool Contains(SequenceCore outer, SequenceCore inner)
    {
        for (int i = 0; i < outer.Entries.Count; i++)
        {
            if (outer.Entries[i].Tween == inner) return true;
            if (outer.Entries[i].Tween is SequenceCore nested && Contains(nested, inner)) return true;
        }
        return false;
    }
}

/// <summary>Waits in a coroutine until a tween completes or dies.</summary>
internal sealed class TweenWait : IEnumerator
{
    private readonly Tween _tween;
    public TweenWait(Tween tween) { _tween = tween; }
    public object? Current => null;
    public bool MoveNext() => _tween.IsActive() && !_tween.IsComplete();
    public void Reset() { }
}
