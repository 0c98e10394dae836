using System.Text.Json.Serialization;

namespace Engine.Curves;

public enum MinMaxMode : byte
{
    Constant,
    /// <summary>A random value between <see cref="MinMaxCurve.Min"/> and <see cref="MinMaxCurve.Max"/>.</summary>
    RandomBetweenConstants,
    /// <summary><see cref="MinMaxCurve.Curve"/> at the given time, times <see cref="MinMaxCurve.Multiplier"/>.</summary>
    Curve,
    /// <summary>A random blend of <see cref="MinMaxCurve.MinCurve"/> and <see cref="MinMaxCurve.Curve"/> at the given time.</summary>
    RandomBetweenCurves,
}

/// <summary>A value that is a constant, a random pick between two constants, a curve over time, or a random
/// pick between two curves. <paramref name="time"/> arguments run 0..1 over whatever the owner animates.</summary>
public sealed class MinMaxCurve
{
    public MinMaxCurve() { }
    public MinMaxCurve(float constant) { Mode = MinMaxMode.Constant; Max = constant; }
    public MinMaxCurve(float min, float max) { Mode = MinMaxMode.RandomBetweenConstants; Min = min; Max = max; }
    public MinMaxCurve(AnimationCurve curve, float multiplier = 1f) { Mode = MinMaxMode.Curve; Curve = curve; Multiplier = multiplier; }
    public MinMaxCurve(AnimationCurve min, AnimationCurve max, float multiplier = 1f)
    {
        Mode = MinMaxMode.RandomBetweenCurves; MinCurve = min; Curve = max; Multiplier = multiplier;
    }

    public MinMaxMode Mode { get; set; }
    /// <summary>The lower constant.</summary>
    public float Min { get; set; }
    /// <summary>The constant, or the upper constant.</summary>
    public float Max { get; set; }
    /// <summary>The curve, or the upper curve.</summary>
    public AnimationCurve? Curve { get; set; }
    public AnimationCurve? MinCurve { get; set; }
    public float Multiplier { get; set; } = 1f;

    [JsonIgnore] public float Constant { get => Max; set => Max = value; }

    /// <summary>The value at <paramref name="time"/>; <paramref name="blend"/> (0..1) picks between the two
    /// ends for the random modes, so a caller can keep one draw per particle or piece.</summary>
    public float Evaluate(float time, float blend = 0.5f) => Mode switch
    {
        MinMaxMode.Constant => Max,
        MinMaxMode.RandomBetweenConstants => Min + (Max - Min) * blend,
        MinMaxMode.Curve => (Curve?.Evaluate(time) ?? 0f) * Multiplier,
        MinMaxMode.RandomBetweenCurves =>
            MathX.LerpUnclamped(MinCurve?.Evaluate(time) ?? 0f, Curve?.Evaluate(time) ?? 0f, blend) * Multiplier,
        _ => Max,
    };

    public float Evaluate(float time, GameRandom random) => Evaluate(time, random.Value);

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
