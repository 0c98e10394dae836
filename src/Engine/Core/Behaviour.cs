using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component that can be enabled and disabled and that may take part in the frame
/// (<see cref="Start"/>, <see cref="Update"/>, <see cref="LateUpdate"/>) and run coroutines.
/// Only types that override Update or LateUpdate are put in the per-frame lists.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal bool EnabledCalled { get; set; }
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    internal override void ResetForClone()
    {
        base.ResetForClone();
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        UpdateSlot = -1;
        LateUpdateSlot = -1;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed) return;
            var go = GameObject;
            if (Awoken && go.ActiveInHierarchy) Runtime.Current.SetBehaviourEnabled(this, value);
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }

    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();

    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);
    public void StopCoroutine(Coroutine? coroutine) { if (coroutine != null) Runtime.Current.Coroutines.Stop(coroutine); }
    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this
    /// behaviour is destroyed first.</summary>
    public TimerHandle Invoke(Action action, float seconds, bool realtime = false) =>
        Runtime.Current.Scheduler.Delay(seconds, action, realtime, this);

    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> OverrideCache = new();

    internal static (bool Update, bool Late) Overrides(Type t) => OverrideCache.GetOrAdd(t, static type =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var u = type.GetMethod(nameof(Update), flags, Type.EmptyTypes);
        var l = type.GetMethod(nameof(LateUpdate), flags, Type.EmptyTypes);
        return (u != null && u.DeclaringType != typeof(Behaviour), l != null && l.DeclaringType != typeof(Behaviour));
    });
}
