using System.Numerics;

namespace Kestrova;

/// <summary>
/// The glaze height field under a fill area.
/// <para>Layout: an xCount × yCount grid centred on the origin of the fill node, in its XZ plane with +Y up
/// (the height). Vertex (i, j) has index i + j × xCount, position ((i - (xCount-1)/2) × cell, height,
/// (j - (yCount-1)/2) × cell) and uv (i / (xCount-1), j / (yCount-1)). The mask is centred in a
/// textureSize square that spans the grid; its pixel row 0 lies at v = 0 (the -Z edge).
/// Triangles face +Y (counter-clockwise seen from above).</para>
/// <para>Heights: a vertex outside the mask (alpha 0) has target 0 and stays at the unfilled depth forever.
/// Inside, the target is FillHeight × the rim curve of its distance from the mask's edge, so the settled
/// glaze has a rounded rim. Under an active blob the glaze swells from <see cref="AverageShare"/> of the
/// target to the whole target over maxWaterFallingTime seconds of the blob's life (gravitySpeed units of
/// height per second, as the caller derives that time), its puddle spreads gravitySpeed units per second
/// beyond the blob's radius, and the surface levels out between blobs. Heights only ever rise and never
/// pass the target.</para>
/// </summary>
internal sealed class GlazeField
{
    public const int CurveSamples = 256;
    /// <summary>Width of the rounded rim, in surface units.</summary>
    public const float RimWidth = 0.15f;
    private const float MinShare = 0.05f;
    /// <summary>How far a puddle's edge falls: past the cake's surface, so the edge meets the cake as a
    /// smooth slope instead of a stepped wall along the grid.</summary>
    private const float RimDrop = 1.15f;
    private const float LevelRate = 0.5f;

    public float FillHeight = 0.3f;
    public float AverageShare = 0.651f;
    public float Depth = -2000f;
    /// <summary>Height share by distance from the mask's edge (t = 0 at the edge, 1 a rim width inside).</summary>
    public readonly float[] RimCurve = new float[CurveSamples];

    private readonly GrowBuffer<float> _distance = new(1024);
    private int[] _stamp = new int[1024];
    private int _call;

    public GlazeField() => DefaultRimCurve(RimCurve);

    /// <summary>The built-in rim: rises gently from the edge, so the grid's steps along it stay low.</summary>
    public static void DefaultRimCurve(Span<float> curve)
    {
        for (int i = 0; i < curve.Length; i++)
        {
            float t = i / (float)(curve.Length - 1);
            curve[i] = t * t * (3 - 2 * t);
        }
    }

    public void InitVertices(int xCount, int yCount, float cellSize, Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uvs,
        ReadOnlySpan<Color32> pixels, int imgW, int imgH, int textureSize, float depth, Span<float> heights)
    {
        if (xCount < 2 || yCount < 2 || !float.IsFinite(cellSize) || cellSize <= 0)
        {
            Diagnostics.Report($"glaze grid {xCount} x {yCount} with cell {cellSize} is not usable; nothing filled");
            return;
        }
        long total = (long)xCount * yCount;
        if (total > vertices.Length || total > normals.Length || total > uvs.Length || total > heights.Length)
        {
            Diagnostics.Report($"glaze arrays are shorter than the {xCount} x {yCount} grid; nothing filled");
            return;
        }
        int n = (int)total;
        // The first update's stamps for this grid are made now, while the level loads.
        if (_stamp.Length < n) _stamp = new int[n];
        Depth = float.IsFinite(depth) ? depth : -2000f;
        if (imgW <= 0 || imgH <= 0 || (long)imgW * imgH > pixels.Length)
        {
            Diagnostics.Report($"glaze mask of {imgW} x {imgH} does not match its {pixels.Length} pixels; treated as empty");
            imgW = imgH = 0;
        }
        int square = Math.Max(textureSize, Math.Max(imgW, imgH));
        int padX = (square - imgW) / 2, padY = (square - imgH) / 2;

        _distance.Reserve(n);
        _distance.Count = n;
        Span<float> dist = _distance.Span;
        float halfX = (xCount - 1) * 0.5f, halfY = (yCount - 1) * 0.5f;
        for (int j = 0; j < yCount; j++)
        {
            float v = j / (float)(yCount - 1);
            int py = Math.Min((int)(v * square), square - 1) - padY;
            for (int i = 0; i < xCount; i++)
            {
                int k = i + j * xCount;
                float u = i / (float)(xCount - 1);
                int px = Math.Min((int)(u * square), square - 1) - padX;
                bool inside = px >= 0 && px < imgW && py >= 0 && py < imgH && pixels[px + py * imgW].A != 0;
                vertices[k] = new Vector3((i - halfX) * cellSize, Depth, (j - halfY) * cellSize);
                normals[k] = Vector3.UnitY;
                uvs[k] = new Vector2(u, v);
                // Beyond the grid counts as outside, so the rim also rounds off at the grid's border.
                dist[k] = inside ? Math.Min(Math.Min(i + 1, xCount - i), Math.Min(j + 1, yCount - j)) : 0;
            }
        }
        Chamfer(dist, xCount, yCount);

        float rimCells = Math.Max(1, RimWidth / cellSize);
        for (int k = 0; k < n; k++)
        {
            if (dist[k] <= 0)
            {
                heights[k] = 0;
                continue;
            }
            // The mask's edge lies half a cell outside the last inside vertex.
            float share = StrokeSettings.Sample(RimCurve, Math.Clamp((dist[k] - 0.5f) / rimCells, 0, 1));
            heights[k] = FillHeight * Math.Max(share, MinShare);
        }
    }

