using System.Numerics;
using System.Runtime.InteropServices;

namespace Kestrova;

/// <summary>One 32-bit RGBA pixel, byte order r, g, b, a (same layout as the engine's colour bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public override readonly string ToString() => $"({R}, {G}, {B}, {A})";
}

/// <summary>A path control point: two 64-bit floats, x then y.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct PathPoint : IEquatable<PathPoint>
{
    public double X;
    public double Y;

    public PathPoint(double x, double y)
    {
        X = x;
        Y = y;
    }

    public readonly bool Equals(PathPoint other) => X == other.X && Y == other.Y;
    public override readonly bool Equals(object? obj) => obj is PathPoint p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => $"({X}, {Y})";
}

/// <summary>
/// One active paint blob handed to <see cref="Native.updateGlaze"/>: four packed floats.
/// <see cref="Position"/> is centred on the glaze grid and measured in grid side lengths
/// (so ±0.5 is the grid's edge); <see cref="Radius"/> is in grid units; <see cref="Lifetime"/> in seconds.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct GlazeElementInfo
{
    public Vector2 Position;
    public float Radius;
    public float Lifetime;

    public GlazeElementInfo(Vector2 position, float radius, float lifetime)
    {
        Position = position;
        Radius = radius;
        Lifetime = lifetime;
    }
}
