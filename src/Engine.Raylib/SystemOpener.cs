using System.Diagnostics;
using Engine.Storage;

namespace Engine.Backend.Raylib;

/// <summary>
/// Hands a web address or a local file to the system's opener (the browser, the image viewer). Nothing goes
/// through a command shell, so nothing in a name can become a command: on Linux and macOS the opener program
/// gets the target as its one argument; on Windows the target goes to the system's open action for its file
/// type directly, not through explorer.exe, whose own command-line syntax reads a comma in an unquoted argument
/// as a separator (a user folder such as "Smith,Jo").
/// Only documents are opened (pictures and text), never anything the system would run.
/// </summary>
internal static class SystemOpener
{
    private static readonly string[] DocumentExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".gif", ".txt", ".log" };

    /// <summary>Opens an existing regular document file given by its full path.</summary>
    public static bool OpenFile(string path)
    {
        if (!Path.IsPathFullyQualified(path) || FileInspector.Inspect(path) != FileKind.Regular)
        {
            Log.Warning($"Refusing to open '{path}': not a file of the data folder that exists.");
            return false;
        }
        if (!IsDocument(path))
        {
            Log.Warning($"Refusing to open '{path}': only pictures and text files are opened.");
            return false;
        }
        return Start(Path.GetFullPath(path));
    }

    public static bool Start(string target)
    {
        try
        {
            using var process = Process.Start(Command(DesktopSystems.Current, target));
            // The shell's open action may hand the file to a viewer already running and start no process.
            return process != null || OperatingSystem.IsWindows();
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>True for the file kinds the opener may hand over: pictures and text.</summary>
    internal static bool IsDocument(string path) =>
        Array.IndexOf(DocumentExtensions, Path.GetExtension(path).ToLowerInvariant()) >= 0;

    /// <summary>How <paramref name="target"/> is opened on <paramref name="system"/>.</summary>
    internal static ProcessStartInfo Command(DesktopSystem system, string target)
    {
        if (system == DesktopSystem.Windows) return new ProcessStartInfo(target) { UseShellExecute = true };
        var psi = new ProcessStartInfo(system == DesktopSystem.MacOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(target);
        return psi;
    }
}
