using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>A dozen effects around a cake stand: confetti fountains and blasts, sparkles, glitter, smoke,
/// coins, streaks, bubbles and sugar dust, all at once.</summary>
[Demo("particles", "a dozen particle effects: confetti, sparkles, glitter, smoke, coins")]
public sealed class ParticlesDemo : IDemo
{
    private static readonly Color[] Pastels =
    {
        Color.FromHex("F48FB1"), Color.FromHex("FFE082"), Color.FromHex("80DEEA"),
        Color.FromHex("A5D6A7"), Color.FromHex("CE93D8"), Color.FromHex("FFAB91"),
    };

    public void Build(Runtime runtime)
    {
        var cam = new GameObject("Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromHex("3B2F45");
        camera.FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0, 3.4f, 10.5f);
        cam.Transform.LookAt(new Vector3(0, 2f, 0));

        var sun = new GameObject("Light");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(-50, 30, 0);

        MeshRenderer.Create("Floor", MeshFactory.Disk(5.5f), Material.Create("Lit", Color.FromHex("B39DDB")));
        var stand = MeshRenderer.Create("Stand", MeshFactory.Cylinder(0.9f, 0.25f), Material.Create("Lit", Color.FromHex("FFFFFF")));
        stand.Transform.Position = new Vector3(0, 0.125f, 0);
        var cake = MeshRenderer.Create("Cake", MeshFactory.Cylinder(0.7f, 0.8f), Material.Create("Lit", Color.FromHex("F8BBD0")));
        cake.Transform.Position = new Vector3(0, 0.65f, 0);

        var fx = new List<ParticleEmitter>
        {
            ConfettiFountain(new Vector3(-2.3f, 0, -0.5f)),
            ConfettiFountain(new Vector3(2.3f, 0, -0.5f)),
            ConfettiBlast(new Vector3(0, 3.9f, -1.5f)),
            Sparkles(new Vector3(0, 1.3f, 0)),
            Glitter(new Vector3(-1.2f, 4.6f, 0.5f)),
            Smoke(new Vector3(-2.4f, 0.2f, -2.5f)),
            Coins(new Vector3(1.3f, 0.2f, 1.8f)),
            Streaks(new Vector3(1.9f, 5.6f, -2f)),
            Bubbles(new Vector3(-1.4f, 0.3f, 2.4f)),
            SugarDust(new Vector3(1.4f, 4.4f, 0.5f)),
            Steam(new Vector3(-0.3f, 1.05f, 0.2f)),
            Hearts(new Vector3(-1.9f, 6.2f, -2.5f)),
        };
        Log.Info($"particles demo: {fx.Count} emitters");
    }

