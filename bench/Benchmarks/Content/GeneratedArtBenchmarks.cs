using BenchmarkDotNet.Attributes;
using Pavo;

namespace Benchmarks.Content;

/// <summary>
/// Art painted while the first play screen loads: the bakery wall behind the table and the cake textures.
/// Each is made once per run, so its time adds straight to the loading screen.
/// </summary>
[MemoryDiagnoser]
public class GeneratedArtBenchmarks
{
    [Benchmark]
    public int BakeryWall() => BakeryBackdrop.Paint(BakeryBackdrop.PaintingWidth, BakeryBackdrop.PaintingWidth / 2).Width;

    [Benchmark]
    public int SpongeTexture() => CakeTextures.Make("sponge").Width;

    [Benchmark]
    public int CreamTexture() => CakeTextures.Make("cream").Width;
}
