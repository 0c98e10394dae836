using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A walkable area on a horizontal plane at world height <see cref="Height"/>: a grid of cells over an
/// outline polygon (x, z), minus obstacle polygons, shrunk by the agent's radius. Paths are A* over the
/// grid (8 directions, no corner cutting) straightened by line of sight, so they hug obstacle corners.
/// Edges are as exact as the grid: a point counts as walkable when its cell's centre is.
/// Built at run time; queries reuse internal buffers and are main-thread only.
/// </summary>
public sealed class NavArea
{
    private readonly bool[] _walkable;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly int[] _heapPos;
    private readonly List<int> _cells = new();
    private int _search;

    private NavArea(float height, float cellSize, Vector2 origin, int cols, int rows, bool[] walkable)
    {
        Height = height; CellSize = cellSize; Origin = origin; Columns = cols; Rows = rows; _walkable = walkable;
        int n = cols * rows;
        _g = new float[n]; _parent = new int[n]; _stamp = new int[n];
        _heap = new int[n]; _heapKey = new float[n]; _heapPos = new int[n];
        for (int i = 0; i < n; i++) if (walkable[i]) WalkableCount++;
    }

    public float Height { get; }
    public float CellSize { get; }
    /// <summary>World (x, z) of the grid's minimum corner.</summary>
    public Vector2 Origin { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int WalkableCount { get; }

    /// <summary>Builds the area inside <paramref name="outline"/> (x, z points, either winding) minus the
    /// <paramref name="obstacles"/>, keeping <paramref name="agentRadius"/> clear of every edge.</summary>
    public static NavArea FromPolygon(IReadOnlyList<Vector2> outline, IEnumerable<IReadOnlyList<Vector2>>? obstacles = null,
        float height = 0f, float cellSize = 0.1f, float agentRadius = 0f)
    {
        if (outline == null || outline.Count < 3) throw new ArgumentException("A walkable outline needs at least three points.", nameof(outline));
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        var obs = obstacles?.Where(o => o != null && o.Count >= 3).ToArray() ?? Array.Empty<IReadOnlyList<Vector2>>();
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in outline) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        int cols = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        int rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        if ((long)cols * rows > 4_000_000) throw new ArgumentException("Walkable area too fine: raise the cell size.", nameof(cellSize));
        var walk = new bool[cols * rows];
        float r2 = agentRadius * agentRadius;
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                var c = new Vector2(min.X + (x + 0.5f) * cellSize, min.Y + (z + 0.5f) * cellSize);
                if (!Inside(outline, c)) continue;
                bool ok = true;
                foreach (var o in obs) if (Inside(o, c)) { ok = false; break; }
                if (ok && agentRadius > 0)
                {
                    ok = EdgeDistanceSq(outline, c) >= r2;
                    if (ok) foreach (var o in obs) if (EdgeDistanceSq(o, c) < r2) { ok = false; break; }
                }
                walk[z * cols + x] = ok;
            }
        return new NavArea(height, cellSize, min, cols, rows, walk);
    }

    /// <summary>A round area (for example a cake top) of <paramref name="radius"/> around (x, z) <paramref name="center"/>.</summary>
    public static NavArea FromCircle(Vector2 center, float radius, float height = 0f, float cellSize = 0.05f,
        float agentRadius = 0f, IEnumerable<IReadOnlyList<Vector2>>? obstacles = null, int segments = 64)
    {
        var outline = new Vector2[Math.Max(8, segments)];
        for (int i = 0; i < outline.Length; i++)
        {
            float a = i * MathF.Tau / outline.Length;
            outline[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return FromPolygon(outline, obstacles, height, cellSize, agentRadius);
    }

    private static bool Inside(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[i]; var b = poly[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static float EdgeDistanceSq(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0, j = poly.Count - 1; i < poly.Count; j = i++)
        {
            var a = poly[j]; var ab = poly[i] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
        }
        return best;
    }

    // ---- cells -----------------------------------------------------------------------------------------

    private int CellOf(float x, float z)
    {
        int cx = (int)MathF.Floor((x - Origin.X) / CellSize);
        int cz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Columns || cz >= Rows) return -1;
        return cz * Columns + cx;
    }

    private Vector3 CellCenter(int cell) =>
        new(Origin.X + (cell % Columns + 0.5f) * CellSize, Height, Origin.Y + (cell / Columns + 0.5f) * CellSize);

    private bool Walk(int cell) => cell >= 0 && _walkable[cell];

    public bool IsWalkable(Vector3 p) => Walk(CellOf(p.X, p.Z));

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (x, z) of <paramref name="p"/>,
    /// at the area's height: <paramref name="p"/> itself when it is walkable, else the nearest cell centre.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 result)
    {
        result = new Vector3(p.X, Height, p.Z);
        if (IsWalkable(p)) return true;
        int reach = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        int cx = (int)MathF.Floor((p.X - Origin.X) / CellSize), cz = (int)MathF.Floor((p.Z - Origin.Y) / CellSize);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int z = Math.Max(0, cz - reach); z <= Math.Min(Rows - 1, cz + reach); z++)
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(Columns - 1, cx + reach); x++)
            {
                int cell = z * Columns + x;
                if (!_walkable[cell]) continue;
                var c = CellCenter(cell);
                float d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                if (d <= best) { best = d; result = c; found = true; }
            }
        return found;
    }

    /// <summary>Whether the straight segment between two points stays on walkable cells.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b) => MoveAlong(a, b, out _);

    /// <summary>Walks from <paramref name="from"/> toward <paramref name="to"/> and stops before leaving the
    /// area. Returns true when the whole way is walkable; <paramref name="reached"/> is where it stopped.</summary>
    public bool MoveAlong(Vector3 from, Vector3 to, out Vector3 reached)
    {
        reached = new Vector3(from.X, Height, from.Z);
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = d.Length();
        if (!IsWalkable(from)) return false;
        float step = CellSize * 0.25f;
        int n = Math.Max(1, (int)MathF.Ceiling(len / step));
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n;
            var p = new Vector3(from.X + d.X * t, Height, from.Z + d.Y * t);
            if (!IsWalkable(p)) return false;
            reached = p;
        }
        return true;
    }

    /// <summary>Moves by <paramref name="offset"/> (x, z) but never off the area: blocked moves slide along
    /// the boundary on one axis, or stop at its edge.</summary>
    public Vector3 Constrain(Vector3 from, Vector3 offset)
    {
        var start = new Vector3(from.X, Height, from.Z);
        if (!IsWalkable(start))
        {
            if (!SamplePosition(start, float.MaxValue, out start)) return from;
        }
        if (MoveAlong(start, start + offset, out var reached)) return reached;
        // Slide: try the two axes separately and keep whichever gets further.
        MoveAlong(start, start + new Vector3(offset.X, 0, 0), out var ax);
        MoveAlong(start, start + new Vector3(0, 0, offset.Z), out var az);
        var best = Vector3.DistanceSquared(ax, start) >= Vector3.DistanceSquared(az, start) ? ax : az;
        return Vector3.DistanceSquared(best, start) >= Vector3.DistanceSquared(reached, start) ? best : reached;
    }

    // ---- paths -----------------------------------------------------------------------------------------

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its corners into
    /// <paramref name="corners"/> (cleared first; start and end included, at the area's height). A destination
    /// off the area is moved to the nearest walkable point within <paramref name="snapDistance"/>. False when
    /// no path exists.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float snapDistance = 1f)
    {
        corners.Clear();
        if (!SamplePosition(from, snapDistance, out var start) || !SamplePosition(to, snapDistance, out var goal)) return false;
        int s = CellOf(start.X, start.Z), g = CellOf(goal.X, goal.Z);
        if (s < 0 || g < 0) return false;
        if (s == g || LineOfSight(start, goal))
        {
            corners.Add(start); corners.Add(goal);
            return true;
        }
        if (!AStar(s, g)) return false;
        _cells.Clear();
        for (int c = g; c != s; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        // Straighten: from each corner jump to the farthest cell still in sight.
        corners.Add(start);
        var current = start;
        int i = 0;
        while (true)
        {
            if (LineOfSight(current, goal)) break;
            int far = i;
            for (int k = _cells.Count - 1; k > i; k--)
                if (LineOfSight(current, CellCenter(_cells[k]))) { far = k; break; }
            current = CellCenter(_cells[far]);
            corners.Add(current);
            i = far + 1;
            if (i >= _cells.Count) break;
        }
        corners.Add(goal);
        return true;
    }

    private bool AStar(int start, int goal)
    {
        int stamp = ++_search;
        int heapCount = 0;
        int gx = goal % Columns, gz = goal / Columns;
        _stamp[start] = stamp; _g[start] = 0; _parent[start] = start;
        Push(start, Heuristic(start, gx, gz), ref heapCount);
        const float diag = 1.41421356f;
        while (heapCount > 0)
        {
            int cur = Pop(ref heapCount);
            if (cur == goal) return true;
            int cx = cur % Columns, cz = cur / Columns;
            for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= Columns || nz >= Rows) continue;
                    int nb = nz * Columns + nx;
                    if (!_walkable[nb]) continue;
                    if (dx != 0 && dz != 0 && (!_walkable[cz * Columns + nx] || !_walkable[nz * Columns + cx])) continue;
                    float ng = _g[cur] + (dx != 0 && dz != 0 ? diag : 1f);
                    if (_stamp[nb] == stamp && ng >= _g[nb]) continue;
                    bool queued = _stamp[nb] == stamp && _heapPos[nb] >= 0;
                    _stamp[nb] = stamp; _g[nb] = ng; _parent[nb] = cur;
                    float f = ng + Heuristic(nb, gx, gz);
                    if (queued) Decrease(nb, f); else Push(nb, f, ref heapCount);
                }
        }
        return false;
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % Columns - gx), dz = Math.Abs(cell / Columns - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    // Binary min-heap of cells keyed by f; _heapPos is -1 once a cell is popped.
    private void Push(int cell, float key, ref int count)
    {
        int i = count++;
        _heap[i] = cell; _heapKey[cell] = key; _heapPos[cell] = i;
        Up(i);
    }

    private int Pop(ref int count)
    {
        int top = _heap[0];
        _heapPos[top] = -1;
        count--;
        if (count > 0)
        {
            _heap[0] = _heap[count]; _heapPos[_heap[0]] = 0;
            Down(0, count);
        }
        return top;
    }

    private void Decrease(int cell, float key) { _heapKey[cell] = key; Up(_heapPos[cell]); }

    private void Up(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[_heap[p]] <= _heapKey[_heap[i]]) break;
            Swap(i, p); i = p;
        }
    }

    private void Down(int i, int count)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < count && _heapKey[_heap[l]] < _heapKey[_heap[m]]) m = l;
            if (r < count && _heapKey[_heap[r]] < _heapKey[_heap[m]]) m = r;
            if (m == i) return;
            Swap(i, m); i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heapPos[_heap[a]] = a; _heapPos[_heap[b]] = b;
    }
}
