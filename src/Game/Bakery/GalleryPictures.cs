using System.Collections.Concurrent;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// The gallery's pictures, read and decoded off the main thread and kept while they are in use: past
/// <see cref="BudgetBytes"/> of pixels the least recently shown ones are let go (a long gallery would otherwise keep a
/// megabyte per cake ever made), and closing the gallery lets go of all of them. A picture that fails to load is logged and asked
/// for again the next time its row shows. Only plain names are read, straight from the data folder: a name with a
/// path in it (from a damaged or edited save) is refused. A picture with nothing in it (every pixel alike, as an
/// older run without a window saved them) is reported through <see cref="Blank"/> and never shown.
/// </summary>
public sealed class GalleryPictures
{
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, Image? Image, string? Error)> _done = new();
    private readonly HashSet<string> _blank = new(StringComparer.Ordinal);
    private const string BlankError = "blank";
    private readonly Dictionary<string, List<Action<Texture2D>>> _waiting = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _lastUse = new(StringComparer.Ordinal);
    private long _uses;

    /// <summary>Pixels kept at most by default: 64 pictures at their display size, several screenfuls, so scrolling back is instant.</summary>
    public const long BudgetBytes = 16L << 20;
    private long _bytes;

    /// <summary>Bytes of the pictures kept now.</summary>
    public long Bytes => _bytes;

    /// <summary>Raised with a picture's name when its texture is let go (disposed).</summary>
    public event Action<string>? Released;

    /// <summary>Raised with a picture's name when it turns out to hold nothing (its file stays as it is).</summary>
    public event Action<string>? Blank;

    /// <summary>Whether the picture was found to hold nothing.</summary>
    public bool IsBlank(string name) => _blank.Contains(name);

    private readonly long _budget;

    public GalleryPictures(string folder, long budgetBytes = BudgetBytes) { _folder = folder; _budget = budgetBytes; }

    public int Loaded => _loaded.Count;
    public bool Busy => _pending.Count > 0;
    /// <summary>The background reader is still at work (pictures asked for before a release may still be in it).</summary>
    public bool Reading => Volatile.Read(ref _reading) != 0;

    public static bool IsPlainName(string? name) =>
        Profile.IsSafeFileName(name) && !Path.IsPathRooted(name!) && !name!.Contains("..", StringComparison.Ordinal);

    /// <summary>The picture when loaded; otherwise starts loading it and calls <paramref name="ready"/> when it is.</summary>
    public Texture2D? Get(string name, Action<Texture2D>? ready)
    {
        if (_loaded.TryGetValue(name, out var t)) { Touch(name); return t; }
        if (!IsPlainName(name))
        {
            Log.Warning($"Gallery: '{name}' is not a picture name; it is not read.");
            return null;
        }
        if (ready != null)
        {
            if (!_waiting.TryGetValue(name, out var list)) _waiting[name] = list = new List<Action<Texture2D>>();
            list.Add(ready);
        }
        if (_pending.Add(name))
        {
            _requests.Enqueue(name);
            if (Interlocked.CompareExchange(ref _reading, 1, 0) == 0) Task.Run(ReadRequests);
        }
        return null;
    }

    private readonly ConcurrentQueue<string> _requests = new();
    private int _reading;
    // Bumped when everything is let go; a picture read under an older count is dropped.
    private int _epoch;

    // One reader at a time: a scroll asks for a screenful of pictures at once, and decoding them all in parallel
    // held a full-size picture per row in memory together (tens of megabytes for one look at the gallery).
    private void ReadRequests()
    {
        do
        {
            while (_requests.TryDequeue(out var name))
            {
                int epoch = Volatile.Read(ref _epoch);
                (string, Image?, string?) result;
                try
                {
                    var image = Image.FromPng(File.ReadAllBytes(Path.Combine(_folder, name + ".png")));
                    result = GalleryPictureWriter.IsBlank(image) ? (name, null, BlankError) : (name, ForDisplay(image), null);
                }
                catch (Exception e) { result = (name, null, e.Message); }
                if (epoch == Volatile.Read(ref _epoch)) _done.Enqueue(result);
            }
            Volatile.Write(ref _reading, 0);
            // A request that came in after the last dequeue but before the flag dropped would wait forever.
        } while (!_requests.IsEmpty && Interlocked.CompareExchange(ref _reading, 1, 0) == 0);
    }

    /// <summary>Longest side a picture is kept at: a gallery card shows it at about half the saved photo's size, and a
    /// quarter of the pixels is a quarter of the upload each time a row scrolls into view.</summary>
    public const int DisplaySize = 256;

    /// <summary>The picture halved (off the main thread) until its longest side is at most <see cref="DisplaySize"/>.</summary>
    public static Image ForDisplay(Image image)
    {
        while (Math.Max(image.Width, image.Height) > DisplaySize) image = image.HalfSize();
        return image;
    }

    /// <summary>Hands finished pictures to their rows; call once a frame on the main thread.</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var r))
        {
            _pending.Remove(r.Name);
            _waiting.Remove(r.Name, out var callbacks);
            if (r.Image == null && r.Error == BlankError)
            {
                if (_blank.Add(r.Name)) Log.Info($"Gallery picture '{r.Name}' holds nothing (saved by a run without a window); it is not shown.");
                Blank?.Invoke(r.Name);
                continue;
            }
            if (r.Image == null)
            {
                Log.Warning($"Gallery picture '{r.Name}' could not be loaded: {r.Error}");
                continue;
            }
            var tex = new Texture2D(r.Image) { Name = "gallery " + r.Name };
            if (_loaded.Remove(r.Name, out var old)) { _bytes -= SizeOf(old); old.Dispose(); }
            _loaded[r.Name] = tex;
            _bytes += SizeOf(tex);
            Touch(r.Name);
            TrimTo(_budget);
            if (callbacks != null) foreach (var c in callbacks) c(tex);
        }
    }

    /// <summary>Marks a picture as just shown, so it is the last to be let go.</summary>
    public void Touch(string name)
    {
        if (_loaded.ContainsKey(name)) _lastUse[name] = ++_uses;
    }

    /// <summary>Lets go of every loaded picture (the gallery closed) and of those still being read: they load again
    /// when shown. A picture that finished after the gallery closed would otherwise wait in memory until it opened again.</summary>
    public void ReleaseAll()
    {
        Interlocked.Increment(ref _epoch);
        _requests.Clear();
        while (_done.TryDequeue(out _)) { }
        _pending.Clear();
        _waiting.Clear();
        TrimTo(0);
    }

    private static long SizeOf(Texture2D t) => 4L * t.Width * t.Height;

    private void TrimTo(long keepBytes)
    {
        while (_loaded.Count > 0 && _bytes > keepBytes)
        {
            string? oldest = null;
            long oldestUse = long.MaxValue;
            foreach (var (name, use) in _lastUse)
                if (use < oldestUse) { oldest = name; oldestUse = use; }
            if (oldest == null) break;
            _lastUse.Remove(oldest);
            if (_loaded.Remove(oldest, out var tex)) { _bytes -= SizeOf(tex); tex.Dispose(); }
            Released?.Invoke(oldest);
        }
    }

    /// <summary>Waits (for tests and tools) until nothing is loading, pumping as it goes.</summary>
    public void WaitAll(int timeoutMs = 5000)
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (Busy && Environment.TickCount64 < end)
        {
            Pump();
            Thread.Sleep(1);
        }
        Pump();
    }
}
