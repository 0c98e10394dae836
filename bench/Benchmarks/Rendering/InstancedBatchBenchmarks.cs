using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of drawing a cake strewn with sprinkles: cull, sort, then group the copies of each piece
/// mesh (tinted copies of one material) into instanced draws with their matrices and colours. No GPU.
/// </summary>
[MemoryDiagnoser]
public class InstancedBatchBenchmarks
{
    private Runtime _runtime = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;

    [Params(200, 2000)]
    public int Pieces;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.Create(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "cake-bench-instanced") });
        _camera = new GameObject("cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 4, 5);
        _camera.Transform.LookAt(Vector3.Zero);
        var shared = Material.Create("Cream");
        var meshes = new[] { MeshFactory.Capsule(0.02f, 0.08f), MeshFactory.Sphere(0.03f), MeshFactory.RoundedBox(new Vector3(0.05f, 0.02f, 0.05f), 0.005f) };
        var rnd = new Random(3);
        for (int i = 0; i < Pieces; i++)
        {
            var r = MeshRenderer.Create("piece" + i, meshes[i % meshes.Length], shared);
            r.Material.Color = new Color((float)rnd.NextDouble(), (float)rnd.NextDouble(), (float)rnd.NextDouble(), 1f);
            float a = (float)rnd.NextDouble() * MathF.Tau, d = MathF.Sqrt((float)rnd.NextDouble()) * 1.5f;
            r.Transform.Position = new Vector3(MathF.Cos(a) * d, 0.5f, MathF.Sin(a) * d);
            r.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(a, a * 0.5f, 0);
        }
        // The cake itself, drawn on its own.
        MeshRenderer.Create("cake", MeshFactory.Cylinder(1.6f, 0.5f), Material.Create("Lit"));
        _world = RenderWorld.Of(_runtime);
        _runtime.StepFrames(2);
    }

    [Benchmark]
    public int CullSortAndBatch() => _world.CullSortAndBatch(_camera);

    [GlobalCleanup]
    public void Cleanup() => Runtime.DestroyCurrent();
}
