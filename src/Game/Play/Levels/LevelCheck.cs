using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>
/// Checks every level file of the content folder, the level order table and the VIP levels against the level
/// tables, as the game would when it first asks for each level; gives every fault, each naming the file and the
/// field. A VIP level must be there and say it is one: the win counts a level on the VIP counter by its type, so a
/// VIP slot holding a normal level would never be passed.
/// </summary>
public static class LevelCheck
{
    public static List<string> Run(Runtime runtime, out int files)
    {
        var faults = new List<string>();
        files = 0;
        foreach (var path in LevelFiles.All(runtime))
        {
            files++;
            var full = runtime.Resources.ResolveFile(path, ".json");
            if (full == null) { faults.Add($"Level file '{path}': not found"); continue; }
            LevelFiles.Read(full, out var errors);
            faults.AddRange(errors);
        }
        var table = AssetManager.TablesFolder + AssetManager.LevelListName[0];
        int n = 0;
        foreach (var path in AssetManager.LevelList)
        {
            n++;
            if (!runtime.Resources.Exists(path)) faults.Add($"Level order table '{table}': level {n} '{path}' has no level file");
        }
        if (n == 0) faults.Add($"Level order table '{table}': lists no level");
        for (int i = 0; i < AssetManager.VipLevelNames.Length; i++)
        {
            var path = AssetManager.VipLevelNames[i];
            var full = runtime.Resources.ResolveFile(path, ".json");
            if (full == null) { faults.Add($"VIP level {i + 1} '{path}' has no level file"); continue; }
            var root = LevelFiles.Read(full, out var errors);
            // The file's own faults are listed above.
            if (root == null || errors.Count > 0) continue;
            if (!IsVip(root.Value))
                faults.Add($"Level file '{Path.GetFileName(full)}': field 'type': must be {nameof(CakeType.Vip)} for VIP level {i + 1}");
        }
        return faults;
    }

    // Read as the level's own table reads it (the file has passed the check); no key means the default type.
    private static bool IsVip(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out var t)
        && LevelValues.Choice<CakeType>().Read(t, null) == CakeType.Vip;
}
