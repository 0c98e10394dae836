using System.Text;

namespace Engine.Storage;

/// <summary>
/// Writes files so that a crash never leaves a half-written one: write a temporary file beside the target,
/// flush it to disk, then rename it over the target. The temporary file is always created new (whatever
/// entry had its name is removed first, and creation refuses to follow a link), so a link planted under
/// that name cannot redirect the write anywhere else.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>. With a
    /// <paramref name="backupPath"/>, the current file is first renamed to it, so the previous version is kept:
    /// a crash between the two renames leaves no main file, and the backup is the last good one.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = TempPath(path);
        RemoveEntry(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && File.Exists(path)) File.Move(path, backupPath, overwrite: true);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk or a failed rename must not leave a half-written temporary file behind.
            TryRemoveEntry(tmp);
            throw;
        }
    }

    public static string TempPath(string path) => path + TempSuffix;

    /// <summary>Removes the temporary file a killed write may have left beside <paramref name="path"/>.
    /// Only files and links are removed; a folder of that name is left alone (the next write reports it).</summary>
    public static void RemoveStaleTemp(string path)
    {
        var tmp = TempPath(path);
        if (!IsFileOrLink(tmp)) return;
        if (TryRemoveEntry(tmp)) Log.Info($"Removed the unfinished temporary file {tmp}.");
    }

    private static bool IsFileOrLink(string path)
    {
        var info = new FileInfo(path);
        return info.LinkTarget != null || (info.Exists && (info.Attributes & FileAttributes.Directory) == 0);
    }

    // File.Delete removes a link itself, never what it points to; it throws for a folder.
    private static void RemoveEntry(string path)
    {
        if (IsFileOrLink(path)) File.Delete(path);
    }

    private static bool TryRemoveEntry(string path)
    {
        try
        {
            RemoveEntry(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file {path}: {e.Message}");
            return false;
        }
    }
}
