using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>
/// How one key's value is written in a level file: <see cref="Check"/> reports what is wrong with a written
/// value (nested values report their own deeper fields); <see cref="Read"/> turns a checked value into what the
/// key's setter takes, building objects under <c>parent</c> where the value is an object of the level.
/// </summary>
public abstract class LevelValue<T>
{
    public abstract void Check(JsonElement v, LevelFaults faults, string path);
    public abstract T Read(JsonElement v, Transform? parent);
}

/// <summary>A value converted in one go: a reason when it cannot be, else the value.</summary>
public sealed class ConvertedValue<T> : LevelValue<T>
{
    public delegate bool Converter(JsonElement v, out T value, out string why);

    private readonly Converter _convert;
    public ConvertedValue(Converter convert) { _convert = convert; }

    public override void Check(JsonElement v, LevelFaults faults, string path)
    {
        if (!_convert(v, out _, out var why)) faults.Add(path, why);
    }

    public override T Read(JsonElement v, Transform? parent) =>
        _convert(v, out var value, out var why) ? value : throw new InvalidOperationException($"unchecked level value: {why}");
}

/// <summary>An object of the level described by its own table (a pose, a mesh, a layer).</summary>
public sealed class NodeValue<TNode> : LevelValue<TNode>
{
    private readonly NodeSchema<TNode> _schema;
    private readonly Func<Transform?, TNode> _create;

    public NodeValue(NodeSchema<TNode> schema, Func<Transform?, TNode> create)
    {
        _schema = schema;
        _create = create;
    }

    public NodeSchema<TNode> Schema => _schema;

    public override void Check(JsonElement v, LevelFaults faults, string path) => _schema.Check(v, faults, path);

    public override TNode Read(JsonElement v, Transform? parent)
    {
        var node = _create(parent);
        _schema.Apply(node, v);
        return node;
    }
}

/// <summary>An array of objects of the level, each built in order under the same parent.</summary>
public sealed class NodeListValue<TNode> : LevelValue<TNode[]>
{
    private readonly NodeSchema<TNode> _schema;
    private readonly Func<Transform?, int, TNode> _create;
    private readonly int _min, _max;

    public NodeListValue(NodeSchema<TNode> schema, Func<Transform?, int, TNode> create, int min, int max)
    {
        _schema = schema;
        _create = create;
        _min = min;
        _max = max;
    }

    public NodeSchema<TNode> Schema => _schema;

    public override void Check(JsonElement v, LevelFaults faults, string path)
    {
        if (v.ValueKind != JsonValueKind.Array) { faults.Add(path, $"must be an array of {_schema.What}s"); return; }
        int n = v.GetArrayLength();
        if (n < _min) { faults.Add(path, _min == 1 ? $"must hold at least one {_schema.What}" : $"must hold at least {_min} {_schema.What}s"); return; }
        if (n > _max) { faults.Add(path, $"has {n} {_schema.What}s; at most {_max} are allowed"); return; }
        int i = 0;
        foreach (var item in v.EnumerateArray()) _schema.Check(item, faults, LevelFaults.Item(path, i++));
    }

    public override TNode[] Read(JsonElement v, Transform? parent)
    {
        var nodes = new TNode[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            var node = _create(parent, i);
            _schema.Apply(node, item);
            nodes[i++] = node;
        }
        return nodes;
    }
}
