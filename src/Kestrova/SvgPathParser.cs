/*
 * Turns SVG path text into parallel lists of absolute points and drawing codes. Parse walks the
 * text once: a letter sets the command in force, and each turn of its loop reads that command's
 * numbers through Reader, appends one segment and moves the current point. Commands hold no point
 * indices, so points and commands must be appended in step: one point for a move or line, two for
 * a quadratic, three for a cubic, none for a close. Bad input does not throw; it ends the walk,
 * and the message travels in SvgPath beside the segments read so far.
 */
using System.Globalization;

namespace Kestrova;

/// <summary>A path in the library's encoding, with the parser's complaint when the data was malformed.</summary>
public sealed class SvgPath
{
    /// <summary>
    /// Keeps the given arrays without copying them, so a caller that changes them afterwards
    /// changes this path too.
    /// </summary>
    public SvgPath(PathPoint[] points, uint[] commands, string? error)
    {
        Points = points;
        Commands = commands;
        Error = error;
    }

    /// <summary>Control points (<c>svgPoints</c>).</summary>
    public PathPoint[] Points { get; }

    /// <summary>Drawing commands (<c>svgCommands</c>, see <see cref="PathCommand"/>).</summary>
    public uint[] Commands { get; }

    /// <summary>Null when the whole data was understood; otherwise what went wrong and where. The path then
    /// holds everything before the fault, as SVG renderers do.</summary>
    public string? Error { get; }

