using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A triangle mesh collider. Ray casts use our own exact test over the mesh (with the hit's uv and
/// triangle index), so rays along shared edges still hit. Triangles have no thickness: small fast pieces
/// fall through them, so give bodies that things land on a convex collider as well and set
/// <see cref="QueryOnly"/> here. Meant for static or kinematic objects.
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;
    private bool _queryOnly;
    private JVector[] _scratch = Array.Empty<JVector>();

    public CollisionMesh? Mesh { get => _mesh; set { _mesh = value; Changed(); } }

    /// <summary>Only ray, sphere and overlap queries see this collider; bodies pass through it.</summary>
    public bool QueryOnly { get => _queryOnly; set { if (_queryOnly != value) { _queryOnly = value; Changed(); } } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        if (_mesh == null || _mesh.TriangleCount == 0) return;
        if (AttachedRigidbodyOf(this) is { IsKinematic: false })
            Log.Warning($"Mesh collider on '{Name}' belongs to a dynamic body; triangles have no volume, so it will not rest on anything.");
        var src = _mesh.Positions;
        if (_scratch.Length != src.Length) _scratch = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) _scratch[i] = (offset + Vector3.Transform(src[i] * scale, rotation)).ToJ();
        var indices = _mesh.Indices.AsSpan(0, _mesh.TriangleCount * 3);
        TriangleMesh tm;
        try
        {
            tm = TriangleMesh.Create(_scratch, indices, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Mesh collider on '{Name}': {e.Message}; no shape made.");
            return;
        }
        foreach (var t in TriangleShape.CreateAllShapes(tm)) into.Add(t);
    }

    private static Rigidbody? AttachedRigidbodyOf(Collider c) => c.GameObject.GetComponentInParent<Rigidbody>();

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit) => RaycastMesh(ray, maxDistance, out hit);

    /// <summary>Exact ray against the triangles in this object's current world placement.</summary>
    internal bool RaycastMesh(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_mesh == null || _mesh.TriangleCount == 0 || !IsActiveAndEnabled) return false;
        var toWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(ray.Origin, toLocal);
        // Not normalised: the local parameter then equals the world distance along the unit world ray.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        float maxT = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_mesh.Bvh.Raycast(o, d, maxT, out float t, out int tri, out var bary)) return false;
        var idx = _mesh.Indices; var p = _mesh.Positions;
        var a = Vector3.Transform(p[idx[tri * 3]], toWorld);
        var b = Vector3.Transform(p[idx[tri * 3 + 1]], toWorld);
        var c = Vector3.Transform(p[idx[tri * 3 + 2]], toWorld);
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        n = len > 1e-20f ? n / len : -ray.Direction;
        if (Vector3.Dot(n, ray.Direction) > 0) n = -n;
        hit.Point = ray.GetPoint(t);
        hit.Distance = t;
        hit.Normal = n;
        hit.Collider = this;
        hit.TriangleIndex = tri;
        hit.Barycentric = bary;
        hit.TextureCoord = _mesh.UvAt(tri, bary);
        return true;
    }
}
