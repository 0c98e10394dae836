namespace Engine.Animation;

public enum AnimatorParameterType : byte { Trigger, Bool, Float, Int }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue, int index)
    {
        Name = name; Type = type; Default = defaultValue; Index = index; Hash = AnimatorController.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    public float Default { get; }
    internal int Index { get; }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name; Clip = clip; Speed = speed; Index = index; Hash = AnimatorController.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; set; }
    /// <summary>Called when the state is entered (at the start of the transition into it).</summary>
    public Action<Animator>? OnEnter { get; set; }
    internal int Index { get; }
    internal readonly List<AnimatorTransition> Transitions = new();

    /// <summary>Seconds one pass takes at speed 1; a state without a clip lasts one second.</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;
    public bool Loops => Clip?.IsLooping ?? false;
}

public enum ConditionMode : byte { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A transition. Fires when all its conditions hold and, with an exit time, once the source state's
/// normalized time reaches it (for a looping state with an exit time below 1: each time a pass reaches it).
/// Triggers it tests are consumed when it fires. A zero duration switches at once; otherwise the two states
/// cross-fade linearly over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    internal readonly List<AnimatorCondition> Conditions = new();

    internal AnimatorTransition(AnimatorController controller, int from, int to) { _controller = controller; From = from; To = to; }

    /// <summary>Source state index, or -1 for any state.</summary>
    internal int From { get; }
    internal int To { get; }
    public bool HasExitTime { get; private set; }
    public float ExitTime { get; private set; }
    public float Duration { get; private set; } = 0.25f;
    /// <summary>Normalized time the target state starts at.</summary>
    public float Offset { get; private set; }
    /// <summary>Any-state transitions only: may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; private set; } = true;

    public AnimatorTransition OnTrigger(string trigger)
    {
        Conditions.Add(new(_controller.Declare(trigger, AnimatorParameterType.Trigger).Index, ConditionMode.If, 0));
        return this;
    }

    public AnimatorTransition When(string boolean, bool value = true)
    {
        Conditions.Add(new(_controller.Declare(boolean, AnimatorParameterType.Bool).Index, value ? ConditionMode.If : ConditionMode.IfNot, 0));
        return this;
    }

    public AnimatorTransition WhenGreater(string number, float threshold) => Compare(number, ConditionMode.Greater, threshold);
    public AnimatorTransition WhenLess(string number, float threshold) => Compare(number, ConditionMode.Less, threshold);

    public AnimatorTransition WhenEquals(string integer, int value)
    {
        Conditions.Add(new(_controller.Declare(integer, AnimatorParameterType.Int).Index, ConditionMode.Equals, value));
        return this;
    }

    private AnimatorTransition Compare(string number, ConditionMode mode, float threshold)
    {
        Conditions.Add(new(_controller.Declare(number, AnimatorParameterType.Float).Index, mode, threshold));
        return this;
    }

    /// <summary>Waits until the source state's normalized time reaches <paramref name="normalizedTime"/> (1 = its end).</summary>
    public AnimatorTransition AtExitTime(float normalizedTime = 1f) { HasExitTime = true; ExitTime = MathF.Max(0f, normalizedTime); return this; }
    public AnimatorTransition Fade(float seconds) { Duration = MathF.Max(0f, seconds); return this; }
    public AnimatorTransition StartAt(float normalizedTime) { Offset = MathF.Max(0f, normalizedTime); return this; }
    public AnimatorTransition NotToSelf() { CanTransitionToSelf = false; return this; }
}

