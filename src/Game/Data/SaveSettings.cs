using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>
/// Where the save pass phrase comes from: the environment variable <see cref="EnvironmentVariable"/> if set,
/// else the "passPhrase" member of the content file "Data/SaveSettings". Every build that must read
/// existing saves has to ship the same value, so it is data, not code.
/// </summary>
public static class SaveSettings
{
    public const string EnvironmentVariable = "CAKESTUDIO_SAVE_PASSPHRASE";
    public const string ResourcePath = "Data/SaveSettings";

    /// <summary>The pass phrase, or null when no setting provides one (saving is then off).</summary>
    public static string? LoadPassPhrase()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env)) return env;
        var asset = Runtime.HasCurrent ? Runtime.Current.Resources.Load<TextAsset>(ResourcePath) : null;
        if (asset == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(asset.Text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty("passPhrase", out var p) && p.ValueKind == JsonValueKind.String &&
                !string.IsNullOrEmpty(p.GetString()))
                return p.GetString();
            Log.Error($"Save settings '{ResourcePath}' have no \"passPhrase\" text.");
        }
        catch (JsonException e)
        {
            Log.Error($"Save settings '{ResourcePath}' are not valid JSON: {e.Message}");
        }
        return null;
    }
}
