/*
 * Tests the liquid simulation, a grid of glaze amounts that is poured into, stepped in time and
 * drawn into a pixel array. The constructor initialises the library and hands it the pixels; tests
 * then set a velocity map, pour, step with updateLiquid and read LiquidAmount or the image. The
 * grid belongs to the library, so a test that needs other parameters calls initLiquid again before
 * it pours. Cells are stored row by row, with row 0 at the bottom.
 */
using Kestrova;

namespace Kestrova.Tests;

public sealed class LiquidTests : LibraryTest
{
    private const int N = 128;
    private const float Step = 1f / 90f;
    private readonly Color32[] _pixels = new Color32[N * N];

    public LiquidTests()
    {
        // The tests rely on 10 as the pour radius, 1000 as the most a cell holds, 0.99 as the
        // damping and 0.5 as the coating that stays on a cell.
        Native.initLiquid(N, 0.0002f, 10, 0.6f, 1000, 0.99f, 0.5f);
        Native.setLiquidPixels(_pixels);
    }

    /// <summary>A map in the baked format: all x components, then all y components, little-endian floats.</summary>
    private static byte[] UniformMap(float vx, float vy, int side = N)
    {
        var bytes = new byte[2 * side * side * 4];
        for (int k = 0; k < side * side; k++)
        {
            BitConverter.TryWriteBytes(bytes.AsSpan(k * 4), vx);
            // The y block begins after all side * side x values, so cell k has its y at float side
            // * side + k.
            BitConverter.TryWriteBytes(bytes.AsSpan((side * side + k) * 4), vy);
        }
        return bytes;
    }

    /// <summary>
    /// Adds in double, so rounding over the 16384 cells does not blur the mass comparisons.
    /// </summary>
    private static double Mass() => Native.LiquidAmount.ToArray().Sum(a => (double)a);