/// <summary>
/// The shared definition of an animation state machine: parameters, states with clips, and transitions.
/// Build it once per rig type and give it to every <see cref="Animator"/> of that rig:
/// <code>
/// var ctl = new AnimatorController()
///     .State("idle", idle).State("walk", walk).State("pay", pay)
///     .Any("walk", t => t.OnTrigger("walk_in").Fade(0.2f))
///     .Any("pay", t => t.OnTrigger("pay_0"))
///     .From("pay", "idle", t => t.AtExitTime(1f));
/// </code>
/// The first state added is the default unless <see cref="Default"/> says otherwise. Parameters used in
/// conditions are declared on the way.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    internal readonly List<AnimatorTransition> AnyTransitions = new();
    private readonly Dictionary<int, AnimatorState> _statesByHash = new();
    private readonly Dictionary<int, AnimatorParameter> _paramsByHash = new();

    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public AnimatorState? DefaultState { get; private set; }

    /// <summary>Stable hash of a state or parameter name (FNV-1a), usable instead of the name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public AnimatorController State(string name, AnimationClip? clip, float speed = 1f, Action<Animator>? onEnter = null)
    {
        int hash = StringToHash(name);
        if (_statesByHash.ContainsKey(hash)) throw new ArgumentException($"State '{name}' is defined twice.", nameof(name));
        var s = new AnimatorState(name, clip, speed, _states.Count) { OnEnter = onEnter };
        _states.Add(s);
        _statesByHash[hash] = s;
        DefaultState ??= s;
        return this;
    }

    public AnimatorController Default(string state)
    {
        DefaultState = GetState(state) ?? throw new ArgumentException($"No state '{state}'.", nameof(state));
        return this;
    }

    public AnimatorController Trigger(string name) { Declare(name, AnimatorParameterType.Trigger); return this; }
    public AnimatorController Bool(string name, bool value = false) { Declare(name, AnimatorParameterType.Bool, value ? 1 : 0); return this; }
    public AnimatorController Float(string name, float value = 0f) { Declare(name, AnimatorParameterType.Float, value); return this; }
    public AnimatorController Int(string name, int value = 0) { Declare(name, AnimatorParameterType.Int, value); return this; }

    /// <summary>A transition from one state to another.</summary>
    public AnimatorController From(string from, string to, Action<AnimatorTransition>? configure = null)
    {
        var src = GetState(from) ?? throw new ArgumentException($"No state '{from}'.", nameof(from));
        var t = new AnimatorTransition(this, src.Index, Require(to).Index);
        configure?.Invoke(t);
        src.Transitions.Add(t);
        return this;
    }

    /// <summary>A transition from whatever state is playing; checked before the state's own transitions.</summary>
    public AnimatorController Any(string to, Action<AnimatorTransition>? configure = null)
    {
        var t = new AnimatorTransition(this, -1, Require(to).Index);
        configure?.Invoke(t);
        AnyTransitions.Add(t);
        return this;
    }

    /// <summary>Shorthand: <paramref name="trigger"/> from any state into a new state of the same name playing <paramref name="clip"/>.</summary>
    public AnimatorController TriggerState(string trigger, AnimationClip? clip, float fade = 0.2f, float speed = 1f) =>
        State(trigger, clip, speed).Any(trigger, t => t.OnTrigger(trigger).Fade(fade));

    public AnimatorState? GetState(string name) => _statesByHash.GetValueOrDefault(StringToHash(name));
    public AnimatorState? GetState(int hash) => _statesByHash.GetValueOrDefault(hash);
    public AnimatorParameter? GetParameter(int hash) => _paramsByHash.GetValueOrDefault(hash);

    internal AnimatorState StateAt(int index) => _states[index];

    private AnimatorState Require(string name) => GetState(name) ?? throw new ArgumentException($"No state '{name}'.", nameof(name));

    internal AnimatorParameter Declare(string name, AnimatorParameterType type, float value = 0f)
    {
        int hash = StringToHash(name);
        if (_paramsByHash.TryGetValue(hash, out var existing))
        {
            if (existing.Type != type) throw new ArgumentException($"Parameter '{name}' is a {existing.Type}, not a {type}.", nameof(name));
            return existing;
        }
        var p = new AnimatorParameter(name, type, value, _parameters.Count);
        _parameters.Add(p);
        _paramsByHash[hash] = p;
        return p;
    }
}
