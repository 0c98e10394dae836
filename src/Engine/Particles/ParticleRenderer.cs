using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the <see cref="ParticleEmitter"/> on its object as one batched mesh of quads, rebuilt for each
/// camera that sees it. Without a material of its own it uses a shared soft-dot material (alpha-blended,
/// no depth writes). Particles cast no shadows.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    private static Material? _default;
    private ParticleMesh _mesh = new();
    private ParticleEmitter? _emitter;

    /// <summary>Unlit, alpha-blended soft dots; share it, or copy it through <see cref="Renderer.Material"/> to change one effect.</summary>
    public static Material DefaultMaterial => _default ??= Material.Create("UnlitTransparent", Color.White, ParticleTextures.SoftDot);

    /// <summary>Gives this effect its own material with <paramref name="texture"/> and <paramref name="blend"/>.</summary>
    public ParticleRenderer Use(Texture texture, BlendMode blend = BlendMode.Alpha)
    {
        var m = new Material(SharedMaterial ?? DefaultMaterial) { Blend = blend };
        m.MainTexture = texture;
        Material = m;
        return this;
    }

    internal ParticleMesh ParticleMesh => _mesh;

    private ParticleEmitter? Emitter => _emitter != null && !_emitter.IsDestroyed ? _emitter : (_emitter = GetComponent<ParticleEmitter>());

    protected override void Awake() => CastShadows = false;

    /// <summary>Builds the quads for a camera; false when there is nothing to draw.</summary>
    internal bool Build(Vector3 camPos, Quaternion camRotation, out Mesh mesh)
    {
        mesh = _mesh.Mesh;
        var e = Emitter;
        if (e == null || e.ParticleCount == 0) return false;
        var right = Vector3.Transform(Vector3.UnitX, camRotation);
        var up = Vector3.Transform(Vector3.UnitY, camRotation);
        var forward = Vector3.Transform(-Vector3.UnitZ, camRotation);
        _mesh.Build(e, camPos, right, up, forward);
        return true;
    }

    internal override bool GetDraw(Camera camera, out Mesh mesh, out Matrix4x4 world)
    {
        world = Matrix4x4.Identity; // quads are built in world space
        if (SharedMaterial == null) SharedMaterial = DefaultMaterial;
        var t = camera.Transform;
        return Build(t.Position, t.Rotation, out mesh);
    }

    public override Bounds WorldBounds => Emitter?.WorldBounds ?? new Bounds(Transform.Position, Transform.Position);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _mesh = new ParticleMesh();
        _emitter = null;
    }
}
