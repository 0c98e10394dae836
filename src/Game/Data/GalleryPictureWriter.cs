using System.Runtime.InteropServices;
using Engine;
using Engine.Storage;
using RenderImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// Encodes and writes gallery pictures on worker threads, so a win's frame only reads the pixels back. The
/// main thread learns which pictures reached the disk by polling <see cref="TakeFinished"/> once per frame;
/// only those are added to the gallery, and quitting waits for the writes still running. A photo with nothing
/// in it (every pixel alike: a run without a window draws nothing) is not written, so the gallery never shows
/// an empty frame.
/// </summary>
internal sealed class GalleryPictureWriter
{
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    // Each write tells whether the picture reached the disk (false: it was blank and skipped).
    private readonly List<(string Name, Task<bool> Write)> _pending = new();

    /// <summary>Pictures submitted and not yet taken by <see cref="TakeFinished"/>.</summary>
    public int Pending => _pending.Count;

    public bool IsPending(string name)
    {
        foreach (var (n, _) in _pending)
            if (n == name) return true;
        return false;
    }

    /// <summary>Writes the picture's PNG to <paramref name="path"/> soon; the image must not change afterwards.</summary>
    public void Submit(string name, string path, RenderImage image) =>
        _pending.Add((name, Task.Run(() =>
        {
            if (IsBlank(image)) return false;
            AtomicFile.WriteAllBytes(path, image.EncodePng());
            return true;
        })));

    /// <summary>Writes bytes already encoded.</summary>
    public void Submit(string name, string path, byte[] png) =>
        _pending.Add((name, Task.Run(() =>
        {
            AtomicFile.WriteAllBytes(path, png);
            return true;
        })));

    /// <summary>Whether every pixel of the picture is the same: nothing was drawn in it.</summary>
    public static bool IsBlank(RenderImage image)
    {
        var pixels = MemoryMarshal.Cast<byte, uint>(image.Pixels.AsSpan());
        return pixels.Length == 0 || pixels.IndexOfAnyExcept(pixels[0]) < 0;
    }

    /// <summary>Hands each finished picture's name to <paramref name="saved"/> (written) or logs why it was not.</summary>
    public void TakeFinished(Action<string> saved)
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var (name, write) = _pending[i];
            if (!write.IsCompleted) continue;
            _pending.RemoveAt(i--);
            if (write.IsCompletedSuccessfully)
            {
                if (write.Result) saved(name);
                else Log.Info($"Gallery: the photo of '{name}' came out blank (nothing is drawn without a window); it is not kept.");
                continue;
            }
            var error = write.Exception?.GetBaseException();
            Log.Warning($"Gallery picture of '{name}' could not be written: {error?.Message ?? "cancelled"}");
        }
    }

    /// <summary>Waits for every write still running (up to <paramref name="timeout"/>), then takes them.</summary>
    public bool WaitAll(Action<string> saved, TimeSpan? timeout = null)
    {
        bool done = true;
        if (_pending.Count > 0)
        {
            var tasks = new Task[_pending.Count];
            for (int i = 0; i < tasks.Length; i++) tasks[i] = _pending[i].Write;
            try { done = Task.WaitAll(tasks, timeout ?? QuitWait); }
            catch (AggregateException) { } // each failure is logged by TakeFinished
        }
        TakeFinished(saved);
        return done;
    }
}
