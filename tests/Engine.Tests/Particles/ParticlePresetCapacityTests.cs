/*
 * Plays each particle preset for 360 steps and checks that its pool stays below 1000 and is never
 * filled. Presets are found by method name through reflection.
 */
using System.Numerics;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticlePresetCapacityTests : TestRuntime
{
    public static TheoryData<string> Presets => new()
    {
        "ConfettiFountain", "ConfettiBlast", "Sparkles", "Glitter", "Smoke", "Coins", "Streaks", "Bubbles",
        "SugarDust", "Steam", "Hearts",
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_pool_is_small_but_never_full(string name)
    {
        var make = typeof(ParticlePresets).GetMethod(name)!;
        var e = (ParticleEmitter)make.Invoke(null, new object?[] { Vector3.Zero, null })!;
        int peak = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            Step();
            // Sampled after each step, because a short burst can peak and fade between two wider
            // samples. A peak equal to the pool size also fails below, since it could hide dropped
            // spawns.
            peak = Math.Max(peak, e.ParticleCount);
        }
        Assert.True(e.MaxParticles < 1000, $"{name} keeps a pool of {e.MaxParticles}");
        // A full pool would mean spawns were dropped: the effect would look thinner than authored.
        Assert.True(peak < e.MaxParticles, $"{name} peaked at {peak} of {e.MaxParticles}");
    }
}
