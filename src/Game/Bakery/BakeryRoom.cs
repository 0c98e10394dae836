using System.Numerics;
using Engine;
using Engine.Rendering;
using Pavo;
using static Pavo.ModelParts;

namespace Kestrova;

/// <summary>
/// The bakery's 3D room seen from behind the counter: a tiled floor, papered walls with an arched window and
/// shelves of jars and cakes, the counter (<see cref="oderTable"/>) with the spot where the
/// finished cake is boxed, the tip jar, and the camera with its two poses (<see cref="initCamPos"/> for the
/// counter, <see cref="upgradeCamPos"/> for the upgrade view). Upgrade stages go under the anchors
/// <see cref="walls"/>, <see cref="floors"/> and <see cref="items"/>; the default wall and floor stand there
/// until a stage replaces them. The room is on <see cref="LayerRoom"/>, customers and the cake on
/// <see cref="LayerClient"/>; objects moved to <see cref="LayerHidden"/> are not drawn by the room camera.
/// </summary>
public sealed class BakeryRoom : Behaviour
{
    public const int LayerClient = 3, LayerRoom = 4, LayerHidden = 5;
    /// <summary>The room is modelled in small units and scaled up to the customers' size.</summary>
    public const float RoomScale = 2.6f;

    /// <summary>Height of the counter's top, where the cake stands.</summary>
    public const float CounterTop = 0.72f;
    /// <summary>Depth (z) of the counter's middle.</summary>
    public const float CounterZ = 0.9f;
    /// <summary>Where a customer stands to be served (behind the counter, facing the camera) and where it
    /// comes from and goes to (off screen, left), in the customers' node, which is at the customers' scale.</summary>
    public static readonly Vector3 ClientEnd = new(0f, 0f, -0.55f * RoomScale);
    public static readonly Vector3 ClientStart = new(-5.2f * RoomScale, 0f, -0.9f * RoomScale);

    public Camera? camera;
    public Transform? initCamPos, upgradeCamPos;
    public Light? light;
    public GameObject? oderTable;
    public Transform? cakeTransform;
    public Transform? walls, floors, items;
    public GameObject? defaultWall, defaultFloor;
    public GameObject? tipJar;
    /// <summary>Renders the next level's target for the speech bubble (preview layers only).</summary>
    public Camera? previewCamera;
    public MeshRenderer? table;
    /// <summary>Where customers are placed (their parent).</summary>
    public Transform? clients;

    public static int CameraMask => (1 << LayerClient) | (1 << LayerRoom);

    private static Color C(string hex) => Color.FromHex(hex);

    private static Material Lit(string name, Color c, Texture? tex = null, float rim = 0.12f)
    {
        var m = Material.Create("Lit", c, tex);
        m.Name = name;
        if (rim != 0.12f) m.SetFloat("_Rim", rim);
        return m;
    }

    public static BakeryRoom Build(Transform parent)
    {
        var go = new GameObject("BakeryRoom", parent) { Layer = LayerRoom };
        var room = go.AddComponent<BakeryRoom>();
        var t = go.Transform;
        t.LocalScale = new Vector3(RoomScale, RoomScale, RoomScale);

        room.BuildCamera(t);
        room.BuildLight(t);
        room.walls = new GameObject("Walls", t) { Layer = LayerRoom }.Transform;
        room.floors = new GameObject("Floors", t) { Layer = LayerRoom }.Transform;
        room.items = new GameObject("Items", t) { Layer = LayerRoom }.Transform;
        room.defaultFloor = BuildFloor(room.floors);
        room.defaultWall = BuildWalls(room.walls);
        BuildWindowAndShelves(t);
        room.BuildCounter(t);
        room.clients = new GameObject("Clients", t) { Layer = LayerClient }.Transform;
        room.clients.LocalScale = new Vector3(1f / RoomScale, 1f / RoomScale, 1f / RoomScale);
        room.BuildPreviewRig(t);
        return room;
    }

