using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace Engine;

/// <summary>
/// The report of a run that ended on an error nothing caught: the time, the application's name and version, the
/// system, the error with its stack, and the last lines of the run's log. Written to the data folder's "logs/"
/// as "crash-&lt;date&gt;-&lt;time&gt;.txt"; the newest <see cref="ReportsKept"/> reports are kept.
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";
    public const int ReportsKept = 10;

    public static string Compose(Exception error, string appName, string version, IReadOnlyList<string> recentLines, DateTimeOffset now)
    {
        var s = new StringBuilder();
        s.Append(appName).Append(" stopped on an unexpected error.\n\n");
        s.Append("Time: ").Append(now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture))
         .Append(" (").Append(now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)).Append(")\n");
        s.Append("Version: ").Append(version).Append('\n');
        s.Append("System: ").Append(RuntimeInformation.OSDescription).Append(", ").Append(RuntimeInformation.ProcessArchitecture)
         .Append(", ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        s.Append("\nError:\n").Append(error).Append('\n');
        s.Append("\nThe last ").Append(recentLines.Count).Append(" lines of the log:\n");
        foreach (var line in recentLines) s.Append(line).Append('\n');
        return s.ToString();
    }

    /// <summary>Writes the report; returns its path, or null when it could not be written (logged).</summary>
    public static string? Write(string dataFolder, Exception error, string appName, string version, IReadOnlyList<string> recentLines, DateTimeOffset now)
    {
        string folder = Path.Combine(dataFolder, RunLog.FolderName);
        try
        {
            Directory.CreateDirectory(folder);
            RunLog.Prune(folder, FilePrefix, ".txt", ReportsKept - 1);
            string path = RunLog.UniquePath(folder, FilePrefix + RunLog.Stamp(now.LocalDateTime), ".txt");
            AtomicFile.WriteAllText(path, Compose(error, appName, version, recentLines, now));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The crash report could not be written to {folder}: {e.Message}");
            return null;
        }
    }
}
