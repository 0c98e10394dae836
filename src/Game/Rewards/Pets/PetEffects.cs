/*
 * Builds the particle effects from code and hands them out as templates addressed by number.
 * Register stores one builder per name, Templates loads them back in the same order, and
 * PetController indexes that array with the effect number of each animation. When a template is
 * built, Build makes a root object and sends the effect's settings through Emitter, directly or by
 * way of Rising, which adds one configured child. The symbol textures are drawn with PetArt's
 * shapes on first use and then shared by all effects, so Register has to run before Templates but
 * no texture has to be prepared.
 */
using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;
using static Pavo.PetArt;

namespace Pavo;

/// <summary>
/// The nine little effects a pet shows with its moods, each a particle template under "Pets/Effects/":
/// 0 confetti (celebration), 1 z's (sleep), 2 notes, 3 stars, 4 tears, 5 dust (running), 6 hearts (standing
/// happy), 7 crumbs (eating), 8 sparkles. Sizes suit a pet about 1.2 units tall.
/// </summary>
public static class PetEffects
{
    public const string Folder = "Pets/Effects/";
    /// <summary>
    /// The position in this array is the effect number, so it must agree with the cases in Build
    /// and with the numbers PetController passes, such as 0 for Attack and 6 for Stand. Reordering
    /// it gives an effect another one's name and path.
    /// </summary>
    public static readonly string[] Names = { "Confetti", "Sleep", "Notes", "Stars", "Tears", "Dust", "Hearts", "Crumbs", "Sparkles" };

    /// <summary>
    /// Drawn once and kept in static fields, so every pet's emitters use the same textures. All are
    /// painted white, which leaves the colour to each emitter's StartColor.
    /// </summary>
    private static Texture2D? _z, _note, _heart, _star, _drop;
    /// <summary>
    /// Three round-ended strokes: top bar, diagonal, bottom bar. The 0.07 is the reach on each side
    /// of the line, so a stroke is 0.14 of the square, about 9 of the 64 pixels.
    /// </summary>
    private static Texture2D ZTex => _z ??= new PetArt(64).Fill(p => Union(Union(Segment(p, new(0.22f, 0.78f), new(0.78f, 0.78f), 0.07f),
        Segment(p, new(0.78f, 0.78f), new(0.22f, 0.22f), 0.07f)), Segment(p, new(0.22f, 0.22f), new(0.78f, 0.22f), 0.07f)), Color.White).ToTexture("pet fx z");
    /// <summary>
    /// A tilt-free oval head, a stem at x 0.5, just inside the head's right edge at 0.35 + 0.17 =
    /// 0.52 so the two join, and a short flag sloping down from the stem's top.
    /// </summary>
    private static Texture2D NoteTex => _note ??= new PetArt(64).Fill(p => Union(Union(Ellipse(p, new(0.35f, 0.25f), new(0.17f, 0.13f)),
        Segment(p, new(0.5f, 0.27f), new(0.5f, 0.85f), 0.045f)), Segment(p, new(0.5f, 0.85f), new(0.75f, 0.7f), 0.05f)), Color.White).ToTexture("pet fx note");
    public static Texture2D HeartTex => _heart ??= new PetArt(64).Fill(p => Heart(p, new(0.5f, 0.48f), 0.8f), Color.White).ToTexture("pet fx heart");
    /// <summary>
    /// The tips reach 0.46 from the centre, which leaves 0.04 of the square, about 2.5 pixels,
    /// clear for the soft edge.
    /// </summary>
    public static Texture2D StarTex => _star ??= new PetArt(64).Fill(p => Star(p, new(0.5f, 0.5f), 0.46f), Color.White).ToTexture("pet fx star");
    /// <summary>
    /// A disc with a thin spike on top: the stroke starts inside the disc, which ends at 0.38 +
    /// 0.24 = 0.62, and runs on to 0.85.
    /// </summary>
    public static Texture2D DropTex => _drop ??= new PetArt(64).Fill(p => Union(Circle(p, new(0.5f, 0.38f), 0.24f),
        Segment(p, new(0.5f, 0.4f), new(0.5f, 0.85f), 0.04f)), Color.White).ToTexture("pet fx drop");

