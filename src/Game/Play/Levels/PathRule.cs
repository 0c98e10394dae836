using System.Text.Json;

namespace Pavo;

/// <summary>
/// A component that takes a path (<see cref="ISvgPathTarget"/>) must be given one, or it could never be
/// finished: a path component needs <c>fields.svg</c>; a tool step may instead have <c>fields.points</c> or a
/// path component among its <c>components</c>.
/// </summary>
public static class PathRule
{
    public const string PointsKey = "points";

    public static void Check(JsonElement node, LevelFaults faults, string path)
    {
        var type = ComponentTypeKey.Of(node);
        if (type == null || !typeof(ISvgPathTarget).IsAssignableFrom(type)) return;
        if (node.TryGetProperty("fields", out var fields) && fields.ValueKind == JsonValueKind.Object &&
            (fields.TryGetProperty(SvgPathValue.Key, out _) || fields.TryGetProperty(PointsKey, out _)))
            return;
        bool step = typeof(DecorationStep).IsAssignableFrom(type);
        if (step && HasPathComponent(node)) return;
        faults.Add(LevelFaults.Key(path, "fields." + SvgPathValue.Key), step
            ? $"is required: '{type.Name}' needs a path (SVG path data here, 'points', or a path component)"
            : $"is required: '{type.Name}' needs SVG path data");
    }

    private static bool HasPathComponent(JsonElement node)
    {
        if (!node.TryGetProperty("components", out var comps) || comps.ValueKind != JsonValueKind.Array) return false;
        foreach (var c in comps.EnumerateArray())
            if (c.ValueKind == JsonValueKind.Object && ComponentTypeKey.Of(c) is { } t && typeof(PolylinePath).IsAssignableFrom(t))
                return true;
        return false;
    }
}
