using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Base of all colliders. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or an
/// ancestor; with none it is a static body that follows its transform when moved. Shapes are sized by the
/// object's world scale. A trigger takes part in no contacts and reports overlaps instead
/// (<see cref="ITriggerHandler"/>). Disabling the collider removes it from the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;
    private static int _nextSerial;

    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltRotation = Quaternion.Identity;
    internal bool ShapeDirty;
    /// <summary>Creation order; sorts callbacks deterministically.</summary>
    internal int Serial = Interlocked.Increment(ref _nextSerial);

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; Changed(); } }
    }

    public PhysicsMaterial? Material
    {
        get => _material;
        set { _material = value; Body?.ApplyMaterial(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool IsRegistered => Body != null;

    /// <summary>Rebuilds the shape on the next step (or query) after a size or flag change.</summary>
    protected void Changed()
    {
        ShapeDirty = true;
        if (Body != null) Runtime.Current.GetService<PhysicsWorld>()?.MarkShapesDirty();
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).AddCollider(this);

    protected override void OnDisable() => Runtime.Current.GetService<PhysicsWorld>()?.RemoveCollider(this);

    protected override void OnCloned(Component original)
    {
        Body = null;
        Shapes.Clear();
        ShapeDirty = false;
        Serial = Interlocked.Increment(ref _nextSerial);
    }

    // The List field is copied by the cloner into a new list, so clear it above rather than share.

    /// <summary>Adds this collider's Jitter shapes, in the body's frame: <paramref name="rotation"/> and
    /// <paramref name="offset"/> place this object relative to the body, <paramref name="scale"/> is its world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale);

    /// <summary>Changes the shapes built before to what <see cref="BuildShapes"/> would make now, in place, so a
    /// pooled piece scaled on reuse makes no new shapes; false when they cannot be changed so (then they are built
    /// again).</summary>
    internal virtual bool Reshape(List<RigidBodyShape> shapes, Quaternion rotation, Vector3 offset, Vector3 scale) => false;

    /// <summary>Wraps a shape centred at <paramref name="localCenter"/> (this object's unscaled axes, already scaled).</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Quaternion rotation, Vector3 offset, Vector3 localCenter, Quaternion? extra = null)
    {
        if (!Placement(rotation, offset, localCenter, extra, out var t, out var rot)) return shape;
        return new TransformedShape(shape, t.ToJ(), JMatrix.CreateFromQuaternion(rot.ToJ()));
    }

    /// <summary>Moves a shape made by <see cref="Place"/> to a new placement; false when the placement now needs
    /// a wrapper it lacks, or no longer needs the one it has.</summary>
    internal static bool Replace(RigidBodyShape placed, Quaternion rotation, Vector3 offset, Vector3 localCenter, Quaternion? extra = null)
    {
        bool wrapped = Placement(rotation, offset, localCenter, extra, out var t, out var rot);
        if (placed is not TransformedShape ts) return !wrapped;
        if (!wrapped) return false;
        ts.Translation = t.ToJ();
        ts.Transformation = JMatrix.CreateFromQuaternion(rot.ToJ());
        return true;
    }

    /// <summary>The shape inside a placement wrapper, or the shape itself.</summary>
    internal static RigidBodyShape Inner(RigidBodyShape shape) => shape is TransformedShape ts ? ts.OriginalShape : shape;

    private static bool Placement(Quaternion rotation, Vector3 offset, Vector3 localCenter, Quaternion? extra, out Vector3 t, out Quaternion rot)
    {
        rot = extra.HasValue ? rotation * extra.Value : rotation;
        t = offset + Vector3.Transform(localCenter, rotation);
        return !(MathF.Abs(rot.W) > 0.999999f && t.LengthSquared() < 1e-14f);
    }

    /// <summary>Casts a ray against this collider alone (it must be enabled and in the world).</summary>
    public virtual bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var world = Runtime.Current.GetService<PhysicsWorld>();
        if (world == null || Body == null) return false;
        world.SyncIfNeeded();
        var o = ray.Origin.ToJScaled();
        var d = ray.Direction.ToJ();
        bool any = false;
        float best = maxDistance;
        foreach (var s in Shapes)
        {
            if (s.RayCast(o, d, out var n, out float lambda) && lambda * JitterConvert.InvScale <= best)
            {
                best = lambda * JitterConvert.InvScale;
                any = true;
                hit.Normal = n.ToV();
            }
        }
        if (!any) return false;
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        if (hit.Normal == Vector3.Zero) hit.Normal = -ray.Direction;
        hit.Collider = this;
        hit.TriangleIndex = -1;
        return true;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}

/// <summary>An axis-aligned box in its object's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;

    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        var s = Abs(_size * scale);
        var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        into.Add(Place(box, rotation, offset, _center * scale));
    }

    internal override bool Reshape(List<RigidBodyShape> shapes, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        if (shapes.Count != 1 || Inner(shapes[0]) is not BoxShape box || !Replace(shapes[0], rotation, offset, _center * scale)) return false;
        var s = Abs(_size * scale);
        box.Size = new JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _center;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        var sphere = new SphereShape(Positive(_radius * MaxAbs(scale)));
        into.Add(Place(sphere, rotation, offset, _center * scale));
    }

    internal override bool Reshape(List<RigidBodyShape> shapes, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        if (shapes.Count != 1 || Inner(shapes[0]) is not SphereShape sphere || !Replace(shapes[0], rotation, offset, _center * scale)) return false;
        sphere.Radius = Positive(_radius * MaxAbs(scale));
        return true;
    }
}

