using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;

namespace Pavo.Demos;

/// <summary>A dozen effects around a cake stand: confetti fountains and blasts, sparkles, glitter, smoke,
/// coins, streaks, bubbles, sugar dust, steam and hearts, plus confetti and twinkles on the interface; the
/// one-shot bursts repeat.</summary>
[Demo("particles", "a dozen particle effects: confetti, sparkles, glitter, smoke, coins")]
public sealed class ParticlesDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        var camera = DemoStage.Camera(null, new Vector3(0, 3.4f, 10.5f), new Vector3(0, 2f, 0), "3B2F45", 55f);
        DemoStage.Sun(null, new Vector3(-50, 30, 0));

        MeshRenderer.Create("Floor", MeshFactory.Disk(5.5f), Material.Create("Lit", Color.FromHex("B39DDB")));
        var stand = MeshRenderer.Create("Stand", MeshFactory.Cylinder(0.9f, 0.25f), Material.Create("Lit", Color.FromHex("FFFFFF")));
        stand.Transform.Position = new Vector3(0, 0.125f, 0);
        var cake = MeshRenderer.Create("Cake", MeshFactory.Cylinder(0.7f, 0.8f), Material.Create("Lit", Color.FromHex("F8BBD0")));
        cake.Transform.Position = new Vector3(0, 0.65f, 0);

        var fx = new List<ParticleEmitter>
        {
            ParticlePresets.ConfettiFountain(new Vector3(-2.3f, 0, -0.5f)),
            ParticlePresets.ConfettiFountain(new Vector3(2.3f, 0, -0.5f)),
            ParticlePresets.ConfettiBlast(new Vector3(0, 3.9f, -1.5f)),
            ParticlePresets.Sparkles(new Vector3(0, 1.3f, 0)),
            ParticlePresets.Glitter(new Vector3(-1.2f, 4.6f, 0.5f)),
            ParticlePresets.Smoke(new Vector3(-2.4f, 0.2f, -2.5f)),
            ParticlePresets.Coins(new Vector3(1.3f, 0.2f, 1.8f)),
            ParticlePresets.Streaks(new Vector3(1.9f, 5.6f, -2f)),
            ParticlePresets.Bubbles(new Vector3(-1.4f, 0.3f, 2.4f)),
            ParticlePresets.SugarDust(new Vector3(1.4f, 4.4f, 0.5f)),
            ParticlePresets.Steam(new Vector3(-0.3f, 1.05f, 0.2f)),
            ParticlePresets.Hearts(new Vector3(-1.9f, 6.2f, -2.5f)),
        };
        // The same emitters on the interface: a confetti pop and a twinkle ring near the top of the screen.
        var canvas = UiBuilder.Canvas("Overlay", 10);
        var pop = ParticlePresets.UIConfettiBurst(canvas.Transform, new Vector2(-250f, 520f));
        pop.Duration = 3f;
        fx.Add(pop);
        var ring = ParticlePresets.UISparkleBurst(canvas.Transform, new Vector2(250f, 700f));
        ring.Duration = 1.2f;
        fx.Add(ring);
        foreach (var e in fx) e.Looping = true; // keep the one-shot bursts coming
        Log.Info($"particles demo: {fx.Count} emitters");
    }
}
