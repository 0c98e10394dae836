using System.Numerics;
using Engine.Curves;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// A particle effect: emits by rate and by bursts over a cycle of <see cref="Duration"/> seconds (repeated
/// when <see cref="Looping"/>), moves particles under gravity and drag, and fades their size and colour over
/// their life. Particles live in fixed pooled arrays of <see cref="MaxParticles"/>; nothing is allocated per
/// frame. The <see cref="ParticleSystem"/> simulates after Update (order 400); a <see cref="ParticleRenderer"/>
/// on the same object (added automatically) draws them as one mesh, or a <see cref="UIParticles"/> draws them in
/// the interface.
/// <para>Directions are in the emitter's frame, +Y being "up" for cones, hemispheres and boxes.</para>
/// </summary>
public sealed class ParticleEmitter : Behaviour, ISlotted
{
    private Particle[] _particles = new Particle[1000];
    private int _count;
    private FastRandom _rng = new(1);
    private bool _seeded;
    private bool _playing, _emitting;
    private float _time, _delayLeft, _rateCarry;
    private int[] _burstCycles = Array.Empty<int>();
    private int _slot = -1;
    int ISlotted.Slot { get => _slot; set => _slot = value; }
    private Bounds _bounds;

    // ---- settings ----------------------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    /// <summary>Starts playing whenever the object becomes active (like a freshly placed effect).</summary>
    public bool PlayOnEnable { get; set; } = true;
    public float StartDelay { get; set; }
    public bool UseUnscaledTime { get; set; }

    /// <summary>Start values; curves are read at the cycle's normalized time, random ranges once per particle.</summary>
    public MinMaxCurve StartLifetime { get; set; } = 2f;
    public MinMaxCurve StartSpeed { get; set; } = 2f;
    public MinMaxCurve StartSize { get; set; } = 0.2f;
    /// <summary>Degrees.</summary>
    public MinMaxCurve StartRotation { get; set; } = 0f;
    /// <summary>Degrees per second.</summary>
    public MinMaxCurve AngularVelocity { get; set; } = 0f;
    public ColorRange StartColor { get; set; } = Color.White;

    /// <summary>World-space acceleration, for example (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; private set; } = new();

