using System.Text;

namespace Engine.UI;

/// <summary>
/// Canonical composition (NFC) for the scripts our fonts carry: Latin, Latin Extended (Vietnamese),
/// Greek and Cyrillic. The process runs with invariant globalisation, where <see cref="string.Normalize()"/>
/// is a no-op, so a letter typed as base + combining marks would draw as separate (often missing) glyphs.
/// Text without combining marks is returned as is, without allocating.
/// </summary>
public static class TextNormalizer
{
    private static readonly Dictionary<long, int> Compose = BuildCompose(out DecomposeMap);
    private static readonly Dictionary<int, long> DecomposeMap;

    private static Dictionary<long, int> BuildCompose(out Dictionary<int, long> decompose)
    {
        var t = UnicodeTables.Compositions;
        var map = new Dictionary<long, int>(t.Length / 3);
        decompose = new Dictionary<int, long>(t.Length / 3);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            map[Key(t[i], t[i + 1])] = t[i + 2];
            decompose[t[i + 2]] = Key(t[i], t[i + 1]);
        }
        return map;
    }

    private static long Key(int a, int b) => ((long)a << 21) | (uint)b;

    /// <summary>Canonical combining class (0 for starters) of a code point in U+0300..U+036F.</summary>
    public static int CombiningClass(int cp)
    {
        if (cp < 0x300 || cp > 0x36F) return 0;
        var t = UnicodeTables.CombiningClasses;
        for (int i = 0; i + 1 < t.Length; i += 2) if (t[i] == cp) return t[i + 1];
        return 0;
    }

    private static bool IsMark(char c) => c >= '\u0300' && c <= '\u036F';

    /// <summary>The NFC form of <paramref name="text"/> (the same instance when nothing changes).</summary>
    public static string Normalize(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        bool any = false;
        foreach (var ch in text) if (IsMark(ch)) { any = true; break; }
        if (!any) return text;

        // Full decomposition, canonical ordering of mark runs, then composition.
        var cps = new List<int>(text.Length + 8);
        foreach (var rune in text.EnumerateRunes()) Decompose(rune.Value, cps);
        for (int i = 1; i < cps.Count; i++)
        {
            int cc = CombiningClass(cps[i]);
            if (cc == 0) continue;
            int j = i;
            while (j > 0 && CombiningClass(cps[j - 1]) > cc) { (cps[j - 1], cps[j]) = (cps[j], cps[j - 1]); j--; }
        }
        var result = new List<int>(cps.Count);
        int starter = -1, lastClass = -1;
        for (int i = 0; i < cps.Count; i++)
        {
            int cp = cps[i], cc = CombiningClass(cp);
            if (starter >= 0 && (lastClass < cc || lastClass == 0 && result.Count - 1 == starter) &&
                Compose.TryGetValue(Key(result[starter], cp), out int composed))
            {
                result[starter] = composed;
                continue;
            }
            if (cc == 0) { starter = result.Count; lastClass = 0; }
            else lastClass = cc;
            result.Add(cp);
        }
        var sb = new StringBuilder(result.Count);
        foreach (var cp in result) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    private static void Decompose(int cp, List<int> into)
    {
        if (DecomposeMap.TryGetValue(cp, out long pair))
        {
            Decompose((int)(pair >> 21), into);
            into.Add((int)(pair & 0x1FFFFF));
        }
        else into.Add(cp);
    }
}
