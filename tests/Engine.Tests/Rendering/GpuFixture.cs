using TestSupport;

namespace Engine.Tests.Rendering;

/// <summary>The window every engine GPU test shares.</summary>
public sealed class GpuFixture() : GpuWindow("render tests");

[CollectionDefinition("GPU", DisableParallelization = true)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture> { }

/// <summary>A fresh runtime on the shared window for each test.</summary>
public abstract class GpuTest(GpuFixture gpu) : GpuRuntimeTest(gpu, "cake-gpu-tests")
{
    protected GpuFixture Gpu { get; } = gpu;

    protected static string Hex(uint rgba) => rgba.ToString("X8");
}