    private void BuildCamera(Transform t)
    {
        var rig = new GameObject("CameraRig", t);
        initCamPos = new GameObject("initCamPos", rig.Transform).Transform;
        initCamPos.LocalPosition = new Vector3(0f, 2.45f, 6.6f);
        initCamPos.LookAt(t.TransformPoint(new Vector3(0f, 1.6f, -1f)));
        upgradeCamPos = new GameObject("upgradeCamPos", rig.Transform).Transform;
        upgradeCamPos.LocalPosition = new Vector3(0f, 4.6f, 10.5f);
        upgradeCamPos.LookAt(t.TransformPoint(new Vector3(0f, 2.2f, -2f)));
        var camGo = new GameObject("BakeryCamera", rig.Transform) { Tag = "MainCamera" };
        camGo.Transform.LocalPosition = initCamPos.LocalPosition;
        camGo.Transform.LocalRotation = initCamPos.LocalRotation;
        camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.CullingMask = CameraMask;
        camera.BackgroundColor = C("F6E3D8");
        camera.FarClip = 40f * RoomScale;
        camera.Depth = 1f;
    }

    private void BuildLight(Transform t)
    {
        var sun = new GameObject("Light", t);
        // Warm daylight from the window side, high and in front, so the customer and the cake cast soft
        // shadows onto the counter and the floor.
        sun.Transform.Rotation = MathX.Euler(-48f, -28f, 0f);
        light = sun.AddComponent<Light>();
        light.Color = C("FFF1E2");
        light.Intensity = 0.7f;
        light.Ambient = new Color(0.52f, 0.46f, 0.47f);
    }

    private static GameObject BuildFloor(Transform parent)
    {
        var floor = Part(parent, "DefaultFloor", MeshFactory.Quad(14f, 16f), Lit("bakery floor", Color.White, BakeryArt.FloorTiles()), new Vector3(0f, 0f, 1f), LayerRoom);
        floor.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        floor.CastShadows = false;
        return floor.GameObject;
    }

    private static GameObject BuildWalls(Transform parent)
    {
        var root = new GameObject("DefaultWall", parent) { Layer = LayerRoom };
        var paper = Lit("bakery wallpaper", Color.White, BakeryArt.Wallpaper());
        var back = Part(root.Transform, "Back", MeshFactory.Quad(14f, 8f), paper, new Vector3(0f, 4f, -4f), LayerRoom);
        back.CastShadows = false;
        // A skirting board and a dado rail round the back wall.
        var trim = Lit("bakery trim", C("FFF8F2"));
        Part(root.Transform, "Skirting", MeshFactory.RoundedBox(new Vector3(14f, 0.28f, 0.08f), 0.03f), trim, new Vector3(0f, 0.14f, -3.96f), LayerRoom).CastShadows = false;
        Part(root.Transform, "Rail", MeshFactory.RoundedBox(new Vector3(14f, 0.09f, 0.08f), 0.03f), trim, new Vector3(0f, 1.55f, -3.95f), LayerRoom).CastShadows = false;
        return root;
    }

