using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>A surface: the top, or the side of a round tier, with its camera, light and steps.</summary>
public static class SurfaceSchema
{
    public static readonly Vector3 DefaultLight = new(-50f, -30f, 0f);

    private static readonly NodeSchema<Transform> Light = new NodeSchema<Transform>("light", t => t)
        .Key("rotation", LevelValues.Vector3, (t, v) => t.LocalEulerAngles = v, orElse: _ => DefaultLight);

    public static readonly NodeSchema<CakeSurface> Table = new NodeSchema<CakeSurface>("surface", s => s.Transform)
        .Key("name", LevelValues.Text, (s, v) => s.GameObject.Name = v)
        .Key("round", LevelValues.Bool, (s, v) => s.round = v, orElse: _ => false)
        .Key("position", LevelValues.Vector3, (s, v) => s.Transform.LocalPosition = v)
        .Key("rotation", LevelValues.Vector3, (s, v) => s.Transform.LocalEulerAngles = v)
        .Key("camera", PoseSchema.Value("Camera"), (s, t) => s.cameraTransform = t, required: true)
        .Key("light", new NodeValue<Transform>(Light, parent => new GameObject("Light", parent).Transform),
            (s, t) => s.lightTransform = t, buildWhenAbsent: true)
        .Key("steps", ObjectSchema.Steps, (_, _) => { })
        .Key("children", ObjectSchema.Children, (_, _) => { });

    /// <summary>A new surface object, named "Surface N" unless the file names it.</summary>
    public static CakeSurface Create(Transform? parent, int index) =>
        new GameObject($"Surface {index + 1}", parent).AddComponent<CakeSurface>();
}
