using System.Numerics;

namespace Pavo;

/// <summary>
/// Places the gameplay camera so the whole cake (stand, every tier) sits inside the part of the view that the
/// play screen leaves free, at any aspect: the authored pose gives the viewing direction, the framing moves the
/// camera along it until the cake just fits, and sideways so the cake sits in the middle of that part.
/// </summary>
public static class CakeFraming
{
    /// <summary>The free part of the play view in normalised device coordinates (x, y in -1..1, y up):
    /// below the target card and step counter, above the option bar, a little in from the sides.</summary>
    public static readonly FramingBand PlayBand = new(-0.93f, 0.93f, -0.62f, 0.38f);

    /// <summary>The camera position, for a camera of <paramref name="rotation"/> and the given vertical field
    /// of view (degrees) and aspect (width / height), at which every point lies inside <paramref name="band"/>
    /// with the points' extent centred in it. <paramref name="sideMargin"/> widens every point sideways by
    /// that many world units (the camera pans that far after the tool).</summary>
    public static Vector3 Fit(Vector3 position, Quaternion rotation, float fovY, float aspect, ReadOnlySpan<Vector3> points,
        FramingBand band, float sideMargin = 0f)
    {
        if (points.Length == 0 || aspect <= 0f || fovY <= 0f) return position;
        var forward = Vector3.Transform(-Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tanV = MathF.Tan(fovY * MathF.PI / 360f), tanH = tanV * aspect;
        var p = position;
        for (int pass = 0; pass < 4; pass++)
        {
            p -= forward * Dolly(p, forward, right, up, tanH, tanV, points, band, sideMargin);
            // Centre the projected extent in the band: a sideways move of s at depth z shifts a point by s / (z tan).
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue, depth = 0f;
            foreach (var w in points)
            {
                var d = w - p;
                float z = Vector3.Dot(d, forward), x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
                minX = MathF.Min(minX, (x - sideMargin) / (z * tanH));
                maxX = MathF.Max(maxX, (x + sideMargin) / (z * tanH));
                minY = MathF.Min(minY, y / (z * tanV));
                maxY = MathF.Max(maxY, y / (z * tanV));
                depth += z;
            }
            depth /= points.Length;
            float sx = ((minX + maxX) - (band.Left + band.Right)) * 0.5f * depth * tanH;
            float sy = ((minY + maxY) - (band.Bottom + band.Top)) * 0.5f * depth * tanV;
            p += right * sx + up * sy;
        }
        return p - forward * Dolly(p, forward, right, up, tanH, tanV, points, band, sideMargin);
    }

    /// <summary>How far to move back along the view (negative: forward) so that every point is inside the band:
    /// the smallest t with x ≤ R·tanH·(z + t) and x ≥ L·tanH·(z + t) for every point, likewise for y.</summary>
    private static float Dolly(Vector3 p, Vector3 forward, Vector3 right, Vector3 up, float tanH, float tanV,
        ReadOnlySpan<Vector3> points, FramingBand band, float sideMargin)
    {
        float t = float.MinValue;
        foreach (var w in points)
        {
            var d = w - p;
            float z = Vector3.Dot(d, forward), x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
            t = MathF.Max(t, (x + sideMargin) / (band.Right * tanH) - z);
            t = MathF.Max(t, (x - sideMargin) / (band.Left * tanH) - z);
            t = MathF.Max(t, y / (band.Top * tanV) - z);
            t = MathF.Max(t, y / (band.Bottom * tanV) - z);
            t = MathF.Max(t, MinDepth - z);
        }
        return t;
    }

    /// <summary>The nearest a framed point may come to the camera.</summary>
    public const float MinDepth = 1f;
}

/// <summary>A rectangle of the view in normalised device coordinates; it must contain the view's centre.</summary>
public readonly record struct FramingBand(float Left, float Right, float Bottom, float Top);
