/*
 * Reads the translation CSV from the repository's content folder and scans the C# sources under
 * src as plain text, holding table and code against each other without starting the game. Root()
 * finds the checkout, Lines() parses the table and Rows() narrows it to the translation rows. One
 * test checks the table itself, one looks up the keys found in the sources, and one searches
 * screen-building calls for literal text. The scans rest on regular expressions and the small
 * argument splitter Argument(), not on a C# parser. Faults are gathered in a list and asserted
 * after the loops, so one run can report many.
 */
using System.Text.RegularExpressions;
using Pavo;

namespace Game.Tests.Data;

/// <summary>The shipped translation table: complete, consistent, and holding every key the code asks for.</summary>
public class TranslationTableTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds the solution file; past the
    /// drive root Parent is null and it throws, because content and src are read relative to this
    /// folder.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CakeStudio.sln"))) return dir.FullName;
        throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Parses the file anew on each call. Rows may differ in length, so callers check the cell
    /// count before indexing by language.
    /// </summary>
    private static List<string[]> Lines() =>
        CsvReader.ReadAll(File.ReadAllText(Path.Combine(Root(), "content", "Tables", Localization.LOCALIZATION_FILE + ".csv")));

    /// <summary>The translation rows (from line 2, section headings left out).</summary>
    private static IEnumerable<(int Line, string[] Cells)> Rows() =>
        Lines().Select((cells, i) => (i, cells)).Skip(2).Where(r => !(r.cells[0].StartsWith('#') && r.cells.Skip(2).All(c => c.Length == 0)));

    // A letter of the script each language that does not write in Latin letters must show.
    private static readonly Dictionary<Language, Regex> Scripts = new()
    {
        [Language.Russian] = new(@"\p{IsCyrillic}"),
        [Language.Thai] = new(@"\p{IsThai}"),
        [Language.Korean] = new(@"\p{IsHangulSyllables}"),
        [Language.ChineseSimplified] = new(@"\p{IsCJKUnifiedIdeographs}"),
        [Language.ChineseTraditional] = new(@"\p{IsCJKUnifiedIdeographs}"),
        [Language.Japanese] = new(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}]"),
        [Language.Arabic] = new(@"\p{IsArabic}"),
    };

    /// <summary>
    /// Matches numbered holes such as {0} or {12}.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{\d+\}");

    [Fact]
    public void Every_row_has_a_unique_key_and_thirteen_real_translations()
    {
        var header = Lines()[0];
        // Cells are read by position further down, so the language columns must stand in the order
        // of Languages.All, after the two leading columns.
        Assert.Equal(Languages.All.Select(l => l.ToString()), header.Skip(2));
        var faults = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (line, cells) in Rows())
        {
            var where = $"line {line + 1} '{cells[0]}'";
            if (!Regex.IsMatch(cells[0], "^[A-Z][A-Z0-9_]*$")) faults.Add($"{where}: key is not UPPER_SNAKE");
            if (!seen.Add(cells[0])) faults.Add($"{where}: key repeated");
            // Two leading cells and thirteen languages make 15. A shorter row would break the
            // indexing below, so the row is left here with this one fault.
            if (cells.Length != 15) { faults.Add($"{where}: {cells.Length} cells instead of 15"); continue; }
            var english = cells[2];
            // Sorted, so a translation may reorder its holes but not drop or repeat one: "{1} of
            // {0}" agrees with "{0}: {1}", while "{0} {0}" does not agree with "{0}".
            var holes = Placeholder.Matches(english).Select(m => m.Value).Order().ToList();
            foreach (var l in Languages.All)
            {
                var cell = cells[2 + (int)l];
                if (cell.Trim().Length == 0) { faults.Add($"{where}: no {l}"); continue; }
                if (cell != cell.Trim()) faults.Add($"{where}: {l} has spaces around it");
                if (!Placeholder.Matches(cell).Select(m => m.Value).Order().SequenceEqual(holes)) faults.Add($"{where}: {l} has other placeholders than English");
                // A cell whose English has no letter, such as "+{0}", needs no script. One
                // character of the script is enough, so Latin words may stand beside it.
                if (Scripts.TryGetValue(l, out var script) && Regex.IsMatch(english, @"\p{L}") && !script.IsMatch(cell))
                    faults.Add($"{where}: {l} \"{cell}\" is not in its script");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // An empty table would have no faults either; this makes it fail.
        Assert.NotEmpty(seen);
    }

    // Keys written in code: Localization.Get("KEY"), Localization.Format("KEY", …), UILocalization.Bind(…, "KEY"),
    // label.Localized("KEY"), text.SetNumber("KEY", n); and key-shaped literals (tables of keys) whose prefix the
    // table uses ("RESULT_…", "TUTORIAL_…").
    private static readonly Regex KeyInCode = new(@"(?:Localization\.(?:Get|Format|Affixes)\(|UILocalization\.Bind\([^;]*?,\s*|\.Localized\(|\.SetNumber\()""([A-Z][A-Z0-9_]*)""");
    /// <summary>
    /// Asks for an underscore, so a plain capital word such as "OK" is not taken for a key here,
    /// though KeyInCode still takes it inside a lookup call.
    /// </summary>
    private static readonly Regex KeyShaped = new(@"""([A-Z][A-Z0-9]*_[A-Z0-9_]+)""");

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_table()
    {
        var keys = Rows().Select(r => r.Cells[0]).ToHashSet();
        // The part before the first underscore: "RESULT_WIN" gives "RESULT".
        var prefixes = keys.Select(k => k[..k.IndexOf('_')]).ToHashSet();
        var missing = new List<string>();
        int found = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            var where = Path.GetRelativePath(Root(), file);
            foreach (Match m in KeyInCode.Matches(text))
            {
                // Counts only keys written in lookup calls; the looser key-shaped matches do not
                // count.
                found++;
                if (!keys.Contains(m.Groups[1].Value)) missing.Add($"{where}: {m.Groups[1].Value}");
            }
            foreach (Match m in KeyShaped.Matches(text))
            {
                var k = m.Groups[1].Value;
                // A key-shaped literal is reported only when the table already uses its prefix,
                // which lets constants of other kinds pass.
                if (prefixes.Contains(k[..k.IndexOf('_')]) && !keys.Contains(k)) missing.Add($"{where}: {k}");
            }
        }
        // A missing key written in a lookup call can match both patterns, hence Distinct.
        Assert.True(missing.Count == 0, "keys missing from the table:\n" + string.Join("\n", missing.Distinct()));
        // With no match at all the search itself has stopped recognising the calls, and an empty
        // missing list would prove nothing.
        Assert.NotEqual(0, found);
    }

    // Calls that put a text on screen, and which of their arguments (0-based) is the text.
    private static readonly (Regex Call, int Argument)[] TextCalls =
    {
        (new(@"UiBuilder\.(?:Label|PrimaryButton|SecondaryButton|Modal)\("), 2),
        (new(@"UiBuilder\.Button\("), 2),
        (new(@"PopupLook\.Card\("), 1),
        (new(@"PopupLook\.(?:Row|Link)\("), 2),
        (new(@"RewardLook\.TitleRibbon\("), 1),
        (new(@"RewardLook\.VideoButton\("), 2),
        (new(@"NoticePill\.Create\("), 2),
        (new(@"Toast\.Show\("), 0),
        (new(@"ScenePlaceholder\.Build\("), 1),
        (new(@"\.SetNumber\([^,()]+,\s*"), 0),
    };
    /// <summary>
    /// Group 1 is the text between the quotes, with or without a leading $.
    /// </summary>
    private static readonly Regex ValueLiteral = new(@"\.Value\s*=\s*\$?""([^""]*)""");
    private static readonly Regex Letter = new(@"\p{L}");

    // Developer aids behind --dev and the sandboxes stay in English.
    private static readonly string[] DeveloperOnly = { "Demos", "DeveloperPanels.cs", "UITuning.cs", "LevelSelect.cs", "PavoDebug.cs", "UISlider.cs", "PublisherDemo.cs" };

    [Fact]
    public void No_screen_puts_a_text_written_in_code_on_screen()
    {
        var faults = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "src", "Game"), "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(Path.Combine(Root(), "src", "Game"), file);
            // Contains looks at the whole relative path, so an entry can leave out a folder
            // ("Demos") as well as a single file.
            if (rel.StartsWith("obj") || rel.StartsWith("bin") || DeveloperOnly.Any(d => rel.Contains(d))) continue;
            var text = File.ReadAllText(file);
            foreach (var (call, argument) in TextCalls)
                foreach (Match m in call.Matches(text))
                {
                    // The match ends just behind the opening bracket, where argument 0 starts. The
                    // SetNumber pattern also consumes the first argument and its comma, so its
                    // index 0 is the call's second argument.
                    var arg = Argument(text, m.Index + m.Length, argument);
                    if (arg != null && IsWrittenText(arg)) faults.Add($"{rel}: {m.Value}… {arg}");
                }
            foreach (Match m in ValueLiteral.Matches(text))
                if (Letter.IsMatch(m.Groups[1].Value)) faults.Add($"{rel}: {m.Value}");
        }
        Assert.True(faults.Count == 0, "texts written in code instead of the table:\n" + string.Join("\n", faults));
    }

    /// <summary>A string literal (or interpolated one) with letters outside its holes.</summary>
    private static bool IsWrittenText(string arg)
    {
        arg = arg.Trim();
        // A variable or a lookup call starts with neither form and passes.
        if (!(arg.StartsWith('"') || arg.StartsWith("$\""))) return false;
        // Holes go first, so only fixed text counts: $"{n} coins" keeps letters and is reported,
        // $"{n}/{max}" keeps only "/" and is not.
        var body = Regex.Replace(arg, @"\{[^}]*\}", "");
        return Letter.IsMatch(body);
    }

    /// <summary>The top-level argument <paramref name="index"/> of a call whose arguments start at <paramref name="at"/>.</summary>
    private static string? Argument(string text, int at, int index)
    {
        // For arguments (root, At(1, 2), "Hi, you") and index 2, the comma inside At( is at depth
        // 1 and the one in the string is quoted, so neither splits; the result is the literal with
        // its leading space, which IsWrittenText trims.
        int depth = 0, start = at, n = 0;
        bool quoted = false;
        for (int i = at; i < text.Length; i++)
        {
            char c = text[i];
            // A backslash skips the character after it, so an escaped quote does not end the
            // string.
            if (quoted) { if (c == '\\') i++; else if (c == '"') quoted = false; continue; }
            if (c == '"') { quoted = true; continue; }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                // A closing bracket at depth 0 belongs to the call itself and ends its last
                // argument; a call with too few arguments gives null.
                if (depth == 0) return n == index ? text[start..i] : null;
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                if (n == index) return text[start..i];
                n++;
                start = i + 1;
            }
        }
        return null;
    }
}
