using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// One look of the surface-select step: the tier's cake and topping colours and textures, and an optional
/// accessory, a ring of small decorations round the top (<see cref="MiniDecorModels.Ids"/>). The step keeps a
/// hidden cake layer made from the look (<see cref="cake"/>); its button picture is that layer rendered.
/// </summary>
public sealed class SurfaceLook : ISurfaceOption
{
    [Authored] public string cakeTexture = "plain";
    [Authored] public Color cakeColor = Color.White;
    [Authored] public string toppingTexture = "cream";
    [Authored] public Color toppingColor = new(0.9f, 0.9f, 0.9f, 1f);
    /// <summary>Small decoration set round the top rim with this look; empty for none.</summary>
    [Authored] public string accessory = "";
    [Authored(Min = 3, Max = 24)] public int accessoryCount = 10;

    /// <summary>The layer that defines the look (a hidden copy of the current tier's shape).</summary>
    public Cake? cake;
    /// <summary>The accessory made for the step, under the current tier.</summary>
    public GameObject? Accessory;
    private GameObject? _previewRoot;

    public bool HasAccessory => accessory.Length > 0;

    /// <summary>The look as a layer: the current tier's meshes with this look's colours, hidden.</summary>
    public Cake MakeCake(Cake current, Transform parent, string name)
    {
        if (cake.IsAlive()) return cake!;
        var go = new GameObject(name, parent);
        var c = go.AddComponent<Cake>();
        c.cakeMesh = current.cakeMesh;
        c.edgeMesh = current.edgeMesh;
        c.mirrorGlazeMesh = current.mirrorGlazeMesh;
        c.diameter = current.diameter;
        c.cakeTextureScale = current.cakeTextureScale;
        c.toppingTextureScale = current.toppingTextureScale;
        c.cakeTexture = c.normalCakeTexture = Texture(cakeTexture);
        c.toppingTexture = c.normalToppingTexture = Texture(toppingTexture);
        c.cakeColor = c.normalCakeColor = cakeColor;
        c.toppingColor = c.normalToppingColor = toppingColor;
        if (HasAccessory) c.accessory = BuildAccessory(go.Transform, current);
        go.SetActive(false);
        cake = c;
        return c;
    }

    private static Texture? Texture(string name) => CakeTextures.IsName(name) ? CakeTextures.Get(name) : null;

    /// <summary>A ring of the accessory's pieces just inside the rim of <paramref name="shape"/>'s top.</summary>
    public GameObject BuildAccessory(Transform parent, Cake shape)
    {
        var ring = new GameObject("Accessory " + accessory, parent);
        var b = shape.cakeMesh?.Bounds ?? new Bounds(new Vector3(0, 0.5f, 0), new Vector3(5, 1, 5));
        float r = MathF.Max(0.3f, MathF.Min(b.Extents.X, b.Extents.Z) - 0.3f);
        for (int i = 0; i < accessoryCount; i++)
        {
            float a = i / (float)accessoryCount * MathF.Tau;
            var piece = DecorContent.Mini(accessory, ring.Transform);
            piece.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, b.Max.Y - 0.02f, MathF.Cos(a) * r);
            piece.Transform.LocalEulerAngles = new Vector3(0, a * 57.29578f, 0);
        }
        return ring;
    }

    /// <summary>The look's tier in front of the option camera, built once; the controller renders and hides it.</summary>
    public GameObject? MakeSurfacePreview(Camera camera, bool mirror, bool stencil, bool glitter)
    {
        if (cake == null) return null;
        if (!_previewRoot.IsAlive())
        {
            // Not under the camera, whose object stays switched off; beside it, so it goes with the play.
            var root = new GameObject("Look preview");
            root.Transform.SetParent(camera.Transform.Parent, false);
            var copy = GameObject.Instantiate(cake.GameObject, root.Transform);
            copy.SetActive(true);
            copy.AddComponent<CakePreview>();
            var c = copy.GetComponent<Cake>()!;
            MakePreviewSurface.MakePreview(c, CakeType.Origin, mirror, stencil, glitter);
            copy.Transform.LocalPosition = Vector3.Zero;
            var b = cake.cakeMesh?.Bounds ?? new Bounds(new Vector3(0, 0.5f, 0), new Vector3(5, 1, 5));
            // Seen from a little above, filling the square picture.
            root.Transform.LocalScale = new Vector3(1.6f / MathF.Max(1f, b.Extents.X));
            root.SetLayerRecursively(Gameplay.LayerPreview);
            _previewRoot = root;
        }
        var ct = camera.Transform;
        _previewRoot!.Transform.Position = ct.Position + Vector3.Transform(new Vector3(0, -0.15f, -10f), ct.Rotation);
        _previewRoot.Transform.Rotation = ct.Rotation * MathX.Euler(28f, 0, 0);
        camera.OrthographicSize = 1.45f;
        return _previewRoot;
    }

    /// <summary>The preview tier (for checks of what the button shows).</summary>
    public Cake? PreviewCake => _previewRoot.IsAlive() ? _previewRoot!.GetComponentInChildren<Cake>(true) : null;
}

/// <summary>Builds a look's preview on a copy of its layer: the flags of the current tier, not its steps.</summary>
public sealed class MakePreviewSurface : Component
{
    public static void MakePreview(Cake copy, CakeType levelType, bool mirror, bool stencil, bool glitter)
    {
        if (copy.GetComponent<MakePreviewSurface>() == null) copy.GameObject.AddComponent<MakePreviewSurface>();
        copy.MakecakeForPreview(levelType, mirror, stencil, glitter);
        if (copy.accessory != null) copy.accessory.SetActive(true);
    }
}
