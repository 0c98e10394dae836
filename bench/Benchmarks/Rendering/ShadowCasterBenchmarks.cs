using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;

namespace Benchmarks.Rendering;

/// <summary>
/// The CPU side of the shadow map each frame: collecting the casters in range, fitting the light's box and
/// deciding whether the map must be redrawn, over moving objects. The recording device stands in for the GPU.
/// </summary>
[MemoryDiagnoser]
public class ShadowCasterBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private RecordingRenderDevice _device = null!;
    private ShadowMapPass _pass = null!;
    private Camera _camera = null!;
    private Light _light = null!;
    private Transform[] _moving = Array.Empty<Transform>();
    private IReadOnlyList<Renderer> _renderers = Array.Empty<Renderer>();
    private float _t;

    [Params(50, 500)]
    public int Renderers;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench-shadows");
        _device = new RecordingRenderDevice();
        _camera = new GameObject("cam").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 6, 12);
        _camera.Transform.LookAt(Vector3.Zero);
        _light = new GameObject("sun").AddComponent<Light>();
        _light.Transform.Rotation = MathX.Euler(-55, -30, 0);
        var lit = Material.Create("Lit");
        var meshes = new[] { MeshFactory.Sphere(0.3f), MeshFactory.Cylinder(0.3f, 0.4f), MeshFactory.RoundedBox(new Vector3(0.5f), 0.1f) };
        var rnd = new Random(3);
        _moving = new Transform[Renderers];
        for (int i = 0; i < Renderers; i++)
        {
            var r = MeshRenderer.Create("r" + i, meshes[i % meshes.Length], lit);
            r.Transform.Position = new Vector3((float)rnd.NextDouble() * 4 - 2, (float)rnd.NextDouble() * 2, (float)rnd.NextDouble() * 4 - 2);
            _moving[i] = r.Transform;
        }
        var world = RenderWorld.Of(_runtime);
        _renderers = world.Renderers;
        _pass = new ShadowMapPass();
        _pass.Prepare(_device, _renderers, _camera, _light, 1024);
    }

    [Benchmark]
    public int CollectAndFit()
    {
        _t += 0.01f;
        _moving[0].LocalPosition = new Vector3(MathF.Sin(_t), 1f, 0f); // the bag moves: the map is due a redraw
        _pass.Prepare(_device, _renderers, _camera, _light, 1024);
        return _pass.CasterCount;
    }
}
