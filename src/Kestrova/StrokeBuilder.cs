using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrova;

/// <summary>Everything <see cref="Native.makeStrokeMesh"/> receives, in its order.</summary>
internal ref struct StrokeInput
{
    public ReadOnlySpan<Vector2> Points;
    public int NPoints;
    public float MaxLength;
    public int StartSeg;
    public float StartSegOffset;
    public float StartOffset;
    public float StartX;
    public float StartY;
    public float SurfaceRadius;
    public ReadOnlySpan<float> Widths;
    public int NWidths;
    public ReadOnlySpan<Vector2> TipPoints;
    public ReadOnlySpan<Vector2> TipNormals;
    public ReadOnlySpan<float> TipUvs;
    public int TipVertexCount;
    public ReadOnlySpan<int> TipSegs;
    public int TipSegCount;
    public float TipSize;
    public float Twist;
    public float TwistUv;
    public float Current;
    public float FallTime;
    public float ScaleTime;
}

/// <summary>
/// Extrudes the nozzle profile along the polyline from the segment's start to offset <c>current</c>.
/// <para>Profile space: x across the stroke (positive = left of the direction of travel), y up from the
/// surface; the profile is scaled so that its full width across (2 × its largest |x|) is the local width
/// sample, keeping its proportions (a round tip of width w is a tube of diameter w). Points below y = 0 (a twisted profile turning into the cake) are
/// flattened onto the surface, as real cream squashes.</para>
/// <para>Along the stroke: the width is the width curve at offset ÷ maxLength; twist turns the profile about
/// its centre (0, tipSize) by twist radians per polyline unit, measured from the polyline's start so that
/// consecutive segments line up; u = polyline offset; v = the tip uv + twistUv × offset (colour bands turn
/// twistUv times per unit when the profile itself does not). Both ends are rounded off over half a width
/// and closed with a cap. The fresh end lifts and thins as <see cref="StrokeSettings"/> describes.</para>
/// Vertices are in the surface-local frame of <see cref="SurfaceMapping"/>; triangles face outward along
/// the tip normals (counter-clockwise seen from outside).
/// </summary>
internal sealed class StrokeBuilder
{
    private const float EndRoundMinScale = 0.1f;
    /// <summary>Cosine of the largest turn between two rings (about 4°).</summary>
    private const float MaxTurnCos = 0.9976f;

    private readonly GrowBuffer<Ring> _rings = new(1024);
    private readonly GrowBuffer<Vector2> _normals = new(64);
    private readonly GrowBuffer<TipSegment> _segments = new(8);
    private readonly GrowBuffer<Vector2> _profile = new(64);
    private readonly GrowBuffer<Vector2> _profileNormals = new(64);
    private readonly GrowBuffer<float> _profileUvs = new(64);
    private readonly GrowBuffer<Vector2> _shape = new(1024);
    private const int StrokeLayout = 1;
    private readonly GrowBuffer<TipSegment> _cachedSegments = new(8);
    private int _cachedRingVertices;

    private struct Ring
    {
        public Vector2 Position;
        public Vector2 Direction;
        public float Offset;
    }

    private struct TipSegment
    {
        public int First;
        public int Count;
        /// <summary>The profile runs so that (ring i, ring i + 1, next ring i) faces along the normals.</summary>
        public bool Forward;
        /// <summary>The profile winds counter-clockwise round its centre (decides the caps' winding).</summary>
        public bool CounterClockwise;
    }

