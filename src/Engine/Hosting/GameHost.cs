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
}

/// <summary>The main loop: opens the platform, steps the runtime each frame, shuts down cleanly.</summary>
public static class GameHost
{
    public static int Run(Runtime runtime, HostOptions options)
    {
        var platform = runtime.Platform;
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
            }
        }
        finally
        {
            runtime.Shutdown();
            if (options.PrintStats)
            {
                foreach (var line in runtime.Stats.Report()) Console.WriteLine(line);
                foreach (var line in Engine.Rendering.DrawProfile.Report()) Console.WriteLine(line);
            }
            platform.Close();
        }
        return runtime.ExitCode;
    }
}
