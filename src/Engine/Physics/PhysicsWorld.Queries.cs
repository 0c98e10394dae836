/*
 * Answers ray, sphere-sweep and sphere-overlap queries from the current collider poses. Each query
 * first syncs changed transforms, then stores its layer mask and trigger choice in fields, which
 * the filters read through Accept while Jitter walks its tree. Ray queries skip triangle shapes in
 * the tree, test _meshes separately and merge both by distance, whereas sphere queries meet
 * triangles in the tree itself. Since the fields and scratch lists are shared, one query must
 * finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers { UseGlobal, Ignore, Collide }

// Ray, sphere and overlap queries. Primitive shapes go through Jitter's tree; mesh colliders through our
// own triangle test, which returns uvs and does not miss along shared edges. Main thread only: the
// filters read the query's settings from fields.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Assigned once in the constructor, so a query does not create a new delegate for each call.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private int _qMask;
    private bool _qTriggers;
    /// <summary>
    /// Set only while RaycastAll is inside the tree call, where RayPostAll appends to it.
    /// </summary>
    private List<RaycastHit>? _qResults;
    /// <summary>
    /// The ray in Jitter's scale, kept so that RayPostAll can work out each hit point.
    /// </summary>
    private JVector _qOrigin, _qDir;
    /// <summary>
    /// Used by the overloads that return arrays, and emptied after the copy so no colliders are
    /// held between calls.
    /// </summary>
    private readonly List<RaycastHit> _scratchHits = new();
    private readonly List<Collider> _scratchColliders = new();

    private bool HitTriggers(QueryTriggers q) => q == QueryTriggers.Collide || (q == QueryTriggers.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// The mask has one bit per layer: layer 3 is bit value 8, so a mask of 8 accepts only that
    /// layer.
    /// </summary>
    private bool Accept(Collider c) =>
        (_qMask & (1 << c.GameObject.Layer)) != 0 && (_qTriggers || !c.IsTrigger) && c.IsActiveAndEnabled;

    /// <summary>
    /// Triangles are refused because RaycastMesh covers the mesh colliders; accepting them would
    /// report a mesh twice.
    /// </summary>
    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s is not TriangleShape && _owners.TryGetValue(s, out var c) && Accept(c);

    /// <summary>
    /// Triangles are let through here, since sphere sweeps have no separate mesh pass.
    /// </summary>
    private bool SweepPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _owners.TryGetValue(s, out var c) && Accept(c);

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Entity is RigidBodyShape s && _owners.TryGetValue(s, out var c))
        {
            // A zero normal gives no direction, so the hit falls back to facing against the ray.
            var n = r.Normal.ToV();
            var dir = _qDir.ToV();
            _qResults!.Add(new RaycastHit
            {
                Collider = c, Distance = r.Lambda * JitterConvert.InvScale, Point = (_qOrigin + r.Lambda * _qDir).ToVScaled(),
                Normal = n == Vector3.Zero ? -dir : n, TriangleIndex = -1,
            });
        }
        return false; // keep looking: we want them all
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the layers in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        // Written as a negated comparison so that NaN is refused along with negative distances;
        // zero is allowed.
        if (!(maxDistance >= 0)) return false;
        SyncIfNeeded();
        _qMask = layerMask; _qTriggers = HitTriggers(triggers);
        bool any = false;
        float best = maxDistance;
        var o = ray.Origin.ToJScaled(); var d = ray.Direction.ToJ();
        // An infinite distance takes the overload without a limit instead of passing infinity to
        // Jitter.
        bool found = float.IsFinite(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, maxDistance * JitterConvert.Scale, _rayPre, null, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, _rayPre, null, out proxy, out normal, out lambda);
        // Back to engine units before it is compared with best.
        lambda *= JitterConvert.InvScale;
        if (found && proxy is RigidBodyShape s && _owners.TryGetValue(s, out var c) && lambda <= best)
        {
            any = true; best = lambda;
            var n = normal.ToV();
            hit = new RaycastHit { Collider = c, Distance = lambda, Point = ray.GetPoint(lambda), Normal = n == Vector3.Zero ? -ray.Direction : n, TriangleIndex = -1 };
        }
        // Each mesh is only searched as far as the best hit so far. With a box at 5, a mesh at 3
        // replaces it and a mesh at 7 does not; at equal distance the mesh wins.
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!Accept(m)) continue;
            if (m.RaycastMesh(ray, best, out var mh) && mh.Distance <= best)
            {
                any = true; best = mh.Distance; hit = mh;
            }
        }
        return any;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray crosses (one hit per collider), nearest first, into <paramref name="results"/>
    /// (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        // Cleared before the range check, so a refused distance leaves an empty list and not the
        // caller's old hits.
        results.Clear();
        if (!(maxDistance >= 0)) return 0;
        SyncIfNeeded();
        _qMask = layerMask; _qTriggers = HitTriggers(triggers); _qResults = results;
        _qOrigin = ray.Origin.ToJScaled(); _qDir = ray.Direction.ToJ();
        float limit = float.IsFinite(maxDistance) ? maxDistance * JitterConvert.Scale : float.MaxValue;
        // RayPostAll turns down each hit after storing it, which keeps the cast going; the cast's
        // own outputs are therefore of no use.
        _world.DynamicTree.RayCast(_qOrigin, _qDir, limit, _rayPre, _rayPostAll, out _, out _, out _);
        _qResults = null;
        // A compound body can report several shapes of one collider: keep the nearest.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        // Relies on the sort above: an entry goes if the same collider appears earlier, hence
        // nearer. Hits A at 1, B at 2, A at 4 become A at 1, B at 2. Going backwards keeps the
        // indexes still to be visited valid.
        for (int i = results.Count - 1; i > 0; i--)
            for (int j = 0; j < i; j++)
                if (results[j].Collider == results[i].Collider) { results.RemoveAt(i); break; }
        // A mesh adds at most one hit, so these need no duplicate check, only the second sort to
        // fall into place. The full distance is used because farther hits count too.
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (Accept(m) && m.RaycastMesh(ray, maxDistance, out var mh)) results.Add(mh);
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        RaycastAll(ray, _scratchHits, maxDistance, layerMask, triggers);
        var arr = _scratchHits.ToArray();
        _scratchHits.Clear();
        return arr;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>; the hit point lies on the collider, the distance is how far the centre moved.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        hit = default;
        // Refuses a zero, negative or NaN radius as well as a bad distance.
        if (!(radius > 0) || !(maxDistance >= 0)) return false;
        SyncIfNeeded();
        PushPendingPoses();
        _qMask = layerMask; _qTriggers = HitTriggers(triggers);
        // Taken through Ray so the sweep uses the same direction as a Raycast given the same
        // arguments.
        var dir = new Ray(origin, direction).Direction;
        var o = origin.ToJScaled(); var d = dir.ToJ();
        float r = radius * JitterConvert.Scale;
        bool found = float.IsFinite(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(r, o, d, maxDistance * JitterConvert.Scale, _sweepPre, null, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(r, o, d, _sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape s || !_owners.TryGetValue(s, out var c)) return false;
        var n = normal.ToV();
        // Normals shorter than about 1e-6 are left alone, as dividing by such a length would be
        // unreliable.
        if (n.LengthSquared() > 1e-12f) n = Vector3.Normalize(n);
        // Makes the normal face against the sweep: moving along (0, -1, 0), a normal of (0, -1, 0)
        // has dot product 1 and becomes (0, 1, 0).
        if (Vector3.Dot(n, dir) > 0) n = -n;
        if (n == Vector3.Zero) n = -dir;
        hit = new RaycastHit { Collider = c, Distance = lambda * JitterConvert.InvScale, Point = pointB.ToVScaled(), Normal = n, TriangleIndex = -1 };
        // Only a triangle has an index to report; other shapes keep -1.
        if (s is TriangleShape ts) hit.TriangleIndex = ts.Index;
        return true;
    }

    /// <summary>Colliders overlapping the sphere, each once, in creation order, into <paramref name="results"/>
    /// (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = PhysicsLayers.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        results.Clear();
        if (!(radius > 0)) return 0;
        SyncIfNeeded();
        PushPendingPoses();
        _qMask = layerMask; _qTriggers = HitTriggers(triggers);
        // The cube around the sphere only narrows the search. With radius 1, a small collider at
        // (0.9, 0.9, 0.9) lies in the cube but about 1.56 from the centre, so the exact test below
        // rejects it.
        var box = new JBoundingBox((center - new Vector3(radius)).ToJScaled(), (center + new Vector3(radius)).ToJScaled());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius * JitterConvert.Scale);
        // A sphere looks the same however it is turned, so any rotation would do.
        var identity = JQuaternion.Identity;
        var c0 = center.ToJScaled();
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || !_owners.TryGetValue(s, out var c) || !Accept(c)) continue;
            // A compound collider can appear through several shapes; checking first also saves the
            // exact test.
            if (results.Contains(c)) continue;
            var b = s.RigidBody;
            var ob = b.Orientation; var xb = b.Position;
            if (NarrowPhase.Overlap(sphere, s, identity, ob, c0, xb)) results.Add(c);
        }
        // Releases the shapes, so the shared list does not hold them until the next query.
        _candidates.Clear();
        // The tree returns candidates in an order that depends on its layout; serials make the
        // result repeatable.
        results.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        return results.Count;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        OverlapSphere(center, radius, _scratchColliders, layerMask, triggers);
        var arr = _scratchColliders.ToArray();
        _scratchColliders.Clear();
        return arr;
    }
}
