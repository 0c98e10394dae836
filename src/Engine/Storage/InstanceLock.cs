namespace Engine.Storage;

/// <summary>
/// Keeps a second copy of the game off a data folder that one already uses (two writers would overwrite each
/// other's progress). The lock is an OS file lock on "instance.lock" in the folder, held for the whole run:
/// the OS drops it when the process ends however it ends, so a killed game leaves the file but no lock.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? _stream;

    private InstanceLock(FileStream stream) { _stream = stream; }

    public enum Outcome { Acquired, HeldElsewhere, Unavailable }

    /// <summary>Takes the folder's lock. <see cref="Outcome.HeldElsewhere"/>: another process holds it;
    /// <see cref="Outcome.Unavailable"/>: no lock file can be opened at all (a read-only folder), and the caller
    /// decides whether to run without one. <paramref name="why"/> says which, for a message.</summary>
    public static Outcome TryAcquire(string folder, out InstanceLock? held, out string why)
    {
        held = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // A link under our name could make us create a file elsewhere; the lock file is always our own.
            if (new FileInfo(path).LinkTarget != null) File.Delete(path);
            // FileShare.None takes an exclusive lock (flock on Unix, a share lock on Windows) or fails at once.
            held = new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            why = "";
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsLockHeld(e))
        {
            why = $"the game is already running with the data folder {folder}";
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the data folder {folder} cannot hold a lock file ({e.Message})";
            return Outcome.Unavailable;
        }
    }

    // A lock held by someone else: EWOULDBLOCK from flock on Unix (11 on Linux, 35 on macOS and the BSDs),
    // a sharing or lock violation on Windows.
    private static bool IsLockHeld(IOException e)
    {
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
