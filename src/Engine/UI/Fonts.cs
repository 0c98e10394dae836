namespace Engine.UI;

/// <summary>
/// Finds the system's TrueType fonts. The regular and bold faces come from, in order: the path set in
/// <see cref="RegularPath"/>/<see cref="BoldPath"/>, the environment variables CAKE_FONT and CAKE_FONT_BOLD,
/// then the usual places on Linux (DejaVu Sans, Liberation, Noto), Windows (Segoe UI, Arial) and macOS
/// (Helvetica, Arial). When none is found a warning names the paths tried and the interface uses raylib's
/// built-in font (with a window) or a metrics-only stand-in (headless). Fonts are process-wide and kept
/// for the whole run.
/// </summary>
public static class Fonts
{
    public const string RegularVariable = "CAKE_FONT";
    public const string BoldVariable = "CAKE_FONT_BOLD";

    private static Font? _regular, _bold, _builtIn;
    private static readonly Dictionary<string, Font?> Loaded = new(StringComparer.Ordinal);

    /// <summary>Set by the window backend: rasterizes TrueType data.</summary>
    public static IFontRasterizer? Rasterizer { get; set; }

    /// <summary>Set by the window backend: its built-in bitmap font, or null while there is no window.</summary>
    public static Func<Font?>? BuiltInProvider { get; set; }

    /// <summary>A font file to use instead of the search (a setting).</summary>
    public static string? RegularPath { get; set; }
    public static string? BoldPath { get; set; }

    public static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    };

    public static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    /// <summary>The regular face.</summary>
    public static Font Regular => _regular ??= Resolve(RegularPath, RegularVariable, RegularCandidates, "regular");

    /// <summary>The bold face (the regular one when no bold face is found).</summary>
    public static Font Bold => _bold ??= ResolveBold();

    /// <summary>Forgets the chosen faces (after changing a path setting).</summary>
    public static void Reset() { _regular = null; _bold = null; }

    /// <summary>Loads a TrueType file; null (with a warning) when it is missing or unreadable.</summary>
    public static Font? Load(string path)
    {
        if (Loaded.TryGetValue(path, out var known)) return known;
        Font? font = null;
        if (Rasterizer == null) Log.Warning($"No font rasterizer is available to load {path}.");
        else
        {
            try { font = Font.FromTrueType(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), Rasterizer); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Font {path} could not be read: {e.Message}"); }
        }
        Loaded[path] = font;
        return font;
    }

    private static Font ResolveBold()
    {
        var explicitPath = BoldPath ?? Environment.GetEnvironmentVariable(BoldVariable);
        // A chosen regular face without a chosen bold one: keep to one family rather than mixing.
        if (string.IsNullOrEmpty(explicitPath) && !string.IsNullOrEmpty(RegularPath ?? Environment.GetEnvironmentVariable(RegularVariable)))
            return Regular;
        var f = TryResolve(explicitPath, BoldCandidates);
        if (f != null) return f;
        Log.Info("No bold font found; bold texts use the regular face.");
        return Regular;
    }

    private static Font Resolve(string? setting, string variable, string[] candidates, string what)
    {
        var f = TryResolve(setting ?? Environment.GetEnvironmentVariable(variable), candidates);
        if (f != null) return f;
        Log.Warning($"No {what} TrueType font found (set {variable} to a .ttf file; tried {string.Join(", ", candidates)}); using the built-in font.");
        return BuiltIn();
    }

    private static Font? TryResolve(string? explicitPath, string[] candidates)
    {
        if (!string.IsNullOrEmpty(explicitPath))
        {
            if (File.Exists(explicitPath) && Load(explicitPath) is { } chosen) return chosen;
            Log.Warning($"Font {explicitPath} not found; searching the usual places.");
        }
        var path = FindFirst(candidates);
        return path != null ? Load(path) : null;
    }

    private static string? FindFirst(string[] candidates)
    {
        foreach (var c in candidates) if (File.Exists(c)) return c;
        return null;
    }

    /// <summary>The backend's built-in font, or the metrics-only stand-in.</summary>
    public static Font BuiltIn()
    {
        if (_builtIn != null) return _builtIn;
        var f = BuiltInProvider?.Invoke();
        if (f != null) return _builtIn = f;
        return Font.Placeholder();
    }
}
