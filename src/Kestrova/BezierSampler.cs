/*
 * Turns a path of move, line, cubic, quadratic and close commands into one list of points set out
 * by arc length. Sample clears the shared point buffer, widens the spacing if needed, then walks
 * the commands with a pen position and an index into the point array. Line splits straight pieces
 * directly, while Curve first flattens into two scratch buffers and then steps along the measured
 * length. Input that cannot be used is reported and ends the walk, keeping the points gathered so
 * far. The buffers belong to the instance and are refilled by later calls, so one instance serves
 * one path at a time.
 */
using System.Numerics;

namespace Kestrova;

/// <summary>
/// Samples an encoded path (<see cref="PathCommand"/>) into a polyline whose points lie at most
/// <c>spacing</c> apart along the path. Every command's end point is kept exactly, so corners stay sharp
/// and straight lines keep their exact length; inside a command the pieces are equal, which makes the
/// spacing equal to the requested one up to rounding at the command's end.
/// The transformation is the one of a scene node: scale (sx, sy), then rotation by angle (radians,
/// counter-clockwise), then translation (x, y). It is applied before sampling, so the spacing holds in
/// the transformed units.
/// </summary>
internal sealed class BezierSampler
{
    /// <summary>Upper bound of the samples of one path; beyond it the spacing is widened.</summary>
    public const int MaxSamples = 1 << 20;

    /// <summary>
    /// Fine steps per requested spacing, counted on the control polygon: a hull of 100 at spacing 2
    /// gives 200 steps. Curve keeps the number between 8 and MaxFineSteps.
    /// </summary>
    private const int FineStepsPerSpacing = 4;
    private const int MaxFineSteps = 1 << 16;

    private readonly GrowBuffer<Vector2> _points = new(1024);
    private readonly GrowBuffer<Vector2d> _fine = new(256);
    /// <summary>
    /// Runs parallel to _fine: entry i is the length along the flattened curve from its start to
    /// point i, so it never decreases.
    /// </summary>
    private readonly GrowBuffer<double> _fineLength = new(256);

    public int Count => _points.Count;

    /// <summary>
    /// A view of the reused buffer; read or copy it before the next Sample, which clears and
    /// refills it.
    /// </summary>
    public ReadOnlySpan<Vector2> Points => _points.Span;

    public int Sample(ReadOnlySpan<PathPoint> svgPoints, ReadOnlySpan<uint> svgCommands, int nPoints,
        double x, double y, double angle, double sx, double sy, double spacing)
    {
        _points.Clear();
        // A negative count becomes 0 and one beyond the array is cut to its length, so the slices
        // below stay in range.
        nPoints = Math.Min(Math.Max(nPoints, 0), svgPoints.Length);
        if (nPoints == 0 || svgCommands.Length == 0)
            return 0;
        if (!double.IsFinite(x) || !double.IsFinite(y) || !double.IsFinite(angle) || !double.IsFinite(sx) || !double.IsFinite(sy))
        {
            Diagnostics.Report("path transformation is not finite; path ignored");
            return 0;
        }

        var tf = new Transform(x, y, angle, sx, sy);
        spacing = WidenSpacing(svgPoints[..nPoints], tf, spacing);

        // The pen starts at the transformed origin, which is (x, y), so a path that opens with a
        // line or curve begins there.
        Vector2d pen = tf.Apply(new PathPoint(0, 0));
        Vector2d subpathStart = pen;
        bool started = false;
        int next = 0;
        for (int c = 0; c < svgCommands.Length; c++)
        {
            uint command = svgCommands[c];
            int need = PathCommands.PointCount(command);
            if (need < 0)
            {
                Diagnostics.Report($"unknown path command {command} at index {c}; path cut there");
                break;
            }
            // This and the next check run before the command adds anything, so a cut path ends at
            // the last complete command.
            if (next + need > nPoints)
            {
                Diagnostics.Report($"path command {c} needs {need} points but only {nPoints - next} remain; path cut there");
                break;
            }
            if (!AllFinite(svgPoints.Slice(next, need)))
            {
                Diagnostics.Report($"path command {c} has a non-finite point; path cut there");
                break;
            }

            // Only the low byte of the command picks the case.
            switch ((PathCommand)(command & 0xFFu))
            {
                case PathCommand.MoveTo:
                {
                    Vector2d p = tf.Apply(svgPoints[next]);
                    if (!started)
                    {
                        AddPoint(p);
                        started = true;
                    }
                    else
                    {
                        // The output is a single polyline without gaps, so a later move is joined
                        // to the pen by a sampled line.
                        Line(pen, p, spacing);
                    }
                    pen = subpathStart = p;
                    break;
                }
                case PathCommand.LineTo:
                {
                    Begin(ref started, pen);
                    Vector2d p = tf.Apply(svgPoints[next]);
                    Line(pen, p, spacing);
                    pen = p;
                    break;
                }
                case PathCommand.CubicTo:
                {
                    Begin(ref started, pen);
                    Vector2d c1 = tf.Apply(svgPoints[next]);
                    Vector2d c2 = tf.Apply(svgPoints[next + 1]);
                    Vector2d end = tf.Apply(svgPoints[next + 2]);
                    Curve(pen, c1, c2, end, cubic: true, spacing);
                    pen = end;
                    break;
                }
                case PathCommand.QuadTo:
                {
                    Begin(ref started, pen);
                    Vector2d c1 = tf.Apply(svgPoints[next]);
                    Vector2d end = tf.Apply(svgPoints[next + 1]);
                    // A quadratic has one control point; it fills both slots, and Curve ignores
                    // the second when cubic is false.
                    Curve(pen, c1, c1, end, cubic: false, spacing);
                    pen = end;
                    break;
                }
                case PathCommand.Close:
                {
                    if (started)
                    {
                        Line(pen, subpathStart, spacing);
                        // The loop ends exactly where it began, so callers can recognise closed paths.
                        if (_points.Count > 0)
                            _points.Items[_points.Count - 1] = subpathStart.ToVector2();
                        pen = subpathStart;
                    }
                    break;
                }
            }
            next += need;
        }
        return _points.Count;
    }

