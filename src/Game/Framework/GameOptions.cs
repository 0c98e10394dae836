using Engine;

namespace Pavo;

/// <summary>
/// What the host of a run sets for it: the game's start from its command line, a sandbox, a test. One set per
/// runtime, so the next run (the next test) starts from the defaults with nothing to reset.
/// </summary>
public sealed class GameOptions
{
    public static GameOptions Current => Runtime.Current.GetOrAddService(_ => new GameOptions());

    /// <summary>The level template to play instead of the catalogue's.</summary>
    public Func<Template?>? TemplateOverride { get; set; }

    /// <summary>Every advertisement finishes at once (videos count as watched): tests and the play bot
    /// ("--ads instant").</summary>
    public bool InstantAds { get; set; }

    /// <summary>Developer aids on screen: the level's file name in play, the developer panels ("--dev").</summary>
    public bool Developer { get; set; }

    /// <summary>Presenter of the publisher's advertisements instead of the interface cards.</summary>
    public Func<Publisher, IAdPresenter>? AdPresenter { get; set; }

    /// <summary>Where the player stands for the boot's choice of first screen; unset, the profile answers.</summary>
    public Func<int?>? PlayerLevel { get; set; }

    /// <summary>Shows the advertising banner once the loading screen has gone; unset, there is none.</summary>
    public Action? ShowBanner { get; set; }

    /// <summary>Is the level being played a VIP level? The gameplay answers unless the host does.</summary>
    public Func<bool>? IsVipLevel { get; set; }

    /// <summary>Is the previewed level (the one a rewarded video is offered for) a VIP level?</summary>
    public Func<bool>? IsVipPreviewLevel { get; set; }

    /// <summary>Was the level started with the result screen's Replay?</summary>
    public Func<bool>? Replayed { get; set; }

    /// <summary>The interface language for this run whatever the system or the player chose ("--lang"); not stored.</summary>
    public Language? ForcedLanguage { get; set; }

    /// <summary>Every text shown as its English one in ⟦ ⟧ ("--lang qps"): untranslated texts stand out.</summary>
    public bool PseudoLanguage { get; set; }

    /// <summary>The system language's English name ("Japanese"); unset, the operating system is asked.</summary>
    public Func<string>? SystemLanguage { get; set; }
}
