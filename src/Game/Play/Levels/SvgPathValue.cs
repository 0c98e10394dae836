using System.Text.Json;
using Kestrova;

namespace Pavo;

/// <summary>
/// The <c>svg</c> field: SVG path data parsed by the geometry library. Besides malformed data it refuses
/// paths that parse but cannot be piped along: empty, only a move, or drawing so little that it fits a box
/// smaller than <see cref="LevelLimits.MinPathSize"/>; and paths too big to sample or with coordinates that
/// are not finite 32-bit floats.
/// </summary>
public static class SvgPathValue
{
    public const string Key = "svg";

    public static bool TryRead(JsonElement v, out SvgPath path, out string why)
    {
        path = null!;
        why = "";
        if (v.ValueKind != JsonValueKind.String) { why = "must be SVG path data"; return false; }
        var text = v.GetString()!;
        if (string.IsNullOrWhiteSpace(text)) { why = "is an empty path"; return false; }
        // A point takes at least two characters ("1 "), so longer text may hold too many.
        if (text.Length > LevelLimits.MaxPathPoints * 64) { why = $"path data is longer than {LevelLimits.MaxPathPoints * 64} characters"; return false; }
        var svg = SvgPathParser.Parse(text);
        if (!svg.Ok) { why = $"bad SVG path data: {svg.Error}"; return false; }
        if (svg.Points.Length > LevelLimits.MaxPathPoints)
        {
            why = $"has {svg.Points.Length} points; at most {LevelLimits.MaxPathPoints} are allowed";
            return false;
        }
        foreach (var p in svg.Points)
            if (!(Math.Abs(p.X) <= LevelLimits.MaxPathCoordinate && Math.Abs(p.Y) <= LevelLimits.MaxPathCoordinate))
            {
                why = $"has a point outside ±{LevelFaults.Number(LevelLimits.MaxPathCoordinate)} ({LevelFaults.Number(p.X)}, {LevelFaults.Number(p.Y)})";
                return false;
            }
        double size = DrawnSize(svg);
        if (size < LevelLimits.MinPathSize)
        {
            why = size == 0 ? "draws nothing (a path needs a line or curve of some length)"
                : $"is too small to pipe along ({LevelFaults.Number(Math.Round(size, 4))} across; at least {LevelFaults.Number(LevelLimits.MinPathSize)})";
            return false;
        }
        path = svg;
        return true;
    }

    /// <summary>The diagonal of the box around everything the path draws (moves alone draw nothing). Curves lie
    /// inside their control points, so a box that holds those bounds the drawing.</summary>
    public static double DrawnSize(SvgPath svg)
    {
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        bool drew = false;
        double penX = 0, penY = 0, startX = 0, startY = 0;
        int next = 0;
        void Take(double x, double y)
        {
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        foreach (uint command in svg.Commands)
        {
            int need = PathCommands.PointCount(command);
            if (need < 0 || next + need > svg.Points.Length) break;
            var op = (PathCommand)(command & 0xFFu);
            if (op == PathCommand.MoveTo)
            {
                // After drawing has begun a move is joined to the pen by a straight line.
                if (drew) { Take(penX, penY); Take(svg.Points[next].X, svg.Points[next].Y); }
                penX = startX = svg.Points[next].X;
                penY = startY = svg.Points[next].Y;
            }
            else
            {
                Take(penX, penY);
                if (op == PathCommand.Close) { Take(startX, startY); penX = startX; penY = startY; }
                else
                {
                    for (int i = 0; i < need; i++) Take(svg.Points[next + i].X, svg.Points[next + i].Y);
                    penX = svg.Points[next + need - 1].X;
                    penY = svg.Points[next + need - 1].Y;
                }
                drew = true;
            }
            next += need;
        }
        if (!drew) return 0;
        double w = maxX - minX, h = maxY - minY;
        return Math.Sqrt(w * w + h * h);
    }
}
