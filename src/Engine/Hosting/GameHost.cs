namespace Engine;

public sealed class HostOptions
{
    /// <summary>Quit after this many frames (exit code 0); null runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; set; }
    /// <summary>Fixed frame delta; headless runs always use one (default 1/60).</summary>
    public float? FixedDelta { get; set; }
    /// <summary>Written from the last frame before quitting.</summary>
    public string? ScreenshotPath { get; set; }
    public WindowOptions Window { get; set; } = new();
    /// <summary>Print frame statistics when the run ends.</summary>
    public bool PrintStats { get; set; }
    /// <summary>Named in a crash report.</summary>
    public string AppName { get; set; } = "The game";
    public string Version { get; set; } = "";
    /// <summary>This run's log, whose last lines go into a crash report.</summary>
    public RunLog? RunLog { get; set; }
    /// <summary>After a crash, show the player a message in the window (interactive runs only: it waits for them).</summary>
    public bool ShowCrashMessage { get; set; }
    /// <summary>The crash message's title and text, given the report's path (null when none could be written).</summary>
    public Func<string?, (string Title, string Text)>? CrashMessage { get; set; }
    /// <summary>Suspend the game while the window is minimised or without focus.</summary>
    public bool PauseWhenInactive { get; set; }
    /// <summary>With <see cref="PauseWhenInactive"/>: the pause lasts until a click or a key once the window is back.</summary>
    public bool ResumeOnInput { get; set; }
}

/// <summary>
/// The main loop: opens the platform, steps the runtime each frame, shuts down cleanly. An error that escapes a
/// frame ends the run as a crash: the runtime's <see cref="Runtime.Crashing"/> handlers put progress on disk first,
/// then a report goes to the data folder's logs and, in an interactive run, a message to the player.
/// </summary>
public static class GameHost
{
    /// <summary>Exit code of a run that ended on an unexpected error.</summary>
    public const int CrashExitCode = 1;
    /// <summary>Extra wait per frame while suspended, so a game in the background costs little.</summary>
    private const int SuspendedSleepMs = 30;

    public static int Run(Runtime runtime, HostOptions options)
    {
        var platform = runtime.Platform;
        bool crashed = false;
        runtime.PauseWhenInactive = options.PauseWhenInactive;
        runtime.ResumeOnInput = options.ResumeOnInput;
        platform.Open(options.Window);
        runtime.Clock.TargetFrameRate = options.Window.TargetFps;
        runtime.Clock.RealClock = platform.IsHeadless ? null : () => platform.Now;
        float? fixedDt = options.FixedDelta ?? (platform.IsHeadless ? 1f / 60f : null);
        double last = platform.Now;
        int frame = 0;
        try
        {
            while (!runtime.QuitRequested && !platform.CloseRequested)
            {
                if (options.MaxFrames is int max && frame >= max) break;
                double now = platform.Now;
                float dt = fixedDt ?? (float)(now - last);
                if (frame == 0 && fixedDt == null) dt = 1f / Math.Max(1, runtime.Clock.TargetFrameRate);
                last = now;
                bool lastFrame = options.MaxFrames is int m && frame == m - 1;
                if (lastFrame && options.ScreenshotPath != null) platform.RequestScreenshot(Path.GetFullPath(options.ScreenshotPath));
                runtime.Step(dt);
                frame++;
                if (runtime.Suspended) Thread.Sleep(SuspendedSleepMs);
            }
        }
        catch (Exception e)
        {
            crashed = true;
            ReportCrash(runtime, options, e);
        }
        finally
        {
            try { runtime.Shutdown(); }
            catch (Exception e) when (crashed) { Log.Exception(e, "Shutting down after the crash failed"); }
            if (options.PrintStats)
            {
                foreach (var line in runtime.Stats.Report()) Console.WriteLine(line);
                foreach (var line in Engine.Rendering.DrawProfile.Report()) Console.WriteLine(line);
            }
            platform.Close();
        }
        return crashed ? CrashExitCode : runtime.ExitCode;
    }

    /// <summary>Saves what the game keeps, writes the crash report and tells the player. Returns the report's path.</summary>
    public static string? ReportCrash(Runtime runtime, HostOptions options, Exception error)
    {
        Log.Exception(error, $"{options.AppName} stopped on an unexpected error");
        runtime.RaiseCrashing();
        var recent = options.RunLog?.Recent() ?? Array.Empty<string>();
        var path = CrashReport.Write(runtime.DataFolder.Path, error, options.AppName, options.Version, recent, DateTimeOffset.Now);
        if (path != null) Log.Error($"A crash report was written to {path}");
        if (options.ShowCrashMessage && options.CrashMessage != null)
        {
            try
            {
                var (title, text) = options.CrashMessage(path);
                runtime.Platform.ShowMessage(title, text);
            }
            catch (Exception e) { Log.Exception(e, "The crash message could not be shown"); }
        }
        return path;
    }
}
