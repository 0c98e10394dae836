using System.Numerics;
using Engine.Curves;

namespace Engine.Particles;

public enum ParticleSpace : byte
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were born when the emitter moves.</summary>
    World,
}

public enum ParticleRenderMode : byte
{
    /// <summary>Quads facing the camera, spun by their rotation.</summary>
    Billboard,
    /// <summary>Quads facing the camera, stretched along their velocity (sparks, streaks).</summary>
    Stretched,
    /// <summary>Flat quads tumbling in 3D about their own axis (confetti, petals).</summary>
    Tumbling,
}

public enum ShapeKind : byte
{
    /// <summary>From the emitter's origin in random directions.</summary>
    Point,
    /// <summary>Inside (or on the surface of) a sphere, moving outwards.</summary>
    Sphere,
    /// <summary>The upper (+Y) half of a sphere.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleShape.Radius"/> on the XZ plane, within <see cref="ParticleShape.Angle"/> of +Y.</summary>
    Cone,
    /// <summary>Inside a box of <see cref="ParticleShape.BoxSize"/>, moving along +Y.</summary>
    Box,
    /// <summary>On a disc in the XZ plane, moving outwards in the plane.</summary>
    Circle,
}

/// <summary>Where particles are born and which way they start moving, in the emitter's local frame.</summary>
public sealed class ParticleShape
{
    public ShapeKind Kind { get; set; } = ShapeKind.Cone;
    public float Radius { get; set; } = 0.5f;
    /// <summary>Cone half-angle in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Born on the surface (sphere, hemisphere, circle edge) instead of inside.</summary>
    public bool FromShell { get; set; }
    /// <summary>0: directions follow the shape; 1: fully random directions.</summary>
    public float RandomizeDirection { get; set; }

    public ParticleShape Clone() => (ParticleShape)MemberwiseClone();
}

/// <summary>Particles emitted all at once at a time of the emitter's cycle, optionally repeated.</summary>
public struct ParticleBurst
{
    public ParticleBurst(float time, int count, int maxCount = -1, int cycles = 1, float interval = 0.1f)
    {
        Time = time; MinCount = count; MaxCount = maxCount < 0 ? count : maxCount; Cycles = Math.Max(1, cycles); Interval = interval;
    }

    public float Time;
    public int MinCount, MaxCount;
    public int Cycles;
    public float Interval;
}

public enum ColorRangeMode : byte { Constant, RandomBetween, Palette, Gradient }

/// <summary>A start colour: one colour, a random blend of two, a random pick from a palette, or a random
/// point of a gradient.</summary>
public sealed class ColorRange
{
    private Color[] _palette = Array.Empty<Color>();

    public ColorRange() { }
    public ColorRange(Color color) { Mode = ColorRangeMode.Constant; A = color; }
    public ColorRange(Color a, Color b) { Mode = ColorRangeMode.RandomBetween; A = a; B = b; }

    public ColorRangeMode Mode { get; set; }
    public Color A { get; set; } = Color.White;
    public Color B { get; set; } = Color.White;
    public Gradient? Gradient { get; set; }

    public static ColorRange Palette(params Color[] colors) => new() { Mode = ColorRangeMode.Palette, _palette = (Color[])colors.Clone() };
    public static ColorRange FromGradient(Gradient gradient) => new() { Mode = ColorRangeMode.Gradient, Gradient = gradient };

    public static implicit operator ColorRange(Color c) => new(c);

    /// <summary>The colour for a uniform draw <paramref name="u"/> in 0..1.</summary>
    public Color Evaluate(float u) => Mode switch
    {
        ColorRangeMode.RandomBetween => Color.LerpUnclamped(A, B, u),
        ColorRangeMode.Palette when _palette.Length > 0 => _palette[Math.Min(_palette.Length - 1, (int)(u * _palette.Length))],
        ColorRangeMode.Gradient when Gradient != null => Gradient.Evaluate(u),
        _ => A,
    };

    public ColorRange Clone()
    {
        var c = (ColorRange)MemberwiseClone();
        c._palette = (Color[])_palette.Clone();
        return c;
    }
}

/// <summary>One live particle.</summary>
internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Vector3 Axis;
    public float Age, Lifetime;
    public float Size, Rotation, AngularVelocity;
    public Color Color;
}

/// <summary>A small fast random source owned by one emitter (no allocation, own sequence).</summary>
internal struct FastRandom
{
    private uint _state;

    public FastRandom(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    public float Value
    {
        get
        {
            uint x = _state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            _state = x;
            return (x >> 8) * (1f / 16777216f);
        }
    }

    public float Range(float a, float b) => a + (b - a) * Value;

    public Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), a = Range(0f, MathF.Tau), r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }
}