    private static void BuildWindowAndShelves(Transform t)
    {
        var root = new GameObject("WindowAndShelves", t) { Layer = LayerRoom };
        var r = root.Transform;
        // The arched window: the sky picture behind a white frame with glazing bars.
        var sky = Material.Create("Unlit", Color.White, BakeryArt.WindowView());
        sky.Name = "bakery window";
        Part(r, "View", MeshFactory.Quad(2.2f, 2.6f), sky, new Vector3(0f, 4.15f, -3.97f), LayerRoom).CastShadows = false;
        var frame = Lit("window frame", C("FFFFFF"), rim: 0.25f);
        Part(r, "FrameL", MeshFactory.RoundedBox(new Vector3(0.16f, 2.7f, 0.14f), 0.05f), frame, new Vector3(-1.15f, 4.1f, -3.9f), LayerRoom);
        Part(r, "FrameR", MeshFactory.RoundedBox(new Vector3(0.16f, 2.7f, 0.14f), 0.05f), frame, new Vector3(1.15f, 4.1f, -3.9f), LayerRoom);
        Part(r, "FrameTop", MeshFactory.RoundedBox(new Vector3(2.46f, 0.16f, 0.14f), 0.05f), frame, new Vector3(0f, 5.45f, -3.9f), LayerRoom);
        Part(r, "BarV", MeshFactory.RoundedBox(new Vector3(0.07f, 2.6f, 0.06f), 0.03f), frame, new Vector3(0f, 4.15f, -3.92f), LayerRoom);
        Part(r, "BarH", MeshFactory.RoundedBox(new Vector3(2.2f, 0.07f, 0.06f), 0.03f), frame, new Vector3(0f, 4.4f, -3.92f), LayerRoom);
        Part(r, "Sill", MeshFactory.RoundedBox(new Vector3(2.7f, 0.14f, 0.42f), 0.05f), frame, new Vector3(0f, 2.78f, -3.78f), LayerRoom);
        // A scalloped awning over the window.
        var awning = Lit("awning", Color.White, BakeryArt.AwningStripes(), 0.2f);
        var aw = Part(r, "Awning", MeshFactory.RoundedBox(new Vector3(2.9f, 0.5f, 0.5f), 0.12f), awning, new Vector3(0f, 5.8f, -3.7f), LayerRoom);
        aw.Transform.LocalRotation = MathX.Euler(28f, 0f, 0f);
        for (int i = 0; i < 7; i++)
            Part(r, "Scallop" + i, MeshFactory.Sphere(0.2f, 16, 8), Lit("awning scallop", i % 2 == 0 ? C("F59AB4") : C("FFF3F6")), new Vector3(-1.2f + i * 0.4f, 5.5f, -3.45f), LayerRoom).Transform.LocalScale = new Vector3(1f, 0.7f, 0.5f);

        // Shelves either side, with jars and little cakes.
        var wood = Lit("shelf", C("E7C3AE"));
        var rng = new Random(7);
        foreach (float side in new[] { -1f, 1f })
            for (int shelf = 0; shelf < 2; shelf++)
            {
                float y = 3.1f + shelf * 1.25f, x = side * 2.75f;
                Part(r, $"Shelf{side}{shelf}", MeshFactory.RoundedBox(new Vector3(2.2f, 0.1f, 0.5f), 0.04f), wood, new Vector3(x, y, -3.72f), LayerRoom);
                float at = x - 0.85f;
                while (at < x + 0.9f)
                {
                    at += BakeryArt.ShelfItem(r, new Vector3(at, y + 0.05f, -3.72f), rng, LayerRoom);
                    at += 0.12f;
                }
            }
        // A round clock and a framed cake picture break up the wall above the counter.
        var clock = Part(r, "Clock", MeshFactory.Cylinder(0.38f, 0.08f, 40), Lit("clock", C("FFFFFF"), rim: 0.3f), new Vector3(-2.75f, 6.2f, -3.92f), LayerRoom);
        clock.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var rimMat = Lit("clock rim", C("F4A7BF"));
        var clockRim = Part(r, "ClockRim", MeshFactory.Torus(0.38f, 0.05f, 40, 10), rimMat, new Vector3(-2.75f, 6.2f, -3.88f), LayerRoom);
        clockRim.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var hand = Lit("clock hands", C("8C6A72"));
        Part(r, "HandHour", MeshFactory.RoundedBox(new Vector3(0.05f, 0.2f, 0.02f), 0.02f), hand, new Vector3(-2.75f, 6.28f, -3.86f), LayerRoom);
        var minute = Part(r, "HandMinute", MeshFactory.RoundedBox(new Vector3(0.04f, 0.3f, 0.02f), 0.02f), hand, new Vector3(-2.64f, 6.2f, -3.86f), LayerRoom);
        minute.Transform.LocalRotation = MathX.Euler(0f, 0f, -90f);
        var sign = Part(r, "Sign", MeshFactory.RoundedBox(new Vector3(1.5f, 0.8f, 0.06f), 0.1f), Lit("bakery sign", Color.White, BakeryArt.CakeSign()), new Vector3(2.75f, 6.2f, -3.93f), LayerRoom);
        sign.CastShadows = false;
        // Dozens of still pieces on the wall: drawn as a few joined meshes.
        StaticBatching.Combine(r);
    }

