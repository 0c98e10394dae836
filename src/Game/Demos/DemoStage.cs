using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>The pieces most sandboxes stand on: a main camera looking at the subject, a sun, and the
/// table with a plain tier.</summary>
public static class DemoStage
{
    public static Camera Camera(Transform? parent, Vector3 position, Vector3 lookAt, string background, float? fieldOfView = null)
    {
        var go = new GameObject("Camera", parent) { Tag = "MainCamera" };
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        if (fieldOfView is float fov) cam.FieldOfView = fov;
        cam.BackgroundColor = Color.FromHex(background);
        return cam;
    }

    /// <summary>A directional light turned by Euler angles (degrees); colour and ambient keep the light's defaults unless given.</summary>
    public static Light Sun(Transform? parent, Vector3 euler, string? color = null, float? intensity = null, Color? ambient = null)
    {
        var go = new GameObject("Light", parent);
        go.Transform.Rotation = MathX.Euler(euler);
        var light = go.AddComponent<Light>();
        if (color != null) light.Color = Color.FromHex(color);
        if (intensity is float i) light.Intensity = i;
        if (ambient is Color a) light.Ambient = a;
        return light;
    }

    /// <summary>The F1E18E table with a round tier of the given size and colour standing on it.</summary>
    public static MeshRenderer TableAndTier(Transform parent, float tierRadius, float tierHeight, string tierColor)
    {
        var table = MeshRenderer.Create("Table", MeshFactory.RoundedBox(new Vector3(8f, 0.4f, 6f), 0.12f), Material.Create("Lit", Color.FromHex("F1E18E")), parent);
        table.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        table.CastShadows = false;
        var tier = MeshRenderer.Create("Tier", MeshFactory.Cylinder(tierRadius, tierHeight, 96), Material.Create("Lit", Color.FromHex(tierColor)), parent);
        tier.Transform.LocalPosition = new Vector3(0, tierHeight / 2, 0);
        return tier;
    }
}
