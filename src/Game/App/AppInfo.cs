using System.Reflection;

namespace Pavo.App;

/// <summary>The game's name and version as players see them (window title, --version, crash reports).</summary>
public static class AppInfo
{
    public const string Name = "Cake Studio";

    /// <summary>The build's version ("1.0.0"), without the source revision the build tools append.</summary>
    public static string Version { get; } = ReadVersion();

    public static string NameAndVersion => Name + " " + Version;

    private static string ReadVersion()
    {
        var asm = typeof(AppInfo).Assembly;
        var text = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