    public static void Register(ResourceStore res)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            // The builder may run after the loop has ended, and a for loop's variable is shared by
            // all its lambdas. Without this copy each builder would then see i as 9, past the end
            // of Names.
            int index = i;
            var path = Folder + Names[i];
            // A path that already exists is left alone, so calling this again adds nothing and an
            // earlier template under the same path stays in use.
            if (!res.Exists(path)) res.RegisterTemplate(path, parent => Build(index, parent));
        }
    }

    /// <summary>
    /// Result index equals effect number, as PetController's effPrefabArray needs. A slot may be
    /// null, and PetController then shows no effect for it.
    /// </summary>
    public static Template?[] Templates()
    {
        var result = new Template?[Names.Length];
        for (int i = 0; i < Names.Length; i++) result[i] = Resources.LoadTemplate(Folder + Names[i]);
        return result;
    }

    /// <summary>
    /// An index outside Names throws on the next line, before the switch, so the default case only
    /// ever builds number 8. Emitter positions are relative to this root, which PetController puts
    /// at the pet's own origin.
    /// </summary>
    public static GameObject Build(int index, Transform? parent)
    {
        var root = new GameObject(Names[index], parent);
        switch (index)
        {
            case 0:
                Emitter(root, new Vector3(0, 0.9f, 0), ParticleTextures.Confetti, BlendMode.Alpha, e =>
                {
                    // One burst of 40 to 50 pieces at time 0, which has to stay within the cap of
                    // 64 that Emitter sets.
                    e.MakeOneShot(1.5f, new ParticleBurst(0f, 40, 50));
                    e.StartLifetime = new MinMaxCurve(1.2f, 1.8f); e.StartSpeed = new MinMaxCurve(2.2f, 3.4f); e.StartSize = new MinMaxCurve(0.07f, 0.12f);
                    e.StartColor = ColorRange.Palette(ParticlePresets.Pastels);
                    e.Gravity = new Vector3(0, -4f, 0); e.Drag = 1.2f;
                    e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 35f, Radius = 0.2f };
                    e.RenderMode = ParticleRenderMode.Tumbling; e.AngularVelocity = new MinMaxCurve(-360f, 360f);
                    e.ColorOverLifetime = Fade(0.75f);
                });
                break;
            case 1:
                Rising(root, new Vector3(0.25f, 1.15f, 0), ZTex, Color.FromHex("9FA8DA"), 1.2f, new MinMaxCurve(0.12f, 0.2f), 0.25f, 1.6f);
                break;
            case 2:
                Rising(root, new Vector3(0.3f, 1.0f, 0), NoteTex, Color.FromHex("B39DDB"), 2.5f, new MinMaxCurve(0.13f, 0.18f), 0.4f, 1.4f);
                break;
            case 3:
                Rising(root, new Vector3(0, 1.1f, 0), StarTex, Color.FromHex("FFE082"), 4f, new MinMaxCurve(0.08f, 0.14f), 0.35f, 1.2f);
                break;
            case 4:
                Emitter(root, new Vector3(0, 0.85f, 0.3f), DropTex, BlendMode.Alpha, e =>
                {
                    // Gravity alone takes a tear 0.5 × 3 × 0.8² = 0.96 down during its life, close
                    // to the 0.85 it starts above the pet's origin.
                    e.RateOverTime = 3f; e.StartLifetime = 0.8f; e.StartSpeed = new MinMaxCurve(0.4f, 0.6f); e.StartSize = 0.07f;
                    e.StartColor = Color.FromHex("8FD3FF"); e.Gravity = new Vector3(0, -3f, 0);
                    e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 50f, Radius = 0.2f };
                    e.ColorOverLifetime = Fade(0.6f);
                });
                break;
            case 5:
                Emitter(root, new Vector3(0, 0.05f, -0.25f), ParticleTextures.Smoke, BlendMode.Alpha, e =>
                {
                    e.RateOverTime = 8f; e.StartLifetime = new MinMaxCurve(0.6f, 0.9f); e.StartSpeed = new MinMaxCurve(0.2f, 0.5f);
                    e.StartSize = new MinMaxCurve(0.12f, 0.2f); e.StartColor = Color.White.WithAlpha(0.7f);
                    e.Shape = new ParticleShape { Kind = ShapeKind.Hemisphere, Radius = 0.15f };
                    // Each puff grows from 0.6 to 1.6 times its start size, so one of 0.2 goes
                    // from 0.12 to 0.32, and it starts fading early, at 0.3 of its life.
                    e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
                    e.ColorOverLifetime = Fade(0.3f);
                });
                break;
            case 6:
                Rising(root, new Vector3(0, 1.15f, 0), HeartTex, Color.FromHex("FF80AB"), 2.5f, new MinMaxCurve(0.12f, 0.2f), 0.4f, 1.5f);
                break;
            case 7:
                Emitter(root, new Vector3(0, 0.62f, 0.32f), ParticleTextures.SoftDot, BlendMode.Alpha, e =>
                {
                    e.RateOverTime = 7f; e.StartLifetime = new MinMaxCurve(0.5f, 0.8f); e.StartSpeed = new MinMaxCurve(0.5f, 0.9f);
                    e.StartSize = new MinMaxCurve(0.035f, 0.06f); e.StartColor = new ColorRange(Color.FromHex("C98B55"), Color.FromHex("F3D19C"));
                    e.Gravity = new Vector3(0, -4f, 0);
                    e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 45f, Radius = 0.08f };
                    e.ColorOverLifetime = Fade(0.8f);
                });
                break;
            default:
                Emitter(root, new Vector3(0, 0.6f, 0), ParticleTextures.Sparkle, BlendMode.Additive, e =>
                {
                    e.RateOverTime = 6f; e.StartLifetime = new MinMaxCurve(0.6f, 1f); e.StartSpeed = 0.1f;
                    e.StartSize = new MinMaxCurve(0.1f, 0.18f); e.StartColor = new ColorRange(Color.FromHex("FFF59D"), Color.White);
                    e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.6f };
                    // Growing from nothing and shrinking back to nothing does the work of a fade
                    // here, so no colour curve is set.
                    e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
                });
                break;
        }
        return root;
    }

    /// <summary>Symbols drifting up and sideways from above the pet, growing then fading.</summary>
    private static void Rising(GameObject root, Vector3 at, Texture tex, Color color, float rate, MinMaxCurve size, float speed, float life) =>
        Emitter(root, at, tex, BlendMode.Alpha, e =>
        {
            // Rate times life gives the number on show: the z's, at 1.2 a second and at most 1.6
            // seconds, come to about two at once. Life varies down to 80% and speed down to 70% of
            // the given values, so the symbols don't move in step.
            e.RateOverTime = rate; e.StartLifetime = new MinMaxCurve(life * 0.8f, life); e.StartSpeed = new MinMaxCurve(speed * 0.7f, speed);
            e.StartSize = size; e.StartColor = new ColorRange(color, Color.Lerp(color, Color.White, 0.35f));
            e.StartRotation = new MinMaxCurve(-15f, 15f);
            e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 25f, Radius = 0.1f };
            e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.25f, 1f), new Keyframe(1f, 0.9f));
            e.ColorOverLifetime = Fade(0.6f);
        });

    private static void Emitter(GameObject root, Vector3 at, Texture tex, BlendMode blend, Action<ParticleEmitter> setup)
    {
        var go = new GameObject("Emitter", root.Transform);
        // Kept inactive while it is configured, so the emitter first becomes active with its
        // position and settings in place.
        go.SetActive(false);
        go.Transform.LocalPosition = at;
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        // Set after setup, so a MaxParticles chosen inside a setup callback would be overwritten.
        e.MaxParticles = 64;
        go.SetActive(true);
        // Nothing here adds a ParticleRenderer; the line relies on the emitter's object having one
        // by the time it is active, so keep it after SetActive(true).
        e.GetComponent<ParticleRenderer>()!.Use(tex, blend);
    }

    /// <summary>
    /// Full alpha until holdUntil, a fraction of the particle's life, then down to 0 at its end:
    /// with 0.6, alpha is about half at 0.8. The white key leaves the start colour as it is. Keep
    /// holdUntil between 0 and 1 so the keys stay in order.
    /// </summary>
    private static Gradient Fade(float holdUntil) => new(
        new[] { new GradientColorKey(Color.White, 0f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, holdUntil), new GradientAlphaKey(0f, 1f) });
}
