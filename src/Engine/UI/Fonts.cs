using System.Diagnostics;

namespace Engine.UI;

/// <summary>
/// Finds the system's fonts. The regular and bold faces come from, in order: the path set in
/// <see cref="RegularPath"/>/<see cref="BoldPath"/>, the environment variables CAKE_FONT and CAKE_FONT_BOLD,
/// then the system's usual places (<see cref="FontLocations"/>: DejaVu Sans, Noto or Liberation on Linux, Segoe UI
/// or Arial in the Windows font folders, Arial or Helvetica on macOS). When none is found a warning names the paths tried and the interface uses raylib's
/// built-in font (with a window) or a metrics-only stand-in (headless).
/// Letters those faces lack (Thai, Korean, Chinese, Japanese …) come from a face found for their script the
/// first time one is needed: through fontconfig on Linux, from the system's known files (on Windows in its font
/// folders) elsewhere or when fontconfig finds none; Chinese characters follow <see cref="PreferredLanguage"/> (Japanese, Simplified or Traditional
/// forms). A script with no face says so once, in one line, and draws as '?'. Fonts are process-wide.
/// </summary>
public static class Fonts
{
    public const string RegularVariable = "CAKE_FONT";
    public const string BoldVariable = "CAKE_FONT_BOLD";

    private static Font? _regular, _bold, _builtIn;
    private static bool _noRegularFile, _noBoldFile;
    private static readonly Dictionary<(string, int), Font?> Loaded = new();
    private static readonly Dictionary<(bool Bold, string Script), Font?> ScriptFaces = new();
    private static string _preferred = "";

    /// <summary>Set by the window backend: its built-in bitmap font, or null while there is no window.</summary>
    public static Func<Font?>? BuiltInProvider { get; set; }

    /// <summary>A font file to use instead of the search (a setting).</summary>
    public static string? RegularPath { get; set; }
    public static string? BoldPath { get; set; }

    /// <summary>Finds a face for a script (a language tag such as "th", "ja", "zh-tw"), bold or not: file and face
    /// index, or null. Unset, fontconfig is asked on Linux and known files are tried elsewhere.</summary>
    public static Func<string, bool, (string Path, int Index)?>? ScriptFaceFinder { get; set; }

    /// <summary>The interface's language as a tag ("ja", "zh-Hans", "ko" …): picks the forms of Chinese characters.
    /// Setting another one drops the faces found so far, and texts shape again.</summary>
    public static string PreferredLanguage
    {
        get => _preferred;
        set
        {
            value ??= "";
            if (value == _preferred) return;
            _preferred = value;
            // The Chinese, Japanese and Korean faces found so far go, with their glyph pages: switching languages
            // keeps one set in memory, not one per language seen.
            var drop = ScriptFaces.Where(k => k.Key.Script is "ja" or "zh-cn" or "zh-tw" or "ko").ToList();
            foreach (var (k, font) in drop)
            {
                ScriptFaces.Remove(k);
                if (font != null && !ScriptFaces.ContainsValue(font)) font.ReleaseGlyphs();
            }
            _regular?.ForgetFoundFallbacks();
            if (!ReferenceEquals(_bold, _regular)) _bold?.ForgetFoundFallbacks();
        }
    }

    private static string[]? _regularCandidates, _boldCandidates;
    private static IReadOnlyList<string>? _windowsFolders;
    private static IReadOnlyList<string> WindowsFolders => _windowsFolders ??= FontLocations.WindowsFontFolders();

    /// <summary>The files tried, in order, for the regular face on this system.</summary>
    public static string[] RegularCandidates => _regularCandidates ??= FontLocations.Faces(DesktopSystems.Current, false, WindowsFolders);

    /// <summary>The files tried, in order, for the bold face on this system.</summary>
    public static string[] BoldCandidates => _boldCandidates ??= FontLocations.Faces(DesktopSystems.Current, true, WindowsFolders);

    /// <summary>The regular face.</summary>
    public static Font Regular
    {
        get
        {
            if (_regular != null) return _regular;
            if (!_noRegularFile)
            {
                if (Resolve(RegularPath, RegularVariable, RegularCandidates, "regular") is { } found) return _regular = found;
                _noRegularFile = true;
            }
            // No font file: the backend's built-in font, which exists only once there is a window. Until then a
            // metrics-only stand-in is handed out but not kept, so texts made after the window opens can be read.
            var builtIn = BuiltIn();
            if (!builtIn.IsPlaceholder) _regular = builtIn;
            return builtIn;
        }
    }

    /// <summary>The bold face (the regular one when no bold face is found).</summary>
    public static Font Bold
    {
        get
        {
            if (_bold != null) return _bold;
            if (!_noBoldFile)
            {
                if (ResolveBold() is { } found) return _bold = found;
                _noBoldFile = true;
            }
            var regular = Regular;
            if (!regular.IsPlaceholder) _bold = regular;
            return regular;
        }
    }

