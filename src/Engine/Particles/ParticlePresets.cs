/*
 * Each preset passes a setup callback to Make for the scene or MakeUI for a canvas, and both
 * follow the same path: create an inactive object, add the emitter, run the callback, size the
 * pool and only then activate. Activation is what starts the effect, through the emitter's
 * PlayOnEnable, so all settings must be in place before it. FitCapacity reads the rate, lifetime
 * and bursts the callback chose, and FadeOut supplies the alpha curve many presets share.
 */
using System.Numerics;
using Engine.Curves;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Ready-made effects built from the procedural sprites: each creates an object (under
/// <c>parent</c>, at local <c>position</c>) with a configured, playing emitter. Adjust the returned emitter
/// freely; bursts that play once can be replayed with <see cref="ParticleEmitter.Play"/>.
/// </summary>
public static class ParticlePresets
{
    /// <summary>Soft pastel colours the confetti and sparkle presets pick from.</summary>
    public static readonly Color[] Pastels =
    {
        Color.FromHex("F48FB1"), Color.FromHex("FFE082"), Color.FromHex("80DEEA"),
        Color.FromHex("A5D6A7"), Color.FromHex("CE93D8"), Color.FromHex("FFAB91"),
    };

    private static ParticleEmitter Make(string name, Transform? parent, Vector3 at, Action<ParticleEmitter> setup, Texture texture, BlendMode blend = BlendMode.Alpha)
    {
        var go = new GameObject(name, parent);
        // Inactive while it is being configured, so that OnEnable does not call Play with the
        // emitter's default rate and no bursts.
        go.SetActive(false);
        go.Transform.LocalPosition = at;
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        // Must follow setup, whose rate, lifetime and bursts it reads, and precede activation, so
        // the pool has its final size before the first particle.
        FitCapacity(e);
        go.SetActive(true);
        // Under a parent that is not active yet the emitter has not woken to add its renderer.
        (e.GetComponent<ParticleRenderer>() ?? go.AddComponent<ParticleRenderer>()).Use(texture, blend);
        return e;
    }

    /// <summary>Sizes a preset's pool to what it can have alive at once (rate x longest life plus its bursts,
    /// with a margin), so a small effect does not build a thousand-particle mesh on its first draw.</summary>
    private static void FitCapacity(ParticleEmitter e)
    {
        // The untouched default length is the only sign that a preset set no capacity, so one that
        // asks for exactly 1000 is still resized.
        if (e.MaxParticles != DefaultCapacity) return; // the preset chose its own
        var life = e.StartLifetime;
        // Only constant lifetimes are used for the estimate; an emitter with any other mode keeps
        // the default pool.
        if (life.Mode is not (MinMaxMode.Constant or MinMaxMode.RandomBetweenConstants)) return;
        // Rate times longest life is the most the steady stream can keep alive: ConfettiFountain
        // has 45 x 3 = 135, which becomes 169 + 8 = 177 slots below.
        float alive = e.RateOverTime * life.Max;
        // Counts every repeat of a burst as alive together: Coins has 6 x 4 = 24, giving 30 + 8 =
        // 38 slots. Too low a figure would lose particles, since Spawn does nothing when the pool
        // is full.
        foreach (var b in e.Bursts) alive += b.MaxCount * b.Cycles;
        e.MaxParticles = Math.Clamp((int)MathF.Ceiling(alive * 1.25f) + 8, 16, DefaultCapacity);
    }

    /// <summary>
    /// Must equal the length of the emitter's initial particle array; if the two differ,
    /// FitCapacity takes every preset for one with its own capacity and returns early.
    /// </summary>
    private const int DefaultCapacity = 1000;

    /// <summary>
    /// The single white key leaves the particle's own colour unchanged, as the gradient is
    /// multiplied in. Alpha stays at 1 until holdUntil and then falls to 0 at the end of life: with
    /// 0.8 and a 2.5 second life, the fade takes the last 0.5 seconds.
    /// </summary>
    private static Gradient FadeOut(float holdUntil = 0.7f) => new(
        new[] { new GradientColorKey(Color.White, 0f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, holdUntil), new GradientAlphaKey(0f, 1f) });

    /// <summary>A steady spray of tumbling paper confetti shooting up and fluttering down.</summary>
    public static ParticleEmitter ConfettiFountain(Vector3 position, Transform? parent = null) => Make("ConfettiFountain", parent, position, e =>
    {
        e.RateOverTime = 45f;
        e.StartLifetime = new MinMaxCurve(2.2f, 3f);
        e.StartSpeed = new MinMaxCurve(5f, 7f);
        e.StartSize = new MinMaxCurve(0.12f, 0.2f);
        e.AngularVelocity = new MinMaxCurve(-540f, 540f);
        e.StartColor = ColorRange.Palette(Pastels);
        e.Gravity = new Vector3(0, -6f, 0);
        // Drag caps the fall at about gravity / drag, here 6 / 0.6 = 10 units per second, so
        // raising either value alone changes how floaty the paper looks.
        e.Drag = 0.6f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 18f, Radius = 0.15f };
        // In world space, pieces already in the air stay on their path when the emitter moves.
        e.SimulationSpace = ParticleSpace.World;
        e.RenderMode = ParticleRenderMode.Tumbling;
        e.ColorOverLifetime = FadeOut(0.8f);
    }, ParticleTextures.Confetti);

    /// <summary>One burst of confetti in every direction (plays once; call Play again to repeat).</summary>
    public static ParticleEmitter ConfettiBlast(Vector3 position, Transform? parent = null) => Make("ConfettiBlast", parent, position, e =>
    {
        // The cycle also sets how soon the blast can be replayed, because Play returns at once
        // while the emitter is still emitting. At 2.5 seconds it outlasts the longest life of 2.4,
        // so the earlier pieces are gone by then.
        e.MakeOneShot(2.5f, new ParticleBurst(0f, 120, 160));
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

    /// <summary>Twinkling star glints on a sphere's surface (additive).</summary>
    public static ParticleEmitter Sparkles(Vector3 position, Transform? parent = null) => Make("Sparkles", parent, position, e =>
    {
        e.RateOverTime = 18f;
        e.StartLifetime = new MinMaxCurve(0.6f, 1.1f);
        e.StartSpeed = new MinMaxCurve(0.05f, 0.25f);
        e.StartSize = new MinMaxCurve(0.35f, 0.7f);
        e.StartRotation = new MinMaxCurve(0f, 45f);
        e.StartColor = new ColorRange(Color.FromHex("FFF8E1"), Color.FromHex("FFE082"));
        // FromShell puts every glint exactly 1.1 units from the centre, and its slow start speed
        // carries it outwards from there.
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 1.1f, FromShell = true };
        // Size starts and ends at zero, so glints need no alpha fade to avoid popping in or out.
        e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    }, ParticleTextures.Sparkle, BlendMode.Additive);

    /// <summary>Fine gold and pink glitter drifting down (additive).</summary>
    public static ParticleEmitter Glitter(Vector3 position, Transform? parent = null) => Make("Glitter", parent, position, e =>
    {
        e.RateOverTime = 70f;
        e.StartLifetime = new MinMaxCurve(2f, 3f);
        e.StartSpeed = new MinMaxCurve(0.1f, 0.4f);
        e.StartSize = new MinMaxCurve(0.04f, 0.09f);
        e.StartColor = ColorRange.Palette(Color.FromHex("FFD54F"), Color.FromHex("F8BBD0"), Color.FromHex("FFFFFF"));
        // With no drag set, a speck that lives 3 seconds falls about 0.5 x 0.6 x 9 = 2.7 units,
        // apart from its start speed.
        e.Gravity = new Vector3(0, -0.6f, 0);
        // A box sends its particles straight up by default; RandomizeDirection at 1 replaces that
        // entirely with a random direction.
        e.Shape = new ParticleShape { Kind = ShapeKind.Box, BoxSize = new Vector3(1.6f, 0.1f, 1.6f), RandomizeDirection = 1f };
        e.SimulationSpace = ParticleSpace.World;
        e.ColorOverLifetime = FadeOut(0.6f);
    }, ParticleTextures.SoftDot, BlendMode.Additive);

    /// <summary>Soft rising puffs that grow and fade.</summary>
    public static ParticleEmitter Smoke(Vector3 position, Transform? parent = null) => Make("Smoke", parent, position, e =>
    {
        e.RateOverTime = 9f;
        e.StartLifetime = new MinMaxCurve(2.5f, 3.5f);
        e.StartSpeed = new MinMaxCurve(0.5f, 0.9f);
        e.StartSize = new MinMaxCurve(0.5f, 0.8f);
        e.StartRotation = new MinMaxCurve(0f, 360f);
        e.AngularVelocity = new MinMaxCurve(-30f, 30f);
        e.StartColor = new ColorRange(Color.FromHex("ECEFF1").WithAlpha(0.7f), Color.FromHex("CFD8DC").WithAlpha(0.6f));
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 12f, Radius = 0.2f };
        // Multiplies the start size, so a puff of 0.8 grows from 0.48 to 1.76 over its life.
        e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 2.2f);
        // Alpha rises from 0 over the first 15% of life, which hides the moment a puff appears. It
        // scales the start colour's alpha, so the peak is 0.6 to 0.7, not 1.
        e.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.15f), new GradientAlphaKey(0f, 1f) });
        // Large alpha-blended puffs overlap, and blending depends on order, so the mesh must draw
        // the far ones first.
        e.SortByDistance = true;
    }, ParticleTextures.Smoke);

    /// <summary>Four quick spurts of spinning gold coins under gravity (plays once).</summary>
    public static ParticleEmitter Coins(Vector3 position, Transform? parent = null) => Make("Coins", parent, position, e =>
    {
        // Spurts fire at 0, 0.12, 0.24 and 0.36 seconds, 24 coins in all. The duration has to stay
        // above 0.36, or emission can end before the last spurt.
        e.MakeOneShot(1.6f, new ParticleBurst(0f, 6, 6, cycles: 4, interval: 0.12f));
        e.StartLifetime = 1.4f;
        e.StartSpeed = new MinMaxCurve(4f, 5.5f);
        e.StartSize = 0.22f;
        e.AngularVelocity = new MinMaxCurve(-360f, 360f);
        e.StartColor = Color.FromHex("FFC83D");
        e.Gravity = new Vector3(0, -9.81f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 20f, Radius = 0.1f };
        // Coins already thrown do not follow the emitter if it moves.
        e.SimulationSpace = ParticleSpace.World;
        e.RenderMode = ParticleRenderMode.Tumbling;
        e.ColorOverLifetime = FadeOut(0.85f);
    }, ParticleTextures.Coin);

    /// <summary>A firework of stretched sparks (plays once, additive).</summary>
    public static ParticleEmitter Streaks(Vector3 position, Transform? parent = null) => Make("Streaks", parent, position, e =>
    {
        e.MakeOneShot(1.8f, new ParticleBurst(0f, 40, 50));
        e.StartLifetime = new MinMaxCurve(0.7f, 1.1f);
        e.StartSpeed = new MinMaxCurve(3f, 5f);
        e.StartSize = 0.12f;
        e.StartColor = ColorRange.Palette(Color.FromHex("FFE082"), Color.FromHex("80DEEA"), Color.FromHex("F48FB1"));
        e.Gravity = new Vector3(0, -2f, 0);
        // Drag slows the sparks during their life, and since quad length follows speed, the
        // streaks shorten as they slow.
        e.Drag = 1.5f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.05f };
        e.RenderMode = ParticleRenderMode.Stretched;
        e.LengthScale = 1f;
        // At speed 5 a spark is 0.12 x 1 + 5 x 0.12 = 0.72 units long, so speed accounts for most
        // of its length.
        e.SpeedScale = 0.12f;
        e.ColorOverLifetime = FadeOut(0.5f);
    }, ParticleTextures.SoftDot, BlendMode.Additive);

    /// <summary>Pale bubbles rising from a ring.</summary>
    public static ParticleEmitter Bubbles(Vector3 position, Transform? parent = null) => Make("Bubbles", parent, position, e =>
    {
        e.RateOverTime = 10f;
        e.StartLifetime = new MinMaxCurve(2f, 3f);
        e.StartSpeed = new MinMaxCurve(0.3f, 0.6f);
        e.StartSize = new MinMaxCurve(0.12f, 0.3f);
        e.StartColor = new ColorRange(Color.FromHex("B3E5FC").WithAlpha(0.7f), Color.FromHex("E1BEE7").WithAlpha(0.7f));
        // Positive, so it lifts: the circle shape only sends bubbles sideways, and this is their
        // sole upward push, about 2.25 units over 3 seconds.
        e.Gravity = new Vector3(0, 0.5f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Circle, Radius = 0.6f };
        e.ColorOverLifetime = FadeOut(0.8f);
    }, ParticleTextures.SoftDot);

    /// <summary>Powdered sugar falling from a box area.</summary>
    public static ParticleEmitter SugarDust(Vector3 position, Transform? parent = null) => Make("SugarDust", parent, position, e =>
    {
        e.RateOverTime = 40f;
        e.StartLifetime = 3f;
        // Zero speed cancels the box's upward direction, leaving gravity alone to move the dust.
        e.StartSpeed = 0f;
        e.StartSize = new MinMaxCurve(0.03f, 0.06f);
        e.StartColor = Color.White.WithAlpha(0.9f);
        // The small x part acts as a breeze: over the 3 second life a grain falls 5.4 units and
        // drifts 0.45 sideways.
        e.Gravity = new Vector3(0.1f, -1.2f, 0);
        e.Shape = new ParticleShape { Kind = ShapeKind.Box, BoxSize = new Vector3(2f, 0.1f, 1f) };
        e.SimulationSpace = ParticleSpace.World;
        e.ColorOverLifetime = FadeOut(0.8f);
    }, ParticleTextures.SoftDot);

    /// <summary>A faint wisp of steam.</summary>
    public static ParticleEmitter Steam(Vector3 position, Transform? parent = null) => Make("Steam", parent, position, e =>
    {
        // At most about 4 x 2 = 8 wisps are alive, which FitCapacity turns into a pool of 18.
        e.RateOverTime = 4f;
        e.StartLifetime = 2f;
        e.StartSpeed = 0.4f;
        e.StartSize = 0.3f;
        e.StartColor = Color.White.WithAlpha(0.35f);
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 8f, Radius = 0.2f };
        e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.5f, 1f, 1.8f);
        // Fades in over the first 0.4 seconds of the 2 second life, up to the start colour's alpha
        // of 0.35.
        e.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) },
            new[] { new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f) });
    }, ParticleTextures.Smoke);

    /// <summary>Pink glowing dots floating up from a dome (additive).</summary>
    public static ParticleEmitter Hearts(Vector3 position, Transform? parent = null) => Make("Hearts", parent, position, e =>
    {
        e.RateOverTime = 12f;
        e.StartLifetime = new MinMaxCurve(1.5f, 2f);
        e.StartSpeed = new MinMaxCurve(0.8f, 1.4f);
        e.StartSize = new MinMaxCurve(0.2f, 0.35f);
        e.StartColor = new ColorRange(Color.FromHex("FF80AB"), Color.FromHex("F8BBD0"));
        // The hemisphere mirrors downward directions upwards, so dots rise on their start speed
        // without needing any gravity.
        e.Shape = new ParticleShape { Kind = ShapeKind.Hemisphere, Radius = 0.3f };
        // Dots still have 0.6 of their size at the end, so the alpha fade is what makes them
        // vanish.
        e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0.6f));
        e.ColorOverLifetime = FadeOut(0.6f);
    }, ParticleTextures.SoftDot, BlendMode.Additive);

    // ---- interface effects (canvas units, drawn by UIParticles) ---------------------------------------------

    private static ParticleEmitter MakeUI(string name, Transform parent, Vector2 position, Action<ParticleEmitter> setup, Texture texture)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.AddComponent<Engine.UI.RectTransform>().AnchoredPosition = position;
        // Has to be present before activation: the emitter's Awake looks for it and would
        // otherwise add a ParticleRenderer, drawing the effect in the scene as well.
        go.AddComponent<UIParticles>().Texture = texture;
        var e = go.AddComponent<ParticleEmitter>();
        // Set ahead of setup, so a preset's callback can still override it.
        e.UseUnscaledTime = true; // interface effects keep playing under a paused game
        setup(e);
        FitCapacity(e);
        go.SetActive(true);
        return e;
    }

    /// <summary>A burst of tumbling confetti on a canvas (plays once; <see cref="ParticleEmitter.Play"/> repeats it).</summary>
    public static ParticleEmitter UIConfettiBurst(Transform parent, Vector2 position) => MakeUI("UIConfetti", parent, position, e =>
    {
        e.MakeOneShot(2.5f, new ParticleBurst(0f, 70, 90));
        e.StartLifetime = new MinMaxCurve(1.6f, 2.2f);
        e.StartSpeed = new MinMaxCurve(900f, 1500f);
        e.StartSize = new MinMaxCurve(22f, 34f);
        e.AngularVelocity = new MinMaxCurve(-720f, 720f);
        e.StartColor = ColorRange.Palette(Pastels);
        // Speeds and sizes here are in canvas units, hence the large numbers. With the drag of 1.6
        // the fall levels off near 2200 / 1.6 = 1375 units per second.
        e.Gravity = new Vector3(0, -2200f, 0);
        e.Drag = 1.6f;
        // Tilt grows from the axis to the full 50 degrees at the rim of the 20 unit disc, so
        // pieces starting near the middle fly almost straight up.
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 50f, Radius = 20f };
        e.RenderMode = ParticleRenderMode.Tumbling;
        e.ColorOverLifetime = FadeOut(0.75f);
    }, ParticleTextures.Confetti);

    /// <summary>A ring of twinkles around a point of the interface (plays once), for a chosen item or an opened prize.</summary>
    public static ParticleEmitter UISparkleBurst(Transform parent, Vector2 position) => MakeUI("UISparkles", parent, position, e =>
    {
        e.MakeOneShot(1f, new ParticleBurst(0f, 12, 16));
        e.StartLifetime = new MinMaxCurve(0.5f, 0.9f);
        // Nothing slows the twinkles, so the fastest travels up to 320 x 0.9 = 288 units beyond
        // the 60 unit shell it starts on.
        e.StartSpeed = new MinMaxCurve(120f, 320f);
        e.StartSize = new MinMaxCurve(40f, 80f);
        e.StartRotation = new MinMaxCurve(0f, 45f);
        e.StartColor = new ColorRange(Color.FromHex("FFF8E1"), Color.FromHex("FFE082"));
        e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 60f, FromShell = true };
        // Starting and ending at zero size stands in for a fade, as no colour gradient is set.
        e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
    }, ParticleTextures.Sparkle);
}
