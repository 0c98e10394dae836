using System.Text.Json;

namespace Pavo;

/// <summary>JSON lets an object give a key twice and keeps one of them silently; a level file may not.</summary>
public static class DuplicateKeys
{
    public static void Check(JsonElement e, LevelFaults faults, string path = "")
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                HashSet<string>? seen = null;
                foreach (var p in e.EnumerateObject())
                {
                    seen ??= new HashSet<string>(StringComparer.Ordinal);
                    var at = LevelFaults.Key(path, p.Name);
                    if (!seen.Add(p.Name)) faults.Add(at, "is given twice");
                    Check(p.Value, faults, at);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray()) Check(item, faults, LevelFaults.Item(path, i++));
                break;
        }
    }
}
