using Engine;

namespace Pavo;

/// <summary>
/// The level the player plays next, never one that cannot be played: a level refused by the level check is
/// skipped (the catalogue moves the player's counter past it and logs the file and field), and the player is
/// told in one line on screen.
/// </summary>
public static class PlayableLevel
{
    public static Template? Next()
    {
        var skipped = new List<string>(1);
        var template = AssetManager.GetLevel(skipped);
        if (template == null) Toast.Show(Localization.Get("PLAY_NO_LEVEL"));
        else if (skipped.Count > 0) Toast.Show(Notice(skipped));
        return template;
    }

    public static string Notice(IReadOnlyList<string> skipped) => skipped.Count == 1
        ? Localization.Format("PLAY_LEVEL_SKIPPED", skipped[0])
        : Localization.Format("PLAY_LEVELS_SKIPPED", skipped.Count);
}