    /// <summary>Two-pass distance (in cells) to the nearest outside vertex.</summary>
    private static void Chamfer(Span<float> d, int w, int h)
    {
        const float diag = 1.41421356f;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int k = i + j * w;
                if (d[k] <= 0)
                    continue;
                float best = d[k];
                if (i > 0) best = Math.Min(best, d[k - 1] + 1);
                if (j > 0)
                {
                    best = Math.Min(best, d[k - w] + 1);
                    if (i > 0) best = Math.Min(best, d[k - w - 1] + diag);
                    if (i < w - 1) best = Math.Min(best, d[k - w + 1] + diag);
                }
                d[k] = best;
            }
        for (int j = h - 1; j >= 0; j--)
            for (int i = w - 1; i >= 0; i--)
            {
                int k = i + j * w;
                if (d[k] <= 0)
                    continue;
                float best = d[k];
                if (i < w - 1) best = Math.Min(best, d[k + 1] + 1);
                if (j < h - 1)
                {
                    best = Math.Min(best, d[k + w] + 1);
                    if (i < w - 1) best = Math.Min(best, d[k + w + 1] + diag);
                    if (i > 0) best = Math.Min(best, d[k + w - 1] + diag);
                }
                d[k] = best;
            }
    }

    public static void InitIndices(int xCount, int yCount, Span<int> indices)
    {
        if (xCount < 2 || yCount < 2)
            return;
        long needed = (long)(xCount - 1) * (yCount - 1) * 6;
        if (needed > indices.Length)
        {
            Diagnostics.Report($"glaze index array holds {indices.Length} of {needed} indices; nothing written");
            return;
        }
        int n = 0;
        for (int j = 0; j < yCount - 1; j++)
            for (int i = 0; i < xCount - 1; i++)
            {
                int a = i + j * xCount, b = a + xCount, c = a + 1, d = b + 1;
                indices[n++] = a; indices[n++] = b; indices[n++] = c;
                indices[n++] = c; indices[n++] = b; indices[n++] = d;
            }
    }

    public void Update(Span<Vector3> vertices, ReadOnlySpan<float> targets, int nVertices, ReadOnlySpan<GlazeElementInfo> elements, int nElements,
        float fillSize, float maxWaterFallingTime, float gravitySpeed)
    {
        int n = Math.Min(Math.Min(nVertices, vertices.Length), targets.Length);
        nElements = Math.Min(nElements, elements.Length);
        if (n <= 0 || nElements <= 0 || !float.IsFinite(fillSize))
            return;
        if (!float.IsFinite(gravitySpeed) || gravitySpeed < 0)
            gravitySpeed = 0;
        float tau = float.IsFinite(maxWaterFallingTime) ? maxWaterFallingTime : 0;

        int side = (int)MathF.Round(MathF.Sqrt(n));
        bool grid = side >= 2 && side * side == n;
        float x0 = 0, z0 = 0, cellX = 0, cellZ = 0;
        if (grid)
        {
            x0 = vertices[0].X;
            z0 = vertices[0].Z;
            cellX = (vertices[side - 1].X - x0) / (side - 1);
            cellZ = (vertices[(side - 1) * side].Z - z0) / (side - 1);
            grid = cellX > 0 && cellZ > 0 && float.IsFinite(cellX) && float.IsFinite(cellZ);
        }
        if (_stamp.Length < n)
            _stamp = new int[Math.Max(n, _stamp.Length * 2)];
        if (++_call == int.MaxValue)
        {
            Array.Clear(_stamp);
            _call = 1;
        }

        for (int e = 0; e < nElements; e++)
        {
            GlazeElementInfo blob = elements[e];
            if (!float.IsFinite(blob.Position.X) || !float.IsFinite(blob.Position.Y) || !float.IsFinite(blob.Radius) || !float.IsFinite(blob.Lifetime))
                continue;
            float life = Math.Max(blob.Lifetime, 0);
            float progress = tau > 0 ? Math.Min(life / tau, 1) : 1;
            float level = AverageShare + (1 - AverageShare) * progress;
            float radius = Math.Max(blob.Radius, 0) + gravitySpeed * (tau > 0 ? Math.Min(life, tau) : life);
            if (radius <= 0)
                continue;
            float cx = blob.Position.X * fillSize, cz = blob.Position.Y * fillSize;
            float inv = 1 / radius;

            int i0 = 0, i1 = n - 1, j0 = 0, j1 = 0;
            if (grid)
            {
                i0 = Math.Max(0, (int)MathF.Floor((cx - radius - x0) / cellX));
                i1 = Math.Min(side - 1, (int)MathF.Ceiling((cx + radius - x0) / cellX));
                j0 = Math.Max(0, (int)MathF.Floor((cz - radius - z0) / cellZ));
                j1 = Math.Min(side - 1, (int)MathF.Ceiling((cz + radius - z0) / cellZ));
            }
            for (int j = j0; j <= j1; j++)
            {
                int rowFirst = grid ? j * side + i0 : i0;
                int rowLast = grid ? j * side + i1 : i1;
                for (int k = rowFirst; k <= rowLast; k++)
                {
                    float target = targets[k];
                    if (!(target > 0))
                        continue;
                    ref Vector3 vtx = ref vertices[k];
                    float dx = vtx.X - cx, dz = vtx.Z - cz;
                    float r2 = dx * dx + dz * dz;
                    if (r2 >= radius * radius)
                        continue;
                    float x = MathF.Sqrt(r2) * inv;
                    float rim = 1f;
                    if (x > 0.5f)
                    {
                        float t = (x - 0.5f) * 2;
                        rim = 1 - RimDrop * t * t * (3 - 2 * t);
                    }
                    float h = Math.Min(target * level * rim, target);
                    if (vtx.Y < h)
                        vtx.Y = h;
                    _stamp[k] = _call;
                }
            }
        }

        if (grid)
            Level(vertices, targets, side);
    }

    /// <summary>Liquid levels out: a covered vertex under a blob, away from the puddle's edge, rises towards
    /// the mean of its neighbours.</summary>
    private void Level(Span<Vector3> vertices, ReadOnlySpan<float> targets, int side)
    {
        float depth = Depth;
        int call = _call;
        int[] stamp = _stamp;
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                int k = i + j * side;
                if (stamp[k] != call)
                    continue;
                float h = vertices[k].Y;
                // The puddle's edge keeps the slope the blobs gave it; levelling it would raise a wall there.
                if (i == 0 || i == side - 1 || j == 0 || j == side - 1)
                    continue;
                float l = vertices[k - 1].Y, r = vertices[k + 1].Y, d = vertices[k - side].Y, u = vertices[k + side].Y;
                if (l <= depth || r <= depth || d <= depth || u <= depth)
                    continue;
                float goal = Math.Min((l + r + d + u) * 0.25f, targets[k]);
                if (goal > h)
                    vertices[k].Y = h + (goal - h) * LevelRate;
            }
    }

    public void Reset(Span<Vector3> vertices, ReadOnlySpan<float> targets, int count)
    {
        int n = Math.Min(Math.Min(count, vertices.Length), targets.Length);
        for (int k = 0; k < n; k++)
            vertices[k].Y = Depth;
    }

    public void Preview(Span<Vector3> vertices, ReadOnlySpan<float> targets, int count)
    {
        int n = Math.Min(Math.Min(count, vertices.Length), targets.Length);
        for (int k = 0; k < n; k++)
            vertices[k].Y = targets[k] > 0 ? targets[k] : Depth;
    }
}
