using Engine;

namespace Pavo.App;

/// <summary>Starts the game proper: installs the game's resources and scenes and creates the boot object.</summary>
public static class GameApp
{
    public static void Start(Runtime runtime, CommandLine cmd)
    {
        // Every advertisement finishes at once for tests and the play bot.
        GameOptions.Current.InstantAds = cmd.Ads == "instant" || cmd.Tour != null;
        GameOptions.Current.Developer = cmd.Dev;
        GameOptions.Current.ForcedLanguage = cmd.Lang;
        GameOptions.Current.PseudoLanguage = cmd.PseudoLanguage;
        Log.Info($"Cake Studio starting; data folder {runtime.DataFolder.Path}");
        LoadingWarmup.Begin(runtime);
        GameScenes.RegisterAll(runtime);
        if (cmd.Tool != null) { DeveloperTools.Start(cmd.Tool); return; }
        PlaceholderScene.Build();
        ScreenshotKey.Ensure();
        if (cmd.Interactive) PausedOverlay.Ensure(runtime);
        // Developer start: the next normal level, before the boot object picks the first screen.
        if (cmd.Level is int startLevel && Profile.Instance is { } profile) profile.Level = startLevel;
        // A VIP level is played at its slot: the normal level it is offered at, with the VIP counter on it.
        if (cmd.Vip is int vip && Profile.Instance is { } p)
        {
            p.Level = AssetManager.VipLevelIndices[vip - 1];
            p.VipLevel = vip;
        }
        PlayFrameMeter.Attach();
        if (cmd.Tour != null) Tour.Attach(runtime, cmd.Tour);
        else if (cmd.Autoplay is int levels) PlayBot.Attach(runtime, levels, cmd.Bot != "wrong").TraceMemory = cmd.Stats;

        // The boot scene: the scene manager first, so the boot object finds it when it queues the first screens.
        var boot = new GameObject("GameManager");
        boot.AddComponent<SceneManager>();
        boot.AddComponent<GameManager>();
    }
}
