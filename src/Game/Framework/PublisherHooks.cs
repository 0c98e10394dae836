namespace Pavo;

/// <summary>
/// Publisher calls the stand-in does not offer yet; the app's start-up wires them. Left unset, the
/// calls do nothing.
/// </summary>
public static class PublisherHooks
{
    /// <summary>Shows the advertising banner once the loading screen has gone.</summary>
    public static System.Action? ShowBanner;
}
