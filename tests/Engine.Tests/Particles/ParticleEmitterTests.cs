/*
 * Runs particle emitters frame by frame and checks the resulting counts, positions, colours and
 * meshes. Emitter builds each one on an inactive object, configures it and only then activates it,
 * so an emitter that plays on enable starts with its final settings. Tests that pass play: false
 * spawn by hand with Emit instead. Time moves only through Step, inherited from the test base, so
 * a frame count times 1/60 s gives the effect's age. The second class calls the preset factories
 * by name through reflection.
 */
using System.Numerics;
using Engine.Curves;
using Engine.Particles;

namespace Engine.Tests.Particles;

public class ParticleEmitterTests : TestRuntime
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The defaults make counts predictable: a fixed seed, no steady stream, and a 10 s lifetime
    /// that outlasts the steps of a test, so ParticleCount equals the number emitted. configure
    /// runs after them and can override each one.
    /// </summary>
    private static ParticleEmitter Emitter(Action<ParticleEmitter>? configure = null, bool play = true)
    {
        var go = new GameObject("fx");
        // With the object inactive, adding the component does not enable it. Enabling waits for
        // SetActive(true) below, when PlayOnEnable and the caller's settings are already set.
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.SetSeed(7);
        e.RateOverTime = 0f;
        e.StartLifetime = 10f;
        e.PlayOnEnable = play;
        configure?.Invoke(e);
        go.SetActive(true);
        return e;
    }

    [Theory]
    // min, max, cycles, expected range
    [InlineData(30, 30, 1, 30, 30)]
    [InlineData(10, 20, 1, 10, 20)]
    [InlineData(5, 5, 3, 15, 15)]
    public void Bursts_emit_their_count_once_per_cycle(int min, int max, int cycles, int lo, int hi)
    {
        // Cycles are 0.1 s apart, so three of them fire at 0, 0.1 and 0.2 s, well inside the 1 s
        // duration.
        var e = Emitter(x => { x.Looping = false; x.Duration = 1f; x.Bursts.Add(new ParticleBurst(0f, min, max, cycles, 0.1f)); });
        Step(1, Dt);
        // After one frame only the first cycle is certain, so the lower bound drops to min: the
        // (5, 5, 3) row may show 5 here and must reach 15 later.
        Assert.InRange(e.ParticleCount, Math.Min(lo, min), hi);
        Step(30, Dt);
        Assert.InRange(e.ParticleCount, lo, hi);
        Step(60, Dt);
        Assert.InRange(e.ParticleCount, lo, hi); // a one-off cycle does not repeat
    }

    [Fact]
    public void A_one_shot_effect_drops_its_stream_and_old_bursts_and_plays_its_own_once()
    {
        // The stream and the burst of 100 are set before MakeOneShot, so a total of 10 (6 at the
        // start, 4 at 0.25 s) proves that both were discarded.
        var e = Emitter(x =>
        {
            x.RateOverTime = 50f;
            x.Bursts.Add(new ParticleBurst(0f, 100));
            x.MakeOneShot(0.5f, new ParticleBurst(0f, 6), new ParticleBurst(0.25f, 4));
        });
        Step(60, Dt);
        Assert.Equal(10, e.ParticleCount);
        Assert.False(e.IsEmitting);
        // The first ten particles are only 1 s old and still alive, so a replay that emits its
        // bursts once brings the total to 20.
        e.Play();
        Step(60, Dt);
        Assert.Equal(20, e.ParticleCount);
    }

    [Fact]
    public void A_looping_burst_repeats_each_cycle()
    {
        // Bursts come at 0.1 s and 0.6 s and die 0.2 s later, so the count is back at zero before
        // the next puff. The third would come at 1.1 s, after the last frame.
        var e = Emitter(x => { x.Duration = 0.5f; x.StartLifetime = 0.2f; x.Bursts.Add(new ParticleBurst(0.1f, 8)); });
        var counts = new List<int>();
        for (int f = 0; f < 60; f++) { Step(1, Dt); counts.Add(e.ParticleCount); }
        // Each 0.5 s cycle has one 0.2 s puff of 8: two cycles in one second.
        int rises = 0;
        // A puff counts only when the full 8 appear straight after an empty frame, so the frames
        // in which it stays alive are not counted again.
        for (int i = 1; i < counts.Count; i++) if (counts[i] == 8 && counts[i - 1] == 0) rises++;
        Assert.Equal(2, rises);
    }

    [Fact]
    public void Particles_expire_after_their_lifetime_and_the_effect_ends()
    {
        var e = Emitter(x => { x.StartLifetime = 1f; x.Looping = false; x.Duration = 0.1f; }, play: false);
        // Emit also starts playback, which is why IsPlaying is true although the emitter did not
        // play on enable.
        e.Emit(10);
        Assert.Equal(10, e.ParticleCount);
        Assert.True(e.IsPlaying);
        // 59 frames are 0.983 s, just short of the 1 s lifetime. Two more make 1.017 s, which
        // leaves room for rounding in the summed time steps.
        Step(59, Dt);
        Assert.Equal(10, e.ParticleCount);
        Step(2, Dt);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Theory]
    [InlineData(20f, 2f, 40)]
    [InlineData(7.5f, 2f, 15)]
    [InlineData(120f, 1f, 120)]
    public void Rate_over_time_emits_rate_times_seconds(float rate, float seconds, int expected)
    {
        // The long duration keeps the whole run inside one cycle, so no loop restart can disturb
        // the count.
        var e = Emitter(x => { x.RateOverTime = rate; x.Duration = 100f; });
        Step((int)MathF.Round(seconds * 60), Dt);
        // One particle fewer is accepted because the summed fractions of a particle per frame can
        // end just below a whole number: 7.5 per second for 2 s may give 14 instead of 15.
        Assert.InRange(e.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Emission_stops_after_a_single_cycle_and_max_particles_caps()
    {
        // Half a second at 100 per second would emit 50. The cap of 30 is therefore reached within
        // the cycle, and the 10 s lifetime frees no slot afterwards.
        var e = Emitter(x => { x.RateOverTime = 100f; x.Duration = 0.5f; x.Looping = false; x.MaxParticles = 30; });
        Step(15, Dt);
        // 15 frames are 0.25 s, so about 25 particles, still below the cap.
        Assert.InRange(e.ParticleCount, 24, 26);
        Step(45, Dt);
        Assert.False(e.IsEmitting);
        Assert.Equal(30, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Gravity_and_space_decide_where_particles_go()
    {
        // Zero start speed and a point shape leave gravity and the emitter's transform as the only
        // things that can move a particle.
        var local = Emitter(x => { x.StartSpeed = 0f; x.Gravity = new Vector3(0, -10, 0); x.Shape.Kind = ShapeKind.Point; }, play: false);
        var world = Emitter(x => { x.StartSpeed = 0f; x.SimulationSpace = ParticleSpace.World; x.Shape.Kind = ShapeKind.Point; }, play: false);
        local.Emit(1);
        world.Emit(1);
        Step(60, Dt);
        // Free fall for 1 s (explicit Euler runs slightly ahead of ½gt²).
        Assert.InRange(local.Particles[0].Position.Y, -5.2f, -4.9f);
        Assert.Equal(-10f, local.Particles[0].Velocity.Y, 3);

        // Both emitters move after their particles were spawned. The world particle keeps its own
        // coordinates, while the local one is checked through WorldBounds, which includes the
        // emitter's new position.
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        Step(1, Dt);
        Assert.Equal(0f, world.Particles[0].Position.X, 4);  // left behind
        Assert.Equal(5f, local.WorldBounds.Center.X, 3);       // carried along
    }

    [Fact]
    public void Cone_directions_stay_within_its_angle()
    {
        var e = Emitter(x => { x.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 30f, Radius = 0.5f }; x.StartSpeed = 1f; x.MaxParticles = 500; }, play: false);
        e.Emit(500);
        // For a unit vector, Y is the cosine of its angle from the up axis, so 30 degrees means Y
        // of at least 0.866. The angle is measured from the axis to the side, not across the whole
        // cone; 1e-4 absorbs rounding.
        float cosLimit = MathF.Cos(30f * MathF.PI / 180f) - 1e-4f;
        for (int i = 0; i < e.ParticleCount; i++)
        {
            var v = Vector3.Normalize(e.Particles[i].Velocity);
            Assert.True(v.Y >= cosLimit, $"direction {v}");
        }
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var e = Emitter(x =>
        {
            x.StartLifetime = 1f;
            x.StartSize = 2f;
            x.StartColor = new Color(1, 0.5f, 0, 1);
            x.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0);
            x.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0));
        }, play: false);
        e.Emit(1);
        // 30 frames are half of the 1 s life, so both curves stand at 0.5: size is 2 × 0.5 = 1 and
        // alpha 1 × 0.5. The gradient stays white, so green keeps its start value of 0.5.
        Step(30, Dt);
        ref var p = ref e.Particles[0];
        Assert.Equal(1f, e.SizeAt(in p), 2);
        Assert.Equal(0.5f, e.ColorAt(in p).A, 2);
        Assert.Equal(0.5f, e.ColorAt(in p).G, 4);
    }

    [Fact]
    public void Billboards_face_the_camera_with_the_particle_size()
    {
        var e = Emitter(x => { x.StartSpeed = 0f; x.StartSize = 2f; x.Shape.Kind = ShapeKind.Point; }, play: false);
        e.Emit(3);
        var renderer = e.GetComponent<ParticleRenderer>()!;
        var camRot = MathX.Euler(0, 90, 0);
        Assert.True(renderer.Build(new Vector3(10, 0, 0), camRot, out var mesh));
        // Three quads of two triangles each: 3 × 6 = 18 indices.
        Assert.Equal(18, mesh.IndexCount);
        var forward = Vector3.Transform(-Vector3.UnitZ, camRot);
        var p = mesh.Positions;
        var normal = Vector3.Normalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
        // Only the quad's plane matters here, so the absolute value accepts either winding. The
        // turned camera would expose quads that always face one fixed axis.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(normal, forward)), 4);
        Assert.Equal(2f, Vector3.Distance(p[0], p[1]), 4);
    }

    [Fact]
    public void A_dozen_emitters_simulate_and_build_without_allocating()
    {
        var emitters = new List<ParticleEmitter>();
        // The lambda captures the shared loop variable, which works because Emitter invokes it at
        // once, while i still has this pass's value. The remainders spread three render modes and
        // both sort settings over the twelve emitters.
        for (int i = 0; i < 12; i++)
            emitters.Add(Emitter(x =>
            {
                x.RateOverTime = 60f;
                x.StartLifetime = new MinMaxCurve(0.5f, 1f);
                x.Bursts.Add(new ParticleBurst(0f, 20, 40));
                x.Duration = 0.7f;
                x.Gravity = new Vector3(0, -3, 0);
                x.RenderMode = (ParticleRenderMode)(i % 3);
                x.SortByDistance = i % 2 == 0;
                x.SizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0);
                x.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            }));
        var renderers = emitters.Select(x => x.GetComponent<ParticleRenderer>()!).ToArray();
        var cam = Quaternion.Identity;
        // Two seconds of warm-up let buffers grow to their working size and code paths compile
        // before the measurement starts.
        for (int f = 0; f < 120; f++) { Step(1, Dt); foreach (var r in renderers) r.Build(new Vector3(0, 0, 10), cam, out _); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Nothing in this loop may allocate, the test's own code included; renderers is an array,
        // so foreach needs no enumerator object.
        for (int f = 0; f < 240; f++) { Step(1, Dt); foreach (var r in renderers) r.Build(new Vector3(0, 0, 10), cam, out _); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing for the wrong reason: idle emitters would not allocate either.
        Assert.All(emitters, x => Assert.True(x.ParticleCount > 10));
    }
}

public class ParticlePresetTests : TestRuntime
{
    /// <summary>
    /// Each name must match a public static method on ParticlePresets that takes a position and a
    /// parent. A renamed method shows up as a failing test, not as a compile error.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "ConfettiFountain", "ConfettiBlast", "Sparkles", "Glitter", "Smoke", "Coins", "Streaks", "Bubbles", "SugarDust", "Steam", "Hearts",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_preset_plays_at_once_with_its_own_textured_material(string name)
    {
        var make = typeof(ParticlePresets).GetMethod(name)!;
        var parent = new GameObject("holder").Transform;
        var e = (ParticleEmitter)make.Invoke(null, new object?[] { new Vector3(1, 2, 3), parent })!;
        Assert.Same(parent, e.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), e.Transform.LocalPosition);
        Step(40, 1f / 60f);
        Assert.True(e.ParticleCount > 0, $"{name} emitted nothing");
        var r = e.GetComponent<ParticleRenderer>()!;
        Assert.True(r.HasOwnMaterial);
        Assert.NotNull(r.SharedMaterial!.MainTexture);
        Assert.False(r.CastShadows);
    }
}
