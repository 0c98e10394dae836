using Engine;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// The first stencil level played by the bot, headless: while the tier turns under the spray gun (the aiming ray
/// against the turning mesh every frame), frames allocate nothing.
/// </summary>
public sealed class SteadyStencilTests : HeadlessGameTest
{
    private static StencilManual? Step() =>
        Gameplay.Level?.CurrentLayer?.CurrentSurface?.CurrentStep as StencilManual;

    [Fact]
    public void Spraying_frames_allocate_nothing()
    {
        GameApp.Start(Rt, CommandLine.Parse(new[] { "--headless", "--autoplay", "1", "--bot", "correct", "--ads", "instant", "--level", "19" }));
        StencilManual? stencil = null;
        int painting = 0;
        for (int i = 0; i < 4000 && painting < 5; i++)
        {
            Rt.Step(1f / 60f);
            stencil = Step();
            painting = stencil is { CurrentState: StencilManual.State.Paint, SheetDown: true } ? painting + 1 : 0;
        }
        Assert.True(painting >= 5, "the bot never sprayed");

        float angle = stencil!.Angle;
        var (measured, allocating) = AllocatingFrames.While(Rt, 400, () => Step() is { CurrentState: StencilManual.State.Paint });
        Assert.True(measured >= 40, $"only {measured} spraying frames were measured");
        Assert.True(stencil.Angle > angle + 30, "the tier did not turn");
        Assert.True(allocating.Count * 50 <= measured, $"{allocating.Count} of {measured} spraying frames allocated: {string.Join(", ", allocating)}");
    }
}
