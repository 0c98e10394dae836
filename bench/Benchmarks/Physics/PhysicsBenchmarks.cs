using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// 500 sprinkle pieces (0.05 × 0.02 × 0.02) on a cake tier of diameter 5 with a cylinder collider for
/// landing and a query-only mesh collider for aiming. Drop: the pieces are put back up to 0.5 above the
/// top and the next 90 frames (fall, impact, settling) are timed, per frame. Resting: one frame once
/// everything sleeps (steady state: should allocate nothing). Ray: one aiming ray onto the tier mesh.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
[InvocationCount(1)] // every measured invocation starts from the same drop
public class SprinkleBenchmarks : RuntimeBenchmark
{
    private const int Pieces = 500, DropFrames = 90;
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private Rigidbody[] _bodies = null!;
    private Vector3[] _spawn = null!;
    private Quaternion[] _spawnRot = null!;

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.Median, StatisticColumn.P95);
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench-physics", seed: 1);
        PhysicsWorld.WarmUp();
        _world = PhysicsWorld.Of(_runtime);
        var tier = new GameObject("Tier") { Layer = 15 };
        var cyl = tier.AddComponent<CylinderCollider>();
        cyl.Radius = 2.5f; cyl.Height = 1f; cyl.Center = new Vector3(0, 0.5f, 0);
        cyl.Material = new PhysicsMaterial(1f, 0f, "frosting");
        var mesh = tier.AddComponent<MeshCollider>();
        mesh.Mesh = CollisionMesh.CreateCylinder(2.5f, 1f, 64);
        mesh.QueryOnly = true;

        var rng = new Random(7);
        _bodies = new Rigidbody[Pieces];
        _spawn = new Vector3[Pieces];
        _spawnRot = new Quaternion[Pieces];
        for (int i = 0; i < Pieces; i++)
        {
            Vector3 pos;
            do
            {
                float r = 2.2f * MathF.Sqrt((float)rng.NextDouble()), a = (float)rng.NextDouble() * MathF.Tau;
                pos = new Vector3(r * MathF.Cos(a), 1.03f + (float)rng.NextDouble() * 0.47f, r * MathF.Sin(a));
            } while (Array.Exists(_spawn, q => Vector3.DistanceSquared(q, pos) < 0.07f * 0.07f));
            _spawn[i] = pos;
            _spawnRot[i] = MathX.Euler(rng.Next(360), rng.Next(360), rng.Next(360));
            var go = new GameObject("Piece" + i) { Layer = 8 };
            go.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.02f, 0.02f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.01f;
            rb.AngularDrag = 3f;
            _bodies[i] = rb;
        }
        Reset();
        _runtime.StepFrames(240);
    }

    private void Reset()
    {
        for (int i = 0; i < Pieces; i++)
        {
            var rb = _bodies[i];
            rb.Transform.SetPositionAndRotation(_spawn[i], _spawnRot[i]);
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
    }

    [IterationSetup(Target = nameof(DropAndSettle))]
    public void BeforeDrop() => Reset();

    /// <summary>Per frame (engine step incl. sync, Jitter step, write-back and callbacks) while 500 pieces fall and land.</summary>
    [Benchmark(OperationsPerInvoke = DropFrames)]
    public void DropAndSettle()
    {
        for (int f = 0; f < DropFrames; f++) _runtime.Step(1f / 60f);
    }

    [IterationSetup(Target = nameof(RestingFrame))]
    public void BeforeRest()
    {
        Reset();
        _runtime.StepFrames(240);
    }

    /// <summary>One frame with every piece asleep on the tier.</summary>
    [Benchmark]
    public void RestingFrame() => _runtime.Step(1f / 60f);
}

/// <summary>Aiming rays onto the tier's mesh (with uv) through the 500 resting pieces' bodies.</summary>
[MemoryDiagnoser]
public class SprinkleRayBenchmarks
{
    private readonly SprinkleBenchmarks _scene = new();
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene.Setup();
        _world = PhysicsWorld.Of(Runtime.Current);
    }

    /// <summary>One aiming ray onto the tier's mesh (uv result), through 500 piece bodies.</summary>
    [Benchmark]
    public Vector2 RayOntoTier()
    {
        _world.Raycast(new Vector3(0.7f, 5, -0.4f), -Vector3.UnitY, out var hit, 10f, 1 << 15);
        return hit.TextureCoord;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Cleanup();
}
