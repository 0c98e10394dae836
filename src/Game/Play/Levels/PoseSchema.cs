using Engine;

namespace Pavo;

/// <summary>A pose (<c>{ "position": [x, y, z], "rotation": [x, y, z] }</c>): an empty object placed there.</summary>
public static class PoseSchema
{
    public static readonly NodeSchema<Transform> Table = new NodeSchema<Transform>("pose", t => t)
        .Key("position", LevelValues.Vector3, (t, v) => t.LocalPosition = v)
        .Key("rotation", LevelValues.Vector3, (t, v) => t.LocalEulerAngles = v);

    /// <summary>A pose value that becomes an object called <paramref name="name"/> under the node being built.</summary>
    public static NodeValue<Transform> Value(string name) => new(Table, parent => new GameObject(name, parent).Transform);
}
