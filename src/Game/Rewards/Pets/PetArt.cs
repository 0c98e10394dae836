using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Drawing for the pets' faces and effect sprites: shapes as signed distances in a unit square (x right, y up),
/// painted over each other with a one-pixel soft edge.
/// </summary>
public sealed class PetArt
{
    private readonly Color[] _px;
    public int Size { get; }

    public PetArt(int size)
    {
        Size = size;
        _px = new Color[size * size];
    }

    /// <summary>Paints where <paramref name="sdf"/> (distance in unit-square units, negative inside) is inside.</summary>
    public PetArt Fill(Func<Vector2, float> sdf, Color c)
    {
        float edge = 1f / Size;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                float a = Math.Clamp(0.5f - sdf(p) / edge, 0f, 1f) * c.A;
                if (a <= 0f) continue;
                ref var d = ref _px[x + (Size - 1 - y) * Size];
                float outA = a + d.A * (1f - a);
                if (outA <= 0f) continue;
                d = new Color((c.R * a + d.R * d.A * (1f - a)) / outA, (c.G * a + d.G * d.A * (1f - a)) / outA,
                    (c.B * a + d.B * d.A * (1f - a)) / outA, outA);
            }
        return this;
    }

    public Texture2D ToTexture(string name)
    {
        // Fully clear pixels take the colour of their neighbourhood's ink so bilinear edges don't go grey.
        for (int i = 0; i < _px.Length; i++) if (_px[i].A <= 0f) _px[i] = new Color(0.25f, 0.17f, 0.18f, 0f);
        var t = Texture2D.FromColors(Size, Size, _px, FilterMode.Bilinear, WrapMode.Clamp);
        t.Name = name;
        return t;
    }

    // ---- shapes ------------------------------------------------------------------------------------------

    public static float Circle(Vector2 p, Vector2 c, float r) => Engine.UI.SpriteFactory.Circle(p, c, r);

    public static float Ellipse(Vector2 p, Vector2 c, Vector2 r) => Engine.UI.SpriteFactory.Ellipse(p, c, r);

    /// <summary>A line with round ends, <paramref name="thickness"/> from the line on each side.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness) => Engine.UI.SpriteFactory.Capsule(p, a, b, thickness);

    /// <summary>A stroke along a circle of radius <paramref name="r"/> from angle <paramref name="from"/> to
    /// <paramref name="to"/> (degrees, counter-clockwise from +x), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float from, float to, float thickness)
    {
        var d = p - c;
        float ang = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float mid = (from + to) * 0.5f, half = (to - from) * 0.5f;
        float rel = ang - mid;
        while (rel > 180f) rel -= 360f;
        while (rel < -180f) rel += 360f;
        if (MathF.Abs(rel) <= half) return MathF.Abs(d.Length() - r) - thickness;
        var ea = Polar(c, r, from); var eb = Polar(c, r, to);
        return MathF.Min(Vector2.Distance(p, ea), Vector2.Distance(p, eb)) - thickness;
    }

    public static Vector2 Polar(Vector2 c, float r, float degrees) =>
        c + r * new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>A heart of about <paramref name="size"/> across, its point at the bottom.</summary>
    public static float Heart(Vector2 p, Vector2 c, float size)
    {
        var q = (p - c) / size * 1.25f + new Vector2(0, 0.55f);
        q.X = MathF.Abs(q.X);
        float d;
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float a = Vector2.DistanceSquared(q, new Vector2(0, 1));
            float m = 0.5f * MathF.Max(q.X + q.Y, 0f);
            float b = Vector2.DistanceSquared(q, new Vector2(m, m));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * size / 1.25f;
    }

    /// <summary>A five-pointed star of outer radius <paramref name="r"/>, softly rounded.</summary>
    public static float Star(Vector2 p, Vector2 c, float r)
    {
        var d = p - c;
        float ang = MathF.Atan2(d.X, d.Y);
        float sector = MathF.PI * 2f / 5f;
        float a = MathF.Abs(((ang % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        float edge = r * (0.5f + 0.5f * a * a);
        return d.Length() - edge;
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    public static float Cut(float a, float b) => MathF.Max(a, -b);
}
