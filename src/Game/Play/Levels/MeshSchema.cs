/*
 * Reads a tier's mesh description into a TierShape, whose Build passes the four values to
 * CakeMeshes. Value creates the TierShape and lets Table fill it; call Build only after that,
 * since Diameter and Height start at 0.
 */
using System.Text.Json;
using Engine.Rendering;

namespace Pavo;

/// <summary>A generated tier: <c>{ "shape": "round" or "square", "diameter": d, "height": h, "segments": n }</c>.</summary>
public sealed class TierShape
{
    public string Shape = CakeMeshes.Shapes[0];
    public float Diameter, Height;
    public int Segments = 72;

    public Mesh Build() => CakeMeshes.Build(Shape, Diameter, Height, Segments);
}

public static class MeshSchema
{
    /// <summary>
    /// Must stay above Table: static initializers run in textual order, and Table would otherwise
    /// capture null.
    /// </summary>
    private static readonly LevelValue<string> Shape = new ConvertedValue<string>((JsonElement v, out string s, out string why) =>
    {
        s = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        why = $"must be one of {string.Join(", ", CakeMeshes.Shapes)}";
        return CakeMeshes.IsShape(s);
    });

    /// <summary>
    /// The parent is null because a TierShape is plain data and none of its values builds a child
    /// object.
    /// </summary>
    public static readonly NodeSchema<TierShape> Table = new NodeSchema<TierShape>("mesh", _ => null)
        .Key("shape", Shape, (m, v) => m.Shape = v, required: true)
        .Key("diameter", LevelValues.Number(0.1, 50), (m, v) => m.Diameter = v, required: true)
        .Key("height", LevelValues.Number(0.05, 20), (m, v) => m.Height = v, required: true)
        .Key("segments", LevelValues.Whole(8, 256), (m, v) => m.Segments = v, orElse: _ => 72);

    public static readonly NodeValue<TierShape> Value = new(Table, _ => new TierShape());
}
