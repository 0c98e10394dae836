namespace Pavo;

/// <summary>The interface languages; the value is the translation table's column minus 2, and the number
/// kept under <see cref="Localization.LANGUAGE_KEY"/>.</summary>
public enum Language
{
    English = 0,
    Vietnamese = 1,
    Portuguese = 2,
    Russian = 3,
    German = 4,
    Thai = 5,
    Korean = 6,
    French = 7,
    ChineseSimplified = 8,
    ChineseTraditional = 9,
    Japanese = 10,
    Spanish = 11,
    Arabic = 12,
}

/// <summary>Codes ("ja", "zh-Hans") and the names each language calls itself (for the settings list).</summary>
public static class Languages
{
    public static readonly Language[] All = Enum.GetValues<Language>();

    private static readonly string[] Codes =
        { "en", "vi", "pt", "ru", "de", "th", "ko", "fr", "zh-Hans", "zh-Hant", "ja", "es", "ar" };

    private static readonly string[] NativeNames =
        { "English", "Tiếng Việt", "Português", "Русский", "Deutsch", "ไทย", "한국어", "Français", "简体中文", "繁體中文", "日本語", "Español", "العربية" };

    public static string Code(Language language) => Codes[(int)language];

    /// <summary>The language's name in itself ("日本語"), the same whatever language is current.</summary>
    public static string NativeName(Language language) => NativeNames[(int)language];

    public static bool IsRightToLeft(Language language) => language == Language.Arabic;

    public static bool IsDefined(int value) => value >= 0 && value < All.Length;

    /// <summary>The language of a code as given on the command line: "ja", "zh-Hans", "ZH-hant", also "zh_TW",
    /// "pt-BR" or an English name ("Japanese"). False when none fits.</summary>
    public static bool TryParse(string? code, out Language language)
    {
        language = Language.English;
        if (string.IsNullOrWhiteSpace(code)) return false;
        var c = code.Trim();
        for (int i = 0; i < Codes.Length; i++)
            if (string.Equals(Codes[i], c, StringComparison.OrdinalIgnoreCase) || string.Equals(All[i].ToString(), c, StringComparison.OrdinalIgnoreCase))
            { language = All[i]; return true; }
        var name = SystemLanguage.NameOfLocale(c);
        foreach (var l in All)
            if (name == l.ToString()) { language = l; return true; }
        return false;
    }
}
