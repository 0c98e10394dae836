using Engine;
using Pavo;

namespace Kestrova;

/// <summary>
/// Bursts a particle system on request: <see cref="Emit"/> turns its emission rate up to <see cref="emisson"/>
/// for <see cref="lifeTime"/> seconds of game time, then back to 0. The system keeps playing meanwhile, so the
/// particles already out finish their lives.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    private static PerRuntime<ParticleEmitter?> s_instance;

    /// <summary>The last emitter created.</summary>
    public static ParticleEmitter? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>Particles per second while bursting.</summary>
    public int emisson = 20;
    public float lifeTime = 2f;
    public Engine.Particles.ParticleEmitter? system;
    private float _duration;

    public bool Bursting => _duration > 0f;

    protected override void Awake()
    {
        s_instance.Value = this;
        system ??= GetComponent<Engine.Particles.ParticleEmitter>();
        if (system != null) system.RateOverTime = 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public void Emit()
    {
        if (system == null) return;
        system.RateOverTime = emisson;
        _duration = lifeTime;
        if (!system.IsEmitting) system.Play();
    }

    protected override void Update()
    {
        if (_duration <= 0f) return;
        _duration -= Time.DeltaTime;
        if (_duration > 0f) return;
        _duration = 0f;
        if (system != null) system.RateOverTime = 0f;
    }
}