    /// <summary>
    /// Mean column and row, weighted by amount. Something must have been poured first: with no mass
    /// the division gives NaN.
    /// </summary>
    private static (double x, double y) Centroid()
    {
        var a = Native.LiquidAmount;
        double sx = 0, sy = 0, m = 0;
        for (int k = 0; k < a.Length; k++)
        {
            sx += a[k] * (k % N);
            sy += a[k] * (k / N);
            m += a[k];
        }
        return (sx / m, sy / m);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0f)]       // pushes everything against the right wall
    [InlineData(-0.08f, -0.1f)]
    public void Without_damping_the_liquid_keeps_its_mass_and_stays_in_the_grid(float vx, float vy)
    {
        // A damping of 1 takes nothing away, so a change in mass would come from the flow or the
        // walls.
        Native.initLiquid(N, 0.0002f, 10, 0.6f, 1000, 1f, 0.5f);
        Native.setLiquidVelocityMap(UniformMap(vx, vy));
        for (int i = 0; i < 30; i++)
            Native.pourLiquid(100, 20);
        double poured = Mass();

        for (int i = 0; i < 900; i++)
            Native.updateLiquid(Step);

        // The allowance grows with the poured amount, one part in ten thousand, to cover float
        // rounding over 900 steps.
        Assert.Equal(poured, Mass(), poured * 1e-4);
        Assert.All(Native.LiquidAmount.ToArray(), a => Assert.True(a >= 0 && float.IsFinite(a)));
    }

    [Fact]
    public void Damping_only_takes_glaze_above_the_coating_and_coated_cells_stay_coated()
    {
        Native.setLiquidVelocityMap(UniformMap(0, -0.1f));
        for (int i = 0; i < 20; i++)
            Native.pourLiquid(64, 100);
        double previous = Mass();
        var coated = new bool[N * N];
        for (int i = 0; i < 300; i++)
        {
            Native.updateLiquid(Step);
            var a = Native.LiquidAmount;
            double mass = Mass();
            Assert.True(mass <= previous + 1e-3, "damping never adds glaze");
            previous = mass;
            for (int k = 0; k < a.Length; k++)
            {
                // Tested before the flag is updated, so a cell is held to its coating from the
                // step after it first reached 0.5.
                if (coated[k])
                    Assert.True(a[k] >= 0.5f - 1e-4f, $"cell {k} lost its coating");
                coated[k] |= a[k] >= 0.5f;
            }
        }
        // Once the excess has set, at least the coating remains and nothing moves any more.
        double coating = Native.LiquidAmount.ToArray().Sum(a => (double)Math.Min(a, 0.5f));
        Assert.True(Mass() >= coating);
        // Each cell counts for at most 0.5 in the coating, so this limits the excess still unset
        // to 5 percent.
        Assert.True(Mass() < coating * 1.05);
    }

    [Fact]
    public void A_downward_velocity_map_carries_the_glaze_down()
    {
        Native.setLiquidVelocityMap(UniformMap(0, -0.1f));
        for (int i = 0; i < 10; i++)
            Native.pourLiquid(64, 100);
        var (x0, y0) = Centroid();
        int lowestBefore = LowestWetRow();

        for (int i = 0; i < 90; i++)
            Native.updateLiquid(Step);

        var (x1, y1) = Centroid();
        // Rows count upwards, so running down means a smaller y.
        Assert.True(y1 < y0 - 2, $"centroid moved from {y0} to {y1}");
        Assert.Equal(x0, x1, 1);
        Assert.True(LowestWetRow() < lowestBefore - 5, "the glaze ran down and coated the cells on its way");
    }

    [Fact]
    public void Without_a_map_the_glaze_only_spreads_evenly()
    {
        // An empty map is the way to switch the flow off; it must leave the centre of mass where
        // it was.
        Native.setLiquidVelocityMap(ReadOnlySpan<byte>.Empty);
        for (int i = 0; i < 10; i++)
            Native.pourLiquid(64, 64);
        var (x0, y0) = Centroid();

        for (int i = 0; i < 90; i++)
            Native.updateLiquid(Step);

        var (x1, y1) = Centroid();
        Assert.Equal(x0, x1, 2);
        Assert.Equal(y0, y1, 2);
    }

    [Theory]
    [InlineData(128, 128)]     // a landing at uv 1.0
    [InlineData(-3, 64)]
    [InlineData(5000, -5000)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Pours_at_or_beyond_the_edge_touch_only_cells_of_the_grid(int x, int y)
    {
        Native.pourLiquid(x, y);
        Native.updateLiquid(Step);

        Assert.All(Native.LiquidAmount.ToArray(), a => Assert.True(a >= 0));
        // A pour reaches 10 cells around its centre, so it can touch the grid if it lies less than
        // 74 from the middle on both axes: 128 gives 64 and -3 gives 67, both near. For
        // int.MinValue the unchecked subtraction wraps to 2147483584, which is still far.
        bool near = Math.Abs(x - 64) < 64 + 10 && Math.Abs(y - 64) < 64 + 10;
        Assert.Equal(near, Mass() > 0);
    }

    [Fact]
    public void Pouring_never_fills_a_cell_beyond_the_maximum()
    {
        Native.initLiquid(N, 0.0002f, 4, 0.6f, 2f, 0.99f, 0.5f);
        for (int i = 0; i < 100; i++)
            Native.pourLiquid(20, 20);

        Assert.Equal(2f, Native.LiquidAmount.ToArray().Max(), 5);
    }

    [Fact]
    public void The_image_shows_coverage_in_every_channel_and_follows_each_step()
    {
        Native.pourLiquid(30, 40);
        Assert.All(_pixels, p => Assert.Equal(default, p));   // written by the step, not by the pour

        Native.updateLiquid(Step);
        var a = Native.LiquidAmount;
        for (int k = 0; k < a.Length; k++)
        {
            // An amount of 0.25 gives 127, and from the coating amount of 0.5 upwards the value
            // stays at 255.
            byte expected = (byte)Math.Min(255f, a[k] / 0.5f * 255f);
            Assert.Equal(new Color32(expected, expected, expected, expected), _pixels[k]);
        }
        Assert.Equal(255, _pixels[30 + 40 * N].A);

        // The reset must clear the image itself, since no step follows that would redraw it.
        Native.resetLiquid();
        Assert.All(_pixels, p => Assert.Equal(default, p));
    }

    [Fact]
    public void Coverage_grows_as_poured_glaze_runs()
    {
        Native.setLiquidVelocityMap(UniformMap(0, -0.1f));
        // An alpha above 80 means an amount of roughly 0.16 or more, so faint traces do not count
        // as covered.
        int Covered() => _pixels.Count(p => p.A > 80);
        for (int i = 0; i < 10; i++)
            Native.pourLiquid(64, 110);
        Native.updateLiquid(Step);
        int first = Covered();

        for (int i = 0; i < 120; i++)
            Native.updateLiquid(Step);

        Assert.True(Covered() > first * 1.3, $"{first} -> {Covered()}");
    }

    [Fact]
    public void A_map_of_another_size_is_resampled_and_a_malformed_one_means_no_flow()
    {
        Native.setLiquidVelocityMap(UniformMap(0, -0.1f, side: 64));
        for (int i = 0; i < 10; i++)
            Native.pourLiquid(64, 100);
        var (_, y0) = Centroid();
        for (int i = 0; i < 60; i++)
            Native.updateLiquid(Step);
        Assert.True(Centroid().y < y0 - 1);

        // 12345 bytes cannot hold two square blocks of four-byte floats, so the map is reported
        // and the earlier flow must stop.
        Native.setLiquidVelocityMap(new byte[12345]);
        var (_, y1) = Centroid();
        for (int i = 0; i < 60; i++)
            Native.updateLiquid(Step);
        // Without flow it no longer runs down (setting excess may only shift it up towards the coated top).
        Assert.True(Centroid().y >= y1 - 0.25, $"{y1} -> {Centroid().y}");
        Assert.Contains(Messages, m => m.Contains("velocity map"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(1000f)]        // a long hitch is capped, not blown up
    public void Odd_time_steps_are_harmless(float dt)
    {
        Native.setLiquidVelocityMap(UniformMap(0.1f, 0.1f));
        Native.pourLiquid(64, 64);
        double before = Mass();

        Native.updateLiquid(dt);

        // Damping may lower the mass, so only growth is ruled out; the next check catches a NaN
        // that spread from the time step.
        Assert.True(Mass() <= before + 1e-3);
        Assert.All(Native.LiquidAmount.ToArray(), a => Assert.True(a >= 0 && float.IsFinite(a)));
    }

    [Fact]
    public void A_step_allocates_nothing()
    {
        Native.setLiquidVelocityMap(UniformMap(0, -0.1f));
        Native.pourLiquid(64, 64);
        // A first pour and step run before the measurement, so one-time costs are not counted.
        Native.updateLiquid(Step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            Native.pourLiquid(64, 64);
            Native.updateLiquid(Step);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The scan starts at row 0, so the first wet cell lies in the lowest wet row. Wet means at
    /// least half the coating, and a grid without such a cell returns N, one above the top row.
    /// </summary>
    private static int LowestWetRow()
    {
        var a = Native.LiquidAmount;
        for (int k = 0; k < a.Length; k++)
            if (a[k] >= 0.25f)
                return k / N;
        return N;
    }
}