    /// <summary>
    /// Also true for an empty path, since null or blank data gives no points and no error.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>
/// Reads SVG path data ("M 10 10 c 5 0 ..."): M/L/H/V/C/S/Q/T/A/Z in absolute (upper case) and relative
/// (lower case) forms, implicit repeated commands, and the compact number and flag syntax ("1.5.5",
/// "-1e-3", "a1 1 0 01 2 2"). The result uses absolute coordinates with shorthand curves expanded and
/// elliptical arcs turned into cubic curves (at most a quarter turn each), ready for
/// <see cref="Native.makePolyline"/>.
/// Used by the level loader, not per frame.
/// </summary>
public static class SvgPathParser
{
    /// <summary>
    /// Null, empty or blank data returns an empty path with no error. Otherwise the loop runs until
    /// the text ends or a segment fails, and every way out after that builds the result from the
    /// lists as they stand.
    /// </summary>
    public static SvgPath Parse(string? data)
    {
        var points = new List<PathPoint>();
        var commands = new List<uint>();
        if (string.IsNullOrWhiteSpace(data))
            return new SvgPath([], [], null);

        var reader = new Reader(data);
        double cx = 0, cy = 0;          // current point
        double sx = 0, sy = 0;          // subpath start
        // Holds a meaningful value only after a curve command, so S and T check the previous
        // command before using it.
        double lcx = 0, lcy = 0;        // last control point, for S and T
        char previous = ' ';
        char command = ' ';
        string? error = null;

        while (true)
        {
            reader.SkipSeparators();
            if (reader.AtEnd)
                break;

            char ch = reader.Peek();
            // Anything but a letter repeats the command in force, so "L 1 1 2 2" draws two lines.
            // Letters outside the supported set also come through here and are rejected by the
            // switch.
            bool explicitCommand = char.IsLetter(ch);
            if (explicitCommand)
            {
                command = ch;
                reader.Advance();
            }
            else if (command == ' ')
            {
                error = $"path data must start with a command, found '{ch}' at {reader.Position}";
                break;
            }
            else if (command is 'Z' or 'z')
            {
                error = $"unexpected number after close at {reader.Position}";
                break;
            }

            bool relative = char.IsLower(command);
            // The offset is taken once, before the segment moves the current point, so all pairs
            // of a relative curve count from the segment's start. From (10, 10), "c 5 0 5 5 10 5"
            // gives (15, 10), (15, 15) and (20, 15).
            double ox = relative ? cx : 0, oy = relative ? cy : 0;
            int mark = points.Count;
            int markCommands = commands.Count;
            bool ok = true;
            switch (char.ToUpperInvariant(command))
            {
                case 'M':
                {
                    // The single & runs both reads, which assigns both out variables. After a
                    // failed read the next one stops at the same character, so the reported
                    // position still points at the trouble.
                    ok = reader.Number(out double x) & reader.Number(out double y);
                    if (!ok)
                        break;
                    // Also records the subpath start that a later Z returns to. The first relative
                    // move counts from (0, 0), so it equals an absolute one.
                    cx = sx = ox + x;
                    cy = sy = oy + y;
                    points.Add(new PathPoint(cx, cy));
                    commands.Add((uint)PathCommand.MoveTo);
                    // Coordinates that follow a move are implicit lines.
                    command = relative ? 'l' : 'L';
                    break;
                }
                case 'L':
                {
                    ok = reader.Number(out double x) & reader.Number(out double y);
                    if (!ok)
                        break;
                    cx = ox + x;
                    cy = oy + y;
                    AddLine(points, commands, cx, cy);
                    break;
                }
                case 'H':
                {
                    ok = reader.Number(out double x);
                    if (!ok)
                        break;
                    cx = ox + x;
                    AddLine(points, commands, cx, cy);
                    break;
                }
                case 'V':
                {
                    ok = reader.Number(out double y);
                    if (!ok)
                        break;
                    cy = oy + y;
                    AddLine(points, commands, cx, cy);
                    break;
                }
                case 'C':
                {
                    ok = reader.Number(out double x1) & reader.Number(out double y1) & reader.Number(out double x2)
                        & reader.Number(out double y2) & reader.Number(out double x) & reader.Number(out double y);
                    if (!ok)
                        break;
                    AddCubic(points, commands, ox + x1, oy + y1, ox + x2, oy + y2, ox + x, oy + y);
                    lcx = ox + x2;
                    lcy = oy + y2;
                    cx = ox + x;
                    cy = oy + y;
                    break;
                }
                case 'S':
                {
                    ok = reader.Number(out double x2) & reader.Number(out double y2) & reader.Number(out double x) & reader.Number(out double y);
                    if (!ok)
                        break;
                    // The control point is mirrored through the current point: at (10, 0) with the
                    // last control at (8, -4), the new one is (12, 4). After any other command it
                    // falls on the current point itself.
                    bool reflect = char.ToUpperInvariant(previous) is 'C' or 'S';
                    double x1 = reflect ? 2 * cx - lcx : cx;
                    double y1 = reflect ? 2 * cy - lcy : cy;
                    AddCubic(points, commands, x1, y1, ox + x2, oy + y2, ox + x, oy + y);
                    lcx = ox + x2;
                    lcy = oy + y2;
                    cx = ox + x;
                    cy = oy + y;
                    break;
                }
                case 'Q':
                {
                    ok = reader.Number(out double x1) & reader.Number(out double y1) & reader.Number(out double x) & reader.Number(out double y);
                    if (!ok)
                        break;
                    AddQuad(points, commands, ox + x1, oy + y1, ox + x, oy + y);
                    lcx = ox + x1;
                    lcy = oy + y1;
                    cx = ox + x;
                    cy = oy + y;
                    break;
                }
                case 'T':
                {
                    ok = reader.Number(out double x) & reader.Number(out double y);
                    if (!ok)
                        break;
                    bool reflect = char.ToUpperInvariant(previous) is 'Q' or 'T';
                    double x1 = reflect ? 2 * cx - lcx : cx;
                    double y1 = reflect ? 2 * cy - lcy : cy;
                    AddQuad(points, commands, x1, y1, ox + x, oy + y);
                    // Stores the computed control point so that a chain of T keeps mirroring. "M0
                    // 0 Q5 5 10 0 T20 0 T30 0" gets the controls (5, 5), (15, -5) and (25, 5).
                    lcx = x1;
                    lcy = y1;
                    cx = ox + x;
                    cy = oy + y;
                    break;
                }
                case 'A':
                {
                    bool large = false, sweep = false;
                    double x = 0, y = 0;
                    ok = reader.Number(out double rx) & reader.Number(out double ry) & reader.Number(out double rotation);
                    // These reads must stop at the first failure. After a rejected number such as
                    // 1e999 the position still stands on its first digit, and Flag would accept
                    // that 1 as a flag.
                    ok = ok && reader.Flag(out large) && reader.Flag(out sweep) && reader.Number(out x) && reader.Number(out y);
                    if (!ok)
                        break;
                    AddArc(points, commands, cx, cy, rx, ry, rotation, large, sweep, ox + x, oy + y);
                    cx = ox + x;
                    cy = oy + y;
                    break;
                }
                case 'Z':
                {
                    commands.Add((uint)PathCommand.Close);
                    // A relative command after a close counts from the subpath start, not from the
                    // last point drawn.
                    cx = sx;
                    cy = sy;
                    break;
                }
                default:
                    error = $"unsupported path command '{command}' at {reader.Position - 1}";
                    ok = false;
                    break;
            }

            if (!ok)
            {
                // Keeps the message for an unsupported command if one is already set. Segments
                // completed earlier under the same letter stay in the path.
                error ??= $"malformed number for '{command}' at {reader.Position}";
                points.RemoveRange(mark, points.Count - mark);
                commands.RemoveRange(markCommands, commands.Count - markCommands);
                break;
            }
            // S and T reflect only after their own kind; record which command really ran.
            previous = command is 'M' or 'm' ? 'L' : command;
            if (char.ToUpperInvariant(command) == 'Z')
                previous = 'Z';
        }
        return new SvgPath(points.ToArray(), commands.ToArray(), error);
    }

