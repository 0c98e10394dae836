namespace Pavo.App;

/// <summary>
/// One picture of the screen tour. The tour waits until <see cref="Ready"/> has held for
/// <see cref="Settle"/> frames in a row, then writes NAME.png. A stop with <see cref="Open"/> brings its
/// screen up itself (at a moment when <see cref="Ready"/> holds and the bot's finger is up), keeps the bot
/// still while the screen settles, and takes it down again with <see cref="Close"/> (the back key when
/// none is given). <see cref="Hold"/> keeps the bot still on a screen it would otherwise leave at once.
/// </summary>
public sealed record TourStop(string Name, Func<TourContext, bool> Ready)
{
    /// <summary>Frames the moment must last (or the opened screen must stand) before the picture.</summary>
    public int Settle { get; init; } = 2;
    /// <summary>Brings the stop's screen up; null for a moment the scripted play reaches by itself.</summary>
    public Action<TourContext>? Open { get; init; }
    /// <summary>Takes an opened screen down; the back key when null.</summary>
    public Action<TourContext>? Close { get; init; }
    /// <summary>The bot waits while this stop is ready and not yet taken.</summary>
    public bool Hold { get; init; }
}