    public int Build(MeshBuffer mesh, StrokeSettings settings, scoped in StrokeInput input)
    {
        mesh.Clear();
        int n = Math.Min(input.NPoints, input.Points.Length);
        if (n < 2)
            return 0;
        if (!AllFinite(input))
        {
            Diagnostics.Report("stroke arguments are not finite; no mesh");
            return 0;
        }
        int tipCount = Math.Min(Math.Min(input.TipVertexCount, input.TipPoints.Length), Math.Min(input.TipNormals.Length, input.TipUvs.Length));
        if (!PrepareProfile(input, tipCount, out int ringVertices, out int edges, out float centreY, out float scaleBase))
            return 0;
        int nWidths = Math.Min(input.NWidths, input.Widths.Length);
        if (nWidths < 1)
        {
            Diagnostics.Report("stroke has no width samples; no mesh");
            return 0;
        }
        ReadOnlySpan<float> widths = input.Widths[..nWidths];

        ReadOnlySpan<Vector2> pts = input.Points[..n];
        float length = 0;
        for (int i = 1; i < n; i++)
            length += Vector2.Distance(pts[i - 1], pts[i]);
        float maxLength = input.MaxLength > 0 ? Math.Min(input.MaxLength, length) : length;
        float start = Math.Clamp(input.StartOffset, 0, maxLength);
        float end = Math.Min(input.Current, maxLength);
        if (!(end - start > 1e-5f))
            return 0;

        float maxWidth = 0;
        foreach (float w in widths)
            if (w > maxWidth)
                maxWidth = w;
        float step = Math.Clamp(maxWidth * 0.5f, 0.002f, 1f);
        if (input.Twist != 0)
            step = Math.Min(step, MathF.PI / 8 / MathF.Abs(input.Twist));
        step = Math.Max(step, (end - start) / 16384f);

        BuildRings(input, pts, start, end, step, edge: maxWidth);
        int maxRings = (MeshBuffer.MaxVertices - 2 * (ringVertices + 1)) / ringVertices;
        if (maxRings < 2)
        {
            Diagnostics.Report($"nozzle of {ringVertices} points is too detailed for one mesh; no mesh");
            return 0;
        }
        Decimate(maxRings);

        int rings = _rings.Count;
        int vertexCount = rings * ringVertices + 2 * (ringVertices + 1);
        int indexCount = (rings - 1) * edges * 6 + 2 * edges * 3;
        mesh.Reserve(vertexCount, indexCount);

        WriteRings(mesh, settings, input, widths, maxLength, start, end, centreY, scaleBase, ringVertices);
        WriteCaps(mesh, rings, ringVertices);
        WriteIndices(mesh, rings, ringVertices);
        return mesh.VertexCount;
    }

    private bool PrepareProfile(scoped in StrokeInput input, int tipCount, out int ringVertices, out int edges, out float centreY, out float scaleBase)
    {
        ringVertices = edges = 0;
        centreY = scaleBase = 0;
        _segments.Clear();
        _profile.Clear();
        _profileNormals.Clear();
        _profileUvs.Clear();
        int segCount = Math.Min(input.TipSegCount, input.TipSegs.Length / 2);
        for (int s = 0; s < segCount; s++)
        {
            int first = input.TipSegs[2 * s], count = input.TipSegs[2 * s + 1];
            if (first < 0 || count < 2 || first > tipCount - count)
            {
                Diagnostics.Report($"nozzle segment {s} ({first}, {count}) lies outside its {tipCount} points; skipped");
                continue;
            }
            var seg = new TipSegment { First = _profile.Count, Count = count };
            for (int i = 0; i < count; i++)
            {
                Vector2 p = input.TipPoints[first + i];
                Vector2 nrm = input.TipNormals[first + i];
                float len = nrm.Length();
                _profile.Add(p);
                _profileNormals.Add(len > 1e-8f ? nrm / len : Vector2.Zero);
                _profileUvs.Add(input.TipUvs[first + i]);
            }
            _segments.Add(seg);
        }
        if (_segments.Count == 0 || _profile.Count < 2)
            return false;

        float maxY = float.NegativeInfinity, maxX = 0;
        foreach (Vector2 p in _profile.Span)
        {
            maxY = Math.Max(maxY, p.Y);
            maxX = Math.Max(maxX, MathF.Abs(p.X));
        }
        // The tip's half height is its centre for twisting; fall back to the points when it is missing.
        centreY = input.TipSize > 1e-6f ? input.TipSize : Math.Max(maxY * 0.5f, 0);
        // The width samples give the cream's width across the stroke; a tip with no width scales by height.
        scaleBase = maxX > 1e-6f ? 1 / (2 * maxX) : maxY > 1e-6f ? 1 / maxY : 0;
        if (scaleBase == 0)
        {
            Diagnostics.Report("nozzle profile has no extent; no mesh");
            return false;
        }

        Vector2 centre = new(0, centreY);
        Span<TipSegment> segs = _segments.Span;
        Span<Vector2> prof = _profile.Span;
        Span<Vector2> nrms = _profileNormals.Span;
        for (int s = 0; s < segs.Length; s++)
        {
            ref TipSegment seg = ref segs[s];
            float facing = 0, winding = 0;
            for (int i = seg.First; i < seg.First + seg.Count - 1; i++)
            {
                Vector2 e = prof[i + 1] - prof[i];
                Vector2 nAvg = nrms[i] + nrms[i + 1];
                facing += Vector2.Dot(nAvg, new Vector2(-e.Y, e.X));
                Vector2 a = prof[i] - centre, b = prof[i + 1] - centre;
                winding += a.X * b.Y - a.Y * b.X;
            }
            seg.Forward = facing >= 0;
            seg.CounterClockwise = winding >= 0;
            edges += seg.Count - 1;
        }
        ringVertices = prof.Length;
        return true;
    }