/// <summary>Which local axis a capsule or cylinder runs along.</summary>
public enum ColliderAxis { X = 0, Y = 1, Z = 2 }

/// <summary>A round collider that runs along one local axis: a radius across it and a height along it.</summary>
public abstract class AxialCollider : Collider
{
    private float _radius = 0.5f, _height;
    private Vector3 _center;
    private ColliderAxis _direction = ColliderAxis.Y;

    protected AxialCollider(float height) => _height = height;

    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public ColliderAxis Direction { get => _direction; set { _direction = value; Changed(); } }

    /// <summary>The world scale along the axis and the largest one across it.</summary>
    private protected void AxisScale(Vector3 scale, out float along, out float across)
    {
        var s = Abs(scale);
        switch (_direction)
        {
            case ColliderAxis.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case ColliderAxis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }
    }

    /// <summary>Jitter's capsules and cylinders run along Y: places one on the chosen axis.</summary>
    private protected RigidBodyShape PlaceOnAxis(RigidBodyShape shape, Quaternion rotation, Vector3 offset, Vector3 scale) =>
        Place(shape, rotation, offset, _center * scale, _direction switch
        {
            ColliderAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            ColliderAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => null,
        });
}

/// <summary>A capsule; <see cref="AxialCollider.Height"/> is the total height including the rounded ends.</summary>
public sealed class CapsuleCollider() : AxialCollider(height: 2f)
{
    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        AxisScale(scale, out float along, out float across);
        float r = Positive(Radius * across);
        float length = MathF.Max(0f, Height * along - 2f * r);
        into.Add(PlaceOnAxis(new CapsuleShape(r, length), rotation, offset, scale));
    }
}

/// <summary>A solid cylinder: the convex landing shape for round cake tiers.</summary>
public sealed class CylinderCollider() : AxialCollider(height: 1f)
{
    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        AxisScale(scale, out float along, out float across);
        into.Add(PlaceOnAxis(new CylinderShape(Positive(Height * along), Positive(Radius * across)), rotation, offset, scale));
    }
}

/// <summary>The convex hull of a set of points (for example a mesh's vertices), in its object's space.</summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    public Vector3[] Points { get => _points; set { _points = value ?? Array.Empty<Vector3>(); Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Quaternion rotation, Vector3 offset, Vector3 scale)
    {
        if (_points.Length < 4) { Log.Warning($"Convex hull on '{Name}' needs at least 4 points; it has {_points.Length}."); return; }
        var pts = new JVector[_points.Length];
        for (int i = 0; i < pts.Length; i++) pts[i] = (offset + Vector3.Transform(_points[i] * scale, rotation)).ToJ();
        try
        {
            into.Add(new PointCloudShape(pts));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warning($"Convex hull on '{Name}' is flat or degenerate ({e.Message}); no shape made.");
        }
    }
}
