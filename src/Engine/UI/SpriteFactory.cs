/*
 * Builds interface pictures in code from signed distance functions, where a negative value means
 * inside the shape. Each sprite method forms a key from its parameters and hands Make a build
 * delegate, which runs only when the key is not cached yet. The delegate usually calls Render for
 * one white shape or Paint for several coloured layers; both evaluate the distance at every pixel
 * centre and turn it into alpha through Coverage. Distances therefore have to be in pixels by the
 * time they reach Coverage, and icons, designed in a square from -1 to 1, are scaled back first.
 */
using System.Numerics;
using Engine.Rendering;
using PixelImage = Engine.Rendering.Image;

namespace Engine.UI;

/// <summary>
/// A new kind needs its own case in IconDistance, or its sprite comes out fully transparent. The
/// member's name becomes part of the cache key.
/// </summary>
public enum IconKind { Gear, Home, Close, Play, Lock, Sound, SoundOff, Vibration, Check, Arrow, Star, Heart, Plus, Minus, Pause, Back, Globe }

/// <summary>
/// Generated pictures for the soft, rounded interface: shapes drawn from signed distances with one pixel
/// of anti-aliasing, white (tint them with the image colour) unless named for a colour (coins).
/// Rounded rectangles come 9-sliced, so any panel or button size keeps its corners. Results are cached
/// by their parameters; they are made once, not per frame.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Shared by all callers and never emptied here, so each distinct set of parameters keeps its
    /// texture referenced. There is no lock, so calls must not overlap across threads.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>Signed distance (pixels, negative inside) at a pixel centre (origin bottom left, y up).</summary>
    public delegate float Distance(Vector2 p);

    // ---- building blocks --------------------------------------------------------------------------------

    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The half size includes the rounding, so a larger r cuts the corners and leaves the sides in
    /// place. With half (10, 10) and r 4, a point 13 to the right of the centre has q = (7, -6) and
    /// gives 7 - 4 = 3, its distance from the edge; the centre gives -6 - 4 = -10.
    /// </summary>
    public static float RoundedBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    /// <summary>An ellipse with the given radii (a close bound off its outline, exact on it).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        // Measures against a unit circle and scales back by the smaller radius, so both radii must
        // be above zero. With radii (4, 2), the point (8, 0) gives 2 although the outline is 4
        // away.
        var q = (p - c) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A line from a to b with round ends, <paramref name="radius"/> from the line.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a; var ba = b - a;
        // h is the nearest point's place along the line, clamped so that the ends become round.
        // The small floor keeps the division defined when a equals b, which then gives a circle.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Math.Max(1e-6f, Vector2.Dot(ba, ba)), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>A line <paramref name="thickness"/> wide with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness) => Capsule(p, a, b, thickness * 0.5f);

    /// <summary>Any simple polygon (points in order).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        // Works on squared distances and takes a single root at the end. It needs at least one
        // point, and neighbouring points must differ, because an edge of no length would divide
        // zero by zero.
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            // Tests whether this edge crosses the horizontal line through p on one particular side
            // of p. The conditions are all true for an edge running one way and all false for one
            // running the other, so the winding of the points does not matter. Each crossing flips
            // the sign; an odd number means inside.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside, so the result is negative only within a and outside
    /// b.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>
    /// Makes the edge one pixel wide: distance -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0. A
    /// distance in other units would blur or harden the edge.
    /// </summary>
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Renders a white shape of the given size from a distance function.</summary>
    public static PixelImage Render(int width, int height, Distance sdf, Color? color = null)
    {
        var img = new PixelImage(width, height, new Color(1, 1, 1, 0));
        var c = color ?? Color.White;
        var px = img.Pixels;
        byte r = Color.ToByte(c.R), g = Color.ToByte(c.G), b = Color.ToByte(c.B);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float a = Coverage(sdf(new Vector2(x + 0.5f, y + 0.5f))) * c.A;
                int o = (y * width + x) * 4;
                // The colour is written even where alpha is 0, so bilinear filtering across the
                // edge blends towards the same colour and leaves no dark fringe.
                px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = Color.ToByte(a);
            }
        return img;
    }

    /// <summary>Paints <paramref name="color"/> over <paramref name="img"/> where the shape is (straight alpha "over").</summary>
    public static void Paint(PixelImage img, Distance sdf, Color color)
    {
        var px = img.Pixels;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float a = Coverage(sdf(new Vector2(x + 0.5f, y + 0.5f))) * color.A;
                if (a <= 0f) continue;
                int o = (y * img.Width + x) * 4;
                float da = px[o + 3] / 255f;
                // Source alpha plus what still shows of the picture below. Painting white at 0.5
                // over opaque black gives alpha 1 and (1 * 0.5 + 0 * 1 * 0.5) / 1 = 0.5 per
                // channel. Over an empty pixel da is 0, so the old colour drops out and the paint
                // keeps its own.
                float oa = a + da * (1f - a);
                if (oa <= 0f) continue;
                for (int k = 0; k < 3; k++)
                {
                    float src = k == 0 ? color.R : k == 1 ? color.G : color.B;
                    float dst = px[o + k] / 255f;
                    px[o + k] = Color.ToByte((src * a + dst * da * (1f - a)) / oa);
                }
                px[o + 3] = Color.ToByte(oa);
            }
    }

    /// <summary>
    /// The key must hold every parameter that affects the picture, border or scale, since a hit
    /// returns the stored sprite without looking at the other arguments. It also names the texture
    /// and sprite.
    /// </summary>
    private static Sprite Make(string key, Func<PixelImage> build, Vector4 border = default, float ppu = 1f)
    {
        if (Cache.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(build(), FilterMode.Bilinear) { Name = key };
        s = new Sprite(tex, null, border, ppu, key);
        Cache[key] = s;
        return s;
    }

    // ---- shapes -------------------------------------------------------------------------------------------

    /// <summary>A 9-sliced rounded rectangle with corners of <paramref name="radius"/> pixels (one pixel per canvas
    /// unit: set the image's BorderScale to change the corner on screen). With <paramref name="outline"/> &gt; 0
    /// only a rounded frame of that thickness.</summary>
    public static Sprite RoundedRect(int radius = 48, int outline = 0)
    {
        // Clamped before the key is formed, so radii 0, 1 and 2 share one sprite.
        radius = Math.Max(2, radius);
        // Radius 48 gives 100 pixels: one empty pixel at each side for the soft edge, arcs ending
        // at pixel 49, and two straight pixels about the middle. The borders of radius + 2 = 50
        // therefore hold whole corners.
        int size = radius * 2 + 4;
        return Make($"rounded {radius} {outline}", () =>
        {
            var c = new Vector2(size * 0.5f);
            var half = new Vector2(size * 0.5f - 1f);
            return Render(size, size, p =>
            {
                float d = RoundedBox(p, c, half, radius);
                // Keeps the band from -outline to 0, so the frame grows inwards and its outer size
                // stays the same. For outline 4, distances 0 and -4 both give 0, and -2 gives -2.
                return outline > 0 ? MathF.Abs(d + outline * 0.5f) - outline * 0.5f : d;
            });
        }, new Vector4(radius + 2));
    }

    /// <summary>A blurred rounded rectangle for soft drop shadows (9-sliced; centre fully opaque).</summary>
    public static Sprite SoftShadow(int radius = 48, int blur = 24)
    {
        // The padding leaves room for the fade outside the shape. Radius 48 with blur 24 gives pad
        // 26, size 150, a half size of 49 and borders of 75.
        int pad = blur + 2, size = (radius + pad) * 2 + 2;
        return Make($"shadow {radius} {blur}", () =>
        {
            var img = new PixelImage(size, size, new Color(1, 1, 1, 0));
            var c = new Vector2(size * 0.5f);
            var half = new Vector2(size * 0.5f - pad);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f), c, half, radius);
                    // The fade is centred on the outline and blur pixels wide: with blur 24, t is
                    // 1 at -12, 0.5 at 0 and 0 at 12. The cubic below eases both ends; the floor
                    // of 1 keeps blur 0 from dividing by zero.
                    float t = Math.Clamp(0.5f - d / Math.Max(1, blur), 0f, 1f);
                    img.SetPixel(x, y, new Color(1, 1, 1, t * t * (3f - 2f * t)));
                }
            return img;
        }, new Vector4(radius + pad + 1));
    }

    /// <summary>
    /// The radius stops one pixel short of the picture's edge, so the anti-aliased rim is not cut
    /// off.
    /// </summary>
    public static Sprite Circle(int diameter = 128) => Make($"circle {diameter}", () =>
        Render(diameter, diameter, p => Circle(p, new Vector2(diameter * 0.5f), diameter * 0.5f - 1f)));

    /// <summary>
    /// The thickness lies inside the diameter: 128 with thickness 12 has its centre line at radius
    /// 57 and covers 51 to 63.
    /// </summary>
    public static Sprite Ring(int diameter = 128, float thickness = 12f) => Make($"ring {diameter} {thickness}", () =>
        Render(diameter, diameter, p => MathF.Abs(Circle(p, new Vector2(diameter * 0.5f), diameter * 0.5f - 1f - thickness * 0.5f)) - thickness * 0.5f));

    public static Sprite Star(int size = 128, int points = 5, float inner = 0.48f, float rounding = 0.04f) =>
        Make($"star {size} {points} {inner} {rounding}", () => Render(size, size, p => StarDistance(p, size, points, inner, rounding)));

    private static float StarDistance(Vector2 p, int size, int points, float inner, float rounding)
    {
        // Called for every pixel, so the points live on the stack and are worked out each time;
        // keep the point count small.
        Span<Vector2> v = stackalloc Vector2[points * 2];
        // R gives up the rounding that the last line adds back, which rounds the tips without
        // pushing them past the two-pixel margin. The centre sits 3% low because a five-pointed
        // star reaches further above its centre than below it.
        float R = size * 0.5f - 2f - rounding * size, cx = size * 0.5f, cy = size * 0.5f - size * 0.03f;
        for (int i = 0; i < v.Length; i++)
        {
            // Starts at the top and goes anticlockwise, with outer tips at even i and inner
            // corners at odd i.
            float a = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? R : R * inner;
            v[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(p, v) - rounding * size;
    }

    /// <summary>A gold coin with a rim and an embossed star (coloured; draw it with a white tint).</summary>
    public static Sprite Coin(int size = 128) => Make($"coin {size}", () =>
    {
        var img = new PixelImage(size, size, new Color(1, 1, 1, 0));
        var c = new Vector2(size * 0.5f);
        float R = size * 0.5f - 1f;
        // Layers go from back to front, each painted over the last. The second disc is smaller and
        // shifted up, so the rim shows thicker below: at size 128 about 10 pixels against 2.5 at
        // the top.
        Paint(img, p => Circle(p, c, R), Color.FromHex("E8A317"));
        Paint(img, p => Circle(p, c + new Vector2(0, size * 0.03f), R * 0.9f), Color.FromHex("FFD54A"));
        Paint(img, p => Circle(p, c, R * 0.7f), Color.FromHex("F7B825"));
        // A star of 0.6 size moved by 0.2 size has its middle near 0.5, the coin's centre.
        Paint(img, p => StarDistance(p - new Vector2(size * 0.2f), (int)(size * 0.6f), 5, 0.48f, 0.03f), Color.FromHex("FFE27A"));
        // A soft highlight across the upper left.
        Paint(img, p => Intersect(MathF.Abs(Circle(p, c, R * 0.8f)) - size * 0.022f, ((p.X - c.X) - (p.Y - c.Y)) * 0.7071f + size * 0.22f), new Color(1, 1, 1, 0.6f));
        return img;
    });

    /// <summary>
    /// Shares the cache entry with Icon, so both calls return the same sprite.
    /// </summary>
    public static Sprite Check(int size = 128) => Icon(IconKind.Check, size);
    public static Sprite Arrow(int size = 128) => Icon(IconKind.Arrow, size);

    /// <summary>A white icon on a transparent square.</summary>
    public static Sprite Icon(IconKind kind, int size = 128) =>
        Make($"icon {kind} {size}", () => Render(size, size, p => IconDistance(kind, (p - new Vector2(size * 0.5f)) / (size * 0.5f)) * size * 0.5f));

    /// <summary>Icon shapes in a square from -1 to 1 (y up); distances in the same units.</summary>
    private static float IconDistance(IconKind kind, Vector2 p)
    {
        const float T = 0.17f; // stroke thickness
        // Icon multiplies the result by half the size to get pixels, so a stroke of 0.26 is 16.64
        // pixels wide at size 128. Shapes have to stay within -1 to 1 or the picture's edge cuts
        // them.
        switch (kind)
        {
            case IconKind.Close:
                return Union(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.26f), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.26f));
            case IconKind.Plus:
                return Union(Segment(p, new(-0.6f, 0), new(0.6f, 0), 0.26f), Segment(p, new(0, -0.6f), new(0, 0.6f), 0.26f));
            case IconKind.Minus:
                return Segment(p, new(-0.6f, 0), new(0.6f, 0), 0.26f);
            case IconKind.Check:
                return Union(Segment(p, new(-0.62f, 0.02f), new(-0.2f, -0.45f), 0.24f), Segment(p, new(-0.2f, -0.45f), new(0.64f, 0.5f), 0.24f));
            case IconKind.Arrow:
                return Union(Segment(p, new(-0.62f, 0), new(0.55f, 0), 0.22f),
                    Union(Segment(p, new(0.6f, 0), new(0.12f, 0.48f), 0.22f), Segment(p, new(0.6f, 0), new(0.12f, -0.48f), 0.22f)));
            case IconKind.Back:
                return Union(Segment(p, new(0.2f, 0.55f), new(-0.35f, 0f), 0.24f), Segment(p, new(-0.35f, 0f), new(0.2f, -0.55f), 0.24f));
            case IconKind.Play:
            {
                Span<Vector2> v = stackalloc Vector2[] { new(-0.38f, 0.6f), new(-0.38f, -0.6f), new(0.62f, 0f) };
                return Polygon(p, v) - 0.08f;
            }
            case IconKind.Pause:
                return Union(RoundedBox(p, new(-0.3f, 0), new(0.14f, 0.6f), 0.08f), RoundedBox(p, new(0.3f, 0), new(0.14f, 0.6f), 0.08f));
            case IconKind.Star:
                // Maps -1..1 onto the 128-pixel square that StarDistance expects and divides the
                // distance back by the same 64, so the shape is the same at every icon size.
                return StarDistance((p + Vector2.One) * 64f, 128, 5, 0.48f, 0.04f) / 64f;
            case IconKind.Heart:
            {
                // Mirrors the left half onto the right, so one lobe and half a body draw the whole
                // heart. Adding 0.1 to y moves the shape down by 0.1.
                var q = new Vector2(MathF.Abs(p.X), p.Y + 0.1f);
                float lobe = Circle(q, new(0.3f, 0.25f), 0.33f);
                Span<Vector2> v = stackalloc Vector2[] { new(0f, -0.72f), new(0.6f, 0.06f), new(0f, 0.3f) };
                return Union(lobe, Polygon(q, v) - 0.03f);
            }
            case IconKind.Gear:
            {
                float body = Circle(p, Vector2.Zero, 0.56f);
                float angle = MathF.Atan2(p.Y, p.X);
                float sector = MathF.PI / 4f;
                // Folds the angle into the 45 degrees around the nearest tooth, so a single box
                // draws eight teeth: 100 degrees rounds to tooth 2 and leaves 10. The box starts
                // at radius 0.5, inside the body's 0.56, so no gap shows.
                float a = angle - MathF.Round(angle / sector) * sector;
                var r = new Vector2(MathF.Cos(a), MathF.Sin(a)) * p.Length();
                float tooth = RoundedBox(r, new(0.7f, 0f), new(0.2f, 0.15f), 0.06f);
                return Subtract(Union(body, tooth), Circle(p, Vector2.Zero, 0.24f));
            }
            case IconKind.Home:
            {
                Span<Vector2> roof = stackalloc Vector2[] { new(-0.78f, 0.05f), new(0f, 0.75f), new(0.78f, 0.05f) };
                float d = Union(Polygon(p, roof) - 0.05f, RoundedBox(p, new(0, -0.32f), new(0.52f, 0.42f), 0.08f));
                // The door reaches -0.75, just below the wall's bottom at -0.74, so it is open at
                // the foot.
                return Subtract(d, RoundedBox(p, new(0, -0.45f), new(0.15f, 0.3f), 0.06f));
            }
            case IconKind.Lock:
            {
                float body = RoundedBox(p, new(0, -0.28f), new(0.56f, 0.42f), 0.12f);
                // Keeps only the ring above y = 0.1. The legs added next run down to 0, below the
                // body's top at 0.14, which joins the two parts.
                float shackle = Intersect(MathF.Abs(Circle(p, new(0, 0.2f), 0.34f)) - T * 0.5f, -(p.Y - 0.1f));
                shackle = Union(shackle, Union(Segment(p, new(-0.34f, 0.2f), new(-0.34f, 0.0f), T), Segment(p, new(0.34f, 0.2f), new(0.34f, 0.0f), T)));
                float hole = Union(Circle(p, new(0, -0.2f), 0.1f), Segment(p, new(0, -0.2f), new(0, -0.45f), 0.09f));
                // The keyhole is cut last so that it goes through the finished union.
                return Subtract(Union(body, shackle), hole);
            }
            case IconKind.Sound:
            case IconKind.SoundOff:
            {
                Span<Vector2> cone = stackalloc Vector2[] { new(-0.7f, 0.22f), new(-0.7f, -0.22f), new(-0.38f, -0.22f), new(0.02f, -0.6f), new(0.02f, 0.6f), new(-0.38f, 0.22f) };
                float d = Polygon(p, cone) - 0.04f;
                if (kind == IconKind.SoundOff)
                    return Union(d, Union(Segment(p, new(0.3f, 0.25f), new(0.75f, -0.25f), T), Segment(p, new(0.3f, -0.25f), new(0.75f, 0.25f), T)));
                // Both waves are rings around (-0.1, 0), kept only to the right of a vertical
                // line. The wedge below opens from that same centre, so the two arcs end at
                // matching angles.
                float wave1 = Intersect(MathF.Abs(Circle(p, new(-0.1f, 0), 0.42f)) - T * 0.45f, -(p.X - 0.18f));
                float wave2 = Intersect(MathF.Abs(Circle(p, new(-0.1f, 0), 0.74f)) - T * 0.45f, -(p.X - 0.3f));
                float cut = MathF.Abs(p.Y) - MathF.Abs(p.X + 0.1f) * 0.95f; // keep the waves inside a wedge
                return Union(d, Intersect(Union(wave1, wave2), cut));
            }
            case IconKind.Globe:
            {
                // A ring with the equator, two parallels and a meridian ellipse.
                const float w = 0.055f;
                float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.68f)) - w;
                // Stretching x turns the circle of radius 0.68 into an ellipse about 0.29 wide to
                // each side. Dividing w by 0.42 and scaling the result back keeps the line's half
                // width at w where it crosses the equator.
                var q = new Vector2(p.X / 0.42f, p.Y);
                float meridian = (MathF.Abs(q.Length() - 0.68f) - w / 0.42f) * 0.42f;
                // Slightly smaller than the ring's centre line, so the inner lines end hidden
                // within the ring.
                float inside = Circle(p, Vector2.Zero, 0.66f);
                float lines = Union(MathF.Abs(p.Y) - w, MathF.Abs(MathF.Abs(p.Y) - 0.36f) - w * 0.9f);
                float axis = MathF.Abs(p.X) - w;
                return Union(ring, Intersect(Union(Union(meridian, lines), axis), inside));
            }
            case IconKind.Vibration:
            {
                // The outline is centred on the box's edge and reaches 0.07 to either side, so the
                // phone ends at x = 0.37, clear of the inner bars at 0.52.
                float phone = MathF.Abs(RoundedBox(p, Vector2.Zero, new(0.3f, 0.55f), 0.12f)) - 0.07f;
                float screenDot = Circle(p, new(0, -0.38f), 0.05f);
                float waves = Union(
                    Union(Segment(p, new(-0.52f, 0.3f), new(-0.52f, -0.3f), 0.12f), Segment(p, new(0.52f, 0.3f), new(0.52f, -0.3f), 0.12f)),
                    Union(Segment(p, new(-0.74f, 0.18f), new(-0.74f, -0.18f), 0.12f), Segment(p, new(0.74f, 0.18f), new(0.74f, -0.18f), 0.12f)));
                return Union(Union(phone, screenDot), waves);
            }
        }
        // A kind without a case counts as outside everywhere, which renders as an empty picture.
        return 1f;
    }
}
