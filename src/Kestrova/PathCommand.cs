namespace Kestrova;

/// <summary>
/// Drawing commands of a path (<c>svgCommands</c>): one uint32 per command. The low byte is the opcode
/// below; the upper 24 bits are reserved and must be 0. Commands consume the control points
/// (<c>svgPoints</c>) in order, all in absolute coordinates:
/// <list type="table">
/// <item><term>0 MoveTo</term><description>1 point: the pen jumps there and a subpath starts.</description></item>
/// <item><term>1 LineTo</term><description>1 point: straight line to it.</description></item>
/// <item><term>2 CubicTo</term><description>3 points: first control, second control, end.</description></item>
/// <item><term>3 QuadTo</term><description>2 points: control, end.</description></item>
/// <item><term>4 Close</term><description>0 points: straight line back to the subpath's start.</description></item>
/// </list>
/// A stroke path is one continuous line, so a MoveTo after drawing has begun is joined to the pen's
/// position by a straight line. A path that does not start with MoveTo starts at the origin.
/// <see cref="SvgPathParser"/> turns SVG path data (including relative and shorthand forms) into this encoding.
/// </summary>
public enum PathCommand : uint
{
    MoveTo = 0,
    LineTo = 1,
    CubicTo = 2,
    QuadTo = 3,
    Close = 4,
}

public static class PathCommands
{
    /// <summary>Control points a command consumes, or -1 for an unknown opcode.</summary>
    public static int PointCount(uint command) => (command & 0xFFu) switch
    {
        (uint)PathCommand.MoveTo => 1,
        (uint)PathCommand.LineTo => 1,
        (uint)PathCommand.CubicTo => 3,
        (uint)PathCommand.QuadTo => 2,
        (uint)PathCommand.Close => 0,
        _ => -1,
    };
}