    /// <summary>
    /// Adds the pen position as first point when a path draws without a move before it. Line and
    /// Curve never add their own start, so it must already be in the buffer.
    /// </summary>
    private void Begin(ref bool started, Vector2d pen)
    {
        if (started)
            return;
        AddPoint(pen);
        started = true;
    }

    private void AddPoint(Vector2d p) => _points.Add(p.ToVector2());

    private void Line(Vector2d a, Vector2d b, double spacing)
    {
        double length = (b - a).Length;
        // A zero-length line adds nothing, which avoids a duplicate point.
        if (length < 1e-12)
            return;
        int pieces = Pieces(length, spacing);
        _points.Reserve(_points.Count + pieces);
        // Starts at 1 because a is already stored, and b is added by itself to escape
        // interpolation rounding. Length 10 at spacing 4 gives 3 pieces, with points at 3.33, 6.67
        // and 10.
        for (int k = 1; k < pieces; k++)
            AddPoint(Vector2d.Lerp(a, b, (double)k / pieces));
        AddPoint(b);
    }

    private void Curve(Vector2d p0, Vector2d p1, Vector2d p2, Vector2d p3, bool cubic, double spacing)
    {
        double hull = cubic
            ? (p1 - p0).Length + (p2 - p1).Length + (p3 - p2).Length
            : (p1 - p0).Length + (p3 - p1).Length;
        if (hull < 1e-12)
            return;

        // Flatten finely, then walk the flattened curve by arc length.
        int fine = (int)Math.Clamp(Math.Ceiling(hull / spacing * FineStepsPerSpacing), 8, MaxFineSteps);
        _fine.Clear();
        _fineLength.Clear();
        _fine.Reserve(fine + 1);
        _fineLength.Reserve(fine + 1);
        Vector2d prev = p0;
        double total = 0;
        _fine.Add(p0);
        _fineLength.Add(0);
        for (int i = 1; i <= fine; i++)
        {
            double t = (double)i / fine;
            Vector2d p = cubic ? Cubic(p0, p1, p2, p3, t) : Quadratic(p0, p1, p3, t);
            total += (p - prev).Length;
            _fine.Add(p);
            _fineLength.Add(total);
            prev = p;
        }
        if (total < 1e-12)
            return;

        int pieces = Pieces(total, spacing);
        _points.Reserve(_points.Count + pieces);
        Vector2d[] pts = _fine.Items;
        double[] len = _fineLength.Items;
        // Targets grow with k, so j carries on from where it stopped and the whole curve is walked
        // once.
        int j = 1;
        for (int k = 1; k < pieces; k++)
        {
            double target = total * k / pieces;
            while (j < fine && len[j] < target)
                j++;
            double segment = len[j] - len[j - 1];
            // Share of the fine segment at which the target lies: lengths 0.9 and 1.1 with target
            // 1.0 give 0.5. A segment of zero length would divide by zero, so it uses 0.
            double f = segment > 0 ? (target - len[j - 1]) / segment : 0;
            AddPoint(Vector2d.Lerp(pts[j - 1], pts[j], f));
        }
        AddPoint(p3);
    }

