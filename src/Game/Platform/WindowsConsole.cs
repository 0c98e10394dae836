using System.Runtime.InteropServices;

namespace Pavo;

/// <summary>
/// The Windows build is a windowed program, so a double-click opens no console beside the game. Started from a
/// command prompt it has no output of its own: this joins the prompt's console, so --version, --help and the
/// bot's lines still show there. Output sent to a file or a pipe already has somewhere to go and is left alone.
/// </summary>
public static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    public static void JoinParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            if (GetStdHandle(StdOutput) != 0 && GetStdHandle(StdError) != 0) return;
            AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
