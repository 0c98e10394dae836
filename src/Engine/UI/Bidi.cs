using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Embedding levels for mixed left-to-right and right-to-left text, after the Unicode bidirectional algorithm
/// reduced to what interface texts hold (no explicit embeddings or isolates): the paragraph takes the direction
/// of its first strong letter; Arabic and Hebrew letters run right to left; digits stay left to right inside
/// them (with "." "," ":" "/" between digits and "%" "+" "-" "$" "#" "°" beside them counted as part of the
/// number); neutrals between two runs of one direction take it, other neutrals the paragraph's.
/// Levels are even for left to right and odd for right to left. Allocation-free.
/// </summary>
public static class Bidi
{
    private enum Kind : byte { L, R, AL, EN, AN, Neutral, Mark }

    private static Kind Classify(int cp)
    {
        if (cp >= '0' && cp <= '9') return Kind.EN;
        if (cp < 0x80) return (cp >= 'A' && cp <= 'Z') || (cp >= 'a' && cp <= 'z') ? Kind.L : Kind.Neutral;
        if ((cp >= 0x0660 && cp <= 0x0669) || (cp >= 0x06F0 && cp <= 0x06F9) || cp == 0x066B || cp == 0x066C) return Kind.AN;
        if ((cp >= 0x0590 && cp <= 0x05FF) || (cp >= 0x07C0 && cp <= 0x085F) || (cp >= 0xFB1D && cp <= 0xFB4F)) return IsMark(cp) ? Kind.Mark : Kind.R;
        if ((cp >= 0x0600 && cp <= 0x06FF) || (cp >= 0x0750 && cp <= 0x077F) || (cp >= 0x08A0 && cp <= 0x08FF)
            || (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF))
            return IsMark(cp) ? Kind.Mark : cp == 0x060C || cp == 0x061F || cp == 0x061B ? Kind.Neutral : Kind.AL;
        if (IsMark(cp)) return Kind.Mark;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber
            ? Kind.L : Kind.Neutral;
    }

    /// <summary>Combining marks and joiners, which go with the letter before them.</summary>
    public static bool IsMark(int cp)
    {
        if (cp == 0x200C || cp == 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F)) return true;
        if (cp < 0x0300) return false;
        var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
    }

    /// <summary>Does the text start right to left (its first strong letter is Arabic or Hebrew)?</summary>
    public static bool IsRightToLeft(ReadOnlySpan<int> cps)
    {
        foreach (int cp in cps)
        {
            var k = Classify(cp);
            if (k == Kind.L) return false;
            if (k is Kind.R or Kind.AL) return true;
        }
        return false;
    }

    /// <summary>Writes the level of each code point into <paramref name="levels"/> (at least as long as
    /// <paramref name="cps"/>); returns whether the paragraph runs right to left.</summary>
    public static bool ResolveLevels(ReadOnlySpan<int> cps, Span<byte> levels)
    {
        int n = cps.Length;
        bool rtl = IsRightToLeft(cps);
        byte baseLevel = (byte)(rtl ? 1 : 0);
        // Pass 1: classes, marks take the class of what they follow, digits after Arabic letters are Arabic numbers.
        Kind lastStrong = rtl ? Kind.R : Kind.L;
        Span<byte> k = levels; // the classes are kept in the levels span until pass 4
        for (int i = 0; i < n; i++)
        {
            var c = Classify(cps[i]);
            if (c == Kind.Mark) c = i > 0 ? (Kind)k[i - 1] : Kind.Neutral;
            if (c is Kind.L or Kind.R or Kind.AL) lastStrong = c;
            else if (c == Kind.EN && lastStrong == Kind.AL) c = Kind.AN;
            else if (c == Kind.EN && lastStrong == Kind.L) c = Kind.L;
            k[i] = (byte)c;
        }
        // Pass 2: separators between digits and signs beside them join the number.
        for (int i = 0; i < n; i++)
        {
            if ((Kind)k[i] != Kind.Neutral) continue;
            int cp = cps[i];
            var before = i > 0 ? (Kind)k[i - 1] : Kind.Neutral;
            var after = i + 1 < n ? (Kind)k[i + 1] : Kind.Neutral;
            bool number(Kind x) => x is Kind.EN or Kind.AN;
            if (cp is '.' or ',' or ':' or '/' && number(before) && before == after) k[i] = (byte)before;
            else if (cp is '%' or '+' or '-' or '$' or '#' or 0xB0 or 0x066A && (number(before) || number(after)))
                k[i] = (byte)(number(before) ? before : after);
        }
        // Pass 3: neutrals between runs of one direction take it (numbers count as right to left), else the paragraph's.
        for (int i = 0; i < n;)
        {
            if ((Kind)k[i] != Kind.Neutral) { i++; continue; }
            int j = i;
            while (j < n && (Kind)k[j] == Kind.Neutral) j++;
            bool leftR = i == 0 ? rtl : IsRightward((Kind)k[i - 1]);
            bool rightR = j == n ? rtl : IsRightward((Kind)k[j]);
            var take = leftR == rightR ? (leftR ? Kind.R : Kind.L) : (rtl ? Kind.R : Kind.L);
            for (int m = i; m < j; m++) k[m] = (byte)take;
            i = j;
        }
        // Pass 4: levels.
        for (int i = 0; i < n; i++)
        {
            var c = (Kind)k[i];
            levels[i] = rtl
                ? (byte)(c is Kind.R or Kind.AL ? 1 : 2)
                : (byte)(c is Kind.R or Kind.AL ? 1 : c is Kind.EN or Kind.AN ? 2 : 0);
        }
        _ = baseLevel;
        return rtl;
    }

    private static bool IsRightward(Kind k) => k is Kind.R or Kind.AL or Kind.EN or Kind.AN;

    /// <summary>Visual order of items with the given levels: reverses every run at or above each level, from the
    /// highest down to the lowest odd one. <paramref name="order"/> is filled with 0 … n-1 first.</summary>
    public static void Reorder(ReadOnlySpan<byte> levels, Span<int> order)
    {
        int n = levels.Length;
        byte max = 0, minOdd = byte.MaxValue;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            if (levels[i] > max) max = levels[i];
            if ((levels[i] & 1) == 1 && levels[i] < minOdd) minOdd = levels[i];
        }
        if (minOdd == byte.MaxValue) minOdd = max >= 2 ? (byte)1 : (byte)(max + 1);
        for (int lev = max; lev >= minOdd && lev > 0; lev--)
        {
            for (int i = 0; i < n;)
            {
                if (levels[order[i]] < lev) { i++; continue; }
                int j = i;
                while (j < n && levels[order[j]] >= lev) j++;
                order[i..j].Reverse();
                i = j;
            }
        }
    }
}
