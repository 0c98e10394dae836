namespace Engine.Storage;

/// <summary>How reading a small data file went.</summary>
public enum SmallFileStatus
{
    Ok,
    Missing,
    /// <summary>A folder: nothing can be read, and nothing can be written in its place.</summary>
    Folder,
    /// <summary>A pipe, device or socket: never opened, since that could block or read forever.</summary>
    NotAFile,
    /// <summary>A regular file at or above the size limit: not one of ours.</summary>
    TooLarge,
    /// <summary>The file is there but could not be read (permissions, an I/O error): not damage.</summary>
    Unreadable,
}

public readonly record struct SmallFileRead(SmallFileStatus Status, byte[]? Bytes, string Detail);

/// <summary>Reads a data file of ours (settings, saves) whole, but only when it is a regular file under a size
/// limit, so a planted pipe or a link to a device can neither hang the start nor fill the memory.</summary>
public static class SmallFile
{
    public const int DefaultLimit = 1 << 20;

    public static SmallFileRead Read(string path, int limit = DefaultLimit)
    {
        switch (FileInspector.Inspect(path))
        {
            case FileKind.Missing: return new(SmallFileStatus.Missing, null, "there is no file");
            case FileKind.Directory: return new(SmallFileStatus.Folder, null, "it is a folder, not a file");
            case FileKind.Special: return new(SmallFileStatus.NotAFile, null, "it is not a regular file (a pipe, device or socket)");
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Count what is read rather than trusting the length: the file may grow meanwhile.
            using var bytes = new MemoryStream((int)Math.Min(limit, Math.Max(0, fs.Length)));
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
            {
                bytes.Write(chunk, 0, n);
                if (bytes.Length >= limit)
                    return new(SmallFileStatus.TooLarge, null, $"it holds {limit} bytes or more, the limit for this file");
            }
            return new(SmallFileStatus.Ok, bytes.ToArray(), "");
        }
        catch (FileNotFoundException) { return new(SmallFileStatus.Missing, null, "there is no file"); }
        catch (DirectoryNotFoundException) { return new(SmallFileStatus.Missing, null, "there is no file"); }
        catch (UnauthorizedAccessException e) { return new(SmallFileStatus.Unreadable, null, "no permission to read it (" + e.Message + ")"); }
        catch (IOException e) { return new(SmallFileStatus.Unreadable, null, "it could not be read (" + e.Message + ")"); }
    }
}