    private void BuildRings(scoped in StrokeInput input, ReadOnlySpan<Vector2> pts, float start, float end, float step, float edge)
    {
        _rings.Clear();
        int n = pts.Length;
        // Where the segment begins: trust the caller's position when it is consistent, else walk to it.
        int seg = input.StartSeg;
        Vector2 pos;
        float segOffset;
        if (seg >= 0 && seg < n - 1 && input.StartSegOffset >= 0
            && input.StartSegOffset <= Vector2.Distance(pts[seg], pts[seg + 1]) + 1e-4f
            && MathF.Abs(input.StartOffset - start) < 1e-4f)
        {
            pos = new Vector2(input.StartX, input.StartY);
            segOffset = input.StartSegOffset;
        }
        else
        {
            Locate(pts, start, out seg, out segOffset, out pos);
        }

        Vector2 lastDir = GuidelineBuilder.FirstDirection(pts, n);
        Vector2 dir = SegmentDirection(pts, seg, ref lastDir);
        AddRing(pos, dir, start);

        float offset = start;
        Vector2 from = pos;
        // Offset of the point that ends the current segment.
        float segEnd = start - segOffset + Vector2.Distance(pts[seg], pts[seg + 1]);
        while (true)
        {
            float target = Math.Min(segEnd, end);
            Vector2 to = segEnd <= end ? pts[seg + 1] : Vector2.Lerp(pts[seg], pts[seg + 1], SegmentFraction(pts, seg, segEnd, end));
            Subdivide(from, to, offset, target, dir, step);
            if (segEnd >= end || seg + 1 >= n - 1)
            {
                Vector2 endDir = SegmentDirection(pts, seg, ref lastDir);
                AddRing(segEnd >= end ? to : pts[seg + 1], endDir, segEnd >= end ? end : segEnd);
                break;
            }
            // An interior polyline point: its direction is the mean of the two legs. Dense points on a
            // gentle stretch add vertices but no shape, so they only become rings where the path turns,
            // every step, and near the ends, which are rounded off.
            Vector2 joinDir = GuidelineBuilder.JoinDirection(pts, n, seg + 1, ref lastDir);
            ref Ring previous = ref _rings.Items[_rings.Count - 1];
            bool keep = segEnd - previous.Offset >= step * 0.999f
                || Vector2.Dot(previous.Direction, joinDir) < MaxTurnCos
                || segEnd - start < edge || end - segEnd < edge;
            if (keep)
                AddRing(pts[seg + 1], joinDir, segEnd);
            from = pts[seg + 1];
            offset = segEnd;
            seg++;
            dir = SegmentDirection(pts, seg, ref lastDir);
            segEnd += Vector2.Distance(pts[seg], pts[seg + 1]);
        }
    }

