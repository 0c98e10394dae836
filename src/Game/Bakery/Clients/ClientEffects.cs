using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;
using Pavo;
using static Pavo.PetArt;

namespace Kestrova;

/// <summary>
/// The pictures and bursts round a customer: the speech bubble, the anger mark with its steam, the hearts
/// and sparkles of a good cake and the grey puffs and drops of a poor one. Sizes suit a person about six units tall.
/// </summary>
public static class ClientEffects
{
    public const float BubbleSize = 2.7f, PictureSize = 1.62f;
    // The painted pictures have their first row at the top; a sprite reads uv from the bottom.
    private static readonly Rect Upright = new(0f, 1f, 1f, -1f);

    private static Texture2D? _bubble, _anger;

    /// <summary>A round white bubble with a soft shadow and a tail to the lower left.</summary>
    public static Texture2D BubbleTexture => _bubble ??= new PetArt(256)
        .Fill(p => Union(RoundedRect(p - new Vector2(0.012f, -0.012f), new Vector2(0.5f, 0.55f), new Vector2(0.42f, 0.38f), 0.16f),
            Tail(p - new Vector2(0.012f, -0.012f))), Color.FromHex("6B4A55").WithAlpha(0.22f))
        .Fill(p => Union(RoundedRect(p, new Vector2(0.5f, 0.55f), new Vector2(0.42f, 0.38f), 0.16f), Tail(p)), Color.FromHex("F2C6D2"))
        .Fill(p => Union(RoundedRect(p, new Vector2(0.5f, 0.55f), new Vector2(0.405f, 0.365f), 0.15f), Tail(p) + 0.015f), Color.FromHex("FFFDF9"))
        .ToTexture("client bubble");

    /// <summary>The cartoon anger mark: four red bulges round a cross.</summary>
    public static Texture2D AngerTexture => _anger ??= new PetArt(128)
        .Fill(p => AngerShape(p, 0.03f), Color.White)
        .Fill(p => AngerShape(p, 0f), Color.FromHex("F0445E"))
        .ToTexture("client anger");

