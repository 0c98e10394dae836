namespace Pavo;

/// <summary>
/// Where the framework reaches the publisher SDK stand-in. The app's start-up wires these to the
/// publisher; left unset (tests, tools) the calls do nothing.
/// </summary>
public static class PublisherHooks
{
    /// <summary>Starts the publisher SDK (boot step 3).</summary>
    public static System.Action? Start;

    /// <summary>Shows the advertising banner once the loading screen has gone.</summary>
    public static System.Action? ShowBanner;
}
