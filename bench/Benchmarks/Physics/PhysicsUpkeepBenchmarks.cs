using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// The physics world's per-frame upkeep outside the solver. Turning tier: a cake tier's query-only mesh (about
/// 2,000 triangles) turns a little each frame, as a stencil or glaze tier does on its turntable, and the world
/// brings its bodies up to date; with a sphere query after it, the held-back pose is pushed as well. Rescaled
/// piece: a pooled piece gets a new scale (as each strewn sprinkle does) and its box follows. Step chooser: one
/// busy step's choice and record.
/// </summary>
[MemoryDiagnoser]
public class PhysicsUpkeepBenchmarks
{
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;
    private Transform _tier = null!;
    private Transform _piece = null!;
    private float _angle, _scale = 1;
    private readonly StepModeChooser _chooser = new();
    private long _ticks = 1000;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.Create(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "cake-bench-upkeep"), Seed = 1 });
        PhysicsWorld.WarmUp();
        _world = PhysicsWorld.Of(_runtime);
        var tier = new GameObject("Tier") { Layer = 15 };
        var mesh = tier.AddComponent<MeshCollider>();
        mesh.Mesh = CollisionMesh.CreateCylinder(2.5f, 1f, 340);
        mesh.QueryOnly = true;
        _tier = tier.Transform;
        var piece = new GameObject("Piece") { Layer = 8 };
        piece.Transform.Position = new Vector3(10, 0, 0);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.02f, 0.02f);
        piece.AddComponent<Rigidbody>().IsKinematic = true;
        _piece = piece.Transform;
        _runtime.StepFrames(5);
    }

    /// <summary>One frame's sync while the query-only tier turns.</summary>
    [Benchmark]
    public void TurningTier()
    {
        _angle += 0.01f;
        _tier.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle);
        _world.SyncTransformsNow();
    }

    /// <summary>The same, and a sphere query that needs the tier's pose in the tree.</summary>
    [Benchmark]
    public bool TurningTierWithSphereCast()
    {
        TurningTier();
        return _world.SphereCast(new Vector3(0.5f, 5, 0), 0.2f, -Vector3.UnitY, out _, 10f, 1 << 15);
    }

    /// <summary>A pooled piece rescaled and its box brought to the new size.</summary>
    [Benchmark]
    public void RescaledPiece()
    {
        _scale = _scale >= 1.9f ? 1f : _scale + 0.1f;
        _piece.LocalScale = new Vector3(_scale);
        _world.SyncTransformsNow();
    }

    /// <summary>The step chooser's work for one busy step.</summary>
    [Benchmark]
    public bool StepChooser()
    {
        bool workers = _chooser.UseWorkers();
        _ticks = _ticks * 1103515245 + 12345 & 0xFFFF;
        _chooser.Record(workers, 1000 + _ticks);
        return workers;
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.DestroyCurrent();
}

/// <summary>
/// Contact reservation: making room for a level's pairs while it loads (first time, and again for the next level
/// when the room is already there).
/// </summary>
[MemoryDiagnoser]
public class ContactReservationBenchmarks
{
    private Runtime _runtime = null!;
    private PhysicsWorld _world = null!;

    [IterationSetup(Target = nameof(FirstReservation))]
    public void FreshWorld()
    {
        if (Runtime.HasCurrent) Runtime.DestroyCurrent();
        _runtime = Runtime.Create(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "cake-bench-reserve"), Seed = 1 });
        _world = PhysicsWorld.Of(_runtime);
    }

    /// <summary>Room for 1,500 pairs in a new world (a level of 500 pieces).</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void FirstReservation() => _world.ReserveContacts(1500);

    [GlobalSetup(Target = nameof(RepeatedReservation))]
    public void ReservedWorld()
    {
        _runtime = Runtime.Create(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "cake-bench-reserve"), Seed = 1 });
        _world = PhysicsWorld.Of(_runtime);
        _world.ReserveContacts(1500);
    }

    /// <summary>The same room asked for again: nothing to make.</summary>
    [Benchmark]
    public void RepeatedReservation() => _world.ReserveContacts(1500);

    [GlobalCleanup]
    public void Cleanup() { if (Runtime.HasCurrent) Runtime.DestroyCurrent(); }
}
