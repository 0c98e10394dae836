/*
 * Runs routines written as iterators: each yielded value becomes a wait that is polled once or
 * twice per frame. Start runs a routine up to its first wait inside the call itself; from then on
 * Tick checks each wait and hands the ready ones to Advance, which steps the routine until it
 * waits again or ends. The runner and each Coroutine share the wait fields, which Advance writes
 * and Tick reads. Stopping or finishing only sets IsDone, and the list is swept at the end of Tick
 * so that indices stay valid during the loop.
 */
using System.Collections;

namespace Engine;

/// <summary>Base of values a coroutine may yield besides null (next frame), an IEnumerator (run nested) and a
/// <see cref="Coroutine"/> (wait for it).</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits this many seconds of scaled game time.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

/// <summary>Resumes in the end-of-frame phase of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame the condition is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

/// <summary>
/// Resumes on the first frame the condition is false; if it is already false when yielded, the
/// routine carries on without waiting.
/// </summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>A running routine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// Null for a routine tied to no behaviour; StopAllOf passes over those.
    /// </summary>
    internal readonly Behaviour? Owner;
    /// <summary>
    /// Nested routines, innermost on top: only the top one is stepped, and its parent resumes when
    /// it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal enum WaitKind { NextFrame, Scaled, Realtime, EndOfFrame, Until, While, Other }
    internal WaitKind Kind;
    /// <summary>
    /// Measured on the clock that Kind selects: scaled game time for Scaled, real time since
    /// startup for Realtime.
    /// </summary>
    internal float ResumeAt;
    internal Func<bool>? Condition;
    internal Coroutine? WaitingFor;
    internal int LastStepFrame = -1;

    internal Coroutine(Behaviour? owner, IEnumerator routine) { Owner = owner; Stack.Push(routine); }

    /// <summary>
    /// True after a normal end, an exception or a stop, and also when Start refused to run the
    /// routine, so a waiter cannot tell these apart.
    /// </summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Runs coroutines after the behaviours' Update, and end-of-frame waits in the end-of-frame phase.
/// A coroutine stops when its behaviour is destroyed or its object is deactivated.</summary>
public sealed class CoroutineRunner
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Set whenever a coroutine in the list becomes done, so Tick only sweeps the list when there
    /// is something to remove.
    /// </summary>
    private bool _dirty;

    internal CoroutineRunner(Runtime runtime) { _runtime = runtime; }

    /// <summary>
    /// Includes coroutines that are done but not yet swept by Tick.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner != null && (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Log.Warning($"Coroutine couldn't be started because '{owner.GameObject.Name}' is inactive.");
            // The refused coroutine is returned already done and never enters the list, so another
            // routine that yields it goes on at once.
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        _dirty = true;
    }

    public void StopAll(Behaviour owner)
    {
        // Only marks entries, since this may be called from a routine that Tick is stepping, and
        // removal there would shift the indices.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && !_running[i].IsDone) { _running[i].IsDone = true; _dirty = true; }
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var o = _running[i].Owner;
            if (o != null && o.GameObject == go && !_running[i].IsDone) { _running[i].IsDone = true; _dirty = true; }
        }
    }

    internal void Tick(bool endOfFrame)
    {
        var clock = _runtime.Clock;
        int frame = clock.FrameCount;
        // The count is taken up front, so coroutines started during this pass wait for a later
        // one; Start has already given them their first step.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // Allows one step per frame: a routine started during frame 10 that yields null
            // resumes in frame 11, not in frame 10's Tick. End-of-frame waits are exempt because
            // they must resume in the frame that yielded them.
            if (co.LastStepFrame == frame && co.Kind != Coroutine.WaitKind.EndOfFrame) continue;
            // A coroutine waiting for another can resume in the same pass if the other finishes
            // earlier in the list; otherwise it resumes next frame.
            bool ready = co.Kind switch
            {
                Coroutine.WaitKind.EndOfFrame => endOfFrame,
                Coroutine.WaitKind.NextFrame => !endOfFrame,
                Coroutine.WaitKind.Scaled => !endOfFrame && clock.Time >= co.ResumeAt,
                Coroutine.WaitKind.Realtime => !endOfFrame && clock.RealtimeSinceStartup >= co.ResumeAt,
                Coroutine.WaitKind.Until => !endOfFrame && co.Condition!(),
                Coroutine.WaitKind.While => !endOfFrame && !co.Condition!(),
                Coroutine.WaitKind.Other => !endOfFrame && (co.WaitingFor == null || co.WaitingFor.IsDone),
                _ => false,
            };
            if (ready) Advance(co);
        }
        if (_dirty) { _running.RemoveAll(static c => c.IsDone); _dirty = false; }
    }

    private void Advance(Coroutine co)
    {
        co.LastStepFrame = _runtime.Clock.FrameCount;
        while (true)
        {
            // Checked on every turn because a routine can stop itself inside MoveNext; a nested
            // routine it then yields must not run.
            if (co.IsDone) return;
            var top = co.Stack.Peek();
            bool moved;
            var trace = _runtime.AllocTrace;
            var a = trace != null ? AllocationTrace.Now() : default;
            // An exception ends the whole coroutine, parent routines included, but is logged here
            // so the other coroutines keep running.
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Coroutine of {co.Owner?.ToString() ?? "runtime"} failed");
                Finish(co);
                return;
            }
            trace?.Add(top.GetType(), "MoveNext", a);
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Finish(co); return; }
                continue; // resume the parent routine at once
            }
            var y = top.Current;
            switch (y)
            {
                case null: co.Kind = Coroutine.WaitKind.NextFrame; return;
                // Yielding 0.5 seconds at time 2.0 sets 2.5, and the first Tick at or past that
                // resumes it; 0 seconds still waits for the next frame.
                case WaitForSeconds w: co.Kind = Coroutine.WaitKind.Scaled; co.ResumeAt = _runtime.Clock.Time + w.Seconds; return;
                case WaitForSecondsRealtime r: co.Kind = Coroutine.WaitKind.Realtime; co.ResumeAt = _runtime.Clock.RealtimeSinceStartup + r.Seconds; return;
                case WaitForEndOfFrame: co.Kind = Coroutine.WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    // Tested at once, so a condition that already holds costs no frame.
                    if (u.Condition()) continue;
                    co.Kind = Coroutine.WaitKind.Until; co.Condition = u.Condition; return;
                case WaitWhile ww:
                    if (!ww.Condition()) continue;
                    co.Kind = Coroutine.WaitKind.While; co.Condition = ww.Condition; return;
                case IEnumerator nested: co.Stack.Push(nested); continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.Kind = Coroutine.WaitKind.Other; co.WaitingFor = other; return;
                // Values of an unknown type wait one frame, just as null does.
                default: co.Kind = Coroutine.WaitKind.NextFrame; return;
            }
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        _dirty = true;
    }
}
