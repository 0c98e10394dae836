using System.Numerics;
using Engine.Curves;

namespace Engine.Tweening;

/// <summary>How a looping tween starts each new loop.</summary>
public enum LoopType : byte
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Runs back to the start value, then forward again.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended (moves and values only).</summary>
    Incremental,
}

/// <summary>The clock a tween runs on.</summary>
public enum TweenTime : byte
{
    /// <summary>Game time: follows <see cref="Time.TimeScale"/>.</summary>
    Scaled,
    /// <summary>Real time: runs while the game is paused or sped up.</summary>
    Unscaled,
}

/// <summary>
/// The pooled state behind a <see cref="Tween"/> or <see cref="Sequence"/> handle. Game code never holds one:
/// handles carry the version they were made with, and a killed core bumps its version before it returns to
/// the pool, so a stale handle can no longer touch a recycled core.
/// </summary>
internal abstract class TweenCore
{
    internal int Version = 1;
    internal TweenManager Manager = null!;

    // Settings.
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease;
    internal float Overshoot = Easing.DefaultOvershoot;
    internal AnimationCurve? EaseCurve;
    internal TweenTime TimeMode;
    internal float Speed = 1f;
    internal bool AutoKill = true;
    internal object? Target;
    internal GameObject? Link;
    internal int Id;

    internal Action? OnStart, OnUpdate, OnStepComplete, OnComplete, OnKill;
    internal TaskCompletionSource<bool>? Waiter;

    // State.
    internal bool Killed;
    internal bool Playing = true;
    internal bool Started;
    internal bool Completed;
    internal bool StartFired;
    internal SequenceCore? Parent;
    /// <summary>Time since the tween was created or restarted, delay included, loops included.</summary>
    internal float Position;
    internal int CompletedLoops;
    internal bool InActiveList;

    internal abstract bool IsSequence { get; }

    /// <summary>Loops as played: an endless tween nested in a sequence plays once there.</summary>
    internal int EffectiveLoops => Loops < 0 ? (Parent != null ? 1 : int.MaxValue) : Math.Max(1, Loops);
    internal bool IsEndless => EffectiveLoops == int.MaxValue && Duration > 0f;

    /// <summary>Delay plus every loop; infinite for endless tweens.</summary>
    internal float FullDuration => IsEndless ? float.PositiveInfinity : Delay + Duration * EffectiveLoops;

    internal bool TargetDead => Link != null && Link.IsDestroyed;

    internal TweenCore Root
    {
        get { TweenCore c = this; while (c.Parent != null) c = c.Parent; return c; }
    }

    internal virtual void Reset()
    {
        Duration = Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.Unset;
        Overshoot = Easing.DefaultOvershoot;
        EaseCurve = null;
        TimeMode = TweenTime.Scaled;
        Speed = 1f;
        AutoKill = true;
        Target = null;
        Link = null;
        Id = 0;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        Waiter = null;
        Killed = Started = Completed = StartFired = false;
        Playing = true;
        Parent = null;
        Position = 0f;
        CompletedLoops = 0;
    }

    internal float EaseValue(float t, Ease fallback)
    {
        if (EaseCurve != null)
        {
            float first = EaseCurve.FirstTime, last = EaseCurve.LastTime;
            return EaseCurve.Evaluate(first + (last - first) * t);
        }
        var e = Ease == Ease.Unset ? fallback : Ease;
        if (e == Ease.Unset) e = TweenSettings.DefaultEase;
        return Easing.Evaluate(e, t, Overshoot);
    }

    /// <summary>Reads the values this tween starts from; called when its delay ends the first time.</summary>
    protected abstract void Capture();

    /// <summary>Applies the tween at <paramref name="position"/> seconds into the loop numbered
    /// <paramref name="loop"/> (0-based), already folded for yoyo.</summary>
    protected abstract void Apply(float position, int loop, bool forward);

