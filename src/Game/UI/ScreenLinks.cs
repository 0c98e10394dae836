using System.Text.Json;
using Engine;

namespace Pavo;

/// <summary>The web page the rating popup opens (the store): settings in "Data/Links" (content), with built-in
/// fallbacks. The privacy policy and terms are the game's own text (<see cref="PrivacyNotice"/>).</summary>
public sealed class ScreenLinks
{
    public const string ResourcePath = "Data/Links";

    public string storeUrlPrefix { get; set; } = "https://store.example/apps/details?id=";
    public string packageId { get; set; } = "com.cakestudio.game";

    /// <summary>The store page of this game.</summary>
    public string StorePage => storeUrlPrefix + packageId;

    public static ScreenLinks Current => TuningAsset.Get(ResourcePath, () => new ScreenLinks(), Parse);

    private static ScreenLinks? Parse(string json)
    {
        var links = JsonSerializer.Deserialize<ScreenLinks>(json);
        if (links == null) return null;
        // A blank entry falls back to the built-in address rather than opening nothing.
        var d = new ScreenLinks();
        if (string.IsNullOrWhiteSpace(links.storeUrlPrefix)) links.storeUrlPrefix = d.storeUrlPrefix;
        if (string.IsNullOrWhiteSpace(links.packageId)) links.packageId = d.packageId;
        return links;
    }

    /// <summary>Opens a page in the system browser; a failure is logged, never thrown.</summary>
    public static void Open(string url)
    {
        try
        {
            if (!Runtime.Current.Platform.OpenUrl(url)) Log.Info($"The page {url} could not be opened here.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"Opening {url} failed: {e.Message}");
        }
    }
}
