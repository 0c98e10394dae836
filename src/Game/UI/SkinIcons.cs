using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>
/// Icons of the tool skins and pets, rendered once from their 3D models: the catalogue's icon paths
/// ("Sprites/Characters/" + image and the like) resolve to a picture of the skin's own template taken by a
/// small camera off to the side. A skin whose model isn't there yet gets none (callers hide the image).
/// </summary>
public static class SkinIcons
{
    public const int IconLayer = 16;
    public const int Size = 256;
    private static readonly Vector3 StagePosition = new(0f, -500f, 0f);

    /// <summary>Makes sure every tool has registered its skin models (each tool registers its own once).</summary>
    public static void EnsureModels(Runtime runtime)
    {
        PipingContent.Ensure(runtime);
        FillContent.Ensure(runtime);
        SprinkleContent.Ensure(runtime);
        PetContent.Ensure(runtime);
    }

    /// <summary>The model template of a prize or catalogue entry, or null for coins.</summary>
    public static string? TemplatePath(GiftItemType kind, ShopItemData entry) => kind switch
    {
        GiftItemType.IcingBag => AssetManager.PastrySkinsFolder + (entry is CharacterSkin c && c.name.Length > 0 ? c.name : entry.id),
        GiftItemType.SprinkleCup => "BottleSkins/" + entry.id,
        GiftItemType.GlazeCup => "GlazeSkins/" + entry.id,
        GiftItemType.Pet => "Pets/" + (entry is PetData p && p.name.Length > 0 ? p.name : entry.id),
        _ => null,
    };

    public static string IconFolder(GiftItemType kind) => kind switch
    {
        GiftItemType.IcingBag => CharacterSkin.IconFolder,
        GiftItemType.SprinkleCup => StorageSkin.IconFolder,
        GiftItemType.GlazeCup => GlazeData.IconFolder,
        GiftItemType.Pet => PetData.IconFolder,
        _ => "",
    };

    /// <summary>The icon of an entry (rendered on first use, then kept as a resource), or null.</summary>
    public static Sprite? Get(GiftItemType kind, ShopItemData entry)
    {
        EnsureModels(Runtime.Current);
        var template = TemplatePath(kind, entry);
        // Without a renderer (headless) or a model there is nothing to picture.
        if (template == null || !Graphics.IsAvailable || !Runtime.Current.Resources.Exists(template)) return null;
        var path = IconFolder(kind) + (entry.image.Length > 0 ? entry.image : entry.id);
        var res = Runtime.Current.Resources;
        if (!res.Exists(path)) res.Register(path, () => Render(template));
        return res.Load<Sprite>(path);
    }

    /// <summary>What a shaker holds in its icon: rainbow jimmies.</summary>
    private static readonly SprinkleOption IconSprinkles = new()
    {
        pieces = new[] { SprinklePieceKind.Jimmies },
        colors = new[] { Color.FromHex("FF6FA8"), Color.FromHex("FFD54F"), Color.FromHex("4FC3F7"), Color.FromHex("81C784"), Color.FromHex("BA68C8") },
        size = new Vector2(0.055f, 0.07f),
    };

    /// <summary>Pastry bags are built lying along -z with the nozzle first: stood nozzle down. Other tools
    /// stand as built.</summary>
    public static Quaternion Upright(string templatePath) =>
        templatePath.StartsWith(AssetManager.PastrySkinsFolder, StringComparison.Ordinal) ? MathX.Euler(90f, 0, 0) : Quaternion.Identity;

    /// <summary>Renders a template's model, turned three-quarters toward the viewer, into a square picture.</summary>
    public static Sprite? Render(string templatePath)
    {
        var template = Resources.LoadTemplate(templatePath);
        if (template == null || !Graphics.IsAvailable) return null;
        var stage = new GameObject("IconStage");
        stage.Transform.Position = StagePosition;
        try
        {
            var holder = new GameObject("Model", stage.Transform);
            var model = template.Instantiate(holder.Transform);
            ModelShowcase.Inert(model);
            // An empty glass shaker is all but invisible on a white card: shakers are pictured full.
            if (model.GetComponent<Bottle>() is { } bottle) IconSprinkles.Create(stage.Transform, "Icon sprinkles").FillBottle(bottle);
            holder.Transform.LocalRotation = MathX.Euler(8f, 30f, 0f) * Upright(templatePath);
            stage.SetLayerRecursively(IconLayer);

            var renderers = stage.GetComponentsInChildren<Renderer>();
            if (renderers.Length == 0) return null;
            var bounds = renderers[0].WorldBounds;
            foreach (var r in renderers) { bounds.Encapsulate(r.WorldBounds.Min); bounds.Encapsulate(r.WorldBounds.Max); }
            // Framed by the larger of width and height; depth only sets the clip planes.
            var ext = bounds.Extents;
            float radius = Math.Max(0.05f, Math.Max(ext.X, ext.Y));

            var camGo = new GameObject("IconCamera", stage.Transform);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 30f;
            float distance = radius / MathF.Tan(15f * MathF.PI / 180f) * 1.08f + ext.Z;
            camGo.Transform.Position = bounds.Center + new Vector3(0, 0, distance);
            camGo.Transform.LookAt(bounds.Center);
            cam.NearClip = Math.Max(0.01f, distance - ext.Z * 2f - 0.1f);
            cam.FarClip = distance + ext.Z * 2f + 0.1f;
            cam.CullingMask = 1 << IconLayer;
            cam.BackgroundColor = new Color(1f, 1f, 1f, 0f);
            cam.DrawShadows = false;
            var rt = new RenderTexture(Size, Size, TextureFormat.Rgba8, depth: true, FilterMode.Bilinear) { Name = "icon " + templatePath };
            cam.TargetTexture = rt;
            cam.Render();
            cam.TargetTexture = null;
            return new Sprite(rt, name: "icon " + templatePath);
        }
        finally
        {
            stage.SetActive(false);
            GameObject.Destroy(stage);
        }
    }
}
