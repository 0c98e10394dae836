using Engine;
using Engine.Backend.Raylib;
using Engine.Storage;
using Pavo.App;
using Pavo.Demos;

namespace Pavo;

public static class Program
{
    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args);
        if (cmd.Error != null)
        {
            Console.Error.WriteLine("CakeStudio: " + cmd.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.ListDemos)
        {
            foreach (var d in DemoCatalog.All) Console.WriteLine($"{d.Name}\t{d.Description}");
            return 0;
        }

        if (cmd.CheckLevels || cmd.ListLevels) return LevelCommands.Run(cmd, Console.Out);

        // The host picks the backend; the engine itself knows no window library.
        RaylibBackend.Install();
        IPlatform platform = cmd.Headless ? new HeadlessPlatform() : new RaylibPlatform();
        // The tour starts from a new player's profile and leaves nothing behind.
        string? tourData = cmd.Tour != null ? Path.Combine(Path.GetTempPath(), "cakestudio-tour-" + Guid.NewGuid().ToString("N")) : null;
        var runtime = Runtime.Create(new RuntimeOptions
        {
            Platform = platform,
            DataDirectory = tourData ?? cmd.DataDir,
            ContentDirectory = cmd.Content,
            Seed = cmd.Seed ?? (cmd.Tour != null ? 1 : null),
        });
        // Two copies of the game on one data folder would overwrite each other's progress.
        using var instanceLock = TakeInstanceLock(runtime.DataFolder.Path, out bool alreadyRunning);
        if (alreadyRunning)
        {
            Runtime.DestroyCurrent();
            return 1;
        }
        var host = new HostOptions
        {
            MaxFrames = cmd.Frames,
            ScreenshotPath = cmd.Screenshot,
            PrintStats = cmd.Stats,
        };
        RenderQuality.Apply(runtime, cmd, host, platform);
        if (cmd.Tour != null)
        {
            // Game time runs at a steady 1/60 s a frame, as fast as the machine draws.
            host.FixedDelta = 1f / 60f;
            host.Window.TargetFps = 0;
            host.Window.VSync = false;
        }

        try
        {
            if (cmd.Demo != null)
            {
                var demo = DemoCatalog.Create(cmd.Demo);
                if (demo == null)
                {
                    Console.Error.WriteLine($"CakeStudio: no demo named '{cmd.Demo}' (try --list-demos)");
                    return 2;
                }
                // The demo builds once the window (and so the GPU) exists: on the first frame.
                var starter = new GameObject("DemoStarter").AddComponent<DelayedStart>();
                starter.Action = () => demo.Build(runtime);
            }
            else
            {
                GameApp.Start(runtime, cmd);
            }
            return GameHost.Run(runtime, host);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game stopped on an unexpected error");
            return 1;
        }
        finally
        {
            if (tourData != null) try { Directory.Delete(tourData, true); } catch (IOException) { }
        }
    }

    private static InstanceLock? TakeInstanceLock(string folder, out bool alreadyRunning)
    {
        alreadyRunning = false;
        switch (InstanceLock.TryAcquire(folder, out var held, out var why))
        {
            case InstanceLock.Outcome.HeldElsewhere:
                Console.Error.WriteLine($"CakeStudio: {why}; close it first (or pass another --data-dir).");
                alreadyRunning = true;
                return null;
            case InstanceLock.Outcome.Unavailable:
                // A read-only folder: the game still runs, and the save code reports what it cannot write.
                Log.Warning($"Running without the single-instance lock: {why}.");
                return null;
            default:
                return held;
        }
    }
}

/// <summary>Runs an action in its first Start, when the platform is open.</summary>
internal sealed class DelayedStart : Behaviour
{
    public Action? Action;

    protected override void Start()
    {
        Action?.Invoke();
        GameObject.Destroy(GameObject);
    }
}
