using System.Numerics;

namespace Kestrova;

/// <summary>
/// A nozzle cross-section in the layout the stroke mesh takes: points and normals of every outline piece
/// concatenated, one texture v per point, and (first index, count) per piece. x runs across the stroke,
/// y up from the cake; the base sits on y = 0. <see cref="TipSize"/> is half the largest y, as the brush
/// measures it. The generators give the two classic nozzles for authoring brushes and for previews.
/// </summary>
public sealed class TipProfile
{
    public TipProfile(Vector2[] points, Vector2[] normals, float[] uvs, int[] segments)
    {
        Points = points;
        Normals = normals;
        Uvs = uvs;
        Segments = segments;
        float maxY = -100;
        foreach (Vector2 p in points)
            maxY = Math.Max(maxY, p.Y);
        TipSize = maxY * 0.5f;
    }

    public Vector2[] Points { get; }
    public Vector2[] Normals { get; }
    public float[] Uvs { get; }
    /// <summary>Pairs (first point, point count), one per outline piece.</summary>
    public int[] Segments { get; }
    public int SegmentCount => Segments.Length / 2;
    public float TipSize { get; }

    /// <summary>
    /// A round nozzle: a circle of height 1 whose bottom is pressed flat where it meets the cake.
    /// One closed piece; v goes once round (0 at the base, 0.5 at the top), so two colour bands split
    /// the tube into left and right halves.
    /// </summary>
    public static TipProfile Round(int sides = 16, float flatBase = 0.06f)
    {
        sides = Math.Max(sides, 3);
        var points = new Vector2[sides + 1];
        var normals = new Vector2[sides + 1];
        var uvs = new float[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float t = k / (float)sides;
            float a = -MathF.PI / 2 + t * MathF.Tau;
            (float sin, float cos) = MathF.SinCos(a);
            var p = new Vector2(0.5f * cos, 0.5f + 0.5f * sin);
            var n = new Vector2(cos, sin);
            if (p.Y < flatBase)
            {
                p.Y = flatBase;
                n = new Vector2(0, -1);
            }
            points[k] = new Vector2(p.X, p.Y - flatBase);
            normals[k] = n;
            uvs[k] = t;
        }
        return new TipProfile(points, normals, uvs, [0, sides + 1]);
    }

    /// <summary>
    /// A star nozzle: <paramref name="ridges"/> ridges that end in crisp crests, with soft grooves
    /// <paramref name="depth"/> of the radius deep between them. One piece per ridge from crest to crest,
    /// so each crest keeps a sharp highlight. The base is pressed flat onto the cake.
    /// </summary>
    public static TipProfile Star(int ridges = 8, float depth = 0.3f, int samplesPerRidge = 6, float flatBase = 0.05f)
    {
        ridges = Math.Max(ridges, 3);
        samplesPerRidge = Math.Max(samplesPerRidge, 2);
        int per = samplesPerRidge + 1;
        var points = new Vector2[ridges * per];
        var normals = new Vector2[ridges * per];
        var uvs = new float[ridges * per];
        var segments = new int[ridges * 2];
        float step = MathF.Tau / ridges;
        // A crest points straight up; pieces run from crest to crest.
        float start = MathF.PI / 2;
        for (int r = 0; r < ridges; r++)
        {
            segments[2 * r] = r * per;
            segments[2 * r + 1] = per;
            for (int i = 0; i < per; i++)
            {
                float f = i / (float)samplesPerRidge;
                float a = start + (r + f) * step;
                Vector2 p = StarPoint(a, start, step, depth);
                // Normal from the outline's tangent, one-sided at the crests so they stay crisp.
                const float h = 1e-3f;
                float ahead = i < samplesPerRidge ? h : 0, behind = i > 0 ? h : 0;
                Vector2 tangent = StarPoint(a + ahead, start, step, depth) - StarPoint(a - behind, start, step, depth);
                var n = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
                if (Vector2.Dot(n, p - new Vector2(0, 0.5f)) < 0)
                    n = -n;
                if (p.Y < flatBase)
                {
                    p.Y = flatBase;
                    n = new Vector2(0, -1);
                }
                int k = r * per + i;
                points[k] = new Vector2(p.X, p.Y - flatBase);
                normals[k] = n;
                uvs[k] = (r + f) / ridges;
            }
        }
        return new TipProfile(points, normals, uvs, segments);
    }

    private static Vector2 StarPoint(float angle, float crestPhase, float step, float depth)
    {
        // t: 1 at a crest, 0 in a groove. Raising it to a power rounds the grooves and keeps the crests pointed.
        float a = (angle - crestPhase) / step;
        a -= MathF.Floor(a);
        float t = MathF.Abs(2 * a - 1);
        float radius = 0.5f * (1 - depth * (1 - MathF.Pow(t, 1.5f)));
        (float sin, float cos) = MathF.SinCos(angle);
        return new Vector2(radius * cos, 0.5f + radius * sin);
    }
}
