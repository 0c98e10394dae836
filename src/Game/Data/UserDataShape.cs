using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pavo;

/// <summary>
/// The shape every record of ours has: all the members of <see cref="UserData"/>, each once, each of its
/// field's type. A record that lacks one (a flipped bit renames a member, and the loader would silently give
/// it its default: no coins, level 1) or holds the wrong type is damaged, not merely old, because every file
/// this game writes holds all of them. Null stands for an absent list or text, which loading repairs.
/// Members we do not know are ignored (a newer build adds its fields at the end).
/// </summary>
public static class UserDataShape
{
    private enum Kind { Int, Number, Bool, Text, BoolArray, TextList, IntList }

    private static readonly (string Name, Kind Kind)[] Members = BuildMembers();

    public static int MemberCount => Members.Length;

    private static (string, Kind)[] BuildMembers()
    {
        var info = UserDataJsonContext.Default.UserData;
        var members = new (string, Kind)[info.Properties.Count];
        for (int i = 0; i < members.Length; i++) members[i] = (info.Properties[i].Name, KindOf(info.Properties[i]));
        return members;
    }

    private static Kind KindOf(JsonPropertyInfo p)
    {
        var t = p.PropertyType;
        if (t == typeof(int)) return Kind.Int;
        if (t == typeof(float)) return Kind.Number;
        if (t == typeof(bool)) return Kind.Bool;
        if (t == typeof(string)) return Kind.Text;
        if (t == typeof(bool[])) return Kind.BoolArray;
        if (t == typeof(List<string>)) return Kind.TextList;
        if (t == typeof(List<int>)) return Kind.IntList;
        throw new NotSupportedException($"UserData member {p.Name} has a type the save check does not know: {t}");
    }

    /// <summary>Throws <see cref="JsonException"/> naming the first member that is missing, repeated or of the
    /// wrong type.</summary>
    public static void Check(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the record is a JSON {root.ValueKind}, not an object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
            if (!seen.Add(p.Name)) throw new JsonException($"member '{p.Name}' appears more than once");
        foreach (var (name, kind) in Members)
        {
            if (!root.TryGetProperty(name, out var value)) throw new JsonException($"member '{name}' is missing");
            if (!Fits(value, kind)) throw new JsonException($"member '{name}' holds a {value.ValueKind} where {Describe(kind)} belongs");
        }
    }

    private static bool Fits(JsonElement v, Kind kind) => kind switch
    {
        Kind.Int => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _),
        Kind.Number => v.ValueKind == JsonValueKind.Number,
        Kind.Bool => v.ValueKind is JsonValueKind.True or JsonValueKind.False,
        Kind.Text => v.ValueKind is JsonValueKind.String or JsonValueKind.Null,
        Kind.BoolArray => v.ValueKind == JsonValueKind.Null || All(v, e => e.ValueKind is JsonValueKind.True or JsonValueKind.False),
        Kind.TextList => v.ValueKind == JsonValueKind.Null || All(v, e => e.ValueKind is JsonValueKind.String or JsonValueKind.Null),
        Kind.IntList => v.ValueKind == JsonValueKind.Null || All(v, e => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out _)),
        _ => false,
    };

    private static bool All(JsonElement array, Func<JsonElement, bool> fits)
    {
        if (array.ValueKind != JsonValueKind.Array) return false;
        foreach (var e in array.EnumerateArray()) if (!fits(e)) return false;
        return true;
    }

    private static string Describe(Kind kind) => kind switch
    {
        Kind.Int => "a 32-bit whole number",
        Kind.Number => "a number",
        Kind.Bool => "true or false",
        Kind.Text => "a text",
        Kind.BoolArray => "a list of true/false flags",
        Kind.TextList => "a list of texts",
        _ => "a list of whole numbers",
    };
}
