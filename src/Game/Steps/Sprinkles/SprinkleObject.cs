using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// One sprinkle piece, and the templates pieces are copied from. A placed piece never moves; a simulated one
/// falls and freezes where it first touches; a physical one falls, bounces and rolls under a speed limit and
/// freezes once it rests on the cake (unless the layer keeps its sprinkles live), or tips over the rim and
/// drops to the stand when the ground just outside it is not cake.
/// </summary>
public class SprinkleObject : Behaviour, ICollisionHandler
{
    public const int PhysicsLayer = 8, TableLayer = 10, NewObjectLayer = 12, PoolLayer = 13, PreviewLayer = 14, SurfaceLayer = 15, SimulateLayer = 16;
    /// <summary>The table and the cake surfaces: what a piece can land on.</summary>
    public const int LandingMask = (1 << TableLayer) | (1 << SurfaceLayer);

    public MeshRenderer? meshRenderer;
    public Rigidbody? rigidbody;
    public MeshFilter? meshFilter;
    public BoxCollider? boxCollider;
    /// <summary>The decorative variant shown inside the shaker.</summary>
    public SprinkleObject? inBottleObj;
    public float maxSpeed = 0.5f;
    public Vector3 velocity;
    public Vector3 outSidePosition;
    public bool outOfEdge;
    public Quaternion rotation = Quaternion.Identity;
    public int layerMask = LandingMask;
    public Vector3 d;
    /// <summary>On templates: half the depth (z) of the box collider.</summary>
    public float bottom;
    /// <summary>The kind of piece (jimmies, stars ...), for pooling and tests.</summary>
    public string kind = "";

    /// <summary>Centre of the tier the piece falls on; "outward" is away from its axis.</summary>
    public Transform? origin;

    /// <summary>Whether a physical piece freezes when it lands on the cake: the layer in play decides.</summary>
    public static bool KinematicEnabled { get => Cake.SprinklesKinematic; set => Cake.SprinklesKinematic = value; }

    public bool OnSurface { get; set; }
    public bool OnTable { get; set; }
    public AnimationType AnimationType { get; set; }
    public float Radius { get; set; }
    public SprinkleObject? ObjInBottle => inBottleObj;
    public MeshRenderer? MeshRenderer => meshRenderer;
    public Rigidbody? Rigidbody => rigidbody;
    public MeshFilter? MeshFilter => meshFilter;

    /// <summary>The template's resting lift: half its collider's depth.</summary>
    public void Init()
    {
        if (boxCollider != null) bottom = boxCollider.Size.Z * 0.5f;
    }

    /// <summary>A new piece of <paramref name="original"/>: its lift and the rotation it freezes in.</summary>
    public void Init(SprinkleObject original)
    {
        RefreshRadius(original);
        rotation = Transform.LocalRotation;
    }

    public void RefreshRadius(SprinkleObject original) => Radius = original.bottom * Transform.LocalScale.Length() * 0.7f;

    /// <summary>Back to a fresh piece (a pooled one is reused).</summary>
    public void ResetState()
    {
        OnSurface = OnTable = outOfEdge = false;
        velocity = Vector3.Zero;
        d = Vector3.Zero;
    }

    /// <summary>Scales the piece so the largest half extent of what it draws is one half.</summary>
    public void Inside1Unit()
    {
        if (meshRenderer == null) return;
        var e = meshRenderer.WorldBounds.Extents;
        float largest = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        if (largest <= 1e-6f) return;
        Transform.LocalScale *= 0.5f / largest;
    }

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        bool surface = SprinkleLanding.IsCake(other);
        bool piece = other.GetComponent<SprinkleObject>() != null;
        if (!surface && !piece) OnTable = true;
        var body = rigidbody;
        if (body == null || body.IsKinematic) return;
        switch (AnimationType)
        {
            case AnimationType.Simulate:
                if (piece) return;
                Freeze(collision);
                OnSurface = surface;
                break;
            case AnimationType.Physics:
                Land(surface);
                break;
        }
    }

    // Simulated pieces stop dead on the first thing they touch, resting on its lowest contact.
    private void Freeze(Collision collision)
    {
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < collision.ContactCount; i++) lowest = MathF.Min(lowest, collision.GetContact(i).Point.Y);
        rigidbody!.IsKinematic = true;
        var p = Transform.Position;
        if (float.IsFinite(lowest)) Transform.Position = new Vector3(p.X, lowest + Radius, p.Z);
        Transform.LocalRotation = rotation;
        SitOnGround();
        AnimationType = AnimationType.None;
    }

    /// <summary>A piece frozen in the step it hit sits a little inside what it hit (it fell a whole step's
    /// distance): lift it onto the ground under it.</summary>
    private void SitOnGround()
    {
        var p = Transform.Position;
        if (Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 1f, layerMask) && hit.Point.Y + Radius > p.Y)
            Transform.Position = new Vector3(p.X, hit.Point.Y + Radius, p.Z);
    }

    private void Land(bool surface)
    {
        var p = Transform.Position;
        var centre = origin != null ? origin.Position : Vector3.Zero;
        d = p - centre;
        var flat = new Vector3(d.X, 0, d.Z);
        var dn = flat.Length() <= 1e-5f ? Vector3.Zero : flat / flat.Length();
        outSidePosition = p + dn * 0.5f;
        if (!surface)
        {
            outOfEdge = true;
            return;
        }
        OnSurface = true;
        // A piece near the rim whose ground half a unit further out is not cake tips over and falls.
        if (Physics.Raycast(outSidePosition, -Vector3.UnitY, out var hit, float.PositiveInfinity, layerMask) && !SprinkleLanding.IsCake(hit.Collider))
        {
            outOfEdge = true;
            return;
        }
        outOfEdge = false;
        if (!KinematicEnabled) return;
        rigidbody!.IsKinematic = true;
        SitOnGround();
    }

    protected override void Update() => LimitSpeed();

    /// <summary>A physical piece rolls no faster than <see cref="maxSpeed"/> sideways and never flies up faster.</summary>
    public void LimitSpeed()
    {
        var body = rigidbody;
        if (body == null || body.IsKinematic || AnimationType != AnimationType.Physics || outOfEdge) return;
        var v = body.Velocity;
        var horizontal = new Vector3(v.X, 0, v.Z);
        // Clamped, not held: a piece that once rolled fast must still be able to slow down and rest.
        float len = horizontal.Length();
        velocity = len > maxSpeed ? horizontal / len * maxSpeed : horizontal;
        float vy = MathF.Min(v.Y, maxSpeed);
        if (velocity.X != v.X || velocity.Z != v.Z || vy != v.Y) body.Velocity = new Vector3(velocity.X, vy, velocity.Z);
    }
}