    private static float SegmentFraction(ReadOnlySpan<Vector2> pts, int seg, float segEnd, float at)
    {
        float len = Vector2.Distance(pts[seg], pts[seg + 1]);
        if (len < 1e-9f)
            return 1;
        return Math.Clamp(1 - (segEnd - at) / len, 0, 1);
    }

    private void Subdivide(Vector2 from, Vector2 to, float a, float b, Vector2 dir, float step)
    {
        float len = b - a;
        if (len <= step)
            return;
        int pieces = (int)MathF.Ceiling(len / step);
        for (int k = 1; k < pieces; k++)
        {
            float f = (float)k / pieces;
            AddRing(Vector2.Lerp(from, to, f), dir, a + len * f);
        }
    }

    private void AddRing(Vector2 position, Vector2 direction, float offset)
    {
        // Coincident rings (zero-length legs) only add slivers.
        if (_rings.Count > 0 && offset - _rings.Items[_rings.Count - 1].Offset < 1e-6f)
        {
            ref Ring last = ref _rings.Items[_rings.Count - 1];
            if (_rings.Count > 1)
            {
                last.Position = position;
                last.Offset = offset;
            }
            return;
        }
        _rings.Add(new Ring { Position = position, Direction = direction, Offset = offset });
    }

    private static Vector2 SegmentDirection(ReadOnlySpan<Vector2> pts, int seg, ref Vector2 last)
    {
        Vector2 d = pts[seg + 1] - pts[seg];
        float len = d.Length();
        if (len > 1e-7f)
            last = d / len;
        return last;
    }

