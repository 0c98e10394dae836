using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

// Registration: colliders and rigid bodies join and leave the Jitter world here, on the main thread.
public sealed partial class PhysicsWorld
{
    internal void AddCollider(Collider c)
    {
        if (c.Body != null) return;
        var rb = FindRigidbody(c);
        PhysicsBody body;
        if (rb?.Body != null) body = rb.Body;
        else
        {
            body = CreateBody(c.Transform, null);
        }
        Attach(c, body);
        if (c is MeshCollider m) _meshes.Add(m);
    }

    internal void RemoveCollider(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        Detach(c);
        _triggers.Remove(c);
        if (c is MeshCollider m) _meshes.Remove(m);
        if (body.IsStatic && body.Colliders.Count == 0) DestroyBody(body);
        else body.MassDirty = true;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var body = CreateBody(rb.Transform, rb);
        rb.Body = body;
        rb.Configure(body.J);
        // Adopt the registered colliders below this body whose nearest body is this one.
        _adopt.Clear();
        rb.GameObject.GetComponentsInChildren(_adopt);
        foreach (var c in _adopt)
        {
            if (c.Body == null || c.Body == body || FindRigidbody(c) != rb) continue;
            var old = c.Body;
            Detach(c);
            if (old.IsStatic && old.Colliders.Count == 0) DestroyBody(old);
            else old.MassDirty = true;
            Attach(c, body);
        }
        _adopt.Clear();
        body.RecomputeMass();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        _adopt.Clear();
        _adopt.AddRange(body.Colliders);
        foreach (var c in _adopt) Detach(c);
        DestroyBody(body);
        rb.Body = null;
        // Colliders that stay enabled fall back to their next body up the tree, or become static.
        foreach (var c in _adopt)
        {
            if (!c.IsActiveAndEnabled) { _triggers.Remove(c); if (c is MeshCollider m) _meshes.Remove(m); continue; }
            var next = FindRigidbody(c);
            Attach(c, next?.Body ?? CreateBody(c.Transform, null));
        }
        _adopt.Clear();
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    private PhysicsBody CreateBody(Transform t, Rigidbody? owner)
    {
        var j = _world.CreateRigidBody();
        if (owner == null) j.MotionType = MotionType.Static;
        var body = new PhysicsBody(j, t, owner);
        body.PushPose();
        body.Index = _bodies.Count;
        _bodies.Add(body);
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        int i = body.Index;
        if (i >= 0 && i < _bodies.Count && _bodies[i] == body)
        {
            int last = _bodies.Count - 1;
            _bodies[i] = _bodies[last];
            _bodies[i].Index = i;
            _bodies.RemoveAt(last);
        }
        body.Index = -1;
        if (body.J.World != null && !_world.IsDisposed) _world.Remove(body.J);
    }

    private void Attach(Collider c, PhysicsBody body)
    {
        c.Body = body;
        body.Colliders.Add(c);
        BuildShapes(c);
        body.ApplyMaterial();
        body.MassDirty = true;
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        RemoveShapes(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.Colliders.Count > 0) body.ApplyMaterial();
    }

    private void RemoveShapes(Collider c)
    {
        var body = c.Body!;
        foreach (var s in c.Shapes)
        {
            _owners.Remove(s);
            if (s.RigidBody == body.J) body.J.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    private void BuildShapes(Collider c)
    {
        var body = c.Body!;
        RelativePose(c, body, out var rot, out var offset, out var scale);
        c.BuiltRotation = rot; c.BuiltOffset = offset; c.BuiltScale = scale;
        c.ShapeDirty = false;
        try
        {
            c.BuildShapes(c.Shapes, rot, offset * JitterConvert.Scale, scale * JitterConvert.Scale);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Collider {c}: could not build its shape ({e.Message}).");
            c.Shapes.Clear();
        }
        foreach (var s in c.Shapes)
        {
            _owners[s] = c;
            body.J.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        ListTrigger(c);
    }

    private void ListTrigger(Collider c)
    {
        // Shapes are built whenever a collider joins a body (its own, or one that adopts it) and after it changes,
        // so this is where it joins or leaves the triggers: a flag set just before a body adopts the collider
        // would otherwise be lost with the pending rebuild the adoption makes unnecessary.
        bool listed = _triggers.Contains(c);
        if (c.IsTrigger && !listed) _triggers.Add(c);
        else if (!c.IsTrigger && listed) _triggers.Remove(c);
    }

    private void RebuildShapes(Collider c)
    {
        if (c.Body == null) return;
        if (ReshapeInPlace(c)) return;
        RemoveShapes(c);
        BuildShapes(c);
        c.Body.MassDirty = true;
    }

    /// <summary>Brings a collider's shapes to its new size, scale or placement without making new ones (a pooled
    /// piece rescaled each time it is strewn would otherwise make a shape each time).</summary>
    private bool ReshapeInPlace(Collider c)
    {
        var body = c.Body!;
        if (c.Shapes.Count == 0) return false;
        RelativePose(c, body, out var rot, out var offset, out var scale);
        bool done;
        try { done = c.Reshape(c.Shapes, rot, offset * JitterConvert.Scale, scale * JitterConvert.Scale); }
        catch (ArgumentException) { done = false; }
        if (!done) return false;
        c.BuiltRotation = rot; c.BuiltOffset = offset; c.BuiltScale = scale;
        c.ShapeDirty = false;
        foreach (var s in c.Shapes)
        {
            s.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(s);
        }
        ListTrigger(c);
        body.MassDirty = true;
        if (body.Owner is { IsKinematic: false }) Wake(body);
        return true;
    }

    /// <summary>Where a collider's object sits in its body's frame (unscaled), and its world scale.</summary>
    private static void RelativePose(Collider c, PhysicsBody body, out Quaternion rot, out Vector3 offset, out Vector3 scale)
    {
        var ct = c.Transform;
        scale = ct.LossyScale;
        if (ct == body.Transform) { rot = Quaternion.Identity; offset = Vector3.Zero; return; }
        var inv = Quaternion.Inverse(body.Transform.Rotation);
        rot = Quaternion.Normalize(inv * ct.Rotation);
        offset = Vector3.Transform(ct.Position - body.Transform.Position, inv);
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-12f;

    internal void MarkShapesDirty() => _shapesDirty = true;

    /// <summary>Brings every body up to date with its transform and colliders.</summary>
    private void SyncTransforms()
    {
        _syncedFrame = _rt.Clock.FrameCount;
        bool dirtyPass = _shapesDirty;
        _shapesDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var cols = b.Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                if (dirtyPass && c.ShapeDirty) { RebuildShapes(c); continue; }
                var ct = c.Transform;
                if (ct.LossyScale != c.BuiltScale) { RebuildShapes(c); continue; }
                if (ct != b.Transform)
                {
                    RelativePose(c, b, out var rot, out var off, out _);
                    if (!Near(off, c.BuiltOffset) || MathF.Abs(Quaternion.Dot(rot, c.BuiltRotation)) < 0.9999999f) RebuildShapes(c);
                }
            }
            if (b.MassDirty) { b.RecomputeMass(); }
            var t = b.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p != b.SyncedPosition || r != b.SyncedRotation)
            {
                if (b.QueryOnly) { b.PosePending = true; _posesPending = true; continue; }
                b.J.Position = p.ToJScaled();
                b.J.Orientation = r.ToJ();
                b.SyncedPosition = p;
                b.SyncedRotation = r;
                b.PosePending = false;
                if (b.Owner != null) Wake(b);
            }
        }
    }

    private bool _posesPending;

    /// <summary>Pushes the poses held back for query-only mesh bodies; sphere and overlap queries call it.</summary>
    private void PushPendingPoses()
    {
        if (!_posesPending) return;
        _posesPending = false;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].PosePending) _bodies[i].PushPose();
    }

    /// <summary>Writes moving bodies' poses to their transforms after a step.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.Owner == null || !b.J.IsActive) continue;
            var t = b.Transform;
            var p = b.J.Position.ToVScaled();
            var r = b.J.Orientation.ToQ();
            if (p == b.SyncedPosition && r == b.SyncedRotation) continue;
            t.SetPositionAndRotation(p, r);
            b.SyncedPosition = t.Position;
            b.SyncedRotation = t.Rotation;
            // The read-back may differ from the body by rounding; keep the body's own values.
        }
    }

    private readonly List<Collider> _adopt = new();
    internal IReadOnlyList<PhysicsBody> Bodies => _bodies;
    internal bool TryGetOwner(RigidBodyShape s, out Collider c) => _owners.TryGetValue(s, out c!);
}
