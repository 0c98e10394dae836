using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>Draws the <see cref="ParticleEmitter"/> on its object as one batched mesh of quads.</summary>
public sealed class ParticleRenderer : Component
{
    private ParticleMesh _mesh = new();
    private ParticleEmitter? _emitter;

    internal ParticleMesh ParticleMesh => _mesh;

    private ParticleEmitter? Emitter => _emitter != null && !_emitter.IsDestroyed ? _emitter : (_emitter = GetComponent<ParticleEmitter>());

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

    protected override void OnCloned(Component original)
    {
        _mesh = new ParticleMesh();
        _emitter = null;
    }
}
