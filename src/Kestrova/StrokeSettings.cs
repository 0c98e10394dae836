namespace Kestrova;

internal delegate void CurveFill(Span<float> curve);

/// <summary>
/// Tuning of the fresh end of a stroke, set by <see cref="Native.configureStroke"/> and the two curves.
/// The last <see cref="FallRange"/> units behind the moving end still hang above the surface and the last
/// <see cref="ScaleRange"/> units are still settling to the brush's width; both settle as the per-call
/// fallTime and scaleTime run down from <see cref="FallTime"/> and <see cref="ScaleTime"/> to 0.
/// </summary>
internal sealed class StrokeSettings
{
    public const int CurveSamples = 256;

    /// <summary>How high the very end floats, as a share of the cream's local height.</summary>
    public float BrushHeight = 0.5f;
    public float FallTime = 0.3f;
    /// <summary>Polyline units behind the end that are still falling.</summary>
    public float FallRange = 0.5f;
    /// <summary>Width share of the cream right at the end while it is fresh.</summary>
    public float StartWidthPercent = 0.5f;
    public float ScaleTime = 0.3f;
    /// <summary>Polyline units behind the end that are still thinner than the brush.</summary>
    public float ScaleRange = 1f;

    /// <summary>Lift strength by distance from the end (t = 0 at the end, 1 at FallRange): 1 = fully lifted.</summary>
    public readonly float[] HeightCurve = new float[CurveSamples];
    /// <summary>Width while settling, by progress (0 = just piped at the end, 1 = settled): the share of the way
    /// from StartWidthPercent to the full width (values above 1 swell past it). Progress runs with the distance
    /// behind the end over ScaleRange and, once the end stops, with the time scaleTime has run down.</summary>
    public readonly float[] ScaleCurve = new float[CurveSamples];

    public StrokeSettings()
    {
        DefaultHeightCurve(HeightCurve);
        DefaultScaleCurve(ScaleCurve);
    }

    /// <summary>The built-in lift: a rope of cream sagging from the nozzle onto the cake.</summary>
    public static void DefaultHeightCurve(Span<float> curve)
    {
        for (int i = 0; i < curve.Length; i++)
        {
            float t = i / (float)(curve.Length - 1);
            curve[i] = (1 - t) * (1 - t);
        }
    }

    /// <summary>The built-in settling: eases from the thin end to the full width.</summary>
    public static void DefaultScaleCurve(Span<float> curve)
    {
        for (int i = 0; i < curve.Length; i++)
        {
            float t = i / (float)(curve.Length - 1);
            curve[i] = t * t * (3 - 2 * t);
        }
    }

    /// <summary>
    /// Stores a sampled curve. A curve that is zero everywhere (an unauthored curve samples to zeros)
    /// keeps the built-in shape; non-finite samples count as 0.
    /// </summary>
    public static void SetCurve(float[] target, ReadOnlySpan<float> values, int count, CurveFill fallback)
    {
        count = Math.Min(count, values.Length);
        bool any = false;
        for (int i = 0; i < count; i++)
            if (float.IsFinite(values[i]) && values[i] != 0)
                any = true;
        if (!any)
        {
            fallback(target);
            return;
        }
        Resample(values[..count], target);
    }

    /// <summary>Resamples evenly spaced samples onto the target's sample count (linear).</summary>
    public static void Resample(ReadOnlySpan<float> source, Span<float> target)
    {
        if (source.Length == 1)
        {
            target.Fill(float.IsFinite(source[0]) ? source[0] : 0);
            return;
        }
        for (int i = 0; i < target.Length; i++)
        {
            float t = target.Length == 1 ? 0 : i / (float)(target.Length - 1);
            target[i] = Sample(source, t);
        }
    }

    /// <summary>Linear lookup of t in [0, 1] over evenly spaced samples.</summary>
    public static float Sample(ReadOnlySpan<float> samples, float t)
    {
        int n = samples.Length;
        if (n == 0)
            return 0;
        if (!(t > 0))
            return Finite(samples[0]);
        if (t >= 1)
            return Finite(samples[n - 1]);
        float x = t * (n - 1);
        int i = (int)x;
        float f = x - i;
        return Finite(samples[i]) * (1 - f) + Finite(samples[i + 1]) * f;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0;
}
