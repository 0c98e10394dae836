using System.Globalization;
using System.Text.Json;
using Engine.Storage;

namespace Engine;

/// <summary>Where the desktop window was and how big: its windowed rectangle (kept while fullscreen, so leaving
/// fullscreen returns there) in desktop pixels from the top left, and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A display's area on the desktop, in pixels from the desktop's top left.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>What to apply when the window opens: its size, a position (null: let the system centre it) and fullscreen.</summary>
public readonly record struct WindowRestore(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>
/// Remembers the window between runs in a small file of the data folder, and decides what of it still fits
/// the displays there are now: a size larger than every display shrinks to the largest, and a position whose
/// title bar would be on no display (a monitor unplugged since) is dropped, so the window never opens out of reach.
/// A first window, with nothing remembered, is fitted to its display the same way.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";
    /// <summary>How much of the title bar must be on one display for the saved position to count.</summary>
    public const int GripWidth = 96, GripHeight = 24;

    /// <summary>The part of a display's height (and width) a first window leaves free: room for its title bar,
    /// the taskbar or dock and the menu bar.</summary>
    public const int ReservedHeight = 100, ReservedWidth = 40;

    /// <summary>The first window on <paramref name="display"/>, with nothing remembered: the asked size when it fits
    /// beside the reserved room, else scaled down keeping its shape (a portrait window on a laptop's 768-pixel
    /// screen), centred on the display. An unknown display (no size) keeps the asked size and place.</summary>
    public static WindowRestore FirstPlacement(int width, int height, MonitorArea display, int minWidth, int minHeight)
    {
        if (display.Width <= 0 || display.Height <= 0 || width <= 0 || height <= 0) return new WindowRestore(width, height, null, null, false);
        float fitW = Math.Max(0, display.Width - ReservedWidth) / (float)width, fitH = Math.Max(0, display.Height - ReservedHeight) / (float)height;
        float scale = MathF.Min(1f, MathF.Min(fitW, fitH));
        int w = Math.Max(minWidth, (int)MathF.Round(width * scale));
        int h = Math.Max(minHeight, (int)MathF.Round(height * scale));
        return new WindowRestore(w, h, display.X + (display.Width - w) / 2, display.Y + (display.Height - h) / 2, false);
    }

    public static WindowRestore Resolve(WindowPlacement saved, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        int maxW = int.MaxValue, maxH = int.MaxValue;
        if (monitors.Count > 0)
        {
            maxW = 0; maxH = 0;
            foreach (var m in monitors) { maxW = Math.Max(maxW, m.Width); maxH = Math.Max(maxH, m.Height); }
        }
        int w = Math.Clamp(saved.Width, minWidth, Math.Max(minWidth, maxW));
        int h = Math.Clamp(saved.Height, minHeight, Math.Max(minHeight, maxH));
        bool reachable = false;
        foreach (var m in monitors)
        {
            // The strip along the window's top edge is what the player drags it by.
            int left = Math.Max(saved.X, m.X), right = Math.Min(saved.X + w, m.X + m.Width);
            int top = Math.Max(saved.Y, m.Y), bottom = Math.Min(saved.Y + GripHeight, m.Y + m.Height);
            if (right - left >= Math.Min(GripWidth, w) && bottom - top >= GripHeight) { reachable = true; break; }
        }
        return reachable ? new WindowRestore(w, h, saved.X, saved.Y, saved.Fullscreen) : new WindowRestore(w, h, null, null, saved.Fullscreen);
    }

    /// <summary>The remembered placement, or null when there is none or the file is not one of ours (logged).</summary>
    public static WindowPlacement? Load(string path)
    {
        var read = SmallFile.Read(path, 4096);
        if (read.Status == SmallFileStatus.Missing) return null;
        if (read.Status != SmallFileStatus.Ok || read.Bytes == null)
        {
            Log.Warning($"The window's size and place could not be read from {path} ({read.Detail}); opening at the default size.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(read.Bytes);
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(),
                r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32(), r.GetProperty("fullscreen").GetBoolean());
            if (p.Width <= 0 || p.Height <= 0) throw new FormatException("the size is not positive");
            return p;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"The window file {path} is damaged ({e.Message}); opening at the default size.");
            return null;
        }
    }

    /// <summary>Writes the placement (through a temporary file); a failure is logged and otherwise harmless.</summary>
    public static bool Save(string path, WindowPlacement p)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(path, string.Create(CultureInfo.InvariantCulture,
                $"{{\"x\":{p.X},\"y\":{p.Y},\"width\":{p.Width},\"height\":{p.Height},\"fullscreen\":{(p.Fullscreen ? "true" : "false")}}}"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window's size and place could not be kept ({e.Message}).");
            return false;
        }
    }
}
