/*
 * Builds a small cake still life from primitive meshes in one call to Build, which GameApp.Start
 * makes without a parent once it knows no developer tool was asked for. Build creates the root
 * first, then hangs the camera, light and meshes under it and returns it. The meshes are stacked
 * upwards from the table top at y = 0, so each height depends on the parts below it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.App;

/// <summary>
/// A lit stand-in for the game's scenes: one cake tier on a cake stand on the table, soft light and
/// shadow. Everything hangs under one root, so removing it is one Destroy.
/// </summary>
public static class PlaceholderScene
{
    public static readonly Color TableColor = Color.FromHex("F1E18E");
    public static readonly Color StandColor = Color.FromHex("E2ACC7");

    /// <summary>
    /// The parent should sit at the origin, unrotated and unscaled: the camera and the shadow plane
    /// use world values, while the meshes are placed relative to the root.
    /// </summary>
    public static GameObject Build(Transform? parent = null)
    {
        var root = new GameObject("PlaceholderScene", parent);

        var camGo = new GameObject("Camera", root.Transform) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 3.3f, 6.4f);
        camGo.Transform.LookAt(new Vector3(0, 0.35f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 38f;
        cam.BackgroundColor = Color.FromHex("F7E6EC");
        cam.FarClip = 60f;

        var sun = new GameObject("Light", root.Transform);
        sun.Transform.Rotation = MathX.Euler(-55f, -30f, 0f); // pitched down, from the front left
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("FFF6EA");
        light.Intensity = 0.62f;
        light.Ambient = new Color(0.5f, 0.46f, 0.5f);
        // These are static settings outside the root, so destroying the scene does not restore
        // them. The plane height must match the table top, or shadows would float or sink.
        Graphics.ShadowsEnabled = true;
        Graphics.ShadowPlaneHeight = 0f;

        // Table: its top is the plane at y = 0.
        var table = MeshRenderer.Create("Table", MeshFactory.RoundedBox(new Vector3(10f, 0.4f, 8f), 0.12f), Material.Create("Lit", TableColor), root.Transform);
        table.Transform.LocalPosition = new Vector3(0, -0.2f, 0f);
        table.CastShadows = false;

        var standMat = Material.Create("Lit", StandColor);
        var foot = MeshRenderer.Create("StandFoot", MeshFactory.Cylinder(0.42f, 0.05f, 48), standMat, root.Transform);
        // Positions are centres, so each is the base plus half the height: foot 0 to 0.05, stem
        // 0.03 to 0.37 (sunk slightly into the foot), disk 0.37 to 0.43.
        foot.Transform.LocalPosition = new Vector3(0, 0.025f, 0);
        var stem = MeshRenderer.Create("StandStem", MeshFactory.Cylinder(0.12f, 0.34f, 32), standMat, root.Transform);
        stem.Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        var disk = MeshRenderer.Create("StandDisk", MeshFactory.Cylinder(1.05f, 0.06f, 64), standMat, root.Transform);
        disk.Transform.LocalPosition = new Vector3(0, 0.4f, 0);

        const float tierHeight = 0.55f;
        var tier = MeshRenderer.Create("CakeTier", MeshFactory.Cylinder(0.78f, tierHeight, 64), Material.Create("Lit", Color.FromHex("FFF3E6")), root.Transform);
        // 0.43 is the top of the disk; the tier spans 0.43 to 0.98. Moving the stand means
        // changing this number here and in the rim and cherry below.
        tier.Transform.LocalPosition = new Vector3(0, 0.43f + tierHeight / 2, 0);
        var rim = MeshRenderer.Create("IcingRim", MeshFactory.Torus(0.76f, 0.045f, 64, 12), Material.Create("Lit", Color.FromHex("F9C9D8")), root.Transform);
        rim.Transform.LocalPosition = new Vector3(0, 0.43f + tierHeight, 0);
        var baseRim = MeshRenderer.Create("BaseRim", MeshFactory.Torus(0.79f, 0.04f, 64, 12), Material.Create("Lit", Color.FromHex("F9C9D8")), root.Transform);
        baseRim.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        var cherry = MeshRenderer.Create("Cherry", MeshFactory.Sphere(0.11f, 24, 12), Material.Create("Lit", Color.FromHex("E8657E")), root.Transform);
        // The centre is at 1.08 with radius 0.11, so the cherry sinks 0.01 into the tier's top and
        // shows no gap.
        cherry.Transform.LocalPosition = new Vector3(0, 0.43f + tierHeight + 0.1f, 0);
        return root;
    }
}