    private void BuildCounter(Transform t)
    {
        var table = new GameObject("oderTable", t) { Layer = LayerRoom };
        oderTable = table;
        var r = table.Transform;
        var front = Lit("counter front", Color.White, BakeryArt.CounterPanels());
        var body = Part(r, "Body", MeshFactory.RoundedBox(new Vector3(7.4f, CounterTop - 0.1f, 1.2f), 0.08f), front, new Vector3(0f, (CounterTop - 0.1f) / 2f, CounterZ), LayerRoom);
        body.CastShadows = false;
        Part(r, "Top", MeshFactory.RoundedBox(new Vector3(7.6f, 0.12f, 1.45f), 0.05f), Lit("counter top", C("FFF7F1"), rim: 0.22f), new Vector3(0f, CounterTop - 0.06f, CounterZ), LayerRoom).CastShadows = false;
        Part(r, "Trim", MeshFactory.RoundedBox(new Vector3(7.5f, 0.07f, 1.3f), 0.03f), Lit("counter trim", C("F3A9BE")), new Vector3(0f, CounterTop - 0.15f, CounterZ), LayerRoom).CastShadows = false;

        var spot = new GameObject("cakeTransform", r) { Layer = LayerClient };
        spot.Transform.LocalPosition = new Vector3(0f, CounterTop, CounterZ + 0.25f);
        cakeTransform = spot.Transform;

        // A cake dome on the left, a cupcake tray, the till, and the tip jar on the right (shown and hidden
        // with the side buttons, so it is not joined with the still props).
        var props = new GameObject("CounterProps", r) { Layer = LayerRoom }.Transform;
        BakeryArt.CakeDome(props, new Vector3(-1.3f, CounterTop, CounterZ - 0.15f), LayerRoom);
        BakeryArt.CupcakeTray(props, new Vector3(-2.55f, CounterTop, CounterZ + 0.05f), LayerRoom);
        BakeryArt.Register(props, new Vector3(2.4f, CounterTop, CounterZ - 0.1f), LayerRoom);
        StaticBatching.Combine(props);
        tipJar = BakeryArt.TipJar(r, new Vector3(1.3f, CounterTop, CounterZ - 0.05f), LayerRoom);
    }

    private void BuildPreviewRig(Transform t)
    {
        var go = new GameObject("PreviewCamera", t);
        previewCamera = go.AddComponent<Camera>();
        previewCamera.Orthographic = true;
        previewCamera.CullingMask = (1 << Gameplay.LayerPreview) | (1 << Gameplay.LayerDisk);
        previewCamera.DrawShadows = false;
        go.SetActive(false);
        table = MeshRenderer.Create("PreviewTable", MeshFactory.Cylinder(8f, 0.1f, 64), Material.Create("Lit", Color.White), t);
        table.GameObject.Layer = Gameplay.LayerPreview;
        table.GameObject.SetActive(false);
    }

    /// <summary>Moves the camera to a pose over <paramref name="seconds"/> (0: at once).</summary>
    public void MoveCamera(Transform? pose, float seconds)
    {
        if (camera == null || pose == null) return;
        var c = camera.Transform;
        if (seconds <= 0f) { c.LocalPosition = pose.LocalPosition; c.LocalRotation = pose.LocalRotation; return; }
        Engine.Tweening.TransformTweens.TweenLocalPosition(c, pose.LocalPosition, seconds);
        Engine.Tweening.TransformTweens.TweenLocalRotation(c, pose.LocalRotation, seconds);
    }
}
