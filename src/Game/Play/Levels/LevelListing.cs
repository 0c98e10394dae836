using Engine;

namespace Pavo;

/// <summary>
/// One line per level in play order, <c>level &lt;n&gt; &lt;file name&gt; &lt;tool kinds&gt;</c>, then one per VIP level in
/// the build, <c>vip &lt;n&gt; ...</c>. The tool kinds are those of the level's steps in play order, the closing photo
/// included (a step with no tool kind gives its class name); a level that cannot be played shows "rejected".
/// </summary>
public static class LevelListing
{
    public const string Rejected = "rejected";

    public static List<string> Lines(Runtime runtime)
    {
        PlayContent.Ensure(runtime);
        var lines = new List<string>();
        int n = 0;
        foreach (var path in AssetManager.LevelList)
            lines.Add($"level {++n} {FileName(path)} {Kinds(path)}");
        for (int i = 0; i < AssetManager.VipLevelNames.Length; i++)
        {
            var path = AssetManager.VipLevelNames[i];
            if (runtime.Resources.Exists(path)) lines.Add($"vip {i + 1} {FileName(path)} {Kinds(path)}");
        }
        return lines;
    }

    /// <summary>The tool kinds of a level's steps, comma-separated, or <see cref="Rejected"/>.</summary>
    public static string Kinds(string path)
    {
        var template = Resources.LoadTemplate(path);
        if (template == null) return Rejected;
        var go = template.Instantiate();
        try
        {
            var level = go.GetComponent<Level>();
            if (level == null) return Rejected;
            level.AddPhotoManual();
            var names = new List<string>();
            var steps = new List<DecorationStep>();
            foreach (var layer in level.layers)
                foreach (var surface in layer.surfaces)
                {
                    steps.Clear();
                    CakeSurface.CollectSteps(surface.Transform, steps);
                    foreach (var s in steps) names.Add(s.Kind?.ToString() ?? s.GetType().Name);
                }
            return string.Join(",", names);
        }
        finally
        {
            GameObject.DestroyImmediate(go);
        }
    }

    private static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..];
}
