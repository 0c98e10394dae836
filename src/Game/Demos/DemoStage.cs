using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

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

    /// <summary>The game's scene manager with its splash already gone, for sandboxes that open the game's screens.</summary>
    public static SceneManager Scenes()
    {
        var m = new GameObject("GameManager").AddComponent<SceneManager>();
        m.HideSplash();
        return m;
    }

    /// <summary>The warm wooden floor a crowd of characters stands on: a rounded slab of <paramref name="size"/>
    /// whose top is at y = 0, centred at (<paramref name="centre"/>.X, <paramref name="centre"/>.Y) across the floor.</summary>
    public static MeshRenderer Floor(Transform parent, Vector3 size, float roundness, Vector2 centre = default)
    {
        var floor = MeshRenderer.Create("Floor", MeshFactory.RoundedBox(size, roundness), Material.Create("Lit", Color.FromHex("F6E2B8")), parent);
        floor.Transform.LocalPosition = new Vector3(centre.X, -size.Y / 2, centre.Y);
        return floor;
    }

    /// <summary>The pink back wall behind a showcase, standing <paramref name="back"/> units behind the origin.</summary>
    public static MeshRenderer Wall(Transform parent, float width, float height, float back)
    {
        var wall = MeshRenderer.Create("Wall", MeshFactory.Quad(width, height), Material.Create("Lit", Color.FromHex("FBE3EA")), parent);
        wall.Transform.LocalPosition = new Vector3(0, 2, -back);
        wall.CastShadows = false;
        return wall;
    }

    /// <summary>A showcase's name in a white pill at the top of the screen.</summary>
    public static void Title(Canvas canvas, string text, float width)
    {
        var size = new Vector2(width, 110);
        var title = UiBuilder.Panel(canvas.Transform, "Title", new Color(1, 1, 1, 0.92f), size, 55);
        title.RectTransform.Place(new Vector2(0.5f, 1f), size, new Vector2(0, -90));
        UiBuilder.Label(title.Transform, "Text", text, 60f, UiTheme.Default.Text, bold: true).RectTransform.Stretch();
    }

    /// <summary>A white name pill that stays just below <paramref name="spot"/> on screen.</summary>
    public static void SpotLabel(Canvas canvas, Camera cam, Transform spot, string id, string text, Vector2 size, float fontSize, Vector3 below, float drop)
    {
        var pill = UiBuilder.Panel(canvas.Transform, id + " label", new Color(1, 1, 1, 0.88f), size, (int)(size.Y / 2), shadow: false);
        pill.RectTransform.Place(Vector2.Zero, size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        UiBuilder.Label(pill.Transform, "Text", text, fontSize, UiTheme.Default.Text, bold: true).RectTransform.Stretch();
        var follow = pill.GameObject.AddComponent<UnderSpot>();
        follow.canvas = canvas;
        follow.cam = cam;
        follow.spot = spot;
        follow.below = below;
        follow.drop = drop;
    }

    /// <summary>Keeps a label just below its spot on screen.</summary>
    private sealed class UnderSpot : Behaviour
    {
        public Canvas? canvas;
        public Camera? cam;
        public Transform? spot;
        public Vector3 below;
        public float drop;

        protected override void LateUpdate()
        {
            if (canvas == null || cam == null || spot == null) return;
            var screen = cam.WorldToScreenPoint(spot.Position + below);
            var p = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            var rt = GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = p - new Vector2(0, drop);
        }
    }
}
