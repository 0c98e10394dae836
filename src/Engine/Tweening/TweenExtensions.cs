using System.Collections;
using System.Numerics;
using Engine.Curves;

namespace Engine.Tweening;

/// <summary>Settings, callbacks, state and control shared by <see cref="Tween"/> and <see cref="Sequence"/>
/// handles. Every method is a safe no-op on a stale or default handle. Callback setters replace the previous
/// callback of that kind.</summary>
public static class TweenExtensions
{
    // ---- settings -------------------------------------------------------------------------------------------

    public static T SetEase<T>(this T h, Ease ease) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) { c.Ease = ease; c.EaseCurve = null; }
        return h;
    }

    /// <summary>A back or elastic ease with its own overshoot (back: 1.70158 by default).</summary>
    public static T SetEase<T>(this T h, Ease ease, float overshoot) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) { c.Ease = ease; c.Overshoot = overshoot; c.EaseCurve = null; }
        return h;
    }

    /// <summary>Eases by a curve read from its first to its last key time (values normally 0 to 1).</summary>
    public static T SetEase<T>(this T h, AnimationCurve curve) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.EaseCurve = curve.Length > 0 ? curve : null;
        return h;
    }

    /// <summary>Seconds to wait before starting (and before capturing start values).</summary>
    public static T SetDelay<T>(this T h, float seconds) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.Delay = Tween.Seconds(seconds);
        return h;
    }

    /// <summary>Plays <paramref name="loops"/> times in all; -1 loops endlessly.</summary>
    public static T SetLoops<T>(this T h, int loops, LoopType type = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (h.Core is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = c.IsSequence && type == LoopType.Incremental ? LoopType.Restart : type;
        }
        return h;
    }

    /// <summary>Runs on real time (ignoring the time scale) when true, game time when false.</summary>
    public static T SetRealtime<T>(this T h, bool realtime = true) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.TimeMode = realtime ? TweenTime.Unscaled : TweenTime.Scaled;
        return h;
    }

    /// <summary>Multiplies the time that reaches this tween (2 = twice as fast).</summary>
    public static T SetSpeed<T>(this T h, float speed) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.Speed = Tween.Seconds(speed);
        return h;
    }

    /// <summary>With false the tween survives its completion (for Restart or Rewind) until killed.</summary>
    public static T SetAutoKill<T>(this T h, bool autoKill) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.AutoKill = autoKill;
        return h;
    }

    /// <summary>The end value is an offset from the start value (a rotation applied after the start rotation).</summary>
    public static T SetRelative<T>(this T h, bool relative = true) where T : struct, ITweenHandle
    {
        if (h.Core is PropertyCore c) c.Relative = relative;
        return h;
    }

    /// <summary>What <see cref="Tween.KillAll(object, bool)"/> matches. A component, transform or object
    /// target also links the tween to that object's life.</summary>
    public static T SetTarget<T>(this T h, object target) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) ApplyTarget(c, target);
        return h;
    }

    /// <summary>Kills the tween quietly when <paramref name="gameObject"/> is destroyed.</summary>
    public static T SetLink<T>(this T h, GameObject gameObject) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.Link = gameObject;
        return h;
    }

    public static T SetId<T>(this T h, int id) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.Id = id;
        return h;
    }

    internal static void ApplyTarget(TweenCore c, object target)
    {
        c.Target = target;
        switch (target)
        {
            case GameObject go: c.Link = go; break;
            case Component comp when comp.IsAlive(): c.Link = comp.GameObject; break;
            case Transform t: c.Link = t.GameObject; break;
        }
    }

    // ---- start values ---------------------------------------------------------------------------------------

    /// <summary>Starts from <paramref name="value"/> instead of the current value (written when the tween
    /// starts). For one-axis and alpha tweens the float is that axis or the alpha.</summary>
    public static Tween From(this Tween h, float value)
    {
        int mask = ((ITweenHandle)h).Core is PropertyCore c ? c.Mask : 15;
        var v = mask switch
        {
            2 => new Vector4(0, value, 0, 0),
            4 => new Vector4(0, 0, value, 0),
            8 => new Vector4(0, 0, 0, value),
            _ => new Vector4(value, 0, 0, 0),
        };
        return SetFrom(h, v);
    }

    public static Tween From(this Tween h, Vector2 value) => SetFrom(h, new Vector4(value.X, value.Y, 0, 0));

    /// <summary>A start position or scale, or start Euler angles for full-turn rotations.</summary>
    public static Tween From(this Tween h, Vector3 value) => SetFrom(h, new Vector4(value, 0));
    public static Tween From(this Tween h, Color value) => SetFrom(h, value.ToVector4());
    public static Tween From(this Tween h, Quaternion value) => SetFrom(h, PropertyCore.FromQuat(value));

    private static Tween SetFrom(Tween h, Vector4 v)
    {
        if (((ITweenHandle)h).Core is PropertyCore c && !c.Started)
        {
            c.From = v;
            c.HasFrom = true;
        }
        return h;
    }

    // ---- callbacks ------------------------------------------------------------------------------------------

    public static T OnStart<T>(this T h, Action callback) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.OnStart = callback;
        return h;
    }

    /// <summary>After every update of the tween's value.</summary>
    public static T OnUpdate<T>(this T h, Action callback) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.OnUpdate = callback;
        return h;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T h, Action callback) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.OnStepComplete = callback;
        return h;
    }

    public static T OnComplete<T>(this T h, Action callback) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.OnComplete = callback;
        return h;
    }

    /// <summary>When the tween dies for any reason: completion, Kill, or its object's destruction.</summary>
    public static T OnKill<T>(this T h, Action callback) where T : struct, ITweenHandle
    {
        if (h.Core is { } c) c.OnKill = callback;
        return h;
    }

    // ---- state ----------------------------------------------------------------------------------------------

    /// <summary>True until the tween is killed or completes (with auto-kill).</summary>
    public static bool IsActive<T>(this T h) where T : struct, ITweenHandle => h.Core != null;

    /// <summary>Active, not paused and not complete.</summary>
    public static bool IsPlaying<T>(this T h) where T : struct, ITweenHandle =>
        h.Core is { } c && !c.Completed && (c.Parent != null ? c.Parent.Playing : c.Playing);

    public static bool IsComplete<T>(this T h) where T : struct, ITweenHandle => h.Core is { Completed: true };

    /// <summary>Seconds played, not counting the delay, all loops included.</summary>
    public static float Elapsed<T>(this T h) where T : struct, ITweenHandle =>
        h.Core is { } c ? MathF.Max(0f, c.Position - c.Delay) : 0f;

    /// <summary>Length of one loop in seconds.</summary>
    public static float Duration<T>(this T h) where T : struct, ITweenHandle => h.Core?.Duration ?? 0f;

    /// <summary>Delay plus every loop; infinity for endless tweens.</summary>
    public static float FullDuration<T>(this T h) where T : struct, ITweenHandle => h.Core?.FullDuration ?? 0f;

    public static float Delay<T>(this T h) where T : struct, ITweenHandle => h.Core?.Delay ?? 0f;

    public static int CompletedLoops<T>(this T h) where T : struct, ITweenHandle => h.Core?.CompletedLoops ?? 0;

    /// <summary>0..1 over all loops (over the current loop for endless tweens), delay excluded.</summary>
    public static float Progress<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is not { } c) return 0f;
        if (c.Completed) return 1f;
        if (c.Duration <= 0f) return 0f;
        float t = MathF.Max(0f, c.Position - c.Delay);
        if (c.IsEndless) return (t % c.Duration) / c.Duration;
        return MathX.Clamp01(t / (c.Duration * c.EffectiveLoops));
    }

    // ---- control --------------------------------------------------------------------------------------------

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>). Nested tweens are
    /// controlled through their sequence and ignore this.</summary>
    public static void Kill<T>(this T h, bool complete = false) where T : struct, ITweenHandle
    {
        if (h.Core is not { } c || c.Parent != null) return;
        if (complete)
        {
            c.AutoKill = true;
            c.Manager.Complete(c);
        }
        c.Manager.Kill(c);
    }

    /// <summary>Jumps to the end values and fires OnComplete (an endless tween ends its current loop).</summary>
    public static void Complete<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c) c.Manager.Complete(c);
    }

    public static T Pause<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c) c.Playing = false;
        return h;
    }

    public static T Play<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c) c.Playing = true;
        return h;
    }

    public static T TogglePause<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c) c.Playing = !c.Playing;
        return h;
    }

    /// <summary>Back to the start values and playing again from the beginning (delay included).</summary>
    public static T Restart<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c)
        {
            c.Rewind();
            c.Playing = true;
        }
        return h;
    }

    /// <summary>Back to the start values, paused.</summary>
    public static T Rewind<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c)
        {
            c.Rewind();
            c.Playing = false;
        }
        return h;
    }

    /// <summary>Jumps to <paramref name="seconds"/> (delay included) and plays or pauses from there.</summary>
    public static T Goto<T>(this T h, float seconds, bool play = false) where T : struct, ITweenHandle
    {
        if (h.Core is { Parent: null } c)
        {
            float t = Tween.Seconds(seconds);
            if (t < c.Position) c.Rewind();
            c.Goto(t);
            c.Playing = play;
        }
        return h;
    }

    // ---- waiting --------------------------------------------------------------------------------------------

    /// <summary>For coroutines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween completes
    /// or dies.</summary>
    public static IEnumerator WaitForCompletion<T>(this T h) where T : struct, ITweenHandle =>
        new TweenWait(h.Core is { } c ? new Tween(c) : default);

    /// <summary>A task that finishes with true when the tween completes and false when it dies first.
    /// Continuations run on the engine's main thread, inside the tween update.</summary>
    public static Task<bool> AsTask<T>(this T h) where T : struct, ITweenHandle
    {
        if (h.Core is not { } c) return Task.FromResult(false);
        if (c.Completed) return Task.FromResult(true);
        c.Waiter ??= new TaskCompletionSource<bool>();
        return c.Waiter.Task;
    }
}
