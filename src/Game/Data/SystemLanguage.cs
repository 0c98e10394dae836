using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Pavo;

/// <summary>
/// The system's interface language as one English word, the way the translation table's language choice
/// expects it ("English", "Japanese", "ChineseSimplified", "ChineseTraditional", "Serbian" …). On Linux and
/// other Unix systems it comes from the locale variables (LC_ALL, then LC_MESSAGES, then LANG); on macOS, when
/// they say nothing (an app started from the Finder has none), from the languages picked in the system
/// settings; on Windows from the display language (not the regional format, which often differs); else from
/// the system's interface culture.
/// </summary>
public static class SystemLanguage
{
    // Language part of a locale code to its English name; Chinese is told apart by script or region below.
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["vi"] = "Vietnamese", ["pt"] = "Portuguese", ["ru"] = "Russian", ["de"] = "German",
        ["th"] = "Thai", ["ko"] = "Korean", ["fr"] = "French", ["ja"] = "Japanese", ["es"] = "Spanish",
        ["ar"] = "Arabic", ["it"] = "Italian", ["nl"] = "Dutch", ["pl"] = "Polish", ["tr"] = "Turkish",
        ["uk"] = "Ukrainian", ["sv"] = "Swedish", ["da"] = "Danish", ["fi"] = "Finnish", ["nb"] = "Norwegian",
        ["no"] = "Norwegian", ["cs"] = "Czech", ["hu"] = "Hungarian", ["el"] = "Greek", ["he"] = "Hebrew",
        ["id"] = "Indonesian", ["ms"] = "Malay", ["hi"] = "Hindi", ["ro"] = "Romanian", ["bg"] = "Bulgarian",
        ["sr"] = "Serbian", ["hr"] = "Croatian", ["sh"] = "SerboCroatian", ["sk"] = "Slovak", ["ca"] = "Catalan",
        ["eu"] = "Basque", ["be"] = "Belarusian", ["et"] = "Estonian", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["is"] = "Icelandic", ["fa"] = "Persian", ["af"] = "Afrikaans", ["fo"] = "Faroese", ["sl"] = "Slovenian",
    };

    /// <summary>The name for the running system.</summary>
    public static string Current() => NameOfLocale(CurrentLocale());

    /// <summary>The locale code the system reports ("ja_JP.UTF-8", "zh-TW", "" when unknown).</summary>
    public static string CurrentLocale()
    {
        if (!OperatingSystem.IsWindows())
        {
            var fromEnv = FromEnvironment(Environment.GetEnvironmentVariable);
            if (fromEnv != null) return fromEnv;
        }
        if (OperatingSystem.IsMacOS() && MacPreferredLanguage() is { } picked) return picked;
        // With invariant globalization the culture has no name; Windows still answers directly.
        if (OperatingSystem.IsWindows() && WindowsDisplayLanguage() is { } display) return display;
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The first of the player's display languages, then the user's locale; null when Windows says neither.</summary>
    private static string? WindowsDisplayLanguage()
    {
        try
        {
            uint size = 0;
            if (GetUserPreferredUILanguages(MuiLanguageName, out _, null, ref size) && size > 1)
            {
                var list = new char[size];
                if (GetUserPreferredUILanguages(MuiLanguageName, out _, list, ref size) && FirstOfList(list) is { } first) return first;
            }
            var buffer = new char[85];
            int n = GetUserDefaultLocaleName(buffer, buffer.Length);
            if (n > 1) return new string(buffer, 0, n - 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    /// <summary>The first entry of a Windows list of strings, each ended by a NUL ("de-DE\0en-US\0\0").</summary>
    public static string? FirstOfList(ReadOnlySpan<char> list)
    {
        int end = list.IndexOf('\0');
        return end > 0 ? new string(list[..end]) : null;
    }

    /// <summary>The first of the languages picked in the macOS settings, as `defaults read -g AppleLanguages` tells.</summary>
    private static string? MacPreferredLanguage()
    {
        try
        {
            var psi = new ProcessStartInfo("/usr/bin/defaults") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "read", "-g", "AppleLanguages" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return FirstAppleLanguage(output);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException) { }
        return null;
    }

    /// <summary>The first entry of the AppleLanguages list as `defaults` prints it: one entry a line between
    /// parentheses, quoted when it has a dash ("(\n    \"de-DE\",\n    en\n)"); null when there is none.</summary>
    public static string? FirstAppleLanguage(string output)
    {
        foreach (var raw in output.Split('\n'))
        {
            var line = raw.Trim().TrimEnd(',').Trim().Trim('"');
            if (line.Length == 0 || line is "(" or ")") continue;
            return line;
        }
        return null;
    }

    /// <summary>The locale from the POSIX variables in their order of precedence; null when none is set.
    /// "C" and "POSIX" count as set (they mean English).</summary>
    public static string? FromEnvironment(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = variable(name);
            if (!string.IsNullOrWhiteSpace(v)) return v.Trim();
        }
        return null;
    }

    /// <summary>The English one-word name of a locale code: "ja_JP.UTF-8" → "Japanese", "zh_TW" and "zh-Hant"
    /// → "ChineseTraditional", "zh_CN", "zh-Hans" and a bare "zh" → "ChineseSimplified", "C" → "English";
    /// a language not listed gives its code ("xx"); an empty code gives "".</summary>
    public static string NameOfLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "";
        var s = locale.Trim();
        // Drop the encoding and modifier: "sr_RS.UTF-8@latin".
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        if (s is "C" or "POSIX") return "English";
        var parts = s.Split('_', '-');
        var lang = parts[0];
        if (string.Equals(lang, "zh", StringComparison.OrdinalIgnoreCase))
        {
            foreach (var p in parts.Skip(1))
            {
                if (p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("TW", StringComparison.OrdinalIgnoreCase)
                    || p.Equals("HK", StringComparison.OrdinalIgnoreCase) || p.Equals("MO", StringComparison.OrdinalIgnoreCase))
                    return "ChineseTraditional";
                if (p.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return "ChineseSimplified";
            }
            return "ChineseSimplified";
        }
        return Names.TryGetValue(lang, out var name) ? name : lang;
    }

    private const uint MuiLanguageName = 0x8;

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName(char[] buffer, int length);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool GetUserPreferredUILanguages(uint flags, out uint count, char[]? buffer, ref uint size);
}
