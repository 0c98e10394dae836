using System.Numerics;
using Engine;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// The framework's own screens and covers in the game's pastel look, and the draw order of the layers:
/// splash, then the screens (stack order), the popup dimmer, the popups, the banner strip, the loading
/// screen, and the loading cover above everything.
/// </summary>
public static class FrameworkLook
{
    public const string GameName = "Cake Studio";

    public const int SplashSort = -100;
    public const int ScenesSort = 0;
    public const int PopupShieldSort = 500;
    public const int PopupsSort = 510;
    public const int BannerSort = 800;
    /// <summary>The loading screen draws above the screens it is waiting for.</summary>
    public const int LoadingScreenSort = 900;
    public const int LoadingShieldSort = 1000;
    /// <summary>Sort steps between stacked screens (room for a screen's own nested layers).</summary>
    public const int SortStep = 10;

    private static UiTheme T => UiTheme.Default;

    /// <summary>An opaque full-screen backdrop with soft colour blobs, like the rest of the game.</summary>
    public static UiImage Backdrop(Transform parent, string name = "Background")
    {
        var bg = UiBuilder.Image(parent, name, null, T.Background);
        bg.RectTransform.Stretch();
        var t = bg.Transform;
        Blob(t, new Vector2(0.05f, 0.9f), 560, T.Primary.WithAlpha(0.17f));
        Blob(t, new Vector2(1.0f, 0.62f), 640, T.Sky.WithAlpha(0.15f));
        Blob(t, new Vector2(0.12f, 0.12f), 600, T.Secondary.WithAlpha(0.16f));
        Blob(t, new Vector2(0.9f, 0.05f), 420, T.Butter.WithAlpha(0.2f));
        return bg;
    }

    private static void Blob(Transform parent, Vector2 anchor, float size, Color color)
    {
        var b = UiBuilder.Image(parent, "Blob", SpriteFactory.Circle(256), color);
        b.RaycastTarget = false;
        b.RectTransform.Place(anchor, new Vector2(size, size), default, new Vector2(0.5f, 0.5f));
    }

    /// <summary>The game's name, large, with a white outline.</summary>
    public static Text GameTitle(Transform parent, float y)
    {
        var title = UiBuilder.Label(parent, "GameName", GameName, 150, T.PrimaryDark, bold: true, rectSize: new Vector2(1040, 200));
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1040, 200), new Vector2(0, y));
        title.OutlineWidth = 7;
        title.OutlineColor = Color.White;
        title.ShadowOffset = new Vector2(0, -10);
        title.ShadowColor = T.PrimaryDark.WithAlpha(0.28f);
        return title;
    }

    /// <summary>A simple three-tier cake drawn from rounded shapes, centred at <paramref name="y"/>.</summary>
    public static RectTransform CakeIcon(Transform parent, float y, float scale = 1f)
    {
        var root = UiBuilder.Node(parent, "Cake", new Vector2(520, 520) * scale);
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(520, 520) * scale, new Vector2(0, y));
        var r = root.Transform;
        Shape(r, "Plate", SpriteFactory.RoundedRect(30), Color.White, new Vector2(500, 44), new Vector2(0, -200), scale);
        Shape(r, "Tier1", SpriteFactory.RoundedRect(44), T.Primary, new Vector2(420, 150), new Vector2(0, -110), scale);
        Shape(r, "Cream1", SpriteFactory.RoundedRect(24), Color.White.WithAlpha(0.85f), new Vector2(420, 30), new Vector2(0, -50), scale);
        Shape(r, "Tier2", SpriteFactory.RoundedRect(40), T.Butter, new Vector2(310, 120), new Vector2(0, 10), scale);
        Shape(r, "Cream2", SpriteFactory.RoundedRect(22), Color.White.WithAlpha(0.85f), new Vector2(310, 26), new Vector2(0, 58), scale);
        Shape(r, "Tier3", SpriteFactory.RoundedRect(36), T.Secondary, new Vector2(200, 100), new Vector2(0, 112), scale);
        Shape(r, "Cherry", SpriteFactory.Circle(128), Color.FromHex("E8506E"), new Vector2(70, 70), new Vector2(0, 196), scale);
        Shape(r, "Shine", SpriteFactory.Circle(64), Color.White.WithAlpha(0.7f), new Vector2(20, 20), new Vector2(-14, 208), scale);
        return root;
    }

    private static void Shape(Transform parent, string name, Sprite sprite, Color color, Vector2 size, Vector2 pos, float scale)
    {
        var img = UiBuilder.Image(parent, name, sprite, color);
        img.RaycastTarget = false;
        img.RectTransform.Place(new Vector2(0.5f, 0.5f), size * scale, pos * scale);
    }

    private static readonly Dictionary<(int, int), Sprite> Pills = new();

    /// <summary>A rounded bar drawn at its final size, so a horizontal fill cuts it without squashing the ends.</summary>
    public static Sprite Pill(int width, int height)
    {
        if (Pills.TryGetValue((width, height), out var s)) return s;
        var c = new Vector2(width * 0.5f, height * 0.5f);
        var half = new Vector2(width * 0.5f - 1f, height * 0.5f - 1f);
        var img = SpriteFactory.Render(width, height, p => SpriteFactory.RoundedBox(p, c, half, height * 0.5f - 1f));
        s = new Sprite(new Engine.Rendering.Texture2D(img, Engine.Rendering.FilterMode.Bilinear) { Name = $"pill {width}x{height}" },
            null, default, 1f, $"pill {width}x{height}");
        Pills[(width, height)] = s;
        return s;
    }

    /// <summary>A canvas object under <paramref name="parent"/>, stretched over the view.</summary>
    public static Canvas Layer(Transform parent, string name, int sortOrder)
    {
        var c = UiBuilder.Canvas(name, sortOrder, parent);
        return c;
    }
}
