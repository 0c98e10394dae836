using System.Numerics;

namespace Engine.Tweening;

/// <summary>Global tween defaults.</summary>
public static class TweenSettings
{
    /// <summary>The ease of tweens that set none. Sequences default to linear time.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
}

/// <summary>
/// Runs every tween of a runtime once per frame (AfterUpdate, order 100) and recycles finished ones.
/// Created on first use through <see cref="Get"/>. Steady-state updates allocate nothing: cores are pooled,
/// the active list is compacted in place, and callbacks are only invoked, never created here.
/// </summary>
public sealed class TweenManager : IFrameSystem, IDisposable
{
    public const int SystemOrder = 100;
    private const int WrapLoops = 256;

    private readonly Runtime _runtime;
    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<PropertyCore> _propertyPool = new();
    private readonly Stack<SequenceCore> _sequencePool = new();
    private readonly List<TweenCore> _dead = new();
    private Vector3[] _pathScratch = new Vector3[16];
    private bool _disposed;

    internal readonly Random Random = new(12345);

    private TweenManager(Runtime runtime) { _runtime = runtime; }

    internal AllocationTrace? AllocTrace => _runtime.AllocTrace;

    /// <summary>The current runtime's tween manager, created and registered on first use.</summary>
    public static TweenManager Get() => Get(Runtime.Current);

    public static TweenManager Get(Runtime runtime) => runtime.GetOrAddService(static rt =>
    {
        var m = new TweenManager(rt);
        rt.AddSystem(FramePhase.AfterUpdate, SystemOrder, m);
        return m;
    });

