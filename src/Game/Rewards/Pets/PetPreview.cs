using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The pet tab's preview: the selected pet (the first of the catalogue for a player who owns none) sitting on
/// the shop's little cake, turned three-quarters to the viewer and idling through its random animations.
/// </summary>
public sealed class PetPreview : Behaviour, IShopPreview
{
    public const float Turn = 34.5f;
    /// <summary>Pets are modelled at about 1.2 units; the stage's camera frames a cake.</summary>
    public const float Scale = 1.7f;

    public ShopPreviewStage? stage;
    public GameObject? petObj;
    public List<GameObject> tables = new();
    public List<GameObject> tableCloth = new();

    protected override void Awake()
    {
        if (stage?.top == null || tableCloth.Count > 0) return;
        // A lace doily on the cake for the pet to sit on, and its treat bowl on the table beside.
        Transform.Position = stage.top.Position;
        Transform.LocalScale = new Vector3(Scale);
        var doily = ModelParts.Part(Transform, "Doily", MeshFactory.Revolve(DoilyProfile(), 72, lobes: 18, lobeDepth: 0.06f),
            Material.Create("Lit", Color.FromHex("FFFDF8")), new Vector3(0, 0.005f, 0), ShopPreviewStage.Layer);
        doily.CastShadows = false;
        tableCloth.Add(doily.GameObject);
        var bowl = new GameObject("Bowl", stage.Transform) { Layer = ShopPreviewStage.Layer };
        bowl.Transform.LocalPosition = new Vector3(2.1f, 0, 0.9f);
        ModelParts.Part(bowl.Transform, "Dish", MeshFactory.Revolve(BowlProfile(), 48), Material.Create("Lit", Color.FromHex("9FD8CB")), Vector3.Zero, ShopPreviewStage.Layer);
        var treats = Material.Create("Lit", Color.FromHex("C98B55"));
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            var t = ModelParts.Part(bowl.Transform, "Treat", MeshFactory.Sphere(0.09f, 12, 8), treats,
                new Vector3(MathF.Cos(a) * 0.14f, 0.2f + (i % 2) * 0.04f, MathF.Sin(a) * 0.14f), ShopPreviewStage.Layer);
            t.Transform.LocalScale = new Vector3(1f, 0.7f, 1f);
        }
        tables.Add(bowl);
        SetDecor(false);
    }

    private static Vector2[] DoilyProfile() => new[] { new Vector2(0, 0), new Vector2(0.72f, 0), new Vector2(0.72f, 0.015f), new Vector2(0, 0.015f) };

    private static Vector2[] BowlProfile() => new[]
    {
        new Vector2(0, 0), new Vector2(0.26f, 0), new Vector2(0.34f, 0.1f), new Vector2(0.36f, 0.22f),
        new Vector2(0.31f, 0.24f), new Vector2(0.27f, 0.12f), new Vector2(0, 0.1f),
    };

    public PetShopAnimation? Animation => petObj != null ? petObj.GetComponent<PetShopAnimation>() : null;

    public void Show() => ShowPet(Profile.Instance?.Pet);

    public void ShowWithId(string name) =>
        ShowPet(PetManager.Instance?.Pets.FirstOrDefault(p => p.id == name || p.name == name) ?? Profile.Instance?.Pet);

    private void ShowPet(PetData? pet)
    {
        if (petObj != null) GameObject.Destroy(petObj);
        petObj = null;
        if (pet == null) return;
        GameObject.SetActive(true);
        SetDecor(true);
        PetContent.Ensure(Runtime.Current);
        var template = Resources.LoadTemplate(PetContent.TemplatePath(pet));
        if (template == null)
        {
            Log.Warning($"pet model '{PetContent.TemplatePath(pet)}' is missing");
            return;
        }
        petObj = template.Instantiate(Transform);
        petObj.Transform.LocalPosition = Vector3.Zero;
        petObj.Transform.LocalRotation = MathX.Euler(0f, Turn, 0f);
        petObj.SetLayerRecursively(ShopPreviewStage.Layer);
        FitInView(petObj);
        petObj.GetComponent<PetController>()?.PrepareEffects();
        var loop = petObj.GetOrAddComponent<PetShopAnimation>();
        loop.StartNewAnimamtion();
    }

    /// <summary>Share of the picture's height kept clear above the pet's highest point.</summary>
    public const float TopMargin = 0.06f;

    /// <summary>Tall pets (long ears, a hat) are shrunk about their feet until their top is inside the picture.</summary>
    private void FitInView(GameObject pet)
    {
        var cam = stage?.camera;
        if (cam == null) return;
        float limit = cam.PixelSize.Y * (1f - TopMargin);
        float feet = cam.WorldToScreenPoint(Transform.Position).Y;
        // Perspective makes the top's height on screen not quite proportional to the scale: a few passes settle it.
        for (int pass = 0; pass < 4; pass++)
        {
            float top = HighestScreenPoint(cam, pet);
            if (top <= limit || top <= feet) return;
            pet.Transform.LocalScale *= Math.Max(0.3f, (limit - feet) / (top - feet));
        }
    }

    internal static float HighestScreenPoint(Camera cam, GameObject pet)
    {
        float top = float.MinValue;
        foreach (var r in pet.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.WorldBounds;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z);
                top = Math.Max(top, cam.WorldToScreenPoint(corner).Y);
            }
        }
        return top;
    }

    /// <summary>The pet just bought celebrates.</summary>
    public void UnlockAnimation() => Animation?.UnlockAnimation();

    public void Hide()
    {
        SetDecor(false);
        GameObject.SetActive(false);
    }

    private void SetDecor(bool on)
    {
        foreach (var t in tables) t.SetActive(on);
        foreach (var c in tableCloth) c.SetActive(on);
    }
}
