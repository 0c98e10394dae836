namespace Engine.Storage;

/// <summary>
/// The persistent data folder: the system's place for an application's data (see <see cref="DefaultPath(DesktopSystem, string?, string, string?, Func{string, bool})"/>),
/// or the folder given on the command line.
/// </summary>
public sealed class DataFolder
{
    public const string AppFolderName = "CakeStudio";

    public DataFolder(string? overridePath)
    {
        Path = System.IO.Path.GetFullPath(overridePath ?? DefaultPath());
    }

    public string Path { get; }

    public string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public void Ensure() => Directory.CreateDirectory(Path);

    /// <summary>True when <paramref name="path"/>, made absolute and with its ".." steps taken, lies inside this
    /// folder (not the folder itself). Paths handed to other programs are checked with it first.</summary>
    public bool Contains(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.IndexOf('\0') >= 0) return false;
        string full = System.IO.Path.GetFullPath(path);
        string root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return full.Length > root.Length && full.StartsWith(root, comparison);
    }

    public static string DefaultPath() => DefaultPath(DesktopSystems.Current,
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Directory.Exists);

    /// <summary>
    /// Where each system keeps an application's data: %APPDATA%\CakeStudio on Windows, ~/Library/Application
    /// Support/CakeStudio on macOS (or ~/.local/share/CakeStudio when only that one exists: earlier builds kept it
    /// there and the progress in it stays in use), $XDG_DATA_HOME/CakeStudio else ~/.local/share/CakeStudio on Linux.
    /// </summary>
    public static string DefaultPath(DesktopSystem system, string? appData, string home, string? xdgDataHome, Func<string, bool> folderExists)
    {
        string shared = System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        switch (system)
        {
            case DesktopSystem.Windows:
                // A profile without its roaming folder (a new or damaged account): the usual place under the profile.
                return System.IO.Path.Combine(string.IsNullOrEmpty(appData) ? System.IO.Path.Combine(home, "AppData", "Roaming") : appData, AppFolderName);
            case DesktopSystem.MacOS:
                string support = System.IO.Path.Combine(home, "Library", "Application Support", AppFolderName);
                return !folderExists(support) && folderExists(shared) ? shared : support;
            default:
                if (!string.IsNullOrWhiteSpace(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome))
                    return System.IO.Path.Combine(xdgDataHome, AppFolderName);
                return shared;
        }
    }
}
