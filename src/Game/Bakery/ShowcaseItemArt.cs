/*
 * Paints the showcase pictures in code and hands them out as sprites. Icon limits the item number,
 * looks in a cache held as a service of the current Runtime, and calls Paint only when the slot is
 * empty. Paint draws each shape twice, in colour on one canvas and in white on a black mask, and
 * finally copies the mask into the picture's alpha. Shapes cover earlier ones, so the order of the
 * drawing calls is part of the picture.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Pavo;

namespace Kestrova;

/// <summary>
/// The four showcase pieces the unlock bar works toward, painted soft and round: a cupcake tower, a
/// strawberry crown cake, a macaron tree and a rainbow castle cake. One picture each, made once per run.
/// </summary>
public static class ShowcaseItemArt
{
    /// <summary>
    /// Sizes the cache and limits Icon, and the bakery's unlock bar checks its item index against
    /// it. A further piece needs its own case in Paint as well.
    /// </summary>
    public const int Count = 4;
    public const int Size = 256;

    /// <summary>
    /// One slot per item, null until that item is first asked for.
    /// </summary>
    private sealed class Cache { public readonly Sprite?[] Sprites = new Sprite?[Count]; }

    private static Color C(string hex) => Color.FromHex(hex);

    public static Sprite Icon(int item)
    {
        // Numbers out of range give the nearest piece: -1 becomes 0 and 7 becomes 3.
        int i = Math.Clamp(item, 0, Count - 1);
        var cache = Runtime.Current.GetOrAddService(_ => new Cache());
        // Paints on the first request only; later calls return the same Sprite, which is shared
        // between its users.
        return cache.Sprites[i] ??= new Sprite(new Texture2D(Paint(i, Size), FilterMode.Bilinear) { Name = "showcase " + i }, name: "showcase " + i);
    }

    /// <summary>Item <paramref name="item"/> on a transparent ground, <paramref name="n"/> pixels square (y up).</summary>
    public static Engine.Rendering.Image Paint(int item, int n)
    {
        // The colour canvas starts white, so soft shape edges blend toward white, not toward a
        // dark fringe.
        var c = new SoftCanvas(n, n, Color.White);
        var mask = new SoftCanvas(n, n, Color.Black);
        // Coordinates below are written for a 256-pixel square and scaled by this, so n = 128
        // gives the same picture at half size.
        float s = n / 256f;
        // Drawing through here keeps colour and mask in step; something drawn on the colour canvas
        // alone would stay transparent.
        void Shape(Action<SoftCanvas, Color> draw, Color col) { draw(c, col); draw(mask, Color.White); }
        void Rect(float x, float y, float hw, float hh, float r, Color col) => Shape((k, cc) => k.RoundRect(x * s, y * s, hw * s, hh * s, r * s, cc, 1.5f * s), col);
        void Dot(float x, float y, float rx, float ry, Color col) => Shape((k, cc) => k.Ellipse(x * s, y * s, rx * s, ry * s, cc, 1.5f * s), col);

        // A plate under every piece.
        Dot(128, 30, 96, 16, C("FFFFFF"));
        Dot(128, 33, 88, 12, C("F3E4EC"));
        switch (item)
        {
            case 0: // cupcake tower: three rows of cupcakes on tiers
                Rect(128, 40, 6, 150, 3, C("E8C0AE"));
                for (int row = 0; row < 3; row++)
                {
                    int count = 3 - row;
                    // Each row is 62 higher and its tier 22 narrower to each side: row 0 has y =
                    // 52 and tier 92, row 2 has y = 176 and tier 48.
                    float y = 52 + row * 62, tier = 92 - row * 22;
                    Rect(128, y - 8, tier, 5, 3, C("FFFFFF"));
                    for (int k = 0; k < count; k++)
                    {
                        // Centres the row on 128. The float division matters for even counts: two
                        // cupcakes stand at 99 and 157, three at 70, 128 and 186.
                        float x = 128 + (k - (count - 1) / 2f) * 58;
                        Rect(x, y + 14, 20, 16, 6, C(row == 1 ? "B9DDF2" : "F4B6C8"));
                        Dot(x, y + 36, 26, 20, C(row == 2 ? "FFF4C2" : "FFF4F7"));
                        Dot(x, y + 54, 7, 7, C("E8657E"));
                    }
                }
                break;
            case 1: // strawberry crown: a tall cream cake ringed with strawberries
                Rect(128, 92, 84, 56, 18, C("FBE3EA"));
                Rect(128, 120, 84, 10, 5, C("F59AB4"));
                Rect(128, 66, 84, 8, 4, C("F59AB4"));
                Dot(128, 150, 86, 20, C("FFFFFF"));
                for (int k = 0; k < 5; k++)
                {
                    // Five berries from x = 64 to 192, evenly around the middle at 128.
                    float x = 64 + k * 32;
                    Dot(x, 168, 15, 18, C("E8506A"));
                    Dot(x, 184, 10, 5, C("7CC08A"));
                }
                Dot(128, 200, 18, 20, C("E8506A"));
                Dot(128, 218, 12, 6, C("7CC08A"));
                break;
            case 2: // macaron tree: a cone of coloured macarons
                string[] shades = { "F4B6C8", "B9DDF2", "F7DE9A", "CDBDF0", "A8DCCB" };
                for (int row = 0; row < 6; row++)
                {
                    int count = 6 - row;
                    for (int k = 0; k < count; k++)
                    {
                        // The step of 30 is twice the macaron's half width of 15, so neighbours
                        // just touch; the bottom row runs from 53 to 203.
                        float x = 128 + (k - (count - 1) / 2f) * 30, y = 52 + row * 30;
                        // Adding the row shifts the colours by one each time, so neighbours in a
                        // row differ.
                        var col = C(shades[(row + k) % shades.Length]);
                        Dot(x, y, 15, 12, col);
                        Rect(x, y, 14, 2.5f, 2, C("FFF8F0"));
                    }
                }
                Dot(128, 236, 10, 10, C("F59AB4"));
                break;
            // Being the default, this also catches any number outside 0 to 2 when Paint is called
            // directly.
            default: // rainbow castle: stacked rainbow tiers with two turrets and flags
                string[] rainbow = { "F59AB4", "F9C9A8", "F7DE9A", "A8DCCB", "B9DDF2" };
                // Bands are 24 apart and 12 high to each side, so they meet without gaps, and each
                // is 6 narrower to each side than the one below.
                for (int k = 0; k < rainbow.Length; k++) Rect(128, 48 + k * 24, 78 - k * 6, 12, 8, C(rainbow[k]));
                foreach (float x in new[] { 62f, 194f })
                {
                    Rect(x, 110, 18, 70, 8, C("FFF4F7"));
                    Shape((k, cc) => k.Ellipse(x * s, 188 * s, 22 * s, 10 * s, cc, 1.5f * s), C("CDBDF0"));
                    // The offset is +10 for both turrets, so both flags fly to the right.
                    Rect(x + 10, 214, 10, 7, 2, C("F59AB4"));
                    Rect(x, 206, 2, 16, 1, C("B8958A"));
                }
                Dot(128, 178, 20, 20, C("FFF4F7"));
                Dot(128, 204, 9, 9, C("E8657E"));
                break;
        }
        var img = c.ToImage();
        var alpha = mask.ToImage();
        var px = img.Pixels;
        var ap = alpha.Pixels;
        // Pixels are four bytes with alpha last, so i - 3 is the first channel of the same pixel.
        // The mask is grey, white where something was drawn, and that brightness becomes the
        // opacity.
        for (int i = 3; i < px.Length; i += 4) px[i] = ap[i - 3];
        return img;
    }
}