    /// <summary>Moves the tween to <paramref name="time"/> (delay included) and fires the callbacks crossed.
    /// Returns false when a callback killed it.</summary>
    internal bool Goto(float time, bool forceComplete = false)
    {
        if (Killed) return false;
        Position = time;
        if (time < Delay && !forceComplete)
        {
            if (Started)
            {
                Completed = false;
                CompletedLoops = 0;
                Apply(0f, 0, false);
            }
            return !Killed;
        }
        if (!Started)
        {
            Started = true;
            try { Capture(); }
            catch (Exception e) { Log.Exception(e, "Tween failed to read its start value"); Manager.Kill(this); return false; }
        }
        if (!StartFired)
        {
            StartFired = true;
            if (!Fire(OnStart)) return false;
        }

        int loops = EffectiveLoops;
        float t = time - Delay;
        bool complete;
        int loop;
        float local;
        if (forceComplete || Duration <= 0f)
        {
            complete = true;
            loop = loops == int.MaxValue ? CompletedLoops : loops - 1;
            local = Duration;
        }
        else if (loops != int.MaxValue && t >= Duration * loops)
        {
            complete = true;
            loop = loops - 1;
            local = Duration;
        }
        else
        {
            complete = false;
            loop = (int)(t / Duration);
            if (loops != int.MaxValue && loop > loops - 1) loop = loops - 1;
            local = t - loop * Duration;
            if (local < 0f) local = 0f;
        }

        bool forward = !(LoopType == LoopType.Yoyo && (loop & 1) == 1);
        int previousLoop = CompletedLoops;
        if (IsSequence && loop != previousLoop)
        {
            // A sequence first runs to the end of the loop it leaves so that no child or callback is skipped.
            ((SequenceCore)this).FinishLoop(previousLoop, loop);
            if (Killed) return false;
        }
        CompletedLoops = loop;
        if (!complete) Completed = false;
        if (loop > previousLoop)
        {
            for (int i = previousLoop; i < loop; i++)
                if (!Fire(OnStepComplete)) return false;
        }

        Apply(forward ? local : Duration - local, loop, forward);
        if (Killed) return false;
        if (!Fire(OnUpdate)) return false;

        if (complete && !Completed)
        {
            Completed = true;
            if (!Fire(OnStepComplete)) return false;
            if (!Fire(OnComplete)) return false;
            Waiter?.TrySetResult(true);
            Waiter = null;
        }
        return !Killed;
    }

    /// <summary>Runs a callback; a throwing callback is logged and kills its tween so it cannot repeat every frame.</summary>
    internal bool Fire(Action? callback)
    {
        if (callback == null) return !Killed;
        var trace = Manager.AllocTrace;
        var a = trace != null ? AllocationTrace.Now() : default;
        try { callback(); }
        catch (Exception e)
        {
            Log.Exception(e, "Tween callback failed");
            Manager.Kill(this);
        }
        trace?.Add(callback.Method.DeclaringType ?? typeof(TweenManager), callback.Method.Name, a);
        return !Killed;
    }

    /// <summary>Back to the start: the start values are written again if they were captured.</summary>
    internal virtual void Rewind()
    {
        if (Started) Apply(0f, 0, false);
        Position = 0f;
        CompletedLoops = 0;
        Completed = false;
        StartFired = false;
    }
}

/// <summary>What a property tween reads and writes.</summary>
internal enum Plug : byte
{
    None,
    Position, LocalPosition, Rotation, LocalRotation, LocalScale,
    FloatFunc, Vector2Func, Vector3Func, ColorFunc, QuaternionFunc,
    FloatObject, Vector2Object, Vector3Object, ColorObject,
    FloatKeyed, Vector2Keyed, ColorKeyed,
}

/// <summary>How a property tween turns progress into a value.</summary>
internal enum TweenMode : byte
{
    /// <summary>Straight interpolation of the value (or of Euler angles for rotations, full turns kept).</summary>
    Lerp,
    /// <summary>Quaternion interpolation the shortest way.</summary>
    Slerp,
    /// <summary>Start rotation times an Euler rotation that grows from zero.</summary>
    AddEuler,
    Jump,
    /// <summary>Offsets through precomputed waypoints: punch and shake.</summary>
    Waypoints,
    Path,
    LookAt,
    /// <summary>Writes nothing: delayed calls and intervals.</summary>
    Empty,
}

internal sealed class PropertyCore : TweenCore
{
    internal Plug Plug;
    internal TweenMode Mode;
    internal Transform? Transform;
    internal Delegate? Getter, Setter;
    internal object? PlugTarget;
    /// <summary>Passed back to keyed accessors: a material property id, an index.</summary>
    internal int PlugKey;
    /// <summary>Which components are written: x=1, y=2, z=4, w/alpha=8.</summary>
    internal int Mask = 15;

