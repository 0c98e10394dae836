using Kestrova;

namespace Kestrova.Tests;

public sealed class CurveTests : LibraryTest
{
    [Fact]
    public void Quantitize_samples_from_the_first_to_the_last_key()
    {
        var curve = Curve.Linear(2, 10, 4, 20);
        var samples = new float[256];

        CurveSampling.Quantitize(curve, samples);

        Assert.Equal(10f, samples[0]);
        Assert.Equal(20f, samples[255]);
        Assert.Equal(10f + 10f * 100 / 255, samples[100], 4);
    }

    [Fact]
    public void No_keys_give_zeros_and_one_key_gives_its_value()
    {
        var samples = Enumerable.Repeat(7f, 256).ToArray();
        CurveSampling.Quantitize(new Curve(), samples);
        Assert.All(samples, v => Assert.Equal(0f, v));

        CurveSampling.Quantitize(new Curve(new CurveKey(0.3f, 0.25f)), samples);
        Assert.All(samples, v => Assert.Equal(0.25f, v));
    }

    [Fact]
    public void Hermite_keys_pass_through_their_values_with_their_slopes()
    {
        var curve = new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);
        Assert.Equal(0.5f * 0.5f * (3 - 2 * 0.5f), curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(3));
        Assert.Equal(0f, curve.Evaluate(-3));
    }

    [Fact]
    public void An_all_zero_curve_keeps_the_built_in_fresh_end_but_an_authored_one_replaces_it()
    {
        var call = new StrokeCall { Current = 1.5f, FallTime = 0.3f };
        float Lift() => -call.BuildMesh().Ring(1.45f, call.Tip.Points.Length).Max(v => v.Z);
        float builtIn = Lift();

        Native.setHeightCurve(new float[256], 256);
        Assert.Equal(builtIn, Lift(), 5);

        Native.setHeightCurve(Enumerable.Repeat(0.0001f, 256).ToArray(), 256);
        Assert.True(Lift() < builtIn * 0.1f);
    }
}
