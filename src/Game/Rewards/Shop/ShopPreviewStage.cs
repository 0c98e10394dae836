using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The shop's little 3D stage on render layer 12, away from everything else: a camera drawing into a picture
/// the shop shows in its preview window, a key light, a table and a small cake the tools work on.
/// </summary>
public sealed class ShopPreviewStage : Behaviour
{
    public const int Layer = 12;
    public static readonly Vector3 Origin = new(0f, 300f, 0f);
    public const float CakeRadius = 1.35f, CakeHeight = 0.8f;

    public Camera? camera;
    public RenderTexture? picture;
    /// <summary>The cake's top: x right, y toward the viewer, -z up (the play's surface convention).</summary>
    public Transform? top;
    public Transform? cake;

    public static ShopPreviewStage Build(Transform parent, int width, int height)
    {
        var go = new GameObject("ShopStage", parent) { Layer = Layer };
        go.Transform.Position = Origin;
        var stage = go.AddComponent<ShopPreviewStage>();

        var camGo = new GameObject("PreviewCamera", go.Transform) { Layer = Layer };
        camGo.Transform.LocalPosition = new Vector3(0, 4.2f, 5.2f);
        camGo.Transform.LookAt(Origin + new Vector3(0, 1.25f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 37f;
        cam.CullingMask = 1 << Layer;
        cam.BackgroundColor = Color.FromHex("FCEFF4");
        cam.Depth = -20;
        cam.DrawShadows = false;
        stage.picture = new RenderTexture(width, height, TextureFormat.Rgba8, depth: true, FilterMode.Bilinear) { Name = "shop preview" };
        cam.TargetTexture = stage.picture;
        stage.camera = cam;

        var sun = new GameObject("PreviewLight", go.Transform);
        sun.Transform.Rotation = MathX.Euler(-50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("FFF6EA");
        light.Intensity = 0.8f;
        light.Ambient = new Color(0.5f, 0.47f, 0.5f);

        var table = ModelParts.Part(go.Transform, "Table", MeshFactory.RoundedBox(new Vector3(14f, 0.4f, 9f), 0.12f), Material.Create("Lit", Color.FromHex("F6E2B8")), new Vector3(0, -0.2f, 0), Layer);
        table.CastShadows = false;
        ModelParts.Part(go.Transform, "Stand", MeshFactory.Cylinder(CakeRadius + 0.3f, 0.12f, 72), Material.Create("Lit", Color.FromHex("E8B4CB")), new Vector3(0, 0.06f, 0), Layer);
        var tier = ModelParts.Part(go.Transform, "Cake", MeshFactory.Cylinder(CakeRadius, CakeHeight, 96), Material.Create("Lit", Color.FromHex("FFD6E2")), new Vector3(0, 0.12f + CakeHeight / 2, 0), Layer);
        stage.cake = tier.Transform;

        var topGo = new GameObject("Top", go.Transform) { Layer = Layer };
        topGo.Transform.LocalPosition = new Vector3(0, 0.12f + CakeHeight, 0);
        topGo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        stage.top = topGo.Transform;
        return stage;
    }

    /// <summary>The path a tool preview follows over the cake top (an SVG path in the top's frame), and the node
    /// under the top where its strokes or pieces go, at the path's place.</summary>
    public static Polyline PathOnTop(Transform top, string svg, out Transform display)
    {
        var pathGo = new GameObject("Path", top) { Layer = Layer };
        var bezier = pathGo.AddComponent<BezierPath>();
        bezier.SetSvg(svg);
        var poly = new Polyline(bezier, pathGo.Transform);
        var displayGo = new GameObject("display", top) { Layer = Layer };
        displayGo.Transform.LocalPosition = pathGo.Transform.LocalPosition;
        display = displayGo.Transform;
        return poly;
    }
}