    private static void Locate(ReadOnlySpan<Vector2> pts, float offset, out int seg, out float segOffset, out Vector2 pos)
    {
        float walked = 0;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float len = Vector2.Distance(pts[i], pts[i + 1]);
            if (walked + len >= offset || i == pts.Length - 2)
            {
                seg = i;
                segOffset = Math.Clamp(offset - walked, 0, len);
                pos = len > 1e-9f ? Vector2.Lerp(pts[i], pts[i + 1], segOffset / len) : pts[i];
                return;
            }
            walked += len;
        }
        seg = 0;
        segOffset = 0;
        pos = pts[0];
    }

    /// <summary>Keeps at most maxRings rings, always the first and the last.</summary>
    private void Decimate(int maxRings)
    {
        int count = _rings.Count;
        if (count <= maxRings)
            return;
        Ring[] r = _rings.Items;
        int keep = maxRings;
        for (int k = 1; k < keep - 1; k++)
            r[k] = r[(int)((long)k * (count - 1) / (keep - 1))];
        r[keep - 1] = r[count - 1];
        _rings.Count = keep;
    }

    private unsafe void WriteRings(MeshBuffer mesh, StrokeSettings settings, scoped in StrokeInput input, ReadOnlySpan<float> widths,
        float maxLength, float start, float end, float centreY, float scaleBase, int ringVertices)
    {
        ReadOnlySpan<Ring> rings = _rings.Span;
        float radius = input.SurfaceRadius;
        float invRadius = radius > 0 ? 1 / radius : 0;
        float twist = input.Twist, twistUv = input.TwistUv;
        float invLength = maxLength > 0 ? 1 / maxLength : 0;

        float kFall = settings.FallTime > 0 ? Math.Clamp(input.FallTime / settings.FallTime, 0, 1) : 0;
        float kScale = settings.ScaleTime > 0 ? Math.Clamp(input.ScaleTime / settings.ScaleTime, 0, 1) : 0;
        float fallRange = settings.FallRange, scaleRange = settings.ScaleRange;
        float thinning = 1 - Math.Clamp(settings.StartWidthPercent, 0, 1);
        float lift = settings.BrushHeight;
        ReadOnlySpan<float> heightCurve = settings.HeightCurve, scaleCurve = settings.ScaleCurve;

        // Size and lift of every ring first: their slopes along the stroke tilt the normals, so tapered
        // ends and the settling end are lit as the shapes they are.
        _shape.Clear();
        _shape.Reserve(rings.Length);
        for (int r = 0; r < rings.Length; r++)
        {
            float s = rings[r].Offset;
            float width = StrokeSettings.Sample(widths, s * invLength);
            float d = end - s;

            // Settling progress: 0 at a fresh end, 1 once settled (far enough behind, or after scaleTime).
            float scale = 1;
            if (kScale > 0 && d < scaleRange)
            {
                float progress = 1 - (1 - d / scaleRange) * kScale;
                scale = 1 - thinning + thinning * StrokeSettings.Sample(scaleCurve, progress);
            }
            float size = width * scale;
            float raise = 0;
            if (kFall > 0 && d < fallRange)
                raise = lift * size * StrokeSettings.Sample(heightCurve, d / fallRange) * kFall;

            // Round both ends off over about half a width.
            float fromEnd = Math.Min(s - start, d);
            float round = size * 0.5f;
            if (fromEnd < round && round > 0)
            {
                float e = 1 - fromEnd / round;
                size *= EndRoundMinScale + (1 - EndRoundMinScale) * MathF.Sqrt(Math.Max(0, 1 - e * e));
            }
            _shape.Add(new Vector2(size * scaleBase, raise));
        }
        ReadOnlySpan<Vector2> shape = _shape.Span;

        fixed (Vector3* vs = mesh.Vertices, ns = mesh.Normals)
        fixed (Vector2* uvs = mesh.Uvs, prof = _profile.Items, nrms = _profileNormals.Items)
        fixed (float* tipUvs = _profileUvs.Items)
        {
            int v = 0;
            for (int r = 0; r < rings.Length; r++)
            {
                Ring ring = rings[r];
                float s = ring.Offset;
                int r0 = Math.Max(r - 1, 0), r1 = Math.Min(r + 1, rings.Length - 1);
                float ds = rings[r1].Offset - rings[r0].Offset;
                Vector2 slope = ds > 1e-7f ? (shape[r1] - shape[r0]) / ds : Vector2.Zero;
                float k = shape[r].X, raise = shape[r].Y;
                (float sinT, float cosT) = twist != 0 ? MathF.SinCos(twist * s) : (0f, 1f);
                var frame = new RingFrame
                {
                    Tx = ring.Direction.X, Ty = ring.Direction.Y, Px = ring.Position.X, Py = ring.Position.Y,
                    K = k, Raise = raise, DK = slope.X, DRaise = slope.Y, S = s, VShift = twistUv * s,
                    SinT = sinT, CosT = cosT, CentreY = centreY, Radius = radius, InvRadius = invRadius,
                };
                if (radius > 0)
                    (frame.Sin0, frame.Cos0) = MathF.SinCos(frame.Px * invRadius);
                else
                    frame.Cos0 = 1;
                WriteRing(vs + v, ns + v, uvs + v, prof, nrms, tipUvs, ringVertices, frame);
                v += ringVertices;
            }
            mesh.VertexCount = v;
        }
    }

    private struct RingFrame
    {
        public float Tx, Ty, Px, Py, K, Raise, DK, DRaise, S, VShift, SinT, CosT, CentreY, Radius, InvRadius, Sin0, Cos0;
    }

    /// <summary>One ring: the profile turned by the twist about its centre, sized, raised, laid across the
    /// path and wrapped when the radius is positive. Normals lean along the path by the ring's slopes.</summary>
    private static unsafe void WriteRing(Vector3* vo, Vector3* no, Vector2* uo, Vector2* prof, Vector2* nrms, float* tipUvs, int count, in RingFrame f)
    {
        float lx = -f.Ty, ly = f.Tx;
        float k = f.K, raise = f.Raise, dk = f.DK, dRaise = f.DRaise;
        for (int p = 0; p < count; p++)
        {
            Vector2 q = Turn(prof[p], f.SinT, f.CosT, f.CentreY), nq = Turn(nrms[p], f.SinT, f.CosT, 0);
            float qy = q.Y > 0 ? q.Y : 0;
            float across = q.X * k;
            float height = qy * k + raise;
            // The surface moves by (dk · q + dRaise · up) per unit along the path; the normal leans back by that much.
            float lean = -(dk * (q.X * nq.X + qy * nq.Y) + dRaise * nq.Y);
            float fx = lx * nq.X + f.Tx * lean, fy = ly * nq.X + f.Ty * lean, fz = -nq.Y;
            float inv = 1 / MathF.Sqrt(fx * fx + fy * fy + fz * fz + 1e-20f);
            fx *= inv;
            fy *= inv;
            fz *= inv;
            float ox = lx * across;
            float y = f.Py + ly * across;
            if (f.Radius <= 0)
            {
                vo[p] = new Vector3(f.Px + ox, y, -height);
                no[p] = new Vector3(fx, fy, fz);
            }
            else
            {
                // Angle of this vertex round the tier: the ring's angle plus a small step across it.
                float delta = ox * f.InvRadius;
                float sinD, cosD;
                if (delta > -0.25f && delta < 0.25f)
                {
                    float d2 = delta * delta;
                    sinD = delta * (1 - d2 * (1f / 6 - d2 * (1f / 120)));
                    cosD = 1 - d2 * (0.5f - d2 * (1f / 24 - d2 * (1f / 720)));
                }
                else
                {
                    (sinD, cosD) = MathF.SinCos(delta);
                }
                float sinA = f.Sin0 * cosD + f.Cos0 * sinD, cosA = f.Cos0 * cosD - f.Sin0 * sinD;
                float rr = f.Radius + height;
                vo[p] = new Vector3(rr * sinA, y, f.Radius - rr * cosA);
                no[p] = new Vector3(fx * cosA - fz * sinA, fy, fx * sinA + fz * cosA);
            }
            uo[p] = new Vector2(f.S, tipUvs[p] + f.VShift);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 Turn(Vector2 p, float sin, float cos, float centreY)
    {
        float y = p.Y - centreY;
        return new Vector2(p.X * cos - y * sin, p.X * sin + y * cos + centreY);
    }

    private void WriteCaps(MeshBuffer mesh, int rings, int ringVertices)
    {
        Vector3[] vs = mesh.Vertices, ns = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        for (int c = 0; c < 2; c++)
        {
            int ringFirst = c == 0 ? 0 : (rings - 1) * ringVertices;
            int neighbour = c == 0 ? ringVertices : (rings - 2) * ringVertices;
            int capFirst = mesh.VertexCount;
            Vector3 centre = Vector3.Zero, along = Vector3.Zero;
            for (int i = 0; i < ringVertices; i++)
            {
                centre += vs[ringFirst + i];
                along += vs[ringFirst + i] - vs[neighbour + i];
            }
            centre /= ringVertices;
            float len = along.Length();
            Vector3 normal = len > 1e-9f ? along / len : Vector3.UnitX;
            for (int i = 0; i < ringVertices; i++)
            {
                vs[capFirst + i] = vs[ringFirst + i];
                ns[capFirst + i] = normal;
                uvs[capFirst + i] = uvs[ringFirst + i];
            }
            vs[capFirst + ringVertices] = centre;
            ns[capFirst + ringVertices] = normal;
            uvs[capFirst + ringVertices] = new Vector2(uvs[ringFirst].X, 0.5f);
            mesh.VertexCount += ringVertices + 1;
        }
    }

    private void WriteIndices(MeshBuffer mesh, int rings, int ringVertices)
    {
        int[] idx = mesh.Indices;
        Span<TipSegment> segs = _segments.Span;
        // Body triangles between ring pairs repeat one pattern shifted by whole rings and do not depend on
        // how many rings follow, so the pairs a previous build of the same layout wrote are kept.
        if (!SameLayout(mesh, ringVertices))
            mesh.ValidPairs = 0;
        int pattern = 0;
        foreach (TipSegment seg in segs)
            pattern += (seg.Count - 1) * 6;
        if (mesh.ValidPairs == 0)
        {
            int w = 0;
            for (int sg = 0; sg < segs.Length; sg++)
            {
                TipSegment seg = segs[sg];
                int last = seg.First + seg.Count - 1;
                for (int i = seg.First; i < last; i++)
                {
                    int a = i, b = a + 1, c = ringVertices + i, d = c + 1;
                    if (seg.Forward)
                    {
                        idx[w++] = a; idx[w++] = b; idx[w++] = c;
                        idx[w++] = b; idx[w++] = d; idx[w++] = c;
                    }
                    else
                    {
                        idx[w++] = a; idx[w++] = c; idx[w++] = b;
                        idx[w++] = b; idx[w++] = c; idx[w++] = d;
                    }
                }
            }
            mesh.ValidPairs = 1;
        }
        ReadOnlySpan<int> firstPair = idx.AsSpan(0, pattern);
        for (int r = mesh.ValidPairs; r < rings - 1; r++)
            AddOffset(firstPair, idx.AsSpan(r * pattern, pattern), r * ringVertices);
        int n = (rings - 1) * pattern;
        // The caps go right after the body and overwrite any longer body of an earlier build.
        mesh.ValidPairs = rings - 1;

        // Caps: a fan from the centre. Seen along the stroke, a counter-clockwise profile turns clockwise
        // from behind, so the start cap (facing backwards) keeps the profile's order and the end cap reverses it.
        int capStart = rings * ringVertices;
        for (int c = 0; c < 2; c++)
        {
            int first = capStart + c * (ringVertices + 1);
            int centre = first + ringVertices;
            for (int sg = 0; sg < segs.Length; sg++)
            {
                TipSegment seg = segs[sg];
                bool keep = seg.CounterClockwise == (c == 0);
                for (int i = seg.First; i < seg.First + seg.Count - 1; i++)
                {
                    idx[n++] = centre;
                    idx[n++] = keep ? first + i : first + i + 1;
                    idx[n++] = keep ? first + i + 1 : first + i;
                }
            }
        }
        mesh.IndexCount = n;
    }

    /// <summary>Whether the mesh's indices were last written by this builder for the same nozzle layout.</summary>
    private bool SameLayout(MeshBuffer mesh, int ringVertices)
    {
        ReadOnlySpan<TipSegment> now = _segments.Span, cached = _cachedSegments.Span;
        bool same = mesh.IndexLayout == StrokeLayout && ringVertices == _cachedRingVertices && now.Length == cached.Length;
        for (int i = 0; same && i < now.Length; i++)
            same = now[i].First == cached[i].First && now[i].Count == cached[i].Count && now[i].Forward == cached[i].Forward;
        if (!same)
        {
            _cachedSegments.Clear();
            foreach (TipSegment seg in now)
                _cachedSegments.Add(seg);
            _cachedRingVertices = ringVertices;
            mesh.IndexLayout = StrokeLayout;
        }
        return same;
    }

    private static void AddOffset(ReadOnlySpan<int> source, Span<int> target, int offset)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<int>.Count)
        {
            var add = new Vector<int>(offset);
            for (; i <= source.Length - Vector<int>.Count; i += Vector<int>.Count)
                (new Vector<int>(source[i..]) + add).CopyTo(target[i..]);
        }
        for (; i < source.Length; i++)
            target[i] = source[i] + offset;
    }

    private static bool AllFinite(scoped in StrokeInput input) =>
        float.IsFinite(input.MaxLength) && float.IsFinite(input.StartSegOffset) && float.IsFinite(input.StartOffset)
        && float.IsFinite(input.StartX) && float.IsFinite(input.StartY) && float.IsFinite(input.SurfaceRadius)
        && float.IsFinite(input.TipSize) && float.IsFinite(input.Twist) && float.IsFinite(input.TwistUv)
        && !float.IsNaN(input.Current) && float.IsFinite(input.FallTime) && float.IsFinite(input.ScaleTime);
}
