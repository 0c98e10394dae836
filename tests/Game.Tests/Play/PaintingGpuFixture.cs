using TestSupport;

namespace Game.Tests.Play;

/// <summary>The window the game's render tests share.</summary>
public sealed class PaintingGpuFixture() : GpuWindow("painting tests");

[CollectionDefinition("PaintingGPU", DisableParallelization = true)]
public sealed class PaintingGpuCollection : ICollectionFixture<PaintingGpuFixture> { }

/// <summary>A fresh runtime on the shared window for each render test (each test class still names the
/// collection itself).</summary>
public abstract class PaintingGpuTest(PaintingGpuFixture gpu, string folderName) : GpuRuntimeTest(gpu, folderName);