    /// <summary>Tweens and sequences at top level that are alive (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].Killed && _active[i].Parent == null) n++;
            return n;
        }
    }

    /// <summary>Cores waiting in the pools (tests and stats).</summary>
    public int PooledCount => _propertyPool.Count + _sequencePool.Count;

    // ---- creation -----------------------------------------------------------------------------------------

    internal PropertyCore NewProperty()
    {
        var core = _propertyPool.Count > 0 ? _propertyPool.Pop() : new PropertyCore();
        Register(core);
        return core;
    }

    internal SequenceCore NewSequence()
    {
        var core = _sequencePool.Count > 0 ? _sequencePool.Pop() : new SequenceCore();
        Register(core);
        core.Ease = Ease.Linear;
        return core;
    }

    private void Register(TweenCore core)
    {
        core.Manager = this;
        core.InActiveList = true;
        _active.Add(core);
    }

    internal Vector3[] PathScratch(int count)
    {
        if (_pathScratch.Length < count) _pathScratch = new Vector3[Math.Max(count, _pathScratch.Length * 2)];
        return _pathScratch;
    }

    // ---- the frame ----------------------------------------------------------------------------------------

    public void Tick(Runtime runtime)
    {
        if (_disposed) return;
        var clock = _runtime.Clock;
        float scaled = clock.DeltaTime, real = clock.UnscaledDeltaTime;
        // Tweens created by callbacks during this pass start next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var core = _active[i];
            if (core.Killed || core.Parent != null) continue;
            if (core.TargetDead) { Kill(core); continue; }
            if (!core.Playing || (core.Completed && !core.AutoKill)) continue;
            float dt = (core.TimeMode == TweenTime.Unscaled ? real : scaled) * core.Speed;
            float full = core.FullDuration;
            bool alive = core.Goto(core.Position + dt);
            if (!alive) continue;
            if (core.Position >= full && core.AutoKill) Kill(core);
            else if (core.CompletedLoops >= WrapLoops && core.IsEndless && core.LoopType != LoopType.Incremental)
            {
                // Endless tweens fold their clock back by an even number of loops so it keeps its precision.
                core.Position -= WrapLoops * core.Duration;
                core.CompletedLoops -= WrapLoops;
            }
        }
        Sweep();
    }

    /// <summary>Drops killed and nested cores from the active list and returns killed top-level ones to the pools.</summary>
    private void Sweep()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var core = _active[r];
            if (core.Killed || core.Parent != null) { core.InActiveList = false; continue; }
            _active[w++] = core;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _dead.Count; i++) Recycle(_dead[i]);
        _dead.Clear();
    }

    private void Recycle(TweenCore core)
    {
        if (core.InActiveList) return; // still listed: the next sweep returns it
        if (core is SequenceCore seq)
        {
            for (int i = 0; i < seq.Entries.Count; i++)
                if (seq.Entries[i].Tween is { } child) Recycle(child);
            seq.Reset();
            _sequencePool.Push(seq);
        }
        else if (core is PropertyCore prop)
        {
            prop.Reset();
            _propertyPool.Push(prop);
        }
    }

    // ---- control ------------------------------------------------------------------------------------------

    /// <summary>Stops a core at once: its handles go stale, OnKill fires, nested children die with it.</summary>
    internal void Kill(TweenCore core)
    {
        if (core.Killed) return;
        core.Killed = true;
        core.Version++;
        core.Playing = false;
        if (core is SequenceCore seq)
        {
            for (int i = 0; i < seq.Entries.Count; i++)
                if (seq.Entries[i].Tween is { } child) KillNested(child);
        }
        var onKill = core.OnKill;
        core.OnKill = null;
        if (onKill != null)
        {
            try { onKill(); }
            catch (Exception e) { Log.Exception(e, "Tween kill callback failed"); }
        }
        core.Waiter?.TrySetResult(false);
        core.Waiter = null;
        if (core.Parent == null) _dead.Add(core);
    }

    private void KillNested(TweenCore child)
    {
        child.Killed = true;
        child.Version++;
        var onKill = child.OnKill;
        child.OnKill = null;
        if (onKill != null)
        {
            try { onKill(); }
            catch (Exception e) { Log.Exception(e, "Tween kill callback failed"); }
        }
        if (child is SequenceCore seq)
            for (int i = 0; i < seq.Entries.Count; i++)
                if (seq.Entries[i].Tween is { } c) KillNested(c);
    }

    /// <summary>Jumps to the end (final values, OnComplete) and kills, unless auto-kill is off.</summary>
    internal void Complete(TweenCore core)
    {
        if (core.Killed || core.Parent != null) return;
        if (!core.Completed)
        {
            float end = core.IsEndless ? core.Delay + core.Duration * (core.CompletedLoops + 1) : core.FullDuration;
            if (!core.Goto(end, forceComplete: core.IsEndless)) return;
            if (core.IsEndless && !core.Completed)
            {
                // An endless tween never completes by itself; completing it fires OnComplete once.
                core.Completed = true;
                if (!core.Fire(core.OnComplete)) return;
            }
        }
        if (core.AutoKill) Kill(core);
    }

    /// <summary>Kills every top-level tween whose target or linked object is <paramref name="target"/>.
    /// Returns how many were killed.</summary>
    public int KillAll(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Killed || core.Parent != null) continue;
            if (!ReferenceEquals(core.Target, target) && !ReferenceEquals(core.Link, target)) continue;
            if (complete) Complete(core);
            if (!core.Killed) Kill(core);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> they first jump to their end values.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Killed || core.Parent != null) continue;
            if (complete) Complete(core);
            if (!core.Killed) Kill(core);
            n++;
        }
        return n;
    }

    /// <summary>Kills every tween with this id (see <see cref="TweenExtensions.SetId{T}"/>).</summary>
    public int KillById(int id)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Killed || core.Parent != null || core.Id != id) continue;
            Kill(core);
            n++;
        }
        return n;
    }

    public void PauseAll(object? target = null) => SetPlaying(target, false);
    public void PlayAll(object? target = null) => SetPlaying(target, true);

    private void SetPlaying(object? target, bool playing)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Killed || core.Parent != null) continue;
            if (target != null && !ReferenceEquals(core.Target, target) && !ReferenceEquals(core.Link, target)) continue;
            core.Playing = playing;
        }
    }

    /// <summary>True when a live top-level tween has this target or linked object.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Killed || core.Parent != null) continue;
            if (ReferenceEquals(core.Target, target) || ReferenceEquals(core.Link, target)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < _active.Count; i++)
        {
            var core = _active[i];
            if (core.Killed) continue;
            core.Killed = true;
            core.Version++;
            core.Waiter?.TrySetResult(false);
        }
        _active.Clear();
        _dead.Clear();
    }
}
