/*
 * Checks through the built mesh that an all-zero height curve leaves a stroke's built-in fresh end
 * in place, while a curve of tiny non-zero values flattens it.
 */
using Kestrova;

namespace Kestrova.Tests;

public sealed class FreshEndCurveTests : LibraryTest
{
    [Fact]
    public void An_all_zero_curve_keeps_the_built_in_fresh_end_but_an_authored_one_replaces_it()
    {
        var call = new StrokeCall { Current = 1.5f, FallTime = 0.3f };
        // Height points along -Z, so negating the largest Z gives the height of the least raised
        // vertex in the ring.
        float Lift() => -call.BuildMesh().Ring(1.45f, call.Tip.Points.Length).Max(v => v.Z);
        float builtIn = Lift();

        Native.setHeightCurve(new float[256], 256);
        Assert.Equal(builtIn, Lift(), 5);

        Native.setHeightCurve(Enumerable.Repeat(0.0001f, 256).ToArray(), 256);
        Assert.True(Lift() < builtIn * 0.1f);
    }
}
