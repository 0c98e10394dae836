using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>Base of the benchmarks that run on a runtime of their own: started in the set-up, ended after the run.</summary>
public abstract class RuntimeBenchmark
{
    /// <summary>A windowless runtime keeping its data in <paramref name="folder"/> under the temporary folder.</summary>
    protected static Runtime StartRuntime(string folder, bool drawWhenHeadless = false, int? seed = null) =>
        Runtime.Create(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), folder), DrawWhenHeadless = drawWhenHeadless, Seed = seed });

    [GlobalCleanup]
    public void Cleanup() => Runtime.DestroyCurrent();
}
