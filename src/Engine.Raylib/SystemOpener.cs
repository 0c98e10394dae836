using System.Diagnostics;
using Engine.Storage;

namespace Engine.Backend.Raylib;

/// <summary>
/// Hands a web address or a local file to the system's opener (the browser, the image viewer). The opener is
/// started directly with the target as its one argument, never through a shell, so nothing in a name can
/// become a command.
/// </summary>
internal static class SystemOpener
{
    private static string Opener => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Opens an existing regular file given by its full path.</summary>
    public static bool OpenFile(string path)
    {
        if (!Path.IsPathFullyQualified(path) || FileInspector.Inspect(path) != FileKind.Regular)
        {
            Log.Warning($"Refusing to open '{path}': not a file of the data folder that exists.");
            return false;
        }
        return Start(Path.GetFullPath(path));
    }

    public static bool Start(string target)
    {
        try
        {
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false };
            psi.ArgumentList.Add(target);
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open {target}: {e.Message}");
            return false;
        }
    }
}
