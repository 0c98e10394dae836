namespace Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object's rig: named triggers, bools and numbers move it
/// between states; each state plays its clip; transitions cross-fade. Evaluation, per frame:
/// advance the playing state(s); if no transition is running, take the first transition whose conditions
/// hold (any-state transitions first, then the current state's, in the order they were added), consuming
/// its triggers; then write the blended pose. A running transition is not interrupted: triggers set during
/// it wait. Clip paths are bound on the first frame, so the rig may be built after the component is added.
/// Re-enabling the component restarts it in the default state with default parameters.
/// </summary>
public sealed class Animator : AnimatedBehaviour
{
    private AnimatorController? _controller;
    private PoseMixer? _mixer;
    private float[] _values = Array.Empty<float>();
    private int _current = -1, _next = -1;
    private float _time, _nextTime, _fade, _fadeDuration;
    private bool _enteredFresh;
    private HashSet<int>? _unknownReported;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _mixer = null;
            ResetParameters();
            _current = _next = -1;
        }
    }

    /// <summary>Raised when a state is entered (at the start of the transition into it).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    public AnimatorState? CurrentState => _controller != null && _current >= 0 ? _controller.StateAt(_current) : null;
    public AnimatorState? NextState => _controller != null && _next >= 0 ? _controller.StateAt(_next) : null;
    public string CurrentStateName => CurrentState?.Name ?? "";
    public bool IsInTransition => _next >= 0;
    /// <summary>0 to 1 through the running transition; 0 when none runs.</summary>
    public float TransitionProgress => _next >= 0 ? _fade : 0f;
    /// <summary>Passes through the current state (1 = one full clip).</summary>
    public float NormalizedTime => CurrentState is { } s ? _time / s.Length : 0f;
    public float StateTime => _time;

    public bool IsInState(string name) => CurrentState?.Hash == AnimatorController.StringToHash(name);

    /// <summary>The weight a state has in the pose now: 1 for the only state, split during a cross-fade.</summary>
    public float GetStateWeight(string name)
    {
        int hash = AnimatorController.StringToHash(name);
        float w = 0f;
        if (CurrentState?.Hash == hash) w += _next >= 0 ? 1f - _fade : 1f;
        if (NextState?.Hash == hash) w += _fade;
        return w;
    }

    // ---- parameters --------------------------------------------------------------------------------------

    public void SetTrigger(string name) => SetTrigger(AnimatorController.StringToHash(name), name);
    public void SetTrigger(int hash) => SetTrigger(hash, null);
    public void ResetTrigger(string name) => Set(AnimatorController.StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int hash) => Set(hash, null, AnimatorParameterType.Trigger, 0f);
    public bool IsTriggerSet(string name) => Get(AnimatorController.StringToHash(name)) != 0f;

    public void SetBool(string name, bool value) => Set(AnimatorController.StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(AnimatorController.StringToHash(name)) != 0f;
    public void SetFloat(string name, float value) => Set(AnimatorController.StringToHash(name), name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(AnimatorController.StringToHash(name));
    public void SetInteger(string name, int value) => Set(AnimatorController.StringToHash(name), name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(AnimatorController.StringToHash(name));

    private void SetTrigger(int hash, string? name) => Set(hash, name, AnimatorParameterType.Trigger, 1f);

    private void Set(int hash, string? name, AnimatorParameterType type, float value)
    {
        var p = _controller?.GetParameter(hash);
        if (p == null || p.Type != type)
        {
            _unknownReported ??= new HashSet<int>();
            if (_unknownReported.Add(hash))
                Log.Warning($"Animator on '{GameObject.Name}' has no {type} parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
            return;
        }
        _values[p.Index] = value;
    }

    private float Get(int hash)
    {
        var p = _controller?.GetParameter(hash);
        return p == null ? 0f : _values[p.Index];
    }

    private void ResetParameters()
    {
        var ps = _controller?.Parameters;
        if (ps == null) { _values = Array.Empty<float>(); return; }
        if (_values.Length != ps.Count) _values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].Type == AnimatorParameterType.Trigger ? 0f : ps[i].Default;
    }

    // ---- direct control ----------------------------------------------------------------------------------

    /// <summary>Switches to <paramref name="state"/> at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var s = _controller?.GetState(state);
        if (s == null) { Log.Warning($"Animator on '{GameObject.Name}' has no state '{state}'."); return; }
        _next = -1;
        _fade = 0f;
        Enter(s, normalizedTime * s.Length);
    }

    /// <summary>Cross-fades from what plays now to <paramref name="state"/> over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, float normalizedTime = 0f)
    {
        var s = _controller?.GetState(state);
        if (s == null) { Log.Warning($"Animator on '{GameObject.Name}' has no state '{state}'."); return; }
        if (_current < 0 || seconds <= 0f) { Play(state, normalizedTime); return; }
        if (_next >= 0) { _current = _next; _time = _nextTime; } // the fade in progress lands first
        BeginTransition(s, seconds, normalizedTime * s.Length);
    }

    /// <summary>Re-reads the rig (after children were added or replaced); rest poses are captured anew.</summary>
    public void Rebind() => _mixer = null;

    // ---- the frame ---------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_controller == null) return;
        ResetParameters();
        _mixer?.ApplyRest();
        _current = _next = -1;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _mixer = null;
        _values = (float[])_values.Clone();
        _current = _next = -1;
        _unknownReported = null;
        StateEntered = null;
    }

    internal override void Advance(float dt)
    {
        var ctl = _controller;
        if (ctl == null || ctl.DefaultState == null) return;
        if (_mixer == null)
        {
            _mixer = new PoseMixer(Transform);
            foreach (var s in ctl.States) if (s.Clip != null) _mixer.Bind(s.Clip);
        }
        if (_current < 0) Enter(ctl.DefaultState, 0f);

        var cur = ctl.StateAt(_current);
        if (_next >= 0)
        {
            var nxt = ctl.StateAt(_next);
            AdvanceState(cur, ref _time, dt, false);
            AdvanceState(nxt, ref _nextTime, dt, false);
            _fade = _fadeDuration > 0f ? _fade + dt / _fadeDuration : 1f;
            if (_fade >= 1f - 1e-4f)
            {
                _current = _next;
                _time = _nextTime;
                _next = -1;
                _fade = 0f;
            }
        }
        else
        {
            float before = _time / cur.Length;
            AdvanceState(cur, ref _time, dt, _enteredFresh);
            _enteredFresh = false;
            TakeTransition(ctl, cur, before, _time / cur.Length);
        }
        WritePose(ctl);
    }

    private void AdvanceState(AnimatorState s, ref float time, float dt, bool fresh)
    {
        float before = time;
        time += dt * s.Speed;
        if (s.Clip != null) FireClipEvents(s.Clip, before, time, fresh);
    }

    private void TakeTransition(AnimatorController ctl, AnimatorState cur, float before, float now)
    {
        var any = ctl.AnyTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.To == _current) continue;
            if (Holds(t, cur, before, now)) { Fire(ctl, t); return; }
        }
        var own = cur.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i], cur, before, now)) { Fire(ctl, own[i]); return; }
        }
    }

    private bool Holds(AnimatorTransition t, AnimatorState from, float before, float now)
    {
        if (t.HasExitTime)
        {
            float e = t.ExitTime;
            bool reached = from.Loops && e < 1f
                ? MathF.Floor(now - e) > MathF.Floor(before - e) || (before == 0f && now >= e && e == 0f)
                : now >= e;
            if (!reached) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            float v = _values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        // Only transitions with a condition or an exit time ever fire on their own.
        return conds.Count > 0 || t.HasExitTime;
    }

    private void Fire(AnimatorController ctl, AnimatorTransition t)
    {
        var conds = t.Conditions;
        var ps = ctl.Parameters;
        for (int i = 0; i < conds.Count; i++)
            if (ps[conds[i].Parameter].Type == AnimatorParameterType.Trigger) _values[conds[i].Parameter] = 0f;
        var target = ctl.StateAt(t.To);
        if (t.Duration <= 0f) Enter(target, t.Offset * target.Length);
        else BeginTransition(target, t.Duration, t.Offset * target.Length);
    }

    private void BeginTransition(AnimatorState target, float seconds, float startTime)
    {
        _next = target.Index;
        _nextTime = startTime;
        _fade = 0f;
        _fadeDuration = seconds;
        RaiseEnter(target);
    }

    private void Enter(AnimatorState s, float time)
    {
        _current = s.Index;
        _time = time;
        _enteredFresh = true;
        RaiseEnter(s);
    }

    private void RaiseEnter(AnimatorState s)
    {
        try
        {
            s.OnEnter?.Invoke(this);
            StateEntered?.Invoke(this, s);
        }
        catch (Exception e) { Log.Exception(e, $"State '{s.Name}' enter handler on '{GameObject.Name}' failed"); }
    }

    private void WritePose(AnimatorController ctl)
    {
        var mixer = _mixer!;
        mixer.Begin();
        var cur = ctl.StateAt(_current);
        float wCur = _next >= 0 ? 1f - _fade : 1f;
        if (cur.Clip != null) mixer.Add(cur.Clip, cur.Clip.WrapTime(_time), wCur);
        if (_next >= 0 && ctl.StateAt(_next).Clip is { } nc) mixer.Add(nc, nc.WrapTime(_nextTime), _fade);
        mixer.Apply();
    }
}
