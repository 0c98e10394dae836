/*
 * Checks the value curves: keyframe interpolation, wrapping outside the keys, JSON storage, random
 * sampling, and the Gradient and MinMaxCurve types built on the same idea of keys over time. Each
 * test makes its own curve and compares evaluated values with numbers worked out by hand. Most
 * expected values follow from a straight line or a constant, so a wrong time mapping shows up
 * directly in the result.
 */
using System.Text.Json;
using Engine.Curves;

namespace Engine.Tests.Curves;

public class CurveTests
{
    [Theory]
    // Flat tangents: the cubic smooth step 3s^2 - 2s^3.
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0.25f, 0.15625f)]
    // Out tangent 2 at the first key, both values 0: h10(0.5) * 2 = 0.25.
    [InlineData(2f, 0f, 0.5f, 0.25f)]
    public void Hermite_segment_matches_the_basis(float outTangent, float inTangent, float time, float expected)
    {
        // With a zero out tangent the curve rises from 0 to 1, which isolates the value terms. For
        // 0.25 that is 3 * 0.0625 - 2 * 0.015625 = 0.15625. With a non-zero tangent both ends are
        // 0, so the result comes from the tangent alone.
        var endValue = outTangent == 0f ? 1f : 0f;
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, outTangent), new Keyframe(1, endValue, inTangent, 0));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Keys_on_a_stretched_segment_scale_tangents_by_its_length()
    {
        // Linear factory over 0..4: slope 0.5 on both sides gives a straight line.
        var curve = AnimationCurve.Linear(0, 1, 4, 3);
        // At time 1 the fraction is 0.25 and the slope 0.5 must be multiplied by the length 4 to
        // give 1.5. Left unscaled, the same formula would give about 1.36.
        Assert.Equal(1.5f, curve.Evaluate(1f), 5);
        Assert.Equal(2.5f, curve.Evaluate(3f), 5);
    }

    [Theory]
    [InlineData(CurveWrap.Clamp, -1f, 0f)]
    [InlineData(CurveWrap.Clamp, 2.5f, 1f)]
    [InlineData(CurveWrap.Loop, 1.25f, 0.25f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.PingPong, 2.25f, 0.25f)]
    public void Wrap_modes_outside_the_key_range(CurveWrap wrap, float time, float expected)
    {
        // The line maps time to itself, so the expected value is simply the wrapped time. Loop
        // turns -0.25 into 0.75, and PingPong turns 1.25 into 2 - 1.25 = 0.75.
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.PreWrap = wrap;
        curve.PostWrap = wrap;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Keys_are_sorted_and_middle_keys_are_found()
    {
        // The keys are passed out of order on purpose. Evaluation searches by time, so the
        // constructor and AddKey must both leave them sorted.
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.Keys.Select(k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f), 5);
        Assert.Equal(0f, curve.FirstTime);
        Assert.Equal(2f, curve.LastTime);
        curve.AddKey(1.5f, 15f);
        Assert.Equal(15f, curve.Evaluate(1.5f), 5);
        Assert.Equal(new[] { 0f, 1f, 1.5f, 2f }, curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void Empty_single_and_stepped_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1, 7)).Evaluate(-5f));
        // An infinite tangent makes the segment a step: the first value holds right up to the next
        // key, and the new value starts exactly at that key's time.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5, float.PositiveInfinity, 0));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        Assert.Equal(4f, AnimationCurve.Constant(0, 1, 4).Evaluate(0.3f));
    }

    [Fact]
    public void Curve_round_trips_through_json_and_null_keys_are_empty()
    {
        var curve = AnimationCurve.EaseInOut(0, 0.5f, 2, 1.5f);
        curve.PostWrap = CurveWrap.Loop;
        var json = JsonSerializer.Serialize(curve);
        var back = JsonSerializer.Deserialize<AnimationCurve>(json)!;
        Assert.Equal(2, back.Length);
        Assert.Equal(CurveWrap.Loop, back.PostWrap);
        // Compared without a tolerance, so tangents as well as times and values must come back
        // from JSON unchanged.
        Assert.Equal(curve.Evaluate(0.7f), back.Evaluate(0.7f));

        // An explicit null in the JSON must act as an empty key list, which evaluates to 0, and
        // must not throw on first use.
        var broken = JsonSerializer.Deserialize<AnimationCurve>("{\"Keys\":null}")!;
        Assert.Equal(0f, broken.Evaluate(1f));
    }

    [Fact]
    public void Random_value_is_drawn_between_first_and_last_key_times()
    {
        var curve = AnimationCurve.Linear(2, 10, 4, 20);
        // The 0 to 1 input is stretched over the key times 2 to 4, so 0.5 means time 3 and gives
        // 15.
        Assert.Equal(10f, curve.EvaluateAt01(0f), 4);
        Assert.Equal(15f, curve.EvaluateAt01(0.5f), 4);
        var rng = new GameRandom(3);
        // The curve only rises from 10 to 20, so a draw outside that range would mean a time
        // outside the keys or a wrong value between them.
        for (int i = 0; i < 50; i++) Assert.InRange(curve.RandomValue(rng), 10f, 20f);
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_separately()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });
        // Colour and alpha have separate keys. At 0.25 the colour is a quarter of the way to blue,
        // but the alpha keys end at 0.5, so alpha is already halfway down.
        var mid = g.Evaluate(0.25f);
        Assert.Equal(0.75f, mid.R, 4);
        Assert.Equal(0.25f, mid.B, 4);
        Assert.Equal(0.5f, mid.A, 4);
        Assert.Equal(0f, g.Evaluate(0.8f).A);
        Assert.Equal(Color.Blue.B, g.Evaluate(2f).B);
        Assert.Equal(Color.White, new Gradient().Evaluate(0.5f));
        g.Mode = GradientMode.Fixed;
        // Fixed mode holds the earlier key's colour until the next key is reached. Blending would
        // have given 0.4 here.
        Assert.Equal(1f, g.Evaluate(0.6f).R);
    }

    [Fact]
    public void MinMaxCurve_modes()
    {
        Assert.Equal(3f, new MinMaxCurve(3f).Evaluate(0.5f, 0.9f));
        // The second argument picks a place between the two limits: 2 + (4 - 2) * 0.25 = 2.5. The
        // first is the time, which matters only for the curve modes below.
        Assert.Equal(2.5f, new MinMaxCurve(2f, 4f).Evaluate(0f, 0.25f));
        var lin = AnimationCurve.Linear(0, 0, 1, 1);
        // The second constructor argument multiplies the curve: 0.5 * 2 = 1.
        Assert.Equal(1f, new MinMaxCurve(lin, 2f).Evaluate(0.5f));
        var two = new MinMaxCurve(AnimationCurve.Constant(0, 1, 1), AnimationCurve.Constant(0, 1, 3));
        Assert.Equal(2f, two.Evaluate(0.3f, 0.5f));
    }
}
