using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of drawing one camera: layer and frustum culling, world bounds, view depth and the
/// queue/depth sort, and with <see cref="LowDetail"/> the choice of a coarser mesh by screen size, over moving objects (so matrices are recomputed). No GPU is involved.
/// </summary>
[MemoryDiagnoser]
public class RenderCullBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;
    private Transform[] _moving = Array.Empty<Transform>();
    private float _t;

    [Params(50, 500)]
    public int Renderers;

    /// <summary>Every mesh has a coarser copy for small sizes, so each object's screen size is measured.</summary>
    [Params(false, true)]
    public bool LowDetail;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench-render");
        _camera = new GameObject("cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 6, 12);
        _camera.Transform.LookAt(Vector3.Zero);
        var opaque = Material.Create("Lit");
        var glass = Material.Create("UnlitTransparent");
        var meshes = new[] { MeshFactory.Sphere(0.3f), MeshFactory.Cylinder(0.3f, 0.4f), MeshFactory.RoundedBox(new Vector3(0.5f), 0.1f) };
        if (LowDetail)
            foreach (var m in meshes) m.SetLowDetail(MeshFactory.Sphere(0.3f, 6, 4), 40);
        var rnd = new Random(3);
        _moving = new Transform[Renderers];
        for (int i = 0; i < Renderers; i++)
        {
            var r = MeshRenderer.Create("r" + i, meshes[i % meshes.Length], i % 4 == 0 ? glass : opaque);
            // A quarter sit outside the view and are culled.
            r.Transform.Position = new Vector3((float)rnd.NextDouble() * 24 - 12, (float)rnd.NextDouble() * 2, (float)rnd.NextDouble() * 24 - 16);
            _moving[i] = r.Transform;
        }
        _world = RenderWorld.Of(_runtime);
        _runtime.StepFrames(2);
    }

    [Benchmark]
    public int CullAndSort()
    {
        _t += 0.01f;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t);
        for (int i = 0; i < _moving.Length; i += 8) _moving[i].LocalRotation = q;
        return _world.CullAndSort(_camera);
    }
}
