namespace Engine;

/// <summary>The game's random source; seeded from the command line for repeatable runs.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) { _random = seed.HasValue ? new Random(seed.Value) : new Random(); Seed = seed; }

    public int? Seed { get; private set; }

    public void Reseed(int seed) { _random = new Random(seed); Seed = seed; }

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (float)_random.NextDouble() * (maxInclusive - minInclusive);

    /// <summary>Float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    public System.Numerics.Vector2 InsideUnitCircle()
    {
        float a = Value * MathF.PI * 2f, r = MathF.Sqrt(Value);
        return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f), a = Value * MathF.PI * 2f, r = MathF.Sqrt(1 - z * z);
        return new System.Numerics.Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}

/// <summary>Static view of the current runtime's random source.</summary>
public static class Rng
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => Runtime.Current.Random.Range(minInclusive, maxInclusive);
    public static float Value => Runtime.Current.Random.Value;
}