    private static int Pieces(double length, double spacing)
    {
        // The small subtraction stops rounding noise from adding a piece: a ratio of 3.0000000001
        // gives 3, not 4.
        double n = Math.Ceiling(length / spacing - 1e-9);
        return (int)Math.Clamp(n, 1, MaxSamples);
    }

    private static double WidenSpacing(ReadOnlySpan<PathPoint> points, Transform tf, double spacing)
    {
        // The control polygon is never shorter than the path, so it bounds the sample count.
        double hull = 0;
        for (int i = 1; i < points.Length; i++)
        {
            Vector2d a = tf.Apply(points[i - 1]);
            Vector2d b = tf.Apply(points[i]);
            double d = (b - a).Length;
            if (double.IsFinite(d))
                hull += d;
        }
        // Smallest spacing that keeps the hull within MaxSamples: a hull of 2097152 gives 2, so a
        // requested spacing of 1 becomes 2.
        double floor = hull / MaxSamples;
        if (spacing < floor)
        {
            Diagnostics.Report($"spacing {spacing} would exceed {MaxSamples} samples; using {floor}");
            return floor;
        }
        return spacing;
    }

    private static bool AllFinite(ReadOnlySpan<PathPoint> points)
    {
        foreach (var p in points)
            if (!double.IsFinite(p.X) || !double.IsFinite(p.Y))
                return false;
        return true;
    }

    private static Vector2d Cubic(Vector2d p0, Vector2d p1, Vector2d p2, Vector2d p3, double t)
    {
        double u = 1 - t;
        double a = u * u * u, b = 3 * u * u * t, c = 3 * u * t * t, d = t * t * t;
        return new Vector2d(a * p0.X + b * p1.X + c * p2.X + d * p3.X, a * p0.Y + b * p1.Y + c * p2.Y + d * p3.Y);
    }

    /// <summary>
    /// Here p2 is the end point, for which Curve passes its p3.
    /// </summary>
    private static Vector2d Quadratic(Vector2d p0, Vector2d p1, Vector2d p2, double t)
    {
        double u = 1 - t;
        double a = u * u, b = 2 * u * t, c = t * t;
        return new Vector2d(a * p0.X + b * p1.X + c * p2.X, a * p0.Y + b * p1.Y + c * p2.Y);
    }

    /// <summary>
    /// Sine and cosine are computed once per path and reused for each point.
    /// </summary>
    private readonly struct Transform(double x, double y, double angle, double sx, double sy)
    {
        private readonly double _cos = Math.Cos(angle);
        private readonly double _sin = Math.Sin(angle);

        public Vector2d Apply(PathPoint p)
        {
            // Scaling comes before rotation, so sx and sy act along the path's own axes. With sx
            // 2, a quarter turn and x 5, the point (1, 0) becomes (5, 2).
            double px = p.X * sx, py = p.Y * sy;
            return new Vector2d(px * _cos - py * _sin + x, px * _sin + py * _cos + y);
        }
    }
}

/// <summary>
/// Keeps the geometry in double precision, so summed lengths lose little; rounding to float happens
/// in ToVector2, when a point is stored.
/// </summary>
internal readonly struct Vector2d(double x, double y)
{
    public readonly double X = x;
    public readonly double Y = y;

    public double Length => Math.Sqrt(X * X + Y * Y);

    public static Vector2d operator -(Vector2d a, Vector2d b) => new(a.X - b.X, a.Y - b.Y);

    public static Vector2d Lerp(Vector2d a, Vector2d b, double t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public Vector2 ToVector2() => new((float)X, (float)Y);
}
