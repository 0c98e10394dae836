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
