using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Implemented by components that want to hear about collisions of their object's colliders (and, on
/// the object holding a <see cref="Rigidbody"/>, of every collider attached to that body). Calls come on
/// the main thread after the physics step of the frame, sorted by the pair's collider ids, so the order is
/// the same on every run. Enter fires once per pair when the shapes first touch, Stay once per frame while
/// they keep touching, Exit once when they separate or one of them goes away. Stay calls go only to pairs
/// where a handler was present when the contact began (so resting piles cost nothing). Like the trigger calls they
/// reach a handler even while it is disabled (a disabled piece still reacts to being hit); check
/// <see cref="Behaviour.Enabled"/> if that matters. The <see cref="Collision"/> passed in is reused:
/// copy what you need before returning.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>
/// Implemented by components that want to hear about trigger overlaps: enter once when a collider starts
/// overlapping a trigger collider (either side may be the trigger), exit once when it stops overlapping,
/// is disabled or destroyed. Delivered like <see cref="ICollisionHandler"/>.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>One point of contact, in world space.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal;
    /// <summary>Distance between the surfaces: negative when the shapes overlap.</summary>
    public float Separation;
}

/// <summary>What a collision handler is told about a contact. Seen from the receiving side.</summary>
public sealed class Collision
{
    internal readonly ContactPoint[] Points = new ContactPoint[4];

    /// <summary>The collider of the receiving object that touched.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; internal set; } = null!;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other body relative to ours at the first contact point.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    public int ContactCount { get; internal set; }
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? Points[index] : throw new ArgumentOutOfRangeException(nameof(index));
    /// <summary>The first contact's normal (zero on exit, when there is no contact).</summary>
    public Vector3 Normal => ContactCount > 0 ? Points[0].Normal : Vector3.Zero;
}
