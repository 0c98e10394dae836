using System.Numerics;
using Engine;
using Kestrova;

namespace Pavo;

/// <summary>A designer's path on a cake surface. The base yields nothing; <see cref="BezierPath"/> is the kind in use.
/// (Not called "Path": that would hide System.IO.Path in every file of this namespace.)</summary>
public class PolylinePath : Component
{
    /// <summary>The path as 2D points, shaped by the owning step's node (its local z rotation and x/y scale).</summary>
    public virtual List<Vector2>? GeneratePolyline(Transform? transformation) => null;
}

/// <summary>Level data: control points and drawing commands (the geometry library's encoding, see
/// <see cref="PathCommand"/>), sampled by the library into a polyline.</summary>
[LevelComponent]
public class BezierPath : PolylinePath, ISvgPathTarget
{
    public const string PluginName = Plugin.Name;
    public const double Spacing = 0.01;
    public const float ClosedDistance = 0.01f;

    public PathPoint[] svgPoints = Array.Empty<PathPoint>();
    public uint[] svgCommands = Array.Empty<uint>();
    [Authored] public bool reverse;
    /// <summary>Where a closed path starts, as a fraction of its sample count.</summary>
    [Authored(Min = 0, Max = 1)] public float offset;

    /// <summary>The path of <paramref name="go"/>: its own path component, else a new Bezier path of the SVG data
    /// given on the step (null when there is neither).</summary>
    public static PolylinePath? Resolve(GameObject go, PathPoint[]? points, uint[]? commands)
    {
        var path = go.GetComponent<PolylinePath>();
        if (path != null || points is not { Length: > 0 }) return path;
        var bezier = go.AddComponent<BezierPath>();
        bezier.svgPoints = points;
        bezier.svgCommands = commands ?? Array.Empty<uint>();
        return bezier;
    }

    public void SetSvgPath(PathPoint[] points, uint[] commands)
    {
        svgPoints = points;
        svgCommands = commands;
    }

    /// <summary>Fills the points and commands from SVG path data; false (and the path left empty) when it does not parse.</summary>
    public bool SetSvg(string data)
    {
        var parsed = SvgPathParser.Parse(data);
        if (!parsed.Ok)
        {
            Log.Warning($"BezierPath '{GameObject.Name}': bad path data ({parsed.Error})");
            svgPoints = Array.Empty<PathPoint>();
            svgCommands = Array.Empty<uint>();
            return false;
        }
        svgPoints = parsed.Points;
        svgCommands = parsed.Commands;
        return true;
    }

    public override List<Vector2> GeneratePolyline(Transform? transformation)
    {
        Plugin.Validate();
        float angle = 0, sx = 1, sy = 1;
        if (transformation != null)
        {
            angle = MathX.ToEuler(transformation.LocalRotation).Z * 0.017453292f;
            sx = transformation.LocalScale.X;
            sy = transformation.LocalScale.Y;
        }
        Plugin.setSpacing(Spacing);
        int n = Plugin.makePolyline(svgPoints, svgCommands, svgPoints.Length, 0, 0, angle, sx, sy);
        var buffer = new Vector2[Math.Max(0, n)];
        n = Plugin.getPolyline(buffer);
        var list = new List<Vector2>(n + 1);
        for (int i = 0; i < n; i++) list.Add(buffer[i]);
        return Arrange(list, reverse, offset);
    }

    /// <summary>Reverses and rotates the samples so a closed path starts at <paramref name="startFraction"/>
    /// of its samples; an open path gets one step of straight extrapolation at its new end.</summary>
    public static List<Vector2> Arrange(List<Vector2> list, bool reverse, float startFraction)
    {
        if (reverse) list.Reverse();
        if (list.Count <= 2) return list;
        Vector2 first = list[0], last = list[^1];
        int n = list.Count;
        int k = (int)MathF.Floor(startFraction * n);
        if (k <= 0) return list;
        list.RemoveAt(0);
        // k moves of the front point to the back is a rotation by k (mod the remaining count).
        k %= list.Count;
        if (k > 0)
        {
            var head = list.GetRange(0, k);
            list.RemoveRange(0, k);
            list.AddRange(head);
        }
        if (Vector2.Distance(first, last) < ClosedDistance)
            list.Add(list[0]);
        else
            list.Add(list[^1] + (list[^1] - list[^2]));
        return list;
    }
}
