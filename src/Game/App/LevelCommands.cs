using Engine;

namespace Pavo.App;

/// <summary>
/// <c>--check-levels</c> (every fault of every level file, exit 1 when there is any) and <c>--list-levels</c>
/// (the play order with each level's tools). Both run without a window, on a throwaway data folder unless
/// <c>--data-dir</c> names one, and print to the standard output.
/// </summary>
public static class LevelCommands
{
    /// <param name="contentRoot">The content folder to check (tests); by default the game's own.</param>
    public static int Run(CommandLine cmd, TextWriter output, string? contentRoot = null)
    {
        var temp = cmd.DataDir == null ? Path.Combine(Path.GetTempPath(), $"CakeStudio-levels-{Environment.ProcessId}") : null;
        var before = Log.MinimumLevel;
        // Only the listing goes to the standard output; faults met on the way still reach the error output.
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            var runtime = Runtime.Create(new RuntimeOptions
            {
                Platform = new HeadlessPlatform(),
                DataDirectory = cmd.DataDir ?? temp,
                ContentDirectory = contentRoot ?? cmd.Content,
            });
            try
            {
                return cmd.CheckLevels ? Check(runtime, output) : List(runtime, output);
            }
            finally
            {
                Runtime.DestroyCurrent();
            }
        }
        finally
        {
            Log.MinimumLevel = before;
            if (temp != null && Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    private static int Check(Runtime runtime, TextWriter output)
    {
        var faults = LevelCheck.Run(runtime, out int files);
        foreach (var f in faults) output.WriteLine(f);
        output.WriteLine(faults.Count == 0 ? $"{files} level files checked: no faults" : $"{files} level files checked: {faults.Count} fault(s)");
        return faults.Count == 0 ? 0 : 1;
    }

    private static int List(Runtime runtime, TextWriter output)
    {
        foreach (var line in LevelListing.Lines(runtime)) output.WriteLine(line);
        return 0;
    }
}
