using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>What a path names, as far as reading it is concerned.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A pipe, device or socket: opening or reading it can block or never end.</summary>
    Special,
}

/// <summary>
/// Finds out what a path names without opening it. Opening a FIFO blocks until someone writes to it, and a
/// link to a device reads forever, so files we load must be looked at first. .NET offers no public way to
/// tell a FIFO or device from a regular file on Unix, so this asks the runtime's own native shim (the one
/// <see cref="File"/> itself uses) for the file mode; links are followed, as a read would follow them.
/// </summary>
public static unsafe class FileInspector
{
    // File-type bits of the shim's mode (the same values on every Unix it supports).
    private const int ModeTypeMask = 0xF000, ModeDirectory = 0x4000, ModeRegular = 0x8000;

    public static FileKind Inspect(string path)
    {
        if (!OperatingSystem.IsWindows() && TryStat(path, out int mode))
        {
            return (mode & ModeTypeMask) switch
            {
                ModeRegular => FileKind.Regular,
                ModeDirectory => FileKind.Directory,
                _ => FileKind.Special,
            };
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        var attributes = File.GetAttributes(path);
        return (attributes & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
    }

    // False when the path cannot be looked at this way (absent, unreachable, or no shim): the managed checks decide.
    private static bool TryStat(string path, out int mode)
    {
        // FileStatus of the shim: int32 Flags, int32 Mode, ... (about 120 bytes); the buffer is generous.
        byte* status = stackalloc byte[512];
        mode = 0;
        try
        {
            if (Stat(path, status) != 0) return false;
            mode = *(int*)(status + 4);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);

    /// <summary>Describes a kind for log messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        _ => "not a regular file (a pipe, device or socket)",
    };
}
