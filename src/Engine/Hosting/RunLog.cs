using System.Globalization;

namespace Engine;

/// <summary>
/// This run's log: every line goes to a file of its own in the data folder's "logs/" (the newest
/// <see cref="RunsKept"/> runs are kept, older ones removed) and the last <see cref="RecentCount"/> lines stay in
/// memory for a crash report. Lines are written through at once, so a run that dies hard still leaves its log.
/// </summary>
public sealed class RunLog : ILogSink, IDisposable
{
    public const string FolderName = "logs";
    public const string FilePrefix = "run-";
    public const int RunsKept = 5;
    public const int RecentCount = 200;

    private readonly string[] _recent = new string[RecentCount];
    private int _next, _count;
    private StreamWriter? _file;
    private readonly object _gate = new();

    private RunLog(string? path, StreamWriter? file)
    {
        FilePath = path;
        _file = file;
    }

    /// <summary>The file of this run, or null when it could not be created (the lines are then only in memory).</summary>
    public string? FilePath { get; }

    /// <summary>Starts this run's file in <paramref name="dataFolder"/>/logs and adds the log as a sink.</summary>
    public static RunLog Start(string dataFolder, DateTime now)
    {
        string folder = Path.Combine(dataFolder, FolderName);
        string? path = null;
        StreamWriter? file = null;
        string? problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            Prune(folder, FilePrefix, ".log", RunsKept - 1);
            path = UniquePath(folder, FilePrefix + Stamp(now), ".log");
            file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            path = null;
        }
        var log = new RunLog(path, file);
        Log.AddSink(log);
        if (problem != null) Log.Warning($"This run's log could not be written to {folder} ({problem}).");
        return log;
    }

    /// <summary>A file-name-safe local date and time, sortable as text: "20261225-075356".</summary>
    public static string Stamp(DateTime t) => t.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary><paramref name="stem"/> + <paramref name="extension"/>, or with "-2", "-3" ... when that is taken.</summary>
    public static string UniquePath(string folder, string stem, string extension)
    {
        string path = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}{extension}");
        return path;
    }

    /// <summary>Removes all but the newest <paramref name="keep"/> files named prefix*extension (by name, which
    /// sorts by the stamp in it).</summary>
    public static void Prune(string folder, string prefix, string extension, int keep)
    {
        var files = Directory.GetFiles(folder, prefix + "*" + extension);
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = 0; i < files.Length - keep; i++)
        {
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + Log.Prefix(level) + message;
        lock (_gate)
        {
            _recent[_next] = line;
            _next = (_next + 1) % RecentCount;
            if (_count < RecentCount) _count++;
            if (_file == null) return;
            try { _file.WriteLine(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk: keep the run going; the recent lines are still in memory.
                _file = null;
            }
        }
    }

    /// <summary>The last lines logged, oldest first.</summary>
    public string[] Recent()
    {
        lock (_gate)
        {
            var lines = new string[_count];
            int start = (_next - _count + RecentCount) % RecentCount;
            for (int i = 0; i < _count; i++) lines[i] = _recent[(start + i) % RecentCount];
            return lines;
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