    private static ParticleEmitter Make(string name, Vector3 at, Action<ParticleEmitter> setup, Texture texture, BlendMode blend = BlendMode.Alpha)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = at;
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        go.SetActive(true);
        e.GetComponent<ParticleRenderer>()!.Use(texture, blend);
        return e;
    }

    private static Gradient FadeOut(float holdUntil = 0.7f) => new(
        new[] { new GradientColorKey(Color.White, 0f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, holdUntil), new GradientAlphaKey(0f, 1f) });

    private static ParticleEmitter ConfettiFountain(Vector3 at) => Make("ConfettiFountain", at, e =>
    {
        e.RateOverTime = 45f;
        e.StartLifetime = new MinMaxCurve(2.2f, 3f);
        e.StartSpeed = new MinMaxCurve(5f, 7f);
        e.StartSize = new MinMaxCurve(0.12f, 0.2f);
        e.AngularVelocity = new MinMaxCurve(-540f, 540f);
        e.StartColor = ColorRange.Palette(Pastels);
        e.Gravity = new Vector3(0, -6f, 0);
        e.Drag = 0.6f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 18f, Radius = 0.15f };
        e.SimulationSpace = ParticleSpace.World;
        e.RenderMode = ParticleRenderMode.Tumbling;
        e.ColorOverLifetime = FadeOut(0.8f);
    }, ParticleTextures.Confetti);

    private static ParticleEmitter ConfettiBlast(Vector3 at) => Make("ConfettiBlast", at, e =>
    {
        e.RateOverTime = 0f;
        e.Duration = 2.5f;
        e.Bursts.Add(new ParticleBurst(0f, 120, 160));
        e.StartLifetime = new MinMaxCurve(1.8f, 2.4f);
        e.StartSpeed = new MinMaxCurve(3f, 6f);
        e.StartSize = new MinMaxCurve(0.1f, 0.18f);
        e.AngularVelocity = new MinMaxCurve(-720f, 720f);
        e.StartColor = ColorRange.Palette(Pastels);
        e.Gravity = new Vector3(0, -4f, 0);
        e.Drag = 1.2f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.2f };
        e.RenderMode = ParticleRenderMode.Tumbling;
        e.ColorOverLifetime = FadeOut();
    }, ParticleTextures.Confetti);

    private static ParticleEmitter Sparkles(Vector3 at) => Make("Sparkles", at, e =>
    {
        e.RateOverTime = 18f;
        e.StartLifetime = new MinMaxCurve(0.6f, 1.1f);
        e.StartSpeed = new MinMaxCurve(0.05f, 0.25f);
        e.StartSize = new MinMaxCurve(0.35f, 0.7f);
        e.StartRotation = new MinMaxCurve(0f, 45f);
        e.StartColor = new ColorRange(Color.FromHex("FFF8E1"), Color.FromHex("FFE082"));
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 1.1f, FromShell = true };
        e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    }, ParticleTextures.Sparkle, BlendMode.Additive);

    private static ParticleEmitter Glitter(Vector3 at) => Make("Glitter", at, e =>
    {
        e.RateOverTime = 70f;
        e.StartLifetime = new MinMaxCurve(2f, 3f);
        e.StartSpeed = new MinMaxCurve(0.1f, 0.4f);
        e.StartSize = new MinMaxCurve(0.04f, 0.09f);
        e.StartColor = ColorRange.Palette(Color.FromHex("FFD54F"), Color.FromHex("F8BBD0"), Color.FromHex("FFFFFF"));
        e.Gravity = new Vector3(0, -0.6f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Box, BoxSize = new Vector3(1.6f, 0.1f, 1.6f), RandomizeDirection = 1f };
        e.SimulationSpace = ParticleSpace.World;
        e.ColorOverLifetime = FadeOut(0.6f);
    }, ParticleTextures.SoftDot, BlendMode.Additive);

    private static ParticleEmitter Smoke(Vector3 at) => Make("Smoke", at, e =>
    {
        e.RateOverTime = 9f;
        e.StartLifetime = new MinMaxCurve(2.5f, 3.5f);
        e.StartSpeed = new MinMaxCurve(0.5f, 0.9f);
        e.StartSize = new MinMaxCurve(0.5f, 0.8f);
        e.StartRotation = new MinMaxCurve(0f, 360f);
        e.AngularVelocity = new MinMaxCurve(-30f, 30f);
        e.StartColor = new ColorRange(Color.FromHex("ECEFF1").WithAlpha(0.7f), Color.FromHex("CFD8DC").WithAlpha(0.6f));
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 12f, Radius = 0.2f };
        e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 2.2f);
        e.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.15f), new GradientAlphaKey(0f, 1f) });
        e.SortByDistance = true;
    }, ParticleTextures.Smoke);

    private static ParticleEmitter Coins(Vector3 at) => Make("Coins", at, e =>
    {
        e.RateOverTime = 0f;
        e.Duration = 1.6f;
        e.Bursts.Add(new ParticleBurst(0f, 6, 6, cycles: 4, interval: 0.12f));
        e.StartLifetime = 1.4f;
        e.StartSpeed = new MinMaxCurve(4f, 5.5f);
        e.StartSize = 0.22f;
        e.AngularVelocity = new MinMaxCurve(-360f, 360f);
        e.StartColor = Color.FromHex("FFC83D");
        e.Gravity = new Vector3(0, -9.81f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 20f, Radius = 0.1f };
        e.SimulationSpace = ParticleSpace.World;
        e.RenderMode = ParticleRenderMode.Tumbling;
        e.ColorOverLifetime = FadeOut(0.85f);
    }, ParticleTextures.Coin);

    private static ParticleEmitter Streaks(Vector3 at) => Make("Streaks", at, e =>
    {
        e.RateOverTime = 0f;
        e.Duration = 1.8f;
        e.Bursts.Add(new ParticleBurst(0f, 40, 50));
        e.StartLifetime = new MinMaxCurve(0.7f, 1.1f);
        e.StartSpeed = new MinMaxCurve(3f, 5f);
        e.StartSize = 0.12f;
        e.StartColor = ColorRange.Palette(Color.FromHex("FFE082"), Color.FromHex("80DEEA"), Color.FromHex("F48FB1"));
        e.Gravity = new Vector3(0, -2f, 0);
        e.Drag = 1.5f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.05f };
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 1f;
        e.SpeedScale = 0.12f;
        e.ColorOverLifetime = FadeOut(0.5f);
    }, ParticleTextures.SoftDot, BlendMode.Additive);

    private static ParticleEmitter Bubbles(Vector3 at) => Make("Bubbles", at, e =>
    {
        e.RateOverTime = 10f;
        e.StartLifetime = new MinMaxCurve(2f, 3f);
        e.StartSpeed = new MinMaxCurve(0.3f, 0.6f);
        e.StartSize = new MinMaxCurve(0.12f, 0.3f);
        e.StartColor = new ColorRange(Color.FromHex("B3E5FC").WithAlpha(0.7f), Color.FromHex("E1BEE7").WithAlpha(0.7f));
        e.Gravity = new Vector3(0, 0.5f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Circle, Radius = 0.6f };
        e.ColorOverLifetime = FadeOut(0.8f);
    }, ParticleTextures.SoftDot);

    private static ParticleEmitter SugarDust(Vector3 at) => Make("SugarDust", at, e =>
    {
        e.RateOverTime = 40f;
        e.StartLifetime = 3f;
        e.StartSpeed = 0f;
        e.StartSize = new MinMaxCurve(0.03f, 0.06f);
        e.StartColor = Color.White.WithAlpha(0.9f);
        e.Gravity = new Vector3(0.1f, -1.2f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Box, BoxSize = new Vector3(2f, 0.1f, 1f) };
        e.SimulationSpace = ParticleSpace.World;
        e.ColorOverLifetime = FadeOut(0.8f);
    }, ParticleTextures.SoftDot);

    private static ParticleEmitter Steam(Vector3 at) => Make("Steam", at, e =>
    {
        e.RateOverTime = 4f;
        e.StartLifetime = 2f;
        e.StartSpeed = 0.4f;
        e.StartSize = 0.3f;
        e.StartColor = Color.White.WithAlpha(0.35f);
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 8f, Radius = 0.2f };
        e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.5f, 1f, 1.8f);
        e.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f) });
    }, ParticleTextures.Smoke);

    private static ParticleEmitter Hearts(Vector3 at) => Make("Hearts", at, e =>
    {
        e.RateOverTime = 12f;
        e.StartLifetime = new MinMaxCurve(1.5f, 2f);
        e.StartSpeed = new MinMaxCurve(0.8f, 1.4f);
        e.StartSize = new MinMaxCurve(0.2f, 0.35f);
        e.StartColor = new ColorRange(Color.FromHex("FF80AB"), Color.FromHex("F8BBD0"));
        e.Shape = new ParticleShape { Kind = ShapeKind.Hemisphere, Radius = 0.3f };
        e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0.6f));
        e.ColorOverLifetime = FadeOut(0.6f);
    }, ParticleTextures.SoftDot, BlendMode.Additive);
}
