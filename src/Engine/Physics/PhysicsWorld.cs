using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics world of a runtime, over Jitter2. Runs as the AfterUpdate system at order 200: it pushes
/// moved transforms into their bodies, advances the simulation in fixed steps of
/// <see cref="FixedTimeStep"/> (scaled game time, at most <see cref="MaxSubsteps"/> per frame; the rest
/// is dropped so a hitch never snowballs), writes moving bodies back to their transforms, then delivers
/// trigger and collision callbacks on the main thread, sorted by collider creation order.
/// Jitter may use its worker threads for a step (<see cref="MultiThreaded"/>); our filters only read
/// shared tables during a step and the contact recorder takes a lock, so that is safe.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    public const int SystemOrder = 200;

    private readonly Runtime _rt;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly Dictionary<RigidBodyShape, Collider> _owners = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<MeshCollider> _meshes = new();
    private readonly ContactRecorder _recorder;
    private double _accumulator;
    private bool _shapesDirty;
    private int _syncedFrame = -1;
    private bool _steppedOnWorkers;
    private readonly StepModeChooser _stepChooser = new();
    private readonly long[] _stepTicks = new long[256];
    private int _stepTickCount, _stepTickIndex;

    public static PhysicsWorld Of(Runtime rt) => rt.GetOrAddService(r => new PhysicsWorld(r));

    private PhysicsWorld(Runtime rt)
    {
        _rt = rt;
        _world = new World();
        _world.Gravity = new JVector(0, -9.81f * JitterConvert.Scale, 0);
        _recorder = new ContactRecorder(this);
        _world.NarrowPhaseFilter = _recorder;
        _world.BroadPhaseFilter = new LayerFilter(this);
        _rayPre = RayPre;
        _rayPostAll = RayPostAll;
        _sweepPre = SweepPre;
        rt.AddSystem(FramePhase.AfterUpdate, SystemOrder, this);
    }

    /// <summary>The underlying Jitter world, for advanced use (joints, debug drawing).</summary>
    public World Jitter => _world;
    public PhysicsLayers Layers { get; } = new();

    public Vector3 Gravity
    {
        get => _world.Gravity.ToVScaled();
        set => _world.Gravity = value.ToJScaled();
    }

    public float FixedTimeStep { get; set; } = 1f / 60f;
    public int MaxSubsteps { get; set; } = 4;
    /// <summary>Off: the world only moves when <see cref="Simulate"/> is called.</summary>
    public bool AutoSimulate { get; set; } = true;
    /// <summary>Step on Jitter's worker threads (callbacks still arrive on the main thread, sorted). On by
    /// default with four or more cores: hundreds of pieces in contact step three to four times faster.</summary>
    public bool MultiThreaded { get; set; } = Environment.ProcessorCount >= 4;
    /// <summary>Whether queries without an explicit choice hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public int SolverIterations
    {
        get => _world.SolverIterations.solver;
        set => _world.SolverIterations = (Math.Max(1, value), _world.SolverIterations.relaxation);
    }

    public int BodyCount => _bodies.Count;
    public long StepCount { get; private set; }
    /// <summary>Wall time of the last Jitter step, in milliseconds.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Median and 95th percentile of the last (up to) 256 step times, in milliseconds.</summary>
    public (double Median, double P95) StepTimeStats()
    {
        int n = _stepTickCount;
        if (n == 0) return (0, 0);
        var copy = new long[n];
        Array.Copy(_stepTicks, copy, n);
        Array.Sort(copy);
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        return (ms(copy[n / 2]), ms(copy[Math.Min(n - 1, (int)(n * 0.95))]));
    }

    void IFrameSystem.Tick(Runtime runtime)
    {
        if (!AutoSimulate) return;
        float dt = FixedTimeStep;
        if (!(dt > 0)) return;
        _accumulator += runtime.Clock.DeltaTime;
        int steps = 0;
        while (_accumulator + 1e-6 >= dt && steps < MaxSubsteps)
        {
            if (steps == 0) SyncTransforms();
            StepOnce(dt);
            _accumulator -= dt;
            steps++;
        }
        if (_accumulator >= dt) _accumulator %= dt;
        if (_accumulator < 0) _accumulator = 0;
        if (steps > 0) AfterSteps();
    }

    /// <summary>Advances the world by <paramref name="dt"/> at once (tests, tools, manual stepping) and
    /// delivers the callbacks.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        SyncTransforms();
        StepOnce(dt);
        AfterSteps();
    }

    /// <summary>Pushes transform changes into bodies now (queries do this once per frame by themselves).</summary>
    public void SyncTransformsNow() => SyncTransforms();

    internal void SyncIfNeeded()
    {
        if (_syncedFrame != _rt.Clock.FrameCount || _shapesDirty) SyncTransforms();
    }

    private void StepOnce(float dt)
    {
        for (int i = 0; i < _wake.Count; i++)
        {
            var b = _wake[i].Body;
            // A body removed since it was woken has no Jitter data left to read.
            if (b.Index < 0) continue;
            _wake[i] = (b, b.J.Velocity, b.J.AngularVelocity);
        }
        long t0 = Stopwatch.GetTimestamp();
        // Handing a nearly idle world to the worker threads costs more than it saves; for a busy one the chooser
        // picks whichever way has been measured faster lately.
        bool workers = MultiThreaded && _world.RigidBodies.ActiveCount > 32 && _stepChooser.UseWorkers();
        _steppedOnWorkers |= workers;
        _world.Step(dt, workers);
        long ticks = Stopwatch.GetTimestamp() - t0;
        if (MultiThreaded && _world.RigidBodies.ActiveCount > 32) _stepChooser.Record(workers, ticks);
        LastStepMilliseconds = ticks * 1000.0 / Stopwatch.Frequency;
        _stepTicks[_stepTickIndex] = ticks;
        _stepTickIndex = (_stepTickIndex + 1) % _stepTicks.Length;
        if (_stepTickCount < _stepTicks.Length) _stepTickCount++;
        StepCount++;
        if (_wake.Count > 0) WakePending();
    }

    private readonly List<(PhysicsBody Body, JVector Velocity, JVector Angular)> _wake = new();

    /// <summary>
    /// Wakes a body now and makes sure it stays awake through the next step. Jitter keeps a body's sleep
    /// timer when it is woken, so a body that rested long enough is put back to sleep (velocity zeroed) in
    /// the very next step; we undo that right after the step.
    /// </summary>
    internal void Wake(PhysicsBody body)
    {
        body.J.SetActivationState(true);
        for (int i = 0; i < _wake.Count; i++) if (_wake[i].Body == body) return;
        _wake.Add((body, default, default));
    }

    private void WakePending()
    {
        foreach (var (b, v, w) in _wake)
        {
            if (b.Index < 0 || b.J.IsActive) continue;
            b.J.SetActivationState(true);
            b.J.Velocity = v;
            b.J.AngularVelocity = w;
        }
        _wake.Clear();
    }

    private void AfterSteps()
    {
        WriteBack();
        _syncedFrame = _rt.Clock.FrameCount;
        UpdateTriggers();
        UpdateContacts();
        DeliverEvents();
    }

    /// <summary>
    /// Runs Jitter's first steps and queries on a throw-away world so the JIT cost (tens of
    /// milliseconds) is paid during loading rather than in the first played frame.
    /// </summary>
    public static void WarmUp()
    {
        using var w = new World();
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(10, 1, 10));
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var cyl = w.CreateRigidBody();
        cyl.AddShape(new CylinderShape(1, 2));
        cyl.MotionType = Jitter2.Dynamics.MotionType.Static;
        cyl.Position = new JVector(5, 1, 0);
        var verts = new[] { new JVector(-1, 0.6f, -1), new JVector(1, 0.6f, -1), new JVector(0, 0.6f, 1) };
        var tris = TriangleMesh.Create(verts, new[] { 0, 1, 2 }, true);
        var meshBody = w.CreateRigidBody();
        foreach (var t in TriangleShape.CreateAllShapes(tris)) meshBody.AddShape(t, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        meshBody.MotionType = Jitter2.Dynamics.MotionType.Static;
        for (int i = 0; i < 8; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(i % 3 == 0 ? new SphereShape(0.2f) : i % 3 == 1 ? new BoxShape(0.3f) : new CapsuleShape(0.1f, 0.2f));
            b.Position = new JVector(i * 0.7f - 2.5f, 1.5f + i * 0.1f, 0);
        }
        for (int i = 0; i < 30; i++) w.Step(1f / 60f, false);
        w.DynamicTree.RayCast(new JVector(0, 5, 0), new JVector(0, -1, 0), null, null, out _, out _, out _);
        w.DynamicTree.SweepCastSphere(0.2f, new JVector(0, 5, 0), new JVector(0, -1, 0), null, null, out _, out _, out _, out _, out _);
    }

    public void Dispose()
    {
        _rt.RemoveSystem(this);
        _bodies.Clear();
        _owners.Clear();
        if (!_world.IsDisposed) _world.Dispose();
    }

    /// <summary>Drops pairs whose layers do not collide, and everything touching a trigger or a
    /// query-only mesh (those never make contacts). May run on Jitter's worker threads: reads only.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _w;
        public LayerFilter(PhysicsWorld w) => _w = w;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (!_w._owners.TryGetValue(a, out var ca) || !_w._owners.TryGetValue(b, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (ca is MeshCollider { QueryOnly: true } || cb is MeshCollider { QueryOnly: true }) return false;
            return _w.Layers.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
