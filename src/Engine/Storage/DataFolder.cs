namespace Engine.Storage;

/// <summary>
/// The persistent data folder: $XDG_DATA_HOME/CakeStudio, else ~/.local/share/CakeStudio
/// (%APPDATA%\CakeStudio on Windows), or the folder given on the command line.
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

    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
