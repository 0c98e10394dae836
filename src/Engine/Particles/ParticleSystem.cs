/*
 * Keeps a runtime's list of emitters and steps it once per tick: Get creates the service on first
 * request, its constructor hooks it into AfterUpdate, and Tick simulates what Add has listed.
 */
namespace Engine.Particles;

/// <summary>Simulates every active emitter after Update (order 400), in scaled or real time per emitter.</summary>
public sealed class ParticleSystem : IFrameSystem
{
    public const int Order = 400;

    private readonly SlotList<ParticleEmitter> _emitters = new();

    private ParticleSystem(Runtime runtime) => runtime.AddSystem(FramePhase.AfterUpdate, Order, this);

    public static ParticleSystem Get(Runtime runtime) => runtime.GetOrAddService(rt => new ParticleSystem(rt));

    public int EmitterCount => _emitters.Count;

    /// <summary>Live particles over all emitters.</summary>
    public int ParticleCount
    {
        get
        {
            int n = 0;
            // Slots can be empty, and those add 0; disabled emitters still count.
            for (int i = 0; i < _emitters.RawCount; i++) n += _emitters[i]?.ParticleCount ?? 0;
            return n;
        }
    }

    internal void Add(ParticleEmitter e) => _emitters.Add(e);
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);

    public void Tick(Runtime runtime)
    {
        var clock = runtime.Clock;
        // Read once, so emitters appended past this bound during the loop wait for the next tick.
        int count = _emitters.RawCount;
        for (int i = 0; i < count; i++)
        {
            var e = _emitters[i];
            if (e == null || !e.IsActiveAndEnabled) continue;
            // Caught per emitter, so one failure is logged and the rest still simulate.
            try { e.Simulate(e.UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime); }
            catch (Exception ex) { Log.Exception(ex, $"{e} failed to simulate"); }
        }
        // Runs after the loop, so compaction cannot shift slots under the index.
        _emitters.CompactIfSparse();
    }
}
