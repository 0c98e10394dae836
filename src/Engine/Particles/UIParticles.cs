using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleEmitter"/> on its object as part of the interface, in its place in the
/// canvas's draw order (later siblings on top). Units are the object's own (canvas units, y up): sizes,
/// speeds and gravity are in canvas units, and the emitter's +Y is up the screen. Quads lie in the screen
/// plane; tumbling pieces are foreshortened as they turn. Particles take no touches and draw alpha-blended.
/// Inside a mask, size the rectangle to cover the effect (a graphic outside the mask is skipped).
/// </summary>
public sealed class UIParticles : Graphic
{
    private ParticleEmitter? _emitter;

    public Texture Texture { get; set; } = ParticleTextures.SoftDot;

    private ParticleEmitter? Emitter => _emitter != null && !_emitter.IsDestroyed ? _emitter : (_emitter = GetComponent<ParticleEmitter>());

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
        // The interface draws these; the scene renderer must not draw them again in canvas units.
        if (GetComponent<ParticleRenderer>() is { } r) r.Enabled = false;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _emitter = null;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var e = Emitter;
        if (e == null || e.ParticleCount == 0) return;
        var ps = e.Particles;
        bool world = e.SimulationSpace == ParticleSpace.World;
        var toLocal = world ? Transform.WorldToLocalMatrix : Matrix4x4.Identity;
        var tint = DrawColor;
        var mode = e.RenderMode;
        for (int i = 0; i < e.ParticleCount; i++)
        {
            ref var p = ref ps[i];
            var pos3 = world ? Vector3.Transform(p.Position, toLocal) : p.Position;
            var pos = new Vector2(pos3.X, pos3.Y);
            float half = e.SizeAt(in p) * 0.5f;
            Vector2 right, up;
            switch (mode)
            {
                case ParticleRenderMode.Stretched:
                {
                    var v = world ? Vector3.TransformNormal(p.Velocity, toLocal) : p.Velocity;
                    var v2 = new Vector2(v.X, v.Y);
                    float speed = v2.Length();
                    var along = speed > 1e-5f ? v2 / speed : Vector2.UnitY;
                    right = new Vector2(along.Y, -along.X) * half;
                    up = along * (half * e.LengthScale + speed * e.SpeedScale * 0.5f);
                    break;
                }
                case ParticleRenderMode.Tumbling:
                {
                    var q = Quaternion.CreateFromAxisAngle(p.Axis, p.Rotation);
                    var r3 = Vector3.Transform(Vector3.UnitX, q);
                    var u3 = Vector3.Transform(Vector3.UnitY, q);
                    right = new Vector2(r3.X, r3.Y) * half;
                    up = new Vector2(u3.X, u3.Y) * half;
                    break;
                }
                default:
                {
                    float c = MathF.Cos(p.Rotation), s = MathF.Sin(p.Rotation);
                    right = new Vector2(c, s) * half;
                    up = new Vector2(-s, c) * half;
                    break;
                }
            }
            ctx.Quad(Texture, pos - right + up, pos - right - up, pos + right - up, pos + right + up,
                new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One, e.ColorAt(in p) * tint);
        }
    }
}
