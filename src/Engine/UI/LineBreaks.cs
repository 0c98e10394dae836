namespace Engine.UI;

/// <summary>
/// Where a line may break, for the scripts of the interface: after spaces and zero-width spaces (Thai writes
/// no spaces between words, so Thai texts mark their word breaks with U+200B), between Chinese and Japanese
/// characters except before closing punctuation and small kana or after opening brackets, and after a hyphen
/// inside a word. A run of katakana is a word (a loan word such as "プライバシーポリシー"): it is not broken inside,
/// so a label too narrow for it shrinks instead. Korean breaks at its spaces. Allocation-free.
/// </summary>
public static class LineBreaks
{
    public const int ZeroWidthSpace = 0x200B;

    /// <summary>Fills <paramref name="breakBefore"/>: true where a line may start at that code point.</summary>
    public static void Find(ReadOnlySpan<int> cps, Span<bool> breakBefore)
    {
        int n = cps.Length;
        if (n > 0) breakBefore[0] = false;
        for (int i = 1; i < n; i++)
        {
            int prev = cps[i - 1], cur = cps[i];
            bool ok;
            if (cur == ' ' || cur == ZeroWidthSpace || Bidi.IsMark(cur) || cur == '\n') ok = false;
            else if (prev == ' ' || prev == ZeroWidthSpace) ok = true;
            else if (prev == '-' && i >= 2 && char.IsLetter((char)Math.Min(cps[i - 2], 0xFFFF)) && IsLetterish(cur)) ok = true;
            else if (IsKatakana(prev) && IsKatakana(cur)) ok = false;
            else if (IsIdeographic(prev) || IsIdeographic(cur)) ok = !NoLineStart(cur) && !NoLineEnd(prev);
            else ok = false;
            breakBefore[i] = ok;
        }
    }

    private static bool IsKatakana(int cp) => (cp >= 0x30A0 && cp <= 0x30FF) || (cp >= 0x31F0 && cp <= 0x31FF) || (cp >= 0xFF66 && cp <= 0xFF9F);

    private static bool IsLetterish(int cp) => cp < 0x10000 && char.IsLetter((char)cp);

    /// <summary>Chinese, Japanese characters and full-width forms: a line may break between any two.</summary>
    public static bool IsIdeographic(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F)
        || (cp >= 0xFF00 && cp <= 0xFFEF) || (cp >= 0x20000 && cp <= 0x3FFFF);

    // Closing punctuation, small kana and marks of repetition never start a line.
    private static bool NoLineStart(int cp) => cp switch
    {
        '!' or ')' or ',' or '.' or ':' or ';' or '?' or ']' or '}' or '%' => true,
        0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F or 0xFF1A or 0xFF1B or 0xFF09 or 0xFF3D or 0xFF5D => true,
        0x300D or 0x300F or 0x3011 or 0x3009 or 0x300B or 0x3015 or 0x3017 or 0x3019 => true,
        0x30FC or 0x3005 or 0x301C or 0x2026 or 0x2025 or 0x30FB or 0xFF05 => true,
        0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E => true,
        0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5 or 0x30F6 => true,
        _ => false,
    };

    // Opening brackets never end a line.
    private static bool NoLineEnd(int cp) => cp switch
    {
        '(' or '[' or '{' => true,
        0x300C or 0x300E or 0x3010 or 0x3008 or 0x300A or 0x3014 or 0x3016 or 0x3018 or 0xFF08 or 0xFF3B or 0xFF5B => true,
        _ => false,
    };
}