    private static float RoundedRect(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Tail(Vector2 p)
    {
        // A curved wedge from the bubble's lower left down toward the speaker.
        float a = Circle(p, new Vector2(0.3f, 0.16f), 0.1f);
        float b = Circle(p, new Vector2(0.2f, 0.07f), 0.045f);
        return Union(Union(a, b), Segment(p, new Vector2(0.3f, 0.2f), new Vector2(0.19f, 0.06f), 0.04f));
    }

    private static float AngerShape(Vector2 p, float grow)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var c = new Vector2(0.5f, 0.5f) + dir * 0.24f;
            // A bent bar: two segments meeting at a corner that points away from the centre.
            d = Union(d, Union(Segment(p, c - side * 0.14f, c + dir * 0.08f, 0.055f + grow), Segment(p, c + side * 0.14f, c + dir * 0.08f, 0.055f + grow)));
        }
        return d;
    }

    /// <summary>The bubble node (hidden) with the order's picture in front of it; returns the picture.</summary>
    public static SpriteRenderer Bubble(Transform root, Vector3 at)
    {
        var bubble = new GameObject("Bubble", root);
        bubble.Transform.LocalPosition = at;
        var back = bubble.AddComponent<SpriteRenderer>();
        back.Texture = BubbleTexture;
        back.UvRect = Upright;
        back.Size = new Vector2(BubbleSize, BubbleSize);
        back.Billboard = true;
        var picture = new GameObject("Preview", bubble.Transform);
        picture.Transform.LocalPosition = new Vector3(0, BubbleSize * 0.05f, 0);
        var preview = picture.AddComponent<SpriteRenderer>();
        preview.Size = new Vector2(PictureSize, PictureSize);
        preview.Billboard = true;
        preview.SortingOrder = 1;
        bubble.SetActive(false);
        return preview;
    }

    /// <summary>The anger mark over the head and a little steam, hidden until the customer is angry.</summary>
    public static GameObject AngryFx(Transform root, float headTop)
    {
        var fx = new GameObject("AngryFx", root);
        fx.Transform.LocalPosition = new Vector3(0, headTop, 0);
        var mark = new GameObject("Mark", fx.Transform);
        mark.Transform.LocalPosition = new Vector3(-0.8f, -0.45f, -0.7f);
        var sprite = mark.AddComponent<SpriteRenderer>();
        sprite.Texture = AngerTexture;
        sprite.UvRect = Upright;
        sprite.Size = new Vector2(1.05f, 1.05f);
        sprite.Billboard = true;
        mark.AddComponent<AttentionPulse>();
        Emitter(fx.Transform, "Steam", new Vector3(0, -0.2f, 0), ParticleTextures.Smoke, BlendMode.Alpha, e =>
        {
            e.RateOverTime = 5f; e.StartLifetime = new MinMaxCurve(0.7f, 1f); e.StartSpeed = new MinMaxCurve(1.2f, 1.8f);
            e.StartSize = new MinMaxCurve(0.3f, 0.45f); e.StartColor = Color.White.WithAlpha(0.75f);
            e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 30f, Radius = 0.3f };
            e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f);
            e.ColorOverLifetime = FadeOut(0.3f);
        });
        fx.SetActive(false);
        return fx;
    }

    /// <summary>Hearts rising and golden sparkles round the customer.</summary>
    public static ParticleEmitter[] Positive(Transform root, float headTop) => new[]
    {
        Burst(root, "Hearts", new Vector3(0, headTop - 0.4f, 0), PetEffects.HeartTex, BlendMode.Alpha, 14, e =>
        {
            e.StartLifetime = new MinMaxCurve(1.2f, 1.6f); e.StartSpeed = new MinMaxCurve(1.4f, 2.2f);
            e.StartSize = new MinMaxCurve(0.5f, 0.8f); e.StartColor = new ColorRange(Color.FromHex("FF6F91"), Color.FromHex("FFA8C5"));
            e.StartRotation = new MinMaxCurve(-20f, 20f); e.Gravity = new Vector3(0, 0.6f, 0); e.Drag = 0.6f;
            e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 40f, Radius = 0.6f };
            e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.2f, 1f), new Keyframe(1f, 0.8f));
            e.ColorOverLifetime = FadeOut(0.65f);
        }),
        Burst(root, "Sparkles", new Vector3(0, headTop * 0.55f, 0), ParticleTextures.Sparkle, BlendMode.Additive, 22, e =>
        {
            e.StartLifetime = new MinMaxCurve(0.6f, 1f); e.StartSpeed = new MinMaxCurve(0.3f, 0.8f);
            e.StartSize = new MinMaxCurve(0.3f, 0.55f); e.StartColor = new ColorRange(Color.FromHex("FFE082"), Color.White);
            e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = headTop * 0.45f };
            e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f));
        }),
    };

    /// <summary>A grey cloud puffing over the head and blue drops falling from it.</summary>
    public static ParticleEmitter[] Negative(Transform root, float headTop) => new[]
    {
        Burst(root, "Cloud", new Vector3(0, headTop + 0.7f, 0), ParticleTextures.Smoke, BlendMode.Alpha, 10, e =>
        {
            e.StartLifetime = new MinMaxCurve(1f, 1.4f); e.StartSpeed = new MinMaxCurve(0.1f, 0.3f);
            e.StartSize = new MinMaxCurve(1f, 1.5f); e.StartColor = new ColorRange(Color.FromHex("A7A2B8").WithAlpha(0.85f), Color.FromHex("C9C5D6").WithAlpha(0.85f));
            e.Shape = new ParticleShape { Kind = ShapeKind.Box, BoxSize = new Vector3(1.1f, 0.2f, 0.4f) };
            e.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.1f);
            e.ColorOverLifetime = FadeOut(0.6f);
        }),
        Burst(root, "Drops", new Vector3(0, headTop + 0.5f, 0), PetEffects.DropTex, BlendMode.Alpha, 12, e =>
        {
            e.StartLifetime = new MinMaxCurve(0.6f, 0.8f); e.StartSpeed = 0.2f;
            e.StartSize = new MinMaxCurve(0.24f, 0.34f); e.StartColor = Color.FromHex("7CC4F2");
            e.Gravity = new Vector3(0, -6f, 0);
            e.StartRotation = 180f;
            e.Shape = new ParticleShape { Kind = ShapeKind.Box, BoxSize = new Vector3(1f, 0.1f, 0.3f) };
            e.ColorOverLifetime = FadeOut(0.7f);
        }),
    };

    private static ParticleEmitter Burst(Transform root, string name, Vector3 at, Texture tex, BlendMode blend, int rate, Action<Engine.Particles.ParticleEmitter> setup)
    {
        var system = Emitter(root, name, at, tex, blend, e =>
        {
            e.Looping = true;
            e.Duration = 1f;
            setup(e);
            e.RateOverTime = 0f;
        });
        var burst = system.GameObject.AddComponent<ParticleEmitter>();
        burst.system = system;
        burst.emisson = rate;
        burst.lifeTime = 0.6f;
        return burst;
    }

    private static Engine.Particles.ParticleEmitter Emitter(Transform parent, string name, Vector3 at, Texture tex, BlendMode blend, Action<Engine.Particles.ParticleEmitter> setup)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.Transform.LocalPosition = at;
        var e = go.AddComponent<Engine.Particles.ParticleEmitter>();
        setup(e);
        e.MaxParticles = 48;
        e.SimulationSpace = ParticleSpace.World;
        go.SetActive(true);
        // Built under a switched-off prototype the emitter has not woken to add its renderer yet.
        (e.GetComponent<ParticleRenderer>() ?? go.AddComponent<ParticleRenderer>()).Use(tex, blend);
        return e;
    }

    private static Gradient FadeOut(float holdUntil) => new(
        new[] { new GradientColorKey(Color.White, 0f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, holdUntil), new GradientAlphaKey(0f, 1f) });
}
