using System.Numerics;
using Kestrova;

namespace Kestrova.Tests;

public sealed class SvgPathParserTests
{
    private const uint M = (uint)PathCommand.MoveTo, L = (uint)PathCommand.LineTo, C = (uint)PathCommand.CubicTo,
        Q = (uint)PathCommand.QuadTo, Z = (uint)PathCommand.Close;

    public static TheoryData<string, uint[], double[]> Cases => new()
    {
        { "M10 20 L30 40", [M, L], [10, 20, 30, 40] },
        { "m10 20 l5 5 l-1,-2", [M, L, L], [10, 20, 15, 25, 14, 23] },
        { "M0 0 10 0 10 10", [M, L, L], [0, 0, 10, 0, 10, 10] },                 // implicit lines after a move
        { "m1 1 2 2", [M, L], [1, 1, 3, 3] },                                     // ... relative after m
        { "M1 2 H5 V7 h-1 v-2", [M, L, L, L, L], [1, 2, 5, 2, 5, 7, 4, 7, 4, 5] },
        { "M0 0 C1 2 3 4 5 6", [M, C], [0, 0, 1, 2, 3, 4, 5, 6] },
        { "M1 1 c1 0 2 1 2 2", [M, C], [1, 1, 2, 1, 3, 2, 3, 3] },
        { "M0 0 C0 1 1 1 1 0 S2 -1 2 0", [M, C, C], [0, 0, 0, 1, 1, 1, 1, 0, 1, -1, 2, -1, 2, 0] },  // S reflects
        { "M0 0 L1 0 S2 1 3 0", [M, L, C], [0, 0, 1, 0, 1, 0, 2, 1, 3, 0] },     // S after a line: no reflection
        { "M0 0 Q1 1 2 0 T4 0", [M, Q, Q], [0, 0, 1, 1, 2, 0, 3, -1, 4, 0] },     // T reflects
        { "M0 0 q1 1 2 0 t2 0", [M, Q, Q], [0, 0, 1, 1, 2, 0, 3, -1, 4, 0] },
        { "M0 0 T2 0", [M, Q], [0, 0, 0, 0, 2, 0] },                              // T without a quad: control = pen
        { "M0 0 H1 Z m1 1 h1", [M, L, Z, M, L], [0, 0, 1, 0, 1, 1, 2, 1] },     // after Z the pen is the start
        { "M.5.5-1e1,2E-1", [M, L], [0.5, 0.5, -10, 0.2] },                       // compact numbers
        { "  ", [], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Path_data_becomes_absolute_commands(string data, uint[] commands, double[] coordinates)
    {
        var path = SvgPathParser.Parse(data);

        Assert.True(path.Ok, path.Error);
        Assert.Equal(commands, path.Commands);
        Assert.Equal(coordinates, path.Points.SelectMany(p => new[] { p.X, p.Y }).Select(v => Math.Round(v, 9)));
    }

    public static TheoryData<string, float, Vector2> Arcs => new()
    {
        // path, length, end point
        { "M 1 0 A 1 1 0 0 1 -1 0", MathF.PI, new Vector2(-1, 0) },                 // half circle, counter-clockwise in y-up
        { "M 1 0 A 1 1 0 1 0 0 -1", 1.5f * MathF.PI, new Vector2(0, -1) },          // the large way round
        { "M 1 0 a 1 1 0 0 0 -1 -1", 0.5f * MathF.PI, new Vector2(0, -1) },         // relative, small arc
        { "M 0 0 A 0.1 0.1 0 0 1 2 0", MathF.PI, new Vector2(2, 0) },               // radii too small: scaled up to 1
        { "M 0 0 A 2 1 90 0 1 0 4", 4.8442f, new Vector2(0, 4) },                      // rotated ellipse: half its perimeter
        { "M 0 0 A 0 5 0 0 1 3 4", 5f, new Vector2(3, 4) },                          // a zero radius is a line
        { "M0 0a1 1 0 012 0", MathF.PI, new Vector2(2, 0) },                         // flags written together
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void Arcs_become_cubic_curves_of_the_right_length(string data, float length, Vector2 end)
    {
        var path = SvgPathParser.Parse(data);
        Assert.True(path.Ok, path.Error);

        Native.ResetState();
        var pts = Paths.Sample(path, spacing: 0.005);

        Assert.True(Vector2.Distance(end, pts[^1]) < 1e-6f, $"ends at {pts[^1]}");
        Assert.True(MathF.Abs(Paths.Length(pts) - length) < length * 0.002f, $"{Paths.Length(pts)} vs {length}");
    }

    [Theory]
    [InlineData("M0 0 L1 0 A1 1 0 2 1 2 0", 2)]     // a flag must be 0 or 1
    [InlineData("M0 0 L1 0 L2", 2)]                 // missing coordinate
    [InlineData("10 10 L1 0", 0)]                   // no command first
    [InlineData("M0 0 Z 5 5", 1)]                   // numbers after close
    [InlineData("M0 0 L1 x", 1)]
    public void Malformed_data_reports_where_and_keeps_what_came_before(string data, int points)
    {
        var path = SvgPathParser.Parse(data);

        Assert.False(path.Ok);
        Assert.Equal(points, path.Points.Length);
        Assert.Equal(path.Points.Length, path.Commands.Sum(c => PathCommands.PointCount(c)));
    }
}
