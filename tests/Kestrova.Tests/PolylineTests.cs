/*
 * Checks how path data becomes a row of evenly spaced points, and how the library reports input it
 * can't use. Path strings go through SvgPathParser, then Paths.Sample or Native.makePolyline, and
 * the result is judged by its count, length and positions. The spacing is library state that
 * outlives a call, so tests that set none rely on the 0.01 in force after LibraryTest's reset.
 * getPolyline hands out the points of the preceding makePolyline, so the two are called in that
 * order.
 */
using System.Numerics;
using Kestrova;

namespace Kestrova.Tests;

public sealed class PolylineTests : LibraryTest
{
    public static TheoryData<string, string, float> Shapes => new()
    {
        // name, path data, exact length
        { "line", "M 0 0 L 1 0", 1f },
        { "diagonal", "M 1 1 L 4 5", 5f },
        { "square", "M 0 0 H 1 V 1 H 0 Z", 4f },
        { "odd lengths", "M 0 0 L 0.013 0 L 0.013 0.5", 0.513f },
        { "circle", "M 1 0 C 1 0.5523 0.5523 1 0 1 C -0.5523 1 -1 0.5523 -1 0 C -1 -0.5523 -0.5523 -1 0 -1 C 0.5523 -1 1 -0.5523 1 0 Z", 2 * MathF.PI },
        { "quadratic arc", "M 0 0 Q 1 1 2 0", 2.2955871f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Sampled_paths_keep_their_length_and_never_exceed_the_spacing(string name, string data, float length)
    {
        var pts = Paths.Sample(SvgPathParser.Parse(data), spacing: 0.01);

        Assert.True(Math.Abs(Paths.Length(pts) - length) < length * 0.0005f, $"{name}: {Paths.Length(pts)} vs {length}");
        // The 0.013 line of "odd lengths" sets the floor: at spacing 0.01 it needs two steps of
        // 0.0065 each, just above the 0.0064 asserted below.
        float shortest = float.MaxValue;
        for (int i = 1; i < pts.Length; i++)
        {
            float d = Vector2.Distance(pts[i - 1], pts[i]);
            Assert.True(d <= 0.01f + 1e-5f, $"{name}: gap {d} at {i}");
            shortest = Math.Min(shortest, d);
        }
        // Equal pieces per command: only a command shorter than the spacing gives a short step.
        Assert.True(shortest > 0.0064f, $"{name}: shortest step {shortest}");
    }

    [Fact]
    public void A_circle_stays_on_its_radius_and_closes_exactly()
    {
        // Index 4 is the "circle" row, so a row inserted above it in Shapes would silently change
        // what this test samples.
        var pts = Paths.Sample(SvgPathParser.Parse(Shapes.Select(r => (string)r[1]).ElementAt(4)));

        Assert.Equal(pts[0], pts[^1]);
        Assert.All(pts, p => Assert.InRange(p.Length(), 0.9995f, 1.0005f));
    }

    [Fact]
    public void Corners_of_a_polygon_are_kept()
    {
        var pts = Paths.Sample(SvgPathParser.Parse("M 0 0 H 1 V 1 H 0 Z"));

        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) })
            Assert.Contains(pts, p => Vector2.Distance(p, corner) < 1e-6f);
        // Four sides of 100 steps each, plus the starting point; a corner shared by two sides is
        // stored once.
        Assert.Equal(401, pts.Length);
    }

    [Fact]
    public void The_node_transformation_scales_rotates_and_moves_before_sampling()
    {
        var path = SvgPathParser.Parse("M 0 0 L 1 0");

        // The end point (1, 0) scales to (2, 0), turns a quarter to (0, 2) and moves to (3, 6).
        // Turning before scaling would use sy instead and end at (3, 9).
        var pts = Paths.Sample(path, spacing: 0.01, x: 3, y: 4, angle: Math.PI / 2, sx: 2, sy: 5);

        Assert.Equal(201, pts.Length);
        Assert.True(Vector2.Distance(pts[0], new Vector2(3, 4)) < 1e-5f);
        Assert.True(Vector2.Distance(pts[^1], new Vector2(3, 6)) < 1e-5f);
        Assert.InRange(Paths.Length(pts), 1.9999f, 2.0001f);
    }

    [Fact]
    public void A_later_move_joins_the_pieces_with_a_line()
    {
        var pts = Paths.Sample(SvgPathParser.Parse("M 0 0 H 1 M 1 1 H 2"));

        // Two unit lines plus the unit join from (1, 0) to (1, 1) make 3.
        Assert.InRange(Paths.Length(pts), 2.9999f, 3.0001f);
        Assert.Equal(new Vector2(2, 1), pts[^1]);
    }

    public static TheoryData<uint[], int, int> BadCommands => new()
    {
        // commands, control points, expected samples (everything before the fault)
        { new uint[] { 0, 1, 2 }, 3, 101 },        // cubic needs three points, one remains
        { new uint[] { 0, 1, 99, 1 }, 3, 101 },    // unknown opcode
        { new uint[] { 0 }, 1, 1 },                // a lone move is a single point
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void Broken_commands_cut_the_path_and_are_reported(uint[] commands, int points, int expected)
    {
        var svg = new[] { new PathPoint(0, 0), new PathPoint(1, 0), new PathPoint(2, 0) }[..points];

        int n = Native.makePolyline(svg, commands, points, 0, 0, 0, 1, 1);

        Assert.Equal(expected, n);
        // The lone move is valid input, so a message is demanded only for the rows that hold a
        // fault.
        if (expected > 1)
            Assert.NotEmpty(Messages);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    public void A_spacing_that_is_not_positive_is_ignored(double spacing)
    {
        // The first bad value must not upset the later valid 0.05, and the second must leave that
        // 0.05 in force: both samplings give 20 steps, so 21 points.
        Native.setSpacing(spacing);
        var pts = Paths.Sample(SvgPathParser.Parse("M 0 0 L 1 0"), spacing: 0.05);
        Native.setSpacing(spacing);
        int n = Native.makePolyline(SvgPathParser.Parse("M 0 0 L 1 0").Points, SvgPathParser.Parse("M 0 0 L 1 0").Commands, 2, 0, 0, 0, 1, 1);

        Assert.Equal(21, pts.Length);
        Assert.Equal(21, n);
        Assert.NotEmpty(Messages);
    }

    [Fact]
    public void A_huge_path_is_sampled_more_coarsely_instead_of_exhausting_memory()
    {
        var path = SvgPathParser.Parse("M 0 0 L 100000 0");

        // At spacing 0.01 this line would need ten million steps.
        int n = Native.makePolyline(path.Points, path.Commands, 2, 0, 0, 0, 1, 1);

        Assert.InRange(n, 2, BezierSampler.MaxSamples + 1);
        Assert.NotEmpty(Messages);
    }

    [Fact]
    public void GetPolyline_copies_only_what_fits()
    {
        var path = SvgPathParser.Parse("M 0 0 L 1 0");
        Native.makePolyline(path.Points, path.Commands, 2, 0, 0, 0, 1, 1);
        var few = new Vector2[5];

        Assert.Equal(5, Native.getPolyline(few));
        // The fifth point lies four steps of 0.01 from the start.
        Assert.Equal(new Vector2(0.04f, 0), few[4]);
    }
}

public sealed class DiagnosticsTests : LibraryTest
{
    [Fact]
    public void A_fault_repeated_every_frame_is_logged_once()
    {
        var tip = TipProfile.Round(8);
        // The first segment pair covers the whole tip; the second, 5 and 100, reaches past its
        // points and triggers the message.
        var broken = new TipProfile(tip.Points, tip.Normals, tip.Uvs, [0, tip.Points.Length, 5, 100]);
        for (int frame = 0; frame < 10; frame++)
            new StrokeCall { Tip = broken }.Build();
        Native.setSpacing(-1);

        // Ten identical faults leave one message, and the rejected spacing adds a different one.
        Assert.Equal(2, Messages.Count);
        Assert.StartsWith("Kestrova: ", Messages[0]);
    }
}
