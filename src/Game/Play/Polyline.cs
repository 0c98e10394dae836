using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Pavo;

/// <summary>Something split into weighted sections along a polyline (the piping tools, the sprinkle path).</summary>
public interface IPolylineSectionDistribution
{
    PolylineSectionByWeight GetSection(int index);
    int SectionCount { get; }
}

/// <summary>
/// A flat path in a surface's own 2D coordinates. Built once from a designer's path, then read: measured,
/// walked along with <see cref="Advance"/> and split into weighted sections with <see cref="Distribute"/>.
/// </summary>
public class Polyline
{
    public List<Vector2> Points { get; } = new();

    /// <summary>Sum of the segment lengths; kept in step with <see cref="Points"/>.</summary>
    public float Length { get; private set; }

    public Polyline() { }

    /// <summary>The path sampled under the owning step's node (its rotation and scale shape the result).
    /// With no path the polyline stays empty.</summary>
    public Polyline(PolylinePath? path, Transform? transformation)
    {
        if (path == null) return;
        var points = path.GeneratePolyline(transformation);
        if (points == null) return;
        Points.AddRange(points);
        Length = Measure(CollectionsMarshal.AsSpan(Points));
    }

    /// <summary>The points as a span (valid until the list changes), for the geometry library.</summary>
    public ReadOnlySpan<Vector2> PointSpan => CollectionsMarshal.AsSpan(Points);

    public int Count => Points.Count;

    public Vector3 FirstPoint => Points.Count == 0 ? Vector3.Zero : new Vector3(Points[0], 0);
    public Vector3 LastPoint => Points.Count == 0 ? Vector3.Zero : new Vector3(Points[^1], 0);

    public PolylinePosition StartPosition => new(0, 0, 0, Points.Count == 0 ? Vector2.Zero : Points[0]);

    public PolylinePosition LastPosition =>
        new(Math.Max(0, Points.Count - 1), 0, Length, Points.Count == 0 ? Vector2.Zero : Points[^1]);

    public void AddPoint(Vector3 point)
    {
        var p = new Vector2(point.X, point.Y);
        if (Points.Count > 0) Length += Vector2.Distance(Points[^1], p);
        Points.Add(p);
    }

    public void Clear()
    {
        Points.Clear();
        Length = 0;
    }

    /// <summary>Measures the length again after <see cref="Points"/> was edited in place.</summary>
    public void Remeasure() => Length = Measure(CollectionsMarshal.AsSpan(Points));

    /// <summary>The position <paramref name="delta"/> further along than <paramref name="position"/>, clamped to the
    /// end. Zero-length segments are stepped over.</summary>
    public PolylinePosition Advance(float delta, PolylinePosition position)
    {
        float target = position.Offset + delta;
        int last = Points.Count - 1;
        if (Length <= target)
            return LastPosition;

        int seg = position.Seg;
        Vector2 pos = position.Pos;
        float travelled = position.SegOffset;
        var pts = CollectionsMarshal.AsSpan(Points);
        while (seg >= 0 && seg < last && delta > 0)
        {
            Vector2 a = pts[seg], b = pts[seg + 1];
            float s = Vector2.Distance(a, b);
            float left = s - travelled;
            if (delta > left)
            {
                pos = b;
                delta -= left;
                seg++;
                travelled = 0;
                continue;
            }
            // delta > 0 and delta <= left, so s > 0 here.
            pos += (b - a) / s * delta;
            travelled += delta;
            break;
        }
        return new PolylinePosition(seg, travelled, target, pos);
    }

    /// <summary>Gives every section its share of the length, end to end from the start, by weight (equal shares
    /// when the weights add up to nothing).</summary>
    public void Distribute(IPolylineSectionDistribution distribution)
    {
        int n = distribution.SectionCount;
        if (n <= 0) return;
        float total = 0;
        for (int i = 0; i < n; i++) total += distribution.GetSection(i).weight;
        var p = StartPosition;
        for (int i = 0; i < n; i++)
        {
            var section = distribution.GetSection(i);
            float share = total > 0 ? section.weight / total : 1f / n;
            float len = share * Length;
            var q = Advance(len, p);
            section.Start = p;
            section.Length = len;
            section.Finish = q;
            p = q;
        }
    }

    public static float Measure(ReadOnlySpan<Vector2> points)
    {
        float length = 0;
        for (int i = 1; i < points.Length; i++) length += Vector2.Distance(points[i - 1], points[i]);
        return length;
    }
}