    public ParticleShape Shape { get; set; } = new();
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Size multiplier over each particle's life (0..1).</summary>
    public AnimationCurve? SizeOverLifetime { get; set; }
    /// <summary>Colour multiplier over each particle's life (0..1).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched mode: quad length = size × LengthScale + speed × SpeedScale.</summary>
    public float LengthScale { get; set; } = 1f;
    public float SpeedScale { get; set; } = 0.1f;
    /// <summary>Draw far particles first (for alpha-blended effects that overlap a lot).</summary>
    public bool SortByDistance { get; set; }

    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            int n = Math.Clamp(value, 1, Mesh.MaxIndexedVertices / 4);
            if (n == _particles.Length) return;
            Array.Resize(ref _particles, n);
            _count = Math.Min(_count, n);
            MeshCapacityChanged = true;
        }
    }

    /// <summary>Fixes the random sequence (tests, repeatable effects).</summary>
    public void SetSeed(uint seed) { _rng = new FastRandom(seed); _seeded = true; }

    // ---- state -------------------------------------------------------------------------------------------

    public int ParticleCount => _count;
    /// <summary>Playing: emitting, or stopped but with particles still alive.</summary>
    public bool IsPlaying => _playing && (_emitting || _count > 0);
    public bool IsEmitting => _playing && _emitting;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    /// <summary>World-space box around the live particles.</summary>
    public Bounds WorldBounds => _bounds;

    internal Particle[] Particles => _particles;
    internal bool MeshCapacityChanged = true;

    // ---- control -----------------------------------------------------------------------------------------

    /// <summary>Starts a new cycle (unless already emitting).</summary>
    public void Play()
    {
        if (IsEmitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = StartDelay;
        _rateCarry = 0f;
        ResetBursts();
    }

    /// <summary>Makes this a one-shot effect: no steady stream, only <paramref name="bursts"/>, over one cycle of
    /// <paramref name="duration"/> seconds that does not loop (<see cref="Play"/> runs it again).</summary>
    public void MakeOneShot(float duration, params ReadOnlySpan<ParticleBurst> bursts)
    {
        RateOverTime = 0f;
        Duration = duration;
        Looping = false;
        Bursts.Clear();
        foreach (var b in bursts) Bursts.Add(b);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureSeed();
        _playing = true;
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < count; i++) Spawn(in m);
    }

    protected override void Awake()
    {
        // Drawn by the scene renderer unless the interface draws it.
        if (GetComponent<ParticleRenderer>() == null && GetComponent<UIParticles>() == null) GameObject.AddComponent<ParticleRenderer>();
    }

    protected override void OnEnable()
    {
        ParticleSystem.Get(Runtime.Current).Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        ParticleSystem.Get(Runtime.Current).Remove(this);
        _playing = _emitting = false;
        _count = 0;
    }

    protected override void OnCloned(Component original)
    {
        var o = (ParticleEmitter)original;
        _particles = new Particle[o._particles.Length];
        _count = 0;
        _burstCycles = Array.Empty<int>();
        Bursts = new List<ParticleBurst>(o.Bursts);
        Shape = o.Shape.Clone();
        StartColor = o.StartColor.Clone();
        _slot = -1;
        _seeded = false;
        _playing = _emitting = false;
        MeshCapacityChanged = true;
    }

    // ---- simulation ----------------------------------------------------------------------------------------

    internal void Simulate(float dt)
    {
        EnsureSeed();
        var world = Transform.LocalToWorldMatrix;
        Integrate(dt, in world);
        if (_playing && _emitting) EmitOverTime(dt, in world);
        if (_playing && !_emitting && _count == 0) _playing = false;
        UpdateBounds(in world);
    }

    private void Integrate(float dt, in Matrix4x4 world)
    {
        var g = Gravity;
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero && Matrix4x4.Invert(world, out var inv))
            g = Vector3.TransformNormal(g, inv);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var ps = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into this slot and look at it again.
                ps[i] = ps[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
    }

    private void EmitOverTime(float dt, in Matrix4x4 world)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        float duration = MathF.Max(1e-3f, Duration);
        _time += dt;

        _rateCarry += RateOverTime * dt;
        int n = (int)_rateCarry;
        _rateCarry -= n;
        for (int i = 0; i < n; i++) Spawn(in world);

        FireBursts(in world);
        if (_time >= duration)
        {
            if (Looping)
            {
                _time -= duration * MathF.Floor(_time / duration);
                ResetBursts();
                FireBursts(in world); // bursts at the very start of the next cycle
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
    }

    private void ResetBursts()
    {
        if (_burstCycles.Length < Bursts.Count) _burstCycles = new int[Bursts.Count];
        Array.Clear(_burstCycles);
    }

    private void FireBursts(in Matrix4x4 world)
    {
        if (Bursts.Count == 0) return;
        if (_burstCycles.Length < Bursts.Count) ResetBursts();
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            while (_burstCycles[b] < burst.Cycles && _time >= burst.Time + _burstCycles[b] * burst.Interval)
            {
                _burstCycles[b]++;
                int count = burst.MaxCount > burst.MinCount ? burst.MinCount + (int)(_rng.Value * (burst.MaxCount - burst.MinCount + 1)) : burst.MinCount;
                for (int i = 0; i < count; i++) Spawn(in world);
            }
        }
    }

    private void Spawn(in Matrix4x4 world)
    {
        if (_count >= _particles.Length) return;
        float cycle = Duration > 0f ? Math.Clamp(_time / Duration, 0f, 1f) : 0f;
        ShapeSample(out var pos, out var dir);
        float speed = StartSpeed.Evaluate(cycle, _rng.Value);
        ref var p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Evaluate(cycle, _rng.Value));
        p.Size = StartSize.Evaluate(cycle, _rng.Value);
        p.Rotation = StartRotation.Evaluate(cycle, _rng.Value) * (MathF.PI / 180f);
        p.AngularVelocity = AngularVelocity.Evaluate(cycle, _rng.Value) * (MathF.PI / 180f);
        p.Color = StartColor.Evaluate(_rng.Value);
        p.Axis = _rng.OnUnitSphere();
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Vector3.Transform(pos, world);
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(dir, world) + new Vector3(1e-9f)) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
    }

    private void ShapeSample(out Vector3 pos, out Vector3 dir)
    {
        var s = Shape;
        float r = s.Radius;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Hemisphere:
            {
                var d = _rng.OnUnitSphere();
                if (s.Kind == ShapeKind.Hemisphere) d.Y = MathF.Abs(d.Y);
                float k = s.FromShell ? 1f : MathF.Cbrt(_rng.Value);
                pos = d * (r * k);
                dir = d;
                break;
            }
            case ShapeKind.Cone:
            {
                float a = _rng.Range(0f, MathF.Tau), k = MathF.Sqrt(_rng.Value);
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = radial * (r * k);
                // Tilt outwards in proportion to the distance from the axis (all of it at the rim).
                // A cone from a point spreads evenly over its angle instead.
                float tilt = s.Angle * (MathF.PI / 180f) * (r > 0f ? k : MathF.Sqrt(_rng.Value));
                dir = new Vector3(0f, MathF.Cos(tilt), 0f) + radial * MathF.Sin(tilt);
                break;
            }
            case ShapeKind.Box:
            {
                var b = s.BoxSize;
                pos = new Vector3(_rng.Range(-0.5f, 0.5f) * b.X, _rng.Range(-0.5f, 0.5f) * b.Y, _rng.Range(-0.5f, 0.5f) * b.Z);
                dir = Vector3.UnitY;
                break;
            }
            case ShapeKind.Circle:
            {
                float a = _rng.Range(0f, MathF.Tau), k = s.FromShell ? 1f : MathF.Sqrt(_rng.Value);
                var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                pos = radial * (r * k);
                dir = radial;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = _rng.OnUnitSphere();
                break;
        }
        if (s.RandomizeDirection > 0f)
            dir = Vector3.Normalize(Vector3.Lerp(dir, _rng.OnUnitSphere(), Math.Clamp(s.RandomizeDirection, 0f, 1f)) + new Vector3(1e-9f));
    }

    private void UpdateBounds(in Matrix4x4 world)
    {
        if (_count == 0) { var c = world.Translation; _bounds = new Bounds(c, c); return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float size = 0f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            size = MathF.Max(size, p.Size);
        }
        float pad = size * MathF.Max(1f, LengthScale) + (RenderMode == ParticleRenderMode.Stretched ? 1f : 0f);
        var box = new Bounds(min - new Vector3(pad), max + new Vector3(pad));
        _bounds = SimulationSpace == ParticleSpace.Local ? box.Transformed(world) : box;
    }

    private void EnsureSeed()
    {
        if (_seeded) return;
        _seeded = true;
        _rng = new FastRandom((uint)Runtime.Current.Random.Range(1, int.MaxValue));
    }

    // ---- per-particle values for drawing ---------------------------------------------------------------------

    internal float SizeAt(in Particle p)
    {
        float s = p.Size;
        if (SizeOverLifetime != null) s *= SizeOverLifetime.Evaluate(p.Age / p.Lifetime);
        return s;
    }

    internal Color ColorAt(in Particle p)
    {
        var c = p.Color;
        if (ColorOverLifetime != null) c *= ColorOverLifetime.Evaluate(p.Age / p.Lifetime);
        return c;
    }
}
