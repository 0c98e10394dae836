using BenchmarkDotNet.Attributes;
using Pavo;

namespace Benchmarks.Content;

/// <summary>
/// Art painted while the first play screen loads: the bakery wall behind the table and the cake textures.
/// Each is made once per run, so its time adds straight to the loading screen. The glaze pattern is painted
/// in the bakery while the next order's picture is built, inside a frame the player sees.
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

    [Benchmark]
    public int MarbleGlazePattern() => MirrorGlazePatterns.Draw("marble", Engine.Color.FromBytes(250, 230, 240), Engine.Color.FromBytes(190, 60, 110)).Width;
}
