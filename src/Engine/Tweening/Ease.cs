/*
 * Turns a tween's normalised time into progress along a curve chosen by an Ease value. Evaluate is
 * the way in: it settles both ends first, then picks a formula, with Pow and OutBounce as helpers.
 * An out curve is its in curve mirrored, 1 - in(1 - t), and an in-out curve squeezes the two into
 * half the time and half the height each. Nothing is stored, so a result depends only on the
 * arguments.
 */
namespace Engine.Tweening;

/// <summary>Shape of a tween's progress over time. <see cref="Unset"/> means "the default ease"
/// (<see cref="TweenSettings.DefaultEase"/>, <see cref="Ease.OutQuad"/> unless changed).</summary>
public enum Ease : byte
{
    /// <summary>
    /// Has value 0, so a default-initialised Ease is Unset. Evaluate draws it as OutQuad without
    /// reading TweenSettings, so a changed default must be put in its place before the call.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The easing functions: map normalised time 0..1 to progress; every one is 0 at 0 and 1 at 1.
/// Back and elastic overshoot in between.</summary>
public static class Easing
{
    /// <summary>Overshoot of the back eases when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>
    /// Only the back cases read overshoot; the elastic ones swing by fixed amounts.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot)
    {
        // The ends must be exact and the formulas need t inside 0..1: InElastic would give about
        // -0.0005 at 0, and InCirc at 2 would take the root of -3.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.Unset:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(2f - 2f * t, 3) * 0.5f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            // The factor is half of 2 to the power n, here 8, so both halves meet at 0.5.
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(2f - 2f * t, 4) * 0.5f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(2f - 2f * t, 5) * 0.5f;
            // The exponential curves are offset and rescaled so they reach exactly 0 and 1.
            case Ease.InExpo: return (MathF.Pow(2f, 10f * (t - 1f)) - 0.0009765625f) / (1f - 0.0009765625f);
            // At 0.5 InExpo is about 0.0303, so this gives about 0.9697.
            case Ease.OutExpo: return 1f - Evaluate(Ease.InExpo, 1f - t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * Evaluate(Ease.InExpo, 2f * t) : 1f - 0.5f * Evaluate(Ease.InExpo, 2f - 2f * t);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f);
            // Negative while t < overshoot / (overshoot + 1), about 0.63 by default; the lowest
            // point is about -0.1.
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                // Halving the height would halve the dip too; the larger factor, about 2.595 by
                // default, brings it back to about 0.1.
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return 0.5f * (u * u * ((s + 1f) * u - s)); }
                float v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                // At 0.5 the angle is -11.125 + 10 = -1.125 times c, or -pi/2, so both branches
                // give 0.5.
                const float c = 2f * MathF.PI / 4.5f;
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)
                    : 0.5f * MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            // An undeclared value, such as a cast byte, runs linearly.
            default: return t;
        }
    }

    /// <summary>
    /// Needs n of at least 1; a smaller n returns v itself.
    /// </summary>
    private static float Pow(float v, int n)
    {
        float r = v;
        for (int i = 1; i < n; i++) r *= v;
        return r;
    }

    private static float OutBounce(float t)
    {
        // n is d squared, so the first arc reaches 1 at t = 1/d. Each later arc is centred on its
        // low point: t = 0.5 becomes about -0.045 and gives 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
