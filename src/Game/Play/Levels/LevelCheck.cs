using Engine;

namespace Pavo;

/// <summary>
/// Checks every level file of the content folder and the level order table against the level tables, as the
/// game would when it first asks for each level; gives every fault, each naming the file and the field.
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
        return faults;
    }
}
