/*
 * Builds icon sprites at run time from signed-distance formulas and keeps them for reuse. Get
 * looks up the kind and size in a shared dictionary; on a miss, Render evaluates Distance across
 * the image, and the result is wrapped in a texture and sprite and stored. Distance picks one
 * formula per kind, combining SpriteFactory's circles, boxes, polygons and segments. Its space
 * does not depend on the size, so Get converts positions on the way in and distances on the way
 * out.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using static Engine.UI.SpriteFactory;

namespace Pavo;

/// <summary>White pictograms of the game's own things (shopping bag, coin stack, house, crown, glaze drop,
/// candle, key), drawn from distance functions like the rest of the interface and cached.</summary>
public static class Pictograms
{
    public enum Kind { Bag, Coins, House, Crown, Drop, Candle, Key, PipingBag, Shaker, Jug, Paw, Picture, Magnifier }

    /// <summary>
    /// Size is part of the key, so one kind at 64 and at 128 is two textures. Entries are never
    /// removed, and callers share the stored sprite, so a change to it shows everywhere it is used.
    /// </summary>
    private static readonly Dictionary<(Kind, int), Sprite> Cache = new();

    public static Sprite Get(Kind kind, int size = 128)
    {
        if (Cache.TryGetValue((kind, size), out var s)) return s;
        // Maps pixels to -1..1 and scales the distance back to pixels, so edge softness does not
        // vary with size. At size 128, pixel (96, 64) becomes (0.5, 0), and a distance of 0.1
        // becomes 6.4 pixels.
        var img = Render(size, size, p => Distance(kind, (p - new Vector2(size * 0.5f)) / (size * 0.5f)) * size * 0.5f);
        s = new Sprite(new Texture2D(img, FilterMode.Bilinear) { Name = $"quest {kind}" }, name: $"quest {kind}");
        Cache[(kind, size)] = s;
        return s;
    }

    // Shapes in a square from -1 to 1, y up.
    private static float Distance(Kind kind, Vector2 p)
    {
        // Distances are negative inside a shape. Subtracting a constant therefore grows and rounds
        // it, and MathF.Abs(d) - w keeps only a band reaching w to either side of the outline.
        switch (kind)
        {
            case Kind.Bag:
            {
                // The corners go on the stack because this runs for every pixel of the image.
                Span<Vector2> body = stackalloc Vector2[] { new(-0.62f, 0.2f), new(-0.7f, -0.7f), new(0.7f, -0.7f), new(0.62f, 0.2f) };
                float d = Polygon(p, body) - 0.06f;
                // A ring cut to the part above y = 0.24. The body's top edge, grown by 0.06, lies
                // at 0.26, so the handle's ends sink into it without a seam.
                float handle = Intersect(MathF.Abs(Circle(p, new(0, 0.22f), 0.32f)) - 0.07f, -(p.Y - 0.24f));
                return Union(d, handle);
            }
            case Kind.Coins:
            {
                float a = RoundedBox(p, new(0, -0.5f), new(0.62f, 0.16f), 0.16f);
                float b = RoundedBox(p, new(0.08f, -0.1f), new(0.62f, 0.16f), 0.16f);
                float c = RoundedBox(p, new(-0.04f, 0.3f), new(0.62f, 0.16f), 0.16f);
                // Each band lies midway between two coin centres, such as -0.3 between -0.5 and
                // -0.1; move it along with its coins.
                float gaps = Union(MathF.Abs(p.Y + 0.3f) - 0.035f, MathF.Abs(p.Y - 0.1f) - 0.035f);
                return Subtract(Union(a, Union(b, c)), gaps);
            }
            case Kind.House:
            {
                Span<Vector2> roof = stackalloc Vector2[] { new(-0.8f, 0.05f), new(0f, 0.75f), new(0.8f, 0.05f) };
                float d = Union(Polygon(p, roof) - 0.05f, RoundedBox(p, new(0, -0.32f), new(0.55f, 0.42f), 0.08f));
                float window = RoundedBox(p, new(0.25f, -0.2f), new(0.12f, 0.12f), 0.03f);
                // Door and window are cut after roof and walls are joined, so no later union can
                // fill them.
                return Subtract(Subtract(d, RoundedBox(p, new(-0.18f, -0.48f), new(0.14f, 0.28f), 0.06f)), window);
            }
            case Kind.Crown:
            {
                Span<Vector2> v = stackalloc Vector2[] { new(-0.72f, -0.45f), new(-0.8f, 0.45f), new(-0.38f, 0.02f), new(0f, 0.62f), new(0.38f, 0.02f), new(0.8f, 0.45f), new(0.72f, -0.45f) };
                float d = Polygon(p, v) - 0.05f;
                d = Union(d, RoundedBox(p, new(0, -0.6f), new(0.74f, 0.1f), 0.06f));
                d = Union(d, Union(Circle(p, new(-0.8f, 0.5f), 0.12f), Union(Circle(p, new(0, 0.68f), 0.12f), Circle(p, new(0.8f, 0.5f), 0.12f))));
                return d;
            }
            case Kind.Drop:
            {
                float round = Circle(p, new(0, -0.22f), 0.5f);
                // The base corners lie about 0.48 from the circle's centre, just inside its 0.5
                // radius, so the tip joins without a notch.
                Span<Vector2> tip = stackalloc Vector2[] { new(-0.44f, -0.02f), new(0f, 0.78f), new(0.44f, -0.02f) };
                float d = Union(round, Polygon(p, tip));
                return Subtract(d, Circle(p, new(-0.18f, -0.3f), 0.12f));
            }
            case Kind.PipingBag:
            {
                Span<Vector2> cone = stackalloc Vector2[] { new(-0.46f, 0.3f), new(0f, -0.62f), new(0.46f, 0.3f) };
                float body = Union(Polygon(p, cone) - 0.06f, Circle(p, new(0, 0.32f), 0.46f));
                float tip = RoundedBox(p, new(0, -0.72f), new(0.09f, 0.12f), 0.04f);
                float tie = RoundedBox(p, new(0, 0.8f), new(0.16f, 0.08f), 0.04f);
                return Union(Union(body, tip), tie);
            }
            case Kind.Shaker:
            {
                float jar = RoundedBox(p, new(0, -0.22f), new(0.42f, 0.5f), 0.16f);
                float lid = RoundedBox(p, new(0, 0.43f), new(0.48f, 0.16f), 0.08f);
                float cap = Circle(p, new(0, 0.6f), 0.3f);
                float holes = Union(Circle(p, new(-0.16f, 0.66f), 0.06f), Union(Circle(p, new(0.16f, 0.66f), 0.06f), Circle(p, new(0, 0.78f), 0.06f)));
                float body = Union(jar, Union(lid, Intersect(cap, -(p.Y - 0.5f) * -1f)));
                return Subtract(Subtract(body, holes), RoundedBox(p, new(0, -0.2f), new(0.26f, 0.05f), 0.03f));
            }
            case Kind.Jug:
            {
                Span<Vector2> v = stackalloc Vector2[] { new(-0.42f, 0.5f), new(-0.5f, -0.65f), new(0.42f, -0.65f), new(0.36f, 0.5f) };
                float body = Polygon(p, v) - 0.06f;
                float spout = Polygon(p, stackalloc Vector2[] { new(-0.42f, 0.56f), new(-0.78f, 0.72f), new(-0.36f, 0.3f) }) - 0.03f;
                // The hole is cut from the handle alone, before the union; cutting it afterwards
                // would bite into the body.
                float handle = Subtract(Circle(p, new(0.5f, -0.05f), 0.34f), Circle(p, new(0.5f, -0.05f), 0.18f));
                return Union(Union(body, spout), handle);
            }
            case Kind.Paw:
            {
                float pad = Circle(p, new(0, -0.3f), 0.36f);
                pad = Union(pad, Circle(p, new(-0.2f, -0.48f), 0.24f));
                pad = Union(pad, Circle(p, new(0.2f, -0.48f), 0.24f));
                float toes = Union(Union(Circle(p, new(-0.52f, 0.12f), 0.17f), Circle(p, new(-0.2f, 0.42f), 0.18f)),
                    Union(Circle(p, new(0.2f, 0.42f), 0.18f), Circle(p, new(0.52f, 0.12f), 0.17f)));
                return Union(pad, toes);
            }
            case Kind.Picture:
            {
                float frame = MathF.Abs(RoundedBox(p, Vector2.Zero, new(0.72f, 0.62f), 0.12f)) - 0.07f;
                float tier1 = RoundedBox(p, new(0, -0.3f), new(0.34f, 0.12f), 0.05f);
                float tier2 = RoundedBox(p, new(0, -0.06f), new(0.22f, 0.1f), 0.05f);
                float cherry = Circle(p, new(0, 0.16f), 0.09f);
                return Union(frame, Union(Union(tier1, tier2), cherry));
            }
            case Kind.Magnifier:
            {
                float ring = MathF.Abs(Circle(p, new(-0.16f, 0.16f), 0.46f)) - 0.1f;
                // Starts about 0.51 from the lens centre, within the ring's 0.36 to 0.56 band, so
                // the handle is attached but the lens stays open.
                float handle = Segment(p, new(0.2f, -0.2f), new(0.66f, -0.66f), 0.24f);
                return Union(ring, handle);
            }
            case Kind.Key:
            {
                float bow = Subtract(Circle(p, new(-0.42f, 0.28f), 0.34f), Circle(p, new(-0.42f, 0.28f), 0.14f));
                float shaft = Segment(p, new(-0.2f, 0.06f), new(0.62f, -0.62f), 0.2f);
                float tooth1 = Segment(p, new(0.3f, -0.36f), new(0.48f, -0.16f), 0.15f);
                float tooth2 = Segment(p, new(0.46f, -0.5f), new(0.64f, -0.3f), 0.15f);
                return Union(Union(bow, shaft), Union(tooth1, tooth2));
            }
            // Draws Kind.Candle, which has no case of its own. A new Kind without a case would
            // also come out as a candle.
            default:
            {
                float candle = RoundedBox(p, new(0, -0.38f), new(0.24f, 0.42f), 0.06f);
                float flame = Union(Circle(p, new(0, 0.3f), 0.17f), Polygon(p, stackalloc Vector2[] { new(-0.16f, 0.34f), new(0f, 0.78f), new(0.16f, 0.34f) }));
                return Union(candle, flame);
            }
        }
    }
}