    internal Vector4 From, To, Change;
    internal bool HasFrom, Relative, Rotational;
    internal Quaternion StartRotation;

    // Jump.
    internal float JumpPower;
    internal int JumpCount;
    // Waypoints (punch, shake) and paths.
    internal Vector3[] Points = new Vector3[8];
    internal float[] Lengths = new float[8];
    internal int PointCount;
    internal float PathLength;
    internal bool PathIncludesStart, OrientToPath, CatmullRom;
    internal Vector3 LookTarget;

    internal override bool IsSequence => false;

    internal override void Reset()
    {
        base.Reset();
        Plug = Plug.None;
        Mode = TweenMode.Lerp;
        Transform = null;
        Getter = Setter = null;
        PlugTarget = null;
        PlugKey = 0;
        Mask = 15;
        From = To = Change = default;
        HasFrom = Relative = Rotational = false;
        StartRotation = Quaternion.Identity;
        JumpPower = 0f;
        JumpCount = 0;
        PointCount = 0;
        PathLength = 0f;
        PathIncludesStart = OrientToPath = CatmullRom = false;
        LookTarget = default;
    }

    internal void EnsurePoints(int count)
    {
        if (Points.Length < count)
        {
            int size = Math.Max(count, Points.Length * 2);
            Points = new Vector3[size];
            Lengths = new float[size];
        }
    }

    protected override void Capture()
    {
        if (Plug == Plug.None) return;
        var current = HasFrom && Mode == TweenMode.Lerp ? From : Read();
        switch (Mode)
        {
            case TweenMode.Slerp:
            case TweenMode.LookAt:
            {
                var q = HasFrom ? ToQuat(From) : ToQuat(current);
                From = FromQuat(q);
                if (Mode == TweenMode.LookAt)
                {
                    var pos = Transform!.Position;
                    To = FromQuat(MathX.LookRotation(LookTarget - pos, Vector3.UnitY));
                }
                else if (Relative) To = FromQuat(q * ToQuat(To));
                if (HasFrom) Write(From);
                break;
            }
            case TweenMode.AddEuler:
                StartRotation = ToQuat(current);
                break;
            case TweenMode.Waypoints:
                if (Rotational) StartRotation = ToQuat(current);
                else From = current;
                break;
            case TweenMode.Path:
                From = current;
                BuildPath(new Vector3(current.X, current.Y, current.Z));
                break;
            default:
                if (Rotational)
                {
                    // Euler angles interpolated as numbers, so that 0 to 360 is a full turn.
                    if (!HasFrom) From = FromVec3(MathX.ToEuler(ToQuat(current)));
                    if (Relative) To = From + To;
                }
                else
                {
                    if (!HasFrom) From = current;
                    if (Relative) To = From + To;
                }
                if (HasFrom)
                {
                    if (Rotational) WriteRotation(MathX.Euler(Vec3(From)));
                    else WriteValue(From);
                }
                break;
        }
        Change = To - From;
    }

    private void BuildPath(Vector3 start)
    {
        // Points[0] is reserved for the start; callers filled 1..PointCount-1.
        Points[0] = start;
        if (CatmullRom && PointCount > 2) Resample();
        PathLength = 0f;
        Lengths[0] = 0f;
        for (int i = 1; i < PointCount; i++)
        {
            PathLength += Vector3.Distance(Points[i - 1], Points[i]);
            Lengths[i] = PathLength;
        }
    }

    private const int SamplesPerSegment = 10;

    private void Resample()
    {
        // Catmull-Rom through the control points, sampled into straight pieces so that the tween keeps a
        // constant speed along the curve.
        int controls = PointCount;
        var source = Manager.PathScratch(controls);
        Array.Copy(Points, source, controls);
        int samples = (controls - 1) * SamplesPerSegment + 1;
        EnsurePoints(samples);
        int w = 0;
        for (int seg = 0; seg < controls - 1; seg++)
        {
            var p0 = source[Math.Max(seg - 1, 0)];
            var p1 = source[seg];
            var p2 = source[seg + 1];
            var p3 = source[Math.Min(seg + 2, controls - 1)];
            for (int s = 0; s < SamplesPerSegment; s++)
            {
                float u = s / (float)SamplesPerSegment, u2 = u * u, u3 = u2 * u;
                Points[w++] = 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
            }
        }
        Points[w++] = source[controls - 1];
        PointCount = w;
    }

