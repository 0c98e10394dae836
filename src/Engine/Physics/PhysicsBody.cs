using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// One Jitter body and the colliders whose shapes it carries: either a <see cref="Rigidbody"/>'s body with
/// the colliders on its object and below, or a static body for one collider with no rigid body above it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(JBody body, Transform transform, Rigidbody? owner)
    {
        J = body;
        Transform = transform;
        Owner = owner;
        body.Tag = this;
    }

    public readonly JBody J;
    public readonly Transform Transform;
    public readonly Rigidbody? Owner;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>The transform's world pose when we last pushed it into, or read it back from, the body.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public bool MassDirty;
    public int Index = -1;
    /// <summary>The transform moved but the Jitter pose was not pushed yet (a query-only mesh body, see
    /// <see cref="QueryOnly"/>); sphere and overlap queries push it before they look.</summary>
    public bool PosePending;

    /// <summary>A static body whose colliders are all query-only meshes: nothing collides with it and rays use our
    /// own triangle test, so only sphere and overlap queries read its Jitter pose. Moving one pushes every triangle
    /// into Jitter's tree (a few thousand for a cake tier, about 9 ms), so the push waits until such a query asks.</summary>
    public bool QueryOnly
    {
        get
        {
            if (Owner != null || Colliders.Count == 0) return false;
            for (int i = 0; i < Colliders.Count; i++)
                if (Colliders[i] is not MeshCollider { QueryOnly: true }) return false;
            return true;
        }
    }

    public bool IsStatic => Owner == null;

    public void PushPose()
    {
        var p = Transform.Position;
        var r = Transform.Rotation;
        J.Position = p.ToJScaled();
        J.Orientation = r.ToJ();
        SyncedPosition = p;
        SyncedRotation = r;
        PosePending = false;
    }

    public void RecomputeMass()
    {
        MassDirty = false;
        if (Owner == null) return;
        bool volumetric = false;
        foreach (var s in J.Shapes) if (s is not TriangleShape) { volumetric = true; break; }
        float mass = MathF.Max(Owner.Mass, 1e-6f);
        if (volumetric)
        {
            J.SetMassInertia(mass);
        }
        else
        {
            // Triangles have no volume: use a unit-sphere-like inertia so the body stays well defined.
            var inertia = new JSymmetricMatrix(mass * 0.4f, 0, 0, mass * 0.4f, 0, mass * 0.4f);
            J.SetMassInertia(inertia, mass, false);
        }
    }

    public void ApplyMaterial()
    {
        PhysicsMaterial? m = null;
        foreach (var c in Colliders) if (c.Material != null) { m = c.Material; break; }
        m ??= PhysicsMaterial.Default;
        J.Friction = MathF.Max(0f, m.Friction);
        J.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
    }

    internal static MassInertiaUpdateMode Preserve => MassInertiaUpdateMode.Preserve;
}
