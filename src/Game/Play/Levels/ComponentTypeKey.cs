using System.Text.Json;

namespace Pavo;

/// <summary>
/// The <c>type</c> key of an object: the class of the component it carries, one allowed in level files
/// (<see cref="ComponentTypes"/>). An object without a name is named after it.
/// </summary>
public sealed class ComponentTypeKey : ILevelKey<ObjectNode>
{
    public const string KeyName = "type";

    public enum Kind
    {
        /// <summary>A surface's step: required, and a tool step.</summary>
        Step,
        /// <summary>A plain object: optional.</summary>
        Optional,
        /// <summary>An entry of <c>components</c>: required; the object keeps its name.</summary>
        Extra,
    }

    private readonly Kind _kind;
    public ComponentTypeKey(Kind kind) { _kind = kind; }

    public string Name => KeyName;
    public bool Required => _kind != Kind.Optional;

    public void Check(JsonElement owner, JsonElement value, LevelFaults faults, string path)
    {
        if (value.ValueKind != JsonValueKind.String) { faults.Add(path, _kind == Kind.Step ? "must be the step's class name" : "must be a class name"); return; }
        var name = value.GetString()!;
        var refusal = ComponentTypes.Refusal(name);
        if (refusal != null) { faults.Add(path, refusal); return; }
        if (_kind == Kind.Step && !typeof(DecorationStep).IsAssignableFrom(ComponentTypes.Find(name)))
            faults.Add(path, $"'{name}' is not a tool step");
    }

    public void Apply(ObjectNode node, JsonElement owner, JsonElement? value)
    {
        if (value is not { } v) return;
        var type = ComponentTypes.Find(v.GetString()!)!;
        node.Main = node.GameObject.AddComponent(type);
        if (_kind != Kind.Extra && !owner.TryGetProperty("name", out _)) node.GameObject.Name = type.Name;
    }

    /// <summary>The class named by the object's <c>type</c>, when it is one a level file may use.</summary>
    public static Type? Of(JsonElement owner) =>
        owner.TryGetProperty(KeyName, out var t) && t.ValueKind == JsonValueKind.String ? ComponentTypes.Find(t.GetString()!) : null;
}
