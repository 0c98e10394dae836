using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1, FreezePositionY = 1 << 2, FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4, FreezeRotationY = 1 << 5, FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    /// <summary>Continuous force in newtons, for one physics step.</summary>
    Force,
    /// <summary>Instant change of momentum.</summary>
    Impulse,
    /// <summary>Instant change of velocity, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Continuous acceleration, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Makes its object a moving body: dynamic (moved by gravity, forces and contacts; its pose is written to
/// the transform after each step) or kinematic (moved only by its transform or its velocity; pushes dynamic
/// bodies). The colliders on the object and its children form the body's shape. Moving the transform
/// teleports the body at the next step. Values set while the body is not in the world are kept and applied
/// when it joins.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag = 0.1f, _angularDrag = 0.3f;
    private RigidbodyConstraints _constraints;
    private bool _ccd;
    private Vector3 _velocity, _angularVelocity;
    private float _sleepThreshold = 0.1f, _angularSleepThreshold = 0.5f;

    internal PhysicsBody? Body;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning($"Rigidbody on '{Name}': mass must be positive, got {value}."); return; }
            _mass = value;
            if (Body != null) Body.RecomputeMass();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            if (value)
            {
                // A kinematic switch freezes the body where it is.
                Body.J.Velocity = JVector.Zero;
                Body.J.AngularVelocity = JVector.Zero;
                _velocity = _angularVelocity = Vector3.Zero;
            }
            Body.J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Wake();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) { Body.J.AffectedByGravity = value; Wake(); } }
    }

    /// <summary>Linear drag in 1/s: velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float Drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyDamping(); } }
    public float AngularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body != null) Body.J.AllowedMotion = ToAxes(value); }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin colliders; costs extra work.</summary>
    public bool ContinuousCollision
    {
        get => _ccd;
        set { _ccd = value; if (Body != null) Body.J.EnableCcd = value; }
    }

    public Vector3 Velocity
    {
        get => Body != null ? Body.J.Velocity.ToVScaled() : _velocity;
        set { _velocity = value; if (Body != null) { Body.J.Velocity = value.ToJScaled(); if (value != Vector3.Zero) Wake(); } }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.J.AngularVelocity.ToV() : _angularVelocity;
        set { _angularVelocity = value; if (Body != null) { Body.J.AngularVelocity = value.ToJ(); if (value != Vector3.Zero) Wake(); } }
    }

    /// <summary>The body's pose in the simulation (the transform catches up after the step).</summary>
    public Vector3 Position => Body != null ? Body.J.Position.ToVScaled() : Transform.Position;
    public Quaternion Rotation => Body != null ? Body.J.Orientation.ToQ() : Transform.Rotation;

    /// <summary>Speed in units/s (and, for <see cref="AngularSleepThreshold"/>, rad/s) below which the body
    /// may fall asleep after half a second. Sleeping bodies cost nothing to step.</summary>
    public float SleepThreshold { get => _sleepThreshold; set { _sleepThreshold = MathF.Max(0f, value); ApplySleep(); } }
    public float AngularSleepThreshold { get => _angularSleepThreshold; set { _angularSleepThreshold = MathF.Max(0f, value); ApplySleep(); } }

    public bool IsSleeping => Body != null && !Body.J.IsActive;
    public void Sleep() => Body?.J.SetActivationState(false);
    public void WakeUp() { if (Body != null) Wake(); }

    private void Wake()
    {
        if (Body == null) return;
        var world = Runtime.Current.GetService<PhysicsWorld>();
        if (world != null) world.Wake(Body); else Body.J.SetActivationState(true);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        var j = Body.J;
        switch (mode)
        {
            case ForceMode.Force: { var f = force.ToJScaled(); j.AddForce(f, true); Wake(); break; }
            case ForceMode.Acceleration: { var f = (force * _mass).ToJScaled(); j.AddForce(f, true); Wake(); break; }
            case ForceMode.Impulse: j.Velocity += (force / _mass).ToJScaled(); Wake(); break;
            case ForceMode.VelocityChange: j.Velocity += force.ToJScaled(); Wake(); break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        var f = force.ToJScaled(); var p = worldPoint.ToJScaled();
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            if (mode == ForceMode.VelocityChange) f *= _mass;
            Body.J.ApplyImpulse(f, p, true);
            Wake();
        }
        else
        {
            if (mode == ForceMode.Acceleration) f *= _mass;
            Body.J.AddForce(f, p, true);
            Wake();
        }
    }

    /// <summary>Torque about world axes. Impulse modes change the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || _isKinematic) return;
        var j = Body.J;
        var inv = j.InverseInertia;
        // Jitter's inertia is Scale² larger than the scene's, so torques scale by Scale² for the same spin.
        var t = torque.ToJ() * (JitterConvert.Scale * JitterConvert.Scale);
        var spin = torque.ToJ();
        float dt = Runtime.Current.GetService<PhysicsWorld>()?.FixedTimeStep ?? 1f / 60f;
        switch (mode)
        {
            case ForceMode.Force: j.Torque += t; Wake(); break;
            case ForceMode.Acceleration: j.AngularVelocity += spin * dt; Wake(); break;
            case ForceMode.Impulse: j.AngularVelocity += JVector.Transform(t, inv); Wake(); break;
            case ForceMode.VelocityChange: j.AngularVelocity += spin; Wake(); break;
        }
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).AddRigidbody(this);

    protected override void OnDisable() => Runtime.Current.GetService<PhysicsWorld>()?.RemoveRigidbody(this);

    protected override void OnCloned(Component original) => Body = null;

    /// <summary>Copies every setting into a freshly made Jitter body.</summary>
    internal void Configure(Jitter2.Dynamics.RigidBody j)
    {
        j.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = _useGravity;
        j.AllowedMotion = ToAxes(_constraints);
        j.EnableCcd = _ccd;
        j.Velocity = _velocity.ToJScaled();
        j.AngularVelocity = _angularVelocity.ToJ();
        ApplyDamping();
        ApplySleep();
    }

    private void ApplySleep()
    {
        if (Body == null) return;
        Body.J.DeactivationThreshold = (_angularSleepThreshold, _sleepThreshold * JitterConvert.Scale);
        Body.J.DeactivationTime = TimeSpan.FromSeconds(0.5);
    }

    internal void ApplyDamping()
    {
        if (Body == null) return;
        var world = Runtime.Current.GetService<PhysicsWorld>();
        float dt = world?.FixedTimeStep ?? 1f / 60f;
        float lin = _drag * dt / (1f + _drag * dt);
        float ang = _angularDrag * dt / (1f + _angularDrag * dt);
        Body.J.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }
}
