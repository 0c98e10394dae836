using System.Globalization;
using System.Runtime.InteropServices;

namespace Pavo;

/// <summary>
/// The system's interface language as one English word, the way the translation table's language choice
/// expects it ("English", "Japanese", "ChineseSimplified", "ChineseTraditional", "Serbian" …). On Linux and
/// other Unix systems it comes from the locale variables (LC_ALL, then LC_MESSAGES, then LANG); elsewhere, and
/// when they say nothing, from the system's interface culture.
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
        var ui = CultureInfo.CurrentUICulture.Name;
        if (!string.IsNullOrEmpty(ui)) return ui;
        // With invariant globalization the culture has no name; Windows still answers directly.
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var buffer = new char[85];
                int n = GetUserDefaultLocaleName(buffer, buffer.Length);
                if (n > 1) return new string(buffer, 0, n - 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return "";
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

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName(char[] buffer, int length);
}
