using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// One way a piece can burn, kept under the piece's fire node: a flickering flame with a glow of rising sparks
/// for candles, a fountain of sparks for sparklers. The piece shows the variant that matches its
/// <see cref="TypeFire"/>; the others stay hidden.
/// </summary>
public sealed class CandlesFireType : Behaviour
{
    public TypeFire typeFire;
    /// <summary>The flame body that flickers (none for fireworks).</summary>
    public Transform? flame;
    private float _phase;

    /// <summary>Height of a candle flame and the side of its glow, in the candle's units (a candle is about 0.5 tall).</summary>
    public const float FlameHeight = 0.21f, HaloSize = 0.36f;

    protected override void OnEnable() => _phase = (GetHashCode() & 1023) * 0.01f;

    protected override void Update()
    {
        if (flame == null) return;
        // Two detuned waves make the flicker look alive without any noise table.
        _phase += Time.DeltaTime;
        float s = 1 + 0.07f * MathF.Sin(_phase * 23f) + 0.05f * MathF.Sin(_phase * 37f + 1.3f);
        float w = 1 - 0.04f * MathF.Sin(_phase * 29f + 0.4f);
        flame.LocalScale = new Vector3(w, s, w);
    }

    /// <summary>Builds the four variants under <paramref name="fireParent"/>, all hidden.</summary>
    public static void BuildAll(Transform fireParent, int layer)
    {
        for (int i = 0; i < 4; i++)
        {
            var t = (TypeFire)i;
            var go = new GameObject(t.ToString(), fireParent) { Layer = layer };
            var fire = go.AddComponent<CandlesFireType>();
            fire.typeFire = t;
            bool blue = t is TypeFire.CandlesLightBlue or TypeFire.FireworkBlue;
            if (t is TypeFire.CandlesLightRed or TypeFire.CandlesLightBlue) BuildFlame(fire, blue, layer);
            else BuildFirework(go.Transform, blue, layer);
            go.SetActive(false);
        }
    }

    private static void BuildFlame(CandlesFireType fire, bool blue, int layer)
    {
        var body = new GameObject("Flame", fire.Transform) { Layer = layer };
        fire.flame = body.Transform;
        var outer = MeshRenderer.Create("Outer", DecorArt.FlameMesh(FlameHeight), DecorArt.Glow(Color.FromHex(blue ? "7FB2FF" : "FFB74D")), body.Transform);
        outer.CastShadows = false;
        outer.GameObject.Layer = layer;
        var inner = MeshRenderer.Create("Core", DecorArt.FlameMesh(FlameHeight * 0.56f), DecorArt.Glow(Color.FromHex(blue ? "E3F0FF" : "FFF3C4")), body.Transform);
        inner.CastShadows = false;
        inner.GameObject.Layer = layer;
        inner.Transform.LocalPosition = new Vector3(0, 0.012f, 0.014f);
        // A soft warm halo round the flame: a lit candle reads from across the table, not only its little drop.
        var halo = new GameObject("Halo", body.Transform) { Layer = layer };
        halo.Transform.LocalPosition = new Vector3(0, FlameHeight * 0.42f, 0);
        var glow = halo.AddComponent<SpriteRenderer>();
        glow.Texture = ParticleTextures.SoftDot;
        glow.Color = (blue ? Color.FromHex("9CC4FF") : Color.FromHex("FFD27A")).WithAlpha(0.65f);
        glow.Size = new Vector2(HaloSize, HaloSize);
        glow.Billboard = true;
        var sparks = Emitter(fire.Transform, layer, e =>
        {
            e.RateOverTime = 10f;
            e.StartLifetime = new MinMaxCurve(0.4f, 0.8f);
            e.StartSpeed = new MinMaxCurve(0.1f, 0.3f);
            e.StartSize = new MinMaxCurve(0.05f, 0.1f);
            e.StartColor = blue ? new ColorRange(Color.FromHex("B3D4FF"), Color.FromHex("FFFFFF")) : new ColorRange(Color.FromHex("FFD180"), Color.FromHex("FFF8E1"));
            e.Gravity = new Vector3(0, 0.3f, 0);
            e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 12f, Radius = 0.02f };
            e.SimulationSpace = ParticleSpace.World;
            e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
            e.MaxParticles = 16;
        }, ParticleTextures.SoftDot);
        sparks.Transform.LocalPosition = new Vector3(0, FlameHeight * 0.65f, 0);
    }

    private static void BuildFirework(Transform parent, bool blue, int layer)
    {
        var core = MeshRenderer.Create("Glow", MeshFactory.Sphere(0.045f, 12, 6), DecorArt.Glow(Color.FromHex(blue ? "E3F0FF" : "FFF3C4")), parent);
        core.CastShadows = false;
        core.GameObject.Layer = layer;
        Emitter(parent, layer, e =>
        {
            e.RateOverTime = 70f;
            e.StartLifetime = new MinMaxCurve(0.25f, 0.5f);
            e.StartSpeed = new MinMaxCurve(0.8f, 1.6f);
            e.StartSize = new MinMaxCurve(0.04f, 0.08f);
            e.StartColor = blue
                ? ColorRange.Palette(Color.FromHex("82B1FF"), Color.FromHex("E3F2FD"), Color.FromHex("B388FF"))
                : ColorRange.Palette(Color.FromHex("FF8A80"), Color.FromHex("FFE082"), Color.FromHex("FFF8E1"));
            e.Gravity = new Vector3(0, -2.5f, 0);
            e.Shape = new ParticleShape { Kind = ShapeKind.Sphere, Radius = 0.03f };
            e.SimulationSpace = ParticleSpace.World;
            e.RenderMode = ParticleRenderMode.Stretched;
            e.LengthScale = 2f;
            e.SpeedScale = 0.06f;
            e.ColorOverLifetime = new Gradient(
                new[] { new GradientColorKey(Color.White, 0f) },
                new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f) });
            e.MaxParticles = 48;
        }, ParticleTextures.Sparkle);
    }

    private static ParticleEmitter Emitter(Transform parent, int layer, Action<ParticleEmitter> setup, Texture texture)
    {
        var go = new GameObject("Sparks", parent) { Layer = layer };
        go.SetActive(false);
        // The renderer comes first: under a parent still being built the emitter would not wake to add its own.
        go.AddComponent<ParticleRenderer>().Use(texture, BlendMode.Additive);
        var e = go.AddComponent<ParticleEmitter>();
        setup(e);
        go.SetActive(true);
        return e;
    }
}
