/*
 * Checks the easing curves as plain functions of time, so no runtime is needed. One theory runs
 * general rules over all values of the Ease enum, another compares chosen curves with worked
 * values, and the last test covers overshoot and the meaning of Unset.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested without touching this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_has_no_jumps(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the value must already be close (catches mis-scaled exponentials).
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-5f), 0.99f, 1.01f);
        // Piecewise eases must join up: no step of 1/2000 moves the value by more than 0.05.
        float prev = 0f;
        for (int i = 1; i <= 2000; i++)
        {
            float v = Easing.Evaluate(ease, i / 2000f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at t={i / 2000f}: {prev} -> {v}");
            prev = v;
        }
    }

    /// <summary>
    /// The expected values follow from the usual formulas: InOutCubic at 0.25 is 4 * 0.25^3 =
    /// 0.0625, and OutCubic at 0.5 is 1 - 0.5^3 = 0.875. InBack is negative because it first pulls
    /// back below its start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Back_eases_overshoot_and_unset_means_out_quad()
    {
        float peak = 0f;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.05f, 1.2f);
        // Compared without tolerance, so Unset must give the very same result as OutQuad.
        Assert.Equal(Easing.Evaluate(Ease.OutQuad, 0.3f), Easing.Evaluate(Ease.Unset, 0.3f));
    }
}
