namespace Kestrova;

/// <summary>One key of a <see cref="Curve"/>: time, value and the slopes either side of it.</summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>
/// A keyed curve over time with cubic Hermite pieces between keys (slopes per key), held constant
/// before the first and after the last key. Tuning assets use it for width and fresh-end profiles.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] _keys;

    public Curve(params CurveKey[] keys)
    {
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>A straight line through (t0, v0) and (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 != t0 ? (v1 - v0) / (t1 - t0) : 0;
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>The same value everywhere over [0, 1].</summary>
    public static Curve Constant(float value) => new(new CurveKey(0, value), new CurveKey(1, value));

    public ReadOnlySpan<CurveKey> Keys => _keys;

    public int KeyCount => _keys.Length;

    public float Evaluate(float time)
    {
        CurveKey[] k = _keys;
        if (k.Length == 0)
            return 0;
        if (k.Length == 1 || time <= k[0].Time)
            return k[0].Value;
        if (time >= k[^1].Time)
            return k[^1].Value;
        int i = 1;
        while (k[i].Time < time)
            i++;
        CurveKey a = k[i - 1], b = k[i];
        float dt = b.Time - a.Time;
        if (dt <= 0)
            return b.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

/// <summary>Turns curves into the evenly spaced samples the entry points take.</summary>
public static class CurveSampling
{
    /// <summary>
    /// Samples at output.Length evenly spaced times from the first to the last key time (sample i at
    /// t = first + (last - first) × i / (Length - 1)). No keys gives zeros; one key gives its value.
    /// </summary>
    public static void Quantitize(int keyCount, float firstTime, float lastTime, Func<float, float> evaluate, Span<float> output)
    {
        if (keyCount <= 0 || output.IsEmpty)
        {
            output.Clear();
            return;
        }
        int last = output.Length - 1;
        for (int i = 0; i <= last; i++)
        {
            float f = last == 0 ? 0 : i / (float)last;
            float v = evaluate(firstTime + (lastTime - firstTime) * f);
            output[i] = float.IsFinite(v) ? v : 0;
        }
    }

    public static void Quantitize(Curve? curve, Span<float> output)
    {
        if (curve is null || curve.KeyCount == 0)
        {
            output.Clear();
            return;
        }
        ReadOnlySpan<CurveKey> keys = curve.Keys;
        Quantitize(keys.Length, keys[0].Time, keys[^1].Time, curve.Evaluate, output);
    }
}