    protected override void Apply(float position, int loop, bool forward)
    {
        if (Plug == Plug.None || Mode == TweenMode.Empty) return;
        if (TargetDead || (Transform != null && Transform.GameObject.IsDestroyed))
        {
            // The whole sequence stops with it, so later steps and callbacks never touch a dead object.
            Manager.Kill(Root);
            return;
        }
        float e = Duration <= 0f ? 1f : EaseValue(position / Duration, Ease.Unset);
        try
        {
            switch (Mode)
            {
                case TweenMode.Lerp:
                {
                    var v = From + Change * e;
                    if (LoopType == LoopType.Incremental && loop > 0) v += Change * loop;
                    if (Rotational) WriteRotation(MathX.Euler(Vec3(v)));
                    else WriteValue(v);
                    break;
                }
                case TweenMode.Slerp:
                case TweenMode.LookAt:
                    WriteRotation(Quaternion.Slerp(ToQuat(From), ToQuat(To), e));
                    break;
                case TweenMode.AddEuler:
                {
                    var turns = Vec3(To) * e;
                    if (LoopType == LoopType.Incremental && loop > 0) turns += Vec3(To) * loop;
                    WriteRotation(StartRotation * MathX.Euler(turns));
                    break;
                }
                case TweenMode.Jump:
                {
                    var v = From + Change * e;
                    float phase = e * JumpCount;
                    float frac = phase - MathF.Floor(phase);
                    if (e >= 1f) frac = 0f;
                    v.Y += JumpPower * 4f * frac * (1f - frac);
                    WriteValue(v);
                    break;
                }
                case TweenMode.Waypoints:
                {
                    var offset = SampleWaypoints(e);
                    if (Rotational) WriteRotation(StartRotation * MathX.Euler(offset));
                    else WriteValue(From + new Vector4(offset, 0f));
                    break;
                }
                case TweenMode.Path:
                    ApplyPath(e);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Tween failed to set its value");
            Manager.Kill(this);
        }
    }

    private Vector3 SampleWaypoints(float e)
    {
        if (PointCount < 2) return Vector3.Zero;
        float f = Math.Clamp(e, 0f, 1f) * (PointCount - 1);
        int i = (int)f;
        if (i >= PointCount - 1) return Points[PointCount - 1];
        return Vector3.Lerp(Points[i], Points[i + 1], f - i);
    }

    private void ApplyPath(float e)
    {
        if (PointCount < 2) return;
        float d = Math.Clamp(e, 0f, 1f) * PathLength;
        int lo = 0, hi = PointCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Lengths[mid] <= d) lo = mid; else hi = mid;
        }
        float seg = Lengths[hi] - Lengths[lo];
        var pos = seg <= 0f ? Points[hi] : Vector3.Lerp(Points[lo], Points[hi], (d - Lengths[lo]) / seg);
        WriteValue(new Vector4(pos, 0f));
        if (OrientToPath && Transform != null)
        {
            var dir = Points[hi] - Points[lo];
            if (dir.LengthSquared() > 1e-10f)
            {
                if (Plug == Plug.LocalPosition && Transform.Parent != null) dir = Transform.Parent.TransformDirection(dir);
                Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
            }
        }
    }

    // ---- reading and writing ------------------------------------------------------------------------------

    private Vector4 Read()
    {
        if (Getter == null && Transform == null) return From;
        switch (Plug)
        {
            case Plug.Position: return new Vector4(Transform!.Position, 0f);
            case Plug.LocalPosition: return new Vector4(Transform!.LocalPosition, 0f);
            case Plug.LocalScale: return new Vector4(Transform!.LocalScale, 0f);
            case Plug.Rotation: return FromQuat(Transform!.Rotation);
            case Plug.LocalRotation: return FromQuat(Transform!.LocalRotation);
            case Plug.FloatFunc: return new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f);
            case Plug.Vector2Func: { var v = ((Func<Vector2>)Getter!)(); return new Vector4(v.X, v.Y, 0f, 0f); }
            case Plug.Vector3Func: return new Vector4(((Func<Vector3>)Getter!)(), 0f);
            case Plug.ColorFunc: return ((Func<Color>)Getter!)().ToVector4();
            case Plug.QuaternionFunc: return FromQuat(((Func<Quaternion>)Getter!)());
            case Plug.FloatObject: return new Vector4(((Func<object, float>)Getter!)(PlugTarget!), 0f, 0f, 0f);
            case Plug.Vector2Object: { var v = ((Func<object, Vector2>)Getter!)(PlugTarget!); return new Vector4(v.X, v.Y, 0f, 0f); }
            case Plug.Vector3Object: return new Vector4(((Func<object, Vector3>)Getter!)(PlugTarget!), 0f);
            case Plug.ColorObject: return ((Func<object, Color>)Getter!)(PlugTarget!).ToVector4();
            case Plug.FloatKeyed: return new Vector4(((Func<object, int, float>)Getter!)(PlugTarget!, PlugKey), 0f, 0f, 0f);
            case Plug.Vector2Keyed: { var v = ((Func<object, int, Vector2>)Getter!)(PlugTarget!, PlugKey); return new Vector4(v.X, v.Y, 0f, 0f); }
            case Plug.ColorKeyed: return ((Func<object, int, Color>)Getter!)(PlugTarget!, PlugKey).ToVector4();
            default: return default;
        }
    }

    /// <summary>Writes the components named by <see cref="Mask"/>, keeping the others as they are now.</summary>
    private void WriteValue(Vector4 v)
    {
        if (Mask != 15)
        {
            var cur = Read();
            if ((Mask & 1) == 0) v.X = cur.X;
            if ((Mask & 2) == 0) v.Y = cur.Y;
            if ((Mask & 4) == 0) v.Z = cur.Z;
            if ((Mask & 8) == 0) v.W = cur.W;
        }
        Write(v);
    }

    private void WriteRotation(Quaternion q)
    {
        switch (Plug)
        {
            case Plug.Rotation: Transform!.Rotation = q; break;
            case Plug.LocalRotation: Transform!.LocalRotation = q; break;
            case Plug.QuaternionFunc: ((Action<Quaternion>)Setter!)(q); break;
            case Plug.Vector3Func: ((Action<Vector3>)Setter!)(MathX.ToEuler(q)); break;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Plug)
        {
            case Plug.Position: Transform!.Position = Vec3(v); break;
            case Plug.LocalPosition: Transform!.LocalPosition = Vec3(v); break;
            case Plug.LocalScale: Transform!.LocalScale = Vec3(v); break;
            case Plug.Rotation: Transform!.Rotation = ToQuat(v); break;
            case Plug.LocalRotation: Transform!.LocalRotation = ToQuat(v); break;
            case Plug.FloatFunc: ((Action<float>)Setter!)(v.X); break;
            case Plug.Vector2Func: ((Action<Vector2>)Setter!)(new Vector2(v.X, v.Y)); break;
            case Plug.Vector3Func: ((Action<Vector3>)Setter!)(Vec3(v)); break;
            case Plug.ColorFunc: ((Action<Color>)Setter!)(Color.FromVector4(v)); break;
            case Plug.QuaternionFunc: ((Action<Quaternion>)Setter!)(ToQuat(v)); break;
            case Plug.FloatObject: ((Action<object, float>)Setter!)(PlugTarget!, v.X); break;
            case Plug.Vector2Object: ((Action<object, Vector2>)Setter!)(PlugTarget!, new Vector2(v.X, v.Y)); break;
            case Plug.Vector3Object: ((Action<object, Vector3>)Setter!)(PlugTarget!, Vec3(v)); break;
            case Plug.ColorObject: ((Action<object, Color>)Setter!)(PlugTarget!, Color.FromVector4(v)); break;
            case Plug.FloatKeyed: ((Action<object, int, float>)Setter!)(PlugTarget!, PlugKey, v.X); break;
            case Plug.Vector2Keyed: ((Action<object, int, Vector2>)Setter!)(PlugTarget!, PlugKey, new Vector2(v.X, v.Y)); break;
            case Plug.ColorKeyed: ((Action<object, int, Color>)Setter!)(PlugTarget!, PlugKey, Color.FromVector4(v)); break;
        }
    }

    internal static Vector3 Vec3(Vector4 v) => new(v.X, v.Y, v.Z);
    internal static Vector4 FromVec3(Vector3 v) => new(v, 0f);
    internal static Quaternion ToQuat(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    internal static Vector4 FromQuat(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

/// <summary>Children placed on a timeline, plus callbacks at given times.</summary>
internal sealed class SequenceCore : TweenCore
{
    internal struct Entry
    {
        public float Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    internal readonly List<Entry> Entries = new();
    /// <summary>Where the last appended item ends; Append places the next one here.</summary>
    internal float AppendTime;
    /// <summary>Start of the last appended or inserted tween; Join places the next one here.</summary>
    internal float LastStart;
    private float _last = -1f;
    private bool _silent;

    internal override bool IsSequence => true;

    internal override void Reset()
    {
        base.Reset();
        Entries.Clear();
        AppendTime = LastStart = 0f;
        _last = -1f;
        _silent = false;
        Ease = Ease.Linear;
    }

    internal void Add(float start, TweenCore? tween, Action? callback)
    {
        Entries.Add(new Entry { Start = start, Tween = tween, Callback = callback });
        float end = start + (tween?.FullDuration ?? 0f);
        if (float.IsPositiveInfinity(end)) end = start + (tween!.Delay + tween.Duration);
        if (end > Duration) Duration = end;
    }

    protected override void Capture() { }

    internal void FinishLoop(int fromLoop, int toLoop)
    {
        if (_last < 0f) return;
        bool wasForward = !(LoopType == LoopType.Yoyo && (fromLoop & 1) == 1);
        bool later = toLoop > fromLoop; // false when a parent plays this sequence backwards
        float end = wasForward == later ? Duration : 0f;
        Run(Eased(end), fire: true);
        if (Killed) return;
        if (LoopType != LoopType.Yoyo)
        {
            // Restart: children jump to the other end of the timeline; callbacks on the way do not fire.
            Run(later ? 0f : Duration, fire: false);
            if (later) MarkReplay();
        }
    }

    private float Eased(float position)
    {
        if (Duration <= 0f || (Ease == Ease.Linear && EaseCurve == null)) return position;
        return EaseValue(position / Duration, Ease.Linear) * Duration;
    }

    protected override void Apply(float position, int loop, bool forward)
    {
        Run(Eased(position), fire: true);
    }

    /// <summary>Moves every child whose span the step from the last time to <paramref name="to"/> touches,
    /// in timeline order (reverse order when going back), and fires callbacks crossed.</summary>
    private void Run(float to, bool fire)
    {
        fire &= !_silent;
        float from = _last;
        _last = to;
        bool forward = to >= from;
        int n = Entries.Count;
        for (int k = 0; k < n; k++)
        {
            int i = forward ? k : n - 1 - k;
            if (i >= Entries.Count) break;
            var entry = Entries[i];
            if (entry.Tween == null)
            {
                if (!fire || entry.Callback == null) continue;
                bool crossed = forward ? (from < entry.Start && entry.Start <= to) : (to <= entry.Start && entry.Start < from);
                if (crossed && !Fire(entry.Callback)) return;
                continue;
            }
            var child = entry.Tween;
            float start = entry.Start, end = start + child.Delay + child.Duration * child.EffectiveLoops;
            float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
            if (hi < start || lo > end) continue;
            if (hi == start && !forward && !child.Started) continue;
            // A rewind pass carries into nested sequences: their callbacks stay quiet too.
            var nested = fire ? null : child as SequenceCore;
            if (nested != null) nested._silent = true;
            child.Goto(to - start);
            if (nested != null) nested._silent = false;
            if (Killed) return;
        }
    }

    /// <summary>The timeline will be entered afresh: callbacks at time 0 fire again, here and in nested sequences.</summary>
    private void MarkReplay()
    {
        _last = -1f;
        for (int i = 0; i < Entries.Count; i++)
            if (Entries[i].Tween is SequenceCore nested) nested.MarkReplay();
    }

    internal override void Rewind()
    {
        if (_last >= 0f) Run(0f, fire: false);
        MarkReplay();
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            var c = Entries[i].Tween;
            if (c == null) continue;
            c.Completed = false;
            c.CompletedLoops = 0;
            c.StartFired = false;
        }
        _last = -1f;
        Position = 0f;
        CompletedLoops = 0;
        Completed = false;
        StartFired = false;
    }
}
