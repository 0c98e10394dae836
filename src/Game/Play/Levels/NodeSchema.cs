using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>One key of a node kind: checked against the written object, applied to the node being built.</summary>
public interface ILevelKey<in TNode>
{
    string Name { get; }
    bool Required { get; }
    /// <summary>Reports what is wrong with the key's value; <paramref name="owner"/> is the object holding it.</summary>
    void Check(JsonElement owner, JsonElement value, LevelFaults faults, string path);
    /// <summary>Sets the node from the checked value, or from the key's default when the key is absent.</summary>
    void Apply(TNode node, JsonElement owner, JsonElement? value);
}

/// <summary>
/// The table of one node kind of a level file (the level, a layer, a surface, a pose ...): every key once, with
/// how it is written, its range, its default and where it goes. <see cref="Check"/> validates a written object
/// against the table (unknown keys are faults); <see cref="Apply"/> builds from a checked one, key by key in
/// table order, which is also the order in which keys that make child objects create them.
/// </summary>
public sealed class NodeSchema<TNode>
{
    private readonly List<ILevelKey<TNode>> _keys = new();
    private readonly List<Action<JsonElement, LevelFaults, string>> _rules = new();
    private readonly Dictionary<string, ILevelKey<TNode>> _byName = new(StringComparer.Ordinal);
    private readonly Func<TNode, Transform?> _parentOf;

    /// <param name="what">The node kind in messages ("layer").</param>
    /// <param name="parentOf">Where objects made by the node's values go (the node's own object).</param>
    public NodeSchema(string what, Func<TNode, Transform?> parentOf)
    {
        What = what;
        _parentOf = parentOf;
    }

    public string What { get; }
    public IReadOnlyList<ILevelKey<TNode>> Keys => _keys;

    public NodeSchema<TNode> Add(ILevelKey<TNode> key)
    {
        if (!_byName.TryAdd(key.Name, key)) throw new InvalidOperationException($"The {What} table has the key '{key.Name}' twice.");
        _keys.Add(key);
        return this;
    }

    /// <summary>Adds a check of the whole object, for what no single key can tell (run after its keys' checks).</summary>
    public NodeSchema<TNode> Rule(Action<JsonElement, LevelFaults, string> rule)
    {
        _rules.Add(rule);
        return this;
    }

    /// <summary>Adds a key. Absent, it takes <paramref name="orElse"/> when given, else an empty object's value
    /// when <paramref name="buildWhenAbsent"/> (a node whose own keys all have defaults), else nothing is set.</summary>
    public NodeSchema<TNode> Key<T>(string name, LevelValue<T> value, Action<TNode, T> set, Func<TNode, T>? orElse = null,
        bool required = false, bool buildWhenAbsent = false) =>
        Add(new ValueKey<T>(name, value, set, orElse, required, buildWhenAbsent, this));

    public void Check(JsonElement e, LevelFaults faults, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) { faults.Add(path.Length == 0 ? "(root)" : path, $"must be an object ({What})"); return; }
        foreach (var p in e.EnumerateObject())
        {
            if (_byName.TryGetValue(p.Name, out var key)) key.Check(e, p.Value, faults, LevelFaults.Key(path, p.Name));
            else faults.Add(LevelFaults.Key(path, p.Name), $"is not a known key of a {What}");
        }
        foreach (var key in _keys)
            if (key.Required && !e.TryGetProperty(key.Name, out _)) faults.Add(LevelFaults.Key(path, key.Name), "is required");
        foreach (var rule in _rules) rule(e, faults, path);
    }

    public void Apply(TNode node, JsonElement e)
    {
        bool isObject = e.ValueKind == JsonValueKind.Object;
        foreach (var key in _keys)
            key.Apply(node, e, isObject && e.TryGetProperty(key.Name, out var v) ? v : null);
    }

    private sealed class ValueKey<T> : ILevelKey<TNode>
    {
        private readonly LevelValue<T> _value;
        private readonly Action<TNode, T> _set;
        private readonly Func<TNode, T>? _orElse;
        private readonly bool _buildWhenAbsent;
        private readonly NodeSchema<TNode> _owner;

        public ValueKey(string name, LevelValue<T> value, Action<TNode, T> set, Func<TNode, T>? orElse, bool required,
            bool buildWhenAbsent, NodeSchema<TNode> owner)
        {
            Name = name;
            _value = value;
            _set = set;
            _orElse = orElse;
            Required = required;
            _buildWhenAbsent = buildWhenAbsent;
            _owner = owner;
        }

        public string Name { get; }
        public bool Required { get; }

        public void Check(JsonElement owner, JsonElement value, LevelFaults faults, string path) => _value.Check(value, faults, path);

        public void Apply(TNode node, JsonElement owner, JsonElement? value)
        {
            if (value is { } v) _set(node, _value.Read(v, _owner._parentOf(node)));
            else if (_orElse != null) _set(node, _orElse(node));
            else if (_buildWhenAbsent) _set(node, _value.Read(default, _owner._parentOf(node)));
        }
    }
}
