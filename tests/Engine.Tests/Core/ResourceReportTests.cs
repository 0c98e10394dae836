/*
 * Loads an unavailable resource twice from a temporary content folder and compares the captured
 * warnings with a single expected line. The constructor writes the one file and attaches the sink,
 * and Dispose removes both.
 */
namespace Engine.Tests.Core;

/// <summary>A resource that cannot be had is reported once, as missing or as refused by its file's loader.</summary>
public sealed class ResourceReportTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cake-res-" + Guid.NewGuid().ToString("N"));
    private readonly WarningSink _warnings = new();

    public ResourceReportTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Notes"));
        File.WriteAllText(Path.Combine(_root, "Notes", "Bad.note"), "nonsense");
        Log.AddSink(_warnings);
    }

    public void Dispose()
    {
        Log.RemoveSink(_warnings);
        Directory.Delete(_root, true);
    }

    [Theory]
    [InlineData("Notes/Bad", "Resource 'Notes/Bad' (String) could not be loaded from its file.")]
    [InlineData("Notes/Gone", "Resource not found: 'Notes/Gone' (String).")]
    public void UnavailableResource_IsReportedOnceForWhatItIs(string path, string expected)
    {
        var store = new ResourceStore(_root);
        // This loader refuses whatever it is given. Bad has a matching file and so fails in the
        // loader, while Gone has no file and is reported as not found.
        store.RegisterLoader<string>(new[] { ".note" }, (_, _) => null);
        Assert.Null(store.Load<string>(path));
        // The repeated load must return null again without adding a second warning.
        Assert.Null(store.Load<string>(path));
        Assert.Equal(new[] { expected }, _warnings.Lines);
    }

    private sealed class WarningSink : ILogSink
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Other levels are ignored, so unrelated log lines cannot upset the exact comparison.
        /// </summary>
        public void Write(LogLevel level, string message) { if (level == LogLevel.Warning) Lines.Add(message); }
    }
}
