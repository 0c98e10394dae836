using Engine;

namespace Pavo;

/// <summary>An object being built from a level file, with the component its <c>type</c> named.</summary>
public sealed class ObjectNode
{
    public ObjectNode(GameObject go) { GameObject = go; }
    public GameObject GameObject { get; }
    public Component? Main { get; set; }
}

/// <summary>
/// A step, or any object under a layer, a surface or another object: a name, a place, an optional component
/// named by <c>type</c> with its authored <c>fields</c>, more <c>components</c>, and <c>children</c>.
/// </summary>
public static class ObjectSchema
{
    /// <summary>One more component on an object (<c>components</c>): a type and its fields only.</summary>
    public static readonly NodeSchema<ObjectNode> Component;
    /// <summary>Any object (<c>children</c>); its type is optional.</summary>
    public static readonly NodeSchema<ObjectNode> Child;
    /// <summary>An object that must be a tool step (a surface's <c>steps</c>).</summary>
    public static readonly NodeSchema<ObjectNode> Step;

    public static readonly NodeListValue<ObjectNode> Children;
    public static readonly NodeListValue<ObjectNode> Steps;
    private static readonly NodeListValue<ObjectNode> Components;

    // In this order: an object's table uses the component list, and the children of any object (a step's too)
    // are plain objects, so the object table refers to itself.
    static ObjectSchema()
    {
        Component = new NodeSchema<ObjectNode>("component", n => n.GameObject.Transform)
            .Add(new ComponentTypeKey(ComponentTypeKey.Kind.Extra))
            .Add(new ComponentFieldsKey())
            .Rule(PathRule.Check);
        Components = new NodeListValue<ObjectNode>(Component, (parent, _) => new ObjectNode(parent!.GameObject), 0, LevelLimits.MaxComponents);
        Child = new NodeSchema<ObjectNode>("object", n => n.GameObject.Transform);
        Children = new NodeListValue<ObjectNode>(Child, NewObject, 0, LevelLimits.MaxChildren);
        Fill(Child, ComponentTypeKey.Kind.Optional);
        Step = new NodeSchema<ObjectNode>("step", n => n.GameObject.Transform);
        Fill(Step, ComponentTypeKey.Kind.Step);
        Steps = new NodeListValue<ObjectNode>(Step, NewObject, 0, LevelLimits.MaxSteps);
    }

    private static void Fill(NodeSchema<ObjectNode> t, ComponentTypeKey.Kind kind) => t
        .Key("name", LevelValues.Text, (n, v) => n.GameObject.Name = v)
        .Key("position", LevelValues.Vector3, (n, v) => n.GameObject.Transform.LocalPosition = v)
        .Key("rotation", LevelValues.Vector3, (n, v) => n.GameObject.Transform.LocalEulerAngles = v)
        .Key("scale", LevelValues.Vector3, (n, v) => n.GameObject.Transform.LocalScale = v)
        .Add(new ComponentTypeKey(kind))
        .Add(new ComponentFieldsKey())
        .Key("components", Components, (_, _) => { })
        .Key("children", Children, (_, _) => { })
        // Last, so an inactive object still builds its children first.
        .Key("active", LevelValues.Bool, (n, v) => { if (!v) n.GameObject.SetActive(false); })
        .Rule(PathRule.Check);

    private static ObjectNode NewObject(Transform? parent, int index) => new(new GameObject("Object", parent));
}
