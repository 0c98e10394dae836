namespace Kestrova;

/// <summary>
/// Settings of the geometry library's bridge. The library key ships as a setting: the environment variable
/// CAKESTUDIO_KESTROVA_KEY overrides the build's default, and tests may set <see cref="Key"/> directly.
/// </summary>
public static class PluginSettings
{
    public const string KeyVariable = "CAKESTUDIO_KESTROVA_KEY";
    public const string DefaultKey = "Kv3Ne8Tq";

    private static string? _key;

    public static string Key
    {
        get => _key ??= Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultKey;
        set => _key = value;
    }
}