    /// <summary>Forgets the chosen faces (after changing a path setting).</summary>
    public static void Reset() { _regular = null; _bold = null; _noRegularFile = _noBoldFile = false; ScriptFaces.Clear(); }

    /// <summary>Loads face <paramref name="index"/> of a font file; null (with a warning) when it is missing or unreadable.</summary>
    public static Font? Load(string path, int index = 0)
    {
        if (Loaded.TryGetValue((path, index), out var known)) return known;
        Font? font = null;
        if (!File.Exists(path)) Log.Warning($"Font {path} not found.");
        else
        {
            var face = FontFace.Open(path, index);
            if (face == null) Log.Warning($"Font {path} is not a usable font.");
            else font = Font.FromFace(face);
        }
        Loaded[(path, index)] = font;
        return font;
    }

    /// <summary>The script tag of a code point the interface's main faces may lack, or null.</summary>
    public static string? ScriptOf(int cp)
    {
        if (cp >= 0x0E00 && cp <= 0x0E7F) return "th";
        if ((cp >= 0x0600 && cp <= 0x06FF) || (cp >= 0x0750 && cp <= 0x077F) || (cp >= 0x08A0 && cp <= 0x08FF) || (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF)) return "ar";
        if ((cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F)) return "ko";
        if ((cp >= 0x3040 && cp <= 0x30FF) || (cp >= 0x31F0 && cp <= 0x31FF)) return "ja";
        if (LineBreaks.IsIdeographic(cp) || (cp >= 0x3000 && cp <= 0x303F)) return HanScript();
        return null;
    }

    private static string HanScript()
    {
        var p = _preferred;
        if (p.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return "ja";
        if (p.StartsWith("ko", StringComparison.OrdinalIgnoreCase)) return "ko";
        if (p.Contains("Hant", StringComparison.OrdinalIgnoreCase) || p.Contains("TW", StringComparison.OrdinalIgnoreCase) || p.Contains("HK", StringComparison.OrdinalIgnoreCase)) return "zh-tw";
        return "zh-cn";
    }

    /// <summary>A face for the script of <paramref name="cp"/> that has it, to follow <paramref name="primary"/>
    /// in its chain; null (said once per script) when the system has none.</summary>
    public static Font? FindFallback(Font primary, int cp)
    {
        var script = ScriptOf(cp);
        if (script == null) return null;
        bool bold = ReferenceEquals(primary, _bold) && !ReferenceEquals(_bold, _regular);
        if (ScriptFaces.TryGetValue((bold, script), out var known)) return known;
        Font? found = null;
        var hit = (ScriptFaceFinder ?? DefaultFinder)(script, bold);
        if (hit is { } h) found = Load(h.Path, h.Index);
        if (found != null && !found.Covers(cp)) found = null;
        if (found == null)
            foreach (var (path, index) in FontLocations.Script(DesktopSystems.Current, script, WindowsFolders))
            {
                if (!File.Exists(path)) continue;
                var f = Load(path, index);
                if (f != null && f.Covers(cp)) { found = f; break; }
            }
        if (found == null && bold) found = FindFallback(Regular, cp);
        if (found == null && !bold)
            Log.Warning($"No font for script '{script}' (U+{cp:X4}) was found; its letters draw as '?'. {FontLocations.MissingScriptHint(DesktopSystems.Current)}");
        ScriptFaces[(bold, script)] = found;
        return found;
    }

    private static (string, int)? DefaultFinder(string script, bool bold)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}|%{index}", $"sans-serif:lang={script}" + (bold ? ":weight=bold" : "") })
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var parts = output.Trim().Split('|');
            if (parts.Length == 2 && File.Exists(parts[0]) && int.TryParse(parts[1], out int index)) return (parts[0], index);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException) { }
        return null;
    }

    /// <summary>The bold face's file, or null (said once) when bold texts are to use the regular face.</summary>
    private static Font? ResolveBold()
    {
        var explicitPath = BoldPath ?? Environment.GetEnvironmentVariable(BoldVariable);
        // A chosen regular face without a chosen bold one: keep to one family rather than mixing.
        if (string.IsNullOrEmpty(explicitPath) && !string.IsNullOrEmpty(RegularPath ?? Environment.GetEnvironmentVariable(RegularVariable)))
            return null;
        var f = TryResolve(explicitPath, BoldCandidates);
        if (f != null) return f;
        Log.Info("No bold font found; bold texts use the regular face.");
        return null;
    }

    /// <summary>The face's file, or null (with a warning naming the paths tried) when there is none.</summary>
    private static Font? Resolve(string? setting, string variable, string[] candidates, string what)
    {
        var f = TryResolve(setting ?? Environment.GetEnvironmentVariable(variable), candidates);
        if (f != null) return f;
        Log.Warning($"No {what} TrueType font found (set {variable} to a .ttf file; tried {string.Join(", ", candidates)}); using the built-in font.");
        return null;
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