    private static void AddLine(List<PathPoint> points, List<uint> commands, double x, double y)
    {
        points.Add(new PathPoint(x, y));
        commands.Add((uint)PathCommand.LineTo);
    }

    private static void AddCubic(List<PathPoint> points, List<uint> commands, double x1, double y1, double x2, double y2, double x, double y)
    {
        points.Add(new PathPoint(x1, y1));
        points.Add(new PathPoint(x2, y2));
        points.Add(new PathPoint(x, y));
        commands.Add((uint)PathCommand.CubicTo);
    }

    private static void AddQuad(List<PathPoint> points, List<uint> commands, double x1, double y1, double x, double y)
    {
        points.Add(new PathPoint(x1, y1));
        points.Add(new PathPoint(x, y));
        commands.Add((uint)PathCommand.QuadTo);
    }

    /// <summary>An elliptical arc as cubic curves, by the endpoint-to-centre conversion of the SVG rules:
    /// zero radii make a line, radii too small for the endpoints are scaled up.</summary>
    private static void AddArc(List<PathPoint> points, List<uint> commands, double x1, double y1, double rx, double ry,
        double rotationDegrees, bool large, bool sweep, double x2, double y2)
    {
        // Coincident endpoints draw nothing. They would also make the divisor of the centre
        // formula below zero.
        if (x1 == x2 && y1 == y2)
            return;
        rx = Math.Abs(rx);
        ry = Math.Abs(ry);
        if (rx == 0 || ry == 0)
        {
            AddLine(points, commands, x2, y2);
            return;
        }
        double phi = rotationDegrees * Math.PI / 180;
        double cos = Math.Cos(phi), sin = Math.Sin(phi);
        double dx = (x1 - x2) / 2, dy = (y1 - y2) / 2;
        // Half the chord, turned into the ellipse's own axes with the chord's midpoint as origin.
        // The start is then (x1p, y1p) and the end is its negative.
        double x1p = cos * dx + sin * dy, y1p = -sin * dx + cos * dy;
        double lambda = x1p * x1p / (rx * rx) + y1p * y1p / (ry * ry);
        // Above 1 the ellipse cannot span the endpoints. From (0, 0) to (10, 0) with radii 1,
        // lambda is 25, so both radii grow by 5 and the centre lands on the midpoint.
        if (lambda > 1)
        {
            double scale = Math.Sqrt(lambda);
            rx *= scale;
            ry *= scale;
        }
        double num = rx * rx * ry * ry - rx * rx * y1p * y1p - ry * ry * x1p * x1p;
        double den = rx * rx * y1p * y1p + ry * ry * x1p * x1p;
        // The ratio equals 1 / lambda - 1, which rounding can push just below zero after scaling;
        // the clamp keeps the root from becoming NaN. The sign picks one of the two possible
        // centres. For radii 5 from (5, 0) to (0, 5) with large off and sweep on, the ratio is 1
        // and the centre comes out at (0, 0).
        double coef = (large == sweep ? -1 : 1) * Math.Sqrt(Math.Max(0, num / den));
        double cxp = coef * rx * y1p / ry, cyp = -coef * ry * x1p / rx;
        double centreX = cos * cxp - sin * cyp + (x1 + x2) / 2, centreY = sin * cxp + cos * cyp + (y1 + y2) / 2;
        double theta1 = Math.Atan2((y1p - cyp) / ry, (x1p - cxp) / rx);
        double theta2 = Math.Atan2((-y1p - cyp) / ry, (-x1p - cxp) / rx);
        double delta = theta2 - theta1;
        // Atan2 wraps at half a turn, so the plain difference may run the wrong way round. With
        // sweep on, going from 3π/4 to -3π/4 gives -3π/2, which becomes π/2.
        if (!sweep && delta > 0)
            delta -= 2 * Math.PI;
        else if (sweep && delta < 0)
            delta += 2 * Math.PI;

        // The small allowance keeps a quarter turn that rounded slightly upwards from being split
        // in two. At least one piece keeps the division below valid.
        int pieces = Math.Max(1, (int)Math.Ceiling(Math.Abs(delta) / (Math.PI / 2) - 1e-9));
        double step = delta / pieces;
        // Handle length as a share of the tangent, about 0.552 for a quarter turn. It takes the
        // sign of step, so handles point the right way in both directions.
        double k = 4.0 / 3.0 * Math.Tan(step / 4);
        double t = theta1;
        for (int i = 0; i < pieces; i++)
        {
            double t2 = t + step;
            (double ax, double ay) = Ellipse(t);
            (double bx, double by) = Ellipse(t2);
            (double dax, double day) = Tangent(t);
            (double dbx, double dby) = Tangent(t2);
            // Ends exactly on the requested point, because Parse continues from that point and not
            // from the rounded ellipse value.
            if (i == pieces - 1)
                (bx, by) = (x2, y2);
            AddCubic(points, commands, ax + k * dax, ay + k * day, bx - k * dbx, by - k * dby, bx, by);
            t = t2;
        }

        (double, double) Ellipse(double a)
        {
            double ex = rx * Math.Cos(a), ey = ry * Math.Sin(a);
            return (centreX + cos * ex - sin * ey, centreY + sin * ex + cos * ey);
        }

        (double, double) Tangent(double a)
        {
            // Derivative of Ellipse by angle, left at its full length because k is scaled for
            // that. Both local functions see the radii after any enlargement.
            double ex = -rx * Math.Sin(a), ey = ry * Math.Cos(a);
            return (cos * ex - sin * ey, sin * ex + cos * ey);
        }
    }

