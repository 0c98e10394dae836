using Engine;
using Engine.Backend.Raylib;
using Engine.Rendering;
using Engine.Storage;
using Pavo.App;
using Pavo.Demos;

namespace Pavo;

public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.JoinParent();
        var cmd = CommandLine.Parse(args);
        if (cmd.Error != null)
        {
            Console.Error.WriteLine("CakeStudio: " + cmd.Error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cmd.Version)
        {
            Console.WriteLine(AppInfo.NameAndVersion);
            return 0;
        }
        if (cmd.WriteIcon != null) return WriteIcon(cmd.WriteIcon);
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
        // Every run keeps its log in the data folder, so a crash has its story beside its report.
        using var runLog = RunLog.Start(runtime.DataFolder.Path, DateTime.Now);
        Log.Info($"{AppInfo.NameAndVersion} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        var host = new HostOptions
        {
            MaxFrames = cmd.Frames,
            ScreenshotPath = cmd.Screenshot,
            PrintStats = cmd.Stats,
            AppName = AppInfo.Name,
            Version = AppInfo.Version,
            RunLog = runLog,
            // A message that waits for the player, a window put back where it was and a pause when the window is
            // left are for someone playing; a bot, a tour or a timed run must run on untouched.
            ShowCrashMessage = cmd.Interactive,
            CrashMessage = DesktopTexts.CrashMessage,
            PauseWhenInactive = cmd.Interactive,
            // The game shows its pause screen and waits for a click; a sandbox scene has none and simply goes on.
            ResumeOnInput = cmd.Interactive && cmd.Demo == null,
        };
        host.Window.Title = AppInfo.NameAndVersion;
        host.Window.Icon = CakeIcon.Create(64);
        if (cmd.Interactive) host.Window.PlacementFile = runtime.DataFolder.Combine(WindowPlacementFile.FileName);
        // Closing the session or Ctrl+C quits like closing the window: the loop ends, the save and window are kept.
        using var onTerm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, QuitOnSignal);
        using var onInt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, QuitOnSignal);
        void QuitOnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            runtime.Quit(0);
        }
        // An error on another thread ends the process at once: leave at least the report behind.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error)
                CrashReport.Write(runtime.DataFolder.Path, error, AppInfo.Name, AppInfo.Version, runLog.Recent(), DateTimeOffset.Now);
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
            // Starting the game failed before its loop ran; the loop reports its own errors.
            GameHost.ReportCrash(runtime, host, e);
            return GameHost.CrashExitCode;
        }
        finally
        {
            // The run log lives in the tour's folder: close it before the folder goes.
            if (tourData != null) { runLog.Dispose(); try { Directory.Delete(tourData, true); } catch (IOException) { } }
        }
    }

    private static int WriteIcon(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // The extension picks the container: a Windows .ico, a macOS .icns, else one 256-pixel PNG.
            switch (Path.GetExtension(path).ToLowerInvariant())
            {
                case ".ico":
                    AtomicFile.WriteAllBytes(path, IconContainer.EncodeIco(new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(CakeIcon.Create).ToArray()));
                    break;
                case ".icns":
                    AtomicFile.WriteAllBytes(path, IconContainer.EncodeIcns(IconContainer.IcnsSides.Select(CakeIcon.Create).ToArray()));
                    break;
                default:
                    CakeIcon.Create(256).SavePng(path);
                    break;
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"CakeStudio: the icon could not be written to {path}: {e.Message}");
            return 1;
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
