namespace Engine;

/// <summary>The desktop system the game runs on, for the few places that differ: where data and fonts are
/// kept and how a file is handed to the system's viewer. Taken as a value so each rule can be checked anywhere.</summary>
public enum DesktopSystem
{
    Linux,
    Windows,
    MacOS,
}

public static class DesktopSystems
{
    public static DesktopSystem Current =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS : DesktopSystem.Linux;
}
