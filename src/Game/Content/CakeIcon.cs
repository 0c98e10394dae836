using System.Numerics;
using Engine;
using Engine.Rendering;
using static Engine.UI.SpriteFactory;

namespace Pavo;

/// <summary>
/// The game's icon, drawn in code at any size: a pink-frosted cake with drips and a cherry on a plate, on a soft
/// rounded tile. The window shows it, and the packages carry it as the desktop icon.
/// </summary>
public static class CakeIcon
{
    private static readonly Color TileTop = Color.FromBytes(255, 228, 236, 255);
    private static readonly Color TileBottom = Color.FromBytes(255, 196, 212, 255);
    private static readonly Color Plate = Color.FromBytes(255, 255, 255, 255);
    private static readonly Color PlateShade = Color.FromBytes(226, 214, 230, 255);
    private static readonly Color Sponge = Color.FromBytes(255, 238, 212, 255);
    private static readonly Color SpongeShade = Color.FromBytes(244, 214, 180, 255);
    private static readonly Color Frosting = Color.FromBytes(255, 128, 170, 255);
    private static readonly Color FrostingLight = Color.FromBytes(255, 176, 204, 255);
    private static readonly Color Cherry = Color.FromBytes(222, 46, 78, 255);
    private static readonly Color Stem = Color.FromBytes(120, 170, 90, 255);
    private static readonly Color Gloss = Color.FromBytes(255, 255, 255, 200);

    /// <summary>The icon as a square image of <paramref name="size"/> pixels (engine convention: bottom row first).</summary>
    public static Image Create(int size)
    {
        var image = new Image(size, size);
        float px = 1f / size;
        for (int row = 0; row < size; row++)
        for (int x = 0; x < size; x++)
        {
            // Authored with y down from the top, as one draws it.
            var p = new Vector2((x + 0.5f) * px, (row + 0.5f) * px);
            image.SetPixel(x, size - 1 - row, Shade(p, px));
        }
        return image;
    }

    private static Color Shade(Vector2 p, float px)
    {
        var c = new Color(0, 0, 0, 0);
        c = Over(c, Color.Lerp(TileTop, TileBottom, p.Y), Cover(RoundedBox(p, new(0.5f, 0.5f), new(0.46f, 0.46f), 0.2f), px));
        // Plate: a flat ellipse under the cake, with its rim shadow.
        c = Over(c, PlateShade, Cover(Ellipse(p, new(0.5f, 0.80f), new(0.40f, 0.085f)), px));
        c = Over(c, Plate, Cover(Ellipse(p, new(0.5f, 0.785f), new(0.38f, 0.07f)), px));
        // Sponge: a rounded block, darker at its foot.
        float sponge = RoundedBox(p, new(0.5f, 0.62f), new(0.27f, 0.16f), 0.06f);
        c = Over(c, Color.Lerp(Sponge, SpongeShade, Math.Clamp((p.Y - 0.55f) / 0.25f, 0f, 1f)), Cover(sponge, px));
        // Frosting: a cap with round drips hanging over the sides.
        float cap = RoundedBox(p, new(0.5f, 0.485f), new(0.29f, 0.05f), 0.05f);
        for (int i = 0; i < 5; i++)
        {
            float dx = 0.27f + i * 0.115f;
            float len = (i % 2 == 0) ? 0.09f : 0.055f;
            cap = MathF.Min(cap, Capsule(p, new(dx, 0.5f), new(dx, 0.5f + len), 0.034f));
        }
        c = Over(c, Frosting, Cover(cap, px));
        c = Over(c, FrostingLight, Cover(RoundedBox(p, new(0.45f, 0.465f), new(0.16f, 0.012f), 0.012f), px));
        // Cherry with its stem and a shine.
        c = Over(c, Stem, Cover(Capsule(p, new(0.52f, 0.37f), new(0.58f, 0.25f), 0.014f), px));
        c = Over(c, Cherry, Cover(Circle(p, new(0.5f, 0.39f), 0.075f), px));
        c = Over(c, Gloss, Cover(Circle(p, new(0.475f, 0.365f), 0.022f), px));
        return c;
    }

    /// <summary>Coverage of a pixel by a shape from its signed distance: a one-pixel soft edge.</summary>
    private static float Cover(float distance, float px) => Math.Clamp(0.5f - distance / px, 0f, 1f);

    private static Color Over(Color under, Color top, float coverage)
    {
        float a = top.A * coverage;
        float outA = a + under.A * (1f - a);
        if (outA <= 0f) return new Color(0, 0, 0, 0);
        return new Color(
            (top.R * a + under.R * under.A * (1f - a)) / outA,
            (top.G * a + under.G * under.A * (1f - a)) / outA,
            (top.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }
}
