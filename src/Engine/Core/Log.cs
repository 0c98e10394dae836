namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line; the console sink is installed by default.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's debug log. Lines are prefixed "[INFO]", "[WARN]" or "[ERROR]" so scripts can
/// fail a run on any warning.
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new() { new ConsoleLogSink() };
    private static readonly object Gate = new();

    public static int WarningCount { get; private set; }
    public static int ErrorCount { get; private set; }
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception e, string context) => Write(LogLevel.Error, context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            if (level == LogLevel.Warning) WarningCount++;
            if (level == LogLevel.Error) ErrorCount++;
            if (level < MinimumLevel) return;
            for (int i = 0; i < Sinks.Count; i++) Sinks[i].Write(level, message);
        }
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[WARN] ",
        LogLevel.Error => "[ERROR] ",
        _ => "[INFO] ",
    };
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(Log.Prefix(level) + message);
    }
}

/// <summary>Collects log lines in memory; tests use it to assert on messages.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel Level, string Message)> Lines = new();
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }
    public bool Contains(string fragment)
    {
        lock (Lines) return Lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }
}
