using Engine;

namespace Game.Tests.Framework;

/// <summary>A copy of the game's content folder that a test may damage.</summary>
public static class ContentCopy
{
    /// <summary>Copies the content into <paramref name="root"/> (the sounds left out unless asked for) and returns it.</summary>
    public static string Make(string root, bool withAudio = false)
    {
        var source = ResourceStore.FindContentRoot()!;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(source, file);
            if (!withAudio && rel.StartsWith("Audio", StringComparison.Ordinal)) continue;
            var target = Path.Combine(root, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }
}