    /// <summary>
    /// A mutable struct: a copy would advance on its own, so Parse keeps one local and calls it
    /// directly.
    /// </summary>
    private struct Reader(string text)
    {
        private int _pos;

        public readonly bool AtEnd => _pos >= text.Length;

        public readonly int Position => _pos;

        /// <summary>
        /// Valid only while AtEnd is false.
        /// </summary>
        public readonly char Peek() => text[_pos];

        public void Advance() => _pos++;

        public void SkipSeparators()
        {
            while (_pos < text.Length && (char.IsWhiteSpace(text[_pos]) || text[_pos] == ','))
                _pos++;
        }

        /// <summary>An arc flag: a single 0 or 1, which may touch the next number ("01" is two flags).</summary>
        public bool Flag(out bool value)
        {
            SkipSeparators();
            value = false;
            if (_pos >= text.Length || (text[_pos] != '0' && text[_pos] != '1'))
                return false;
            value = text[_pos] == '1';
            _pos++;
            return true;
        }

        /// <summary>
        /// Finds the longest number by hand, then parses just that slice, so "1.5.5" yields 1.5 and
        /// the next call .5. On failure the position has passed separators only.
        /// </summary>
        public bool Number(out double value)
        {
            value = 0;
            SkipSeparators();
            int start = _pos;
            int i = _pos;
            if (i < text.Length && (text[i] == '+' || text[i] == '-'))
                i++;
            int digits = 0;
            while (i < text.Length && char.IsAsciiDigit(text[i]))
            {
                i++;
                digits++;
            }
            if (i < text.Length && text[i] == '.')
            {
                i++;
                while (i < text.Length && char.IsAsciiDigit(text[i]))
                {
                    i++;
                    digits++;
                }
            }
            // Rejects a lone sign or point, while "5." and ".5" both pass.
            if (digits == 0)
                return false;
            if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
            {
                int e = i + 1;
                if (e < text.Length && (text[e] == '+' || text[e] == '-'))
                    e++;
                int expDigits = 0;
                while (e < text.Length && char.IsAsciiDigit(text[e]))
                {
                    e++;
                    expDigits++;
                }
                // An exponent mark without digits is left unread, so in "2e" the number is 2 and
                // the e is seen next.
                if (expDigits > 0)
                    i = e;
            }
            // The invariant culture keeps the point as decimal separator under every locale. The
            // finite check turns away values too large for a double.
            if (!double.TryParse(text.AsSpan(start, i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                || !double.IsFinite(value))
                return false;
            _pos = i;
            return true;
        }
    }
}
