namespace Engine.Animation;

/// <summary>One clip's playback inside an <see cref="AnimationPlayer"/>: its own speed, wrap, time and weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip) { Name = name; Clip = clip; Wrap = clip.Wrap; }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Speed { get; set; } = 1f;
    public AnimationWrap Wrap { get; set; }
    /// <summary>Seconds of playing time (unwrapped).</summary>
    public float Time { get; set; }
    public float Length => Clip.Length;
    public float NormalizedTime { get => Length > 0f ? Time / Length : 0f; set => Time = value * Length; }
    public float Weight { get; internal set; }
    public bool Enabled { get; internal set; }

    internal float TargetWeight;
    internal float FadeRate; // weight per second towards TargetWeight; 0 = at once
    internal bool Fresh;

    internal float SampleTime()
    {
        float len = Length;
        if (len <= 0f) return 0f;
        return Wrap switch
        {
            AnimationWrap.Loop => MathX.Repeat(Time, len),
            AnimationWrap.PingPong => MathX.PingPong(Time, len),
            _ => Math.Clamp(Time, 0f, len),
        };
    }
}

/// <summary>
/// Plays named clips directly, without a state machine: <see cref="Play"/> switches at once,
/// <see cref="CrossFade"/> blends over a time; each clip has its own speed and wrap mode
/// (<c>player["Idle"].Speed = 0.5f</c>). A clip with <see cref="AnimationWrap.Once"/> stops at its end and
/// leaves the last pose; when nothing plays the rig keeps its pose.
/// </summary>
public sealed class AnimationPlayer : AnimatedBehaviour
{
    private readonly List<AnimationState> _states = new();
    private PoseMixer? _mixer;

    /// <summary>Played when the component first runs, if set.</summary>
    public AnimationClip? DefaultClip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    private bool _autoPlayed;

    public IReadOnlyList<AnimationState> States => _states;

    public AnimationState? this[string name]
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
            return null;
        }
    }

    /// <summary>Adds (or replaces) a clip under <paramref name="name"/> (default: the clip's name).</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        name ??= clip.Name;
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) { _states.RemoveAt(i); break; }
        var s = new AnimationState(name, clip);
        _states.Add(s);
        _mixer?.Bind(clip);
        return s;
    }

    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < _states.Count; i++) if (_states[i].Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => this[name] is { Enabled: true };

    /// <summary>Plays <paramref name="name"/> alone at full weight; a clip already playing keeps its time.
    /// False when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null) { Log.Warning($"Animation player on '{GameObject.Name}' has no clip '{name}'."); return false; }
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o == s) continue;
            o.Enabled = false;
            o.Weight = o.TargetWeight = 0f;
        }
        Start(s);
        s.Weight = s.TargetWeight = 1f;
        s.FadeRate = 0f;
        return true;
    }

    /// <summary>Fades <paramref name="name"/> in and every other clip out over <paramref name="seconds"/>.</summary>
    public bool CrossFade(string name, float seconds = 0.3f)
    {
        if (seconds <= 0f) return Play(name);
        var s = this[name];
        if (s == null) { Log.Warning($"Animation player on '{GameObject.Name}' has no clip '{name}'."); return false; }
        float rate = 1f / seconds;
        for (int i = 0; i < _states.Count; i++)
        {
            var o = _states[i];
            if (o == s || !o.Enabled) continue;
            o.TargetWeight = 0f;
            o.FadeRate = rate;
        }
        Start(s);
        s.TargetWeight = 1f;
        s.FadeRate = rate;
        return true;
    }

    public void Stop()
    {
        for (int i = 0; i < _states.Count; i++) StopState(_states[i]);
    }

    public void Stop(string name)
    {
        if (this[name] is { } s) StopState(s);
    }

    private static void StopState(AnimationState s)
    {
        s.Enabled = false;
        s.Weight = s.TargetWeight = 0f;
        s.Time = 0f;
    }

    private static void Start(AnimationState s)
    {
        if (s.Enabled) return;
        s.Enabled = true;
        s.Time = 0f;
        s.Weight = 0f;
        s.Fresh = true;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _mixer = null;
        _autoPlayed = false;
        // States carry per-instance playback; give the copy its own.
        var copies = new List<AnimationState>(_states.Count);
        foreach (var s in _states) copies.Add(new AnimationState(s.Name, s.Clip) { Speed = s.Speed, Wrap = s.Wrap });
        _states.Clear();
        _states.AddRange(copies);
    }

    internal override void Advance(float dt)
    {
        if (_mixer == null)
        {
            _mixer = new PoseMixer(Transform);
            foreach (var s in _states) _mixer.Bind(s.Clip);
        }
        if (!_autoPlayed)
        {
            _autoPlayed = true;
            if (PlayAutomatically && DefaultClip != null && !IsPlaying)
            {
                if (this[DefaultClip.Name] == null) AddClip(DefaultClip);
                Play(DefaultClip.Name);
            }
        }

        bool any = false;
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (!s.Enabled) continue;
            float before = s.Time;
            s.Time += dt * s.Speed;
            FireClipEvents(s.Clip, before, s.Time, s.Fresh);
            s.Fresh = false;
            if (s.FadeRate <= 0f) s.Weight = s.TargetWeight;
            else s.Weight = MathX.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * MathF.Abs(dt));
            if (MathF.Abs(s.Weight - s.TargetWeight) < 1e-4f) s.Weight = s.TargetWeight; // summed frame steps fall a hair short
            if (s.Weight <= 0f && s.TargetWeight <= 0f) { s.Enabled = false; continue; }
            any = true;
        }
        if (!any) return;

        var mixer = _mixer;
        mixer.Begin();
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled) mixer.Add(s.Clip, s.SampleTime(), s.Weight);
        }
        mixer.Apply();

        // A clip played once ends after its last pose was written.
        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i];
            if (s.Enabled && s.Wrap == AnimationWrap.Once && s.Length >= 0f && s.Time >= s.Length) { s.Enabled = false; s.Weight = 0f; }
        }
    }
}
