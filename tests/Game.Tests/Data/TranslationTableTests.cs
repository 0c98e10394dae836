using System.Text.RegularExpressions;
using Pavo;

namespace Game.Tests.Data;

/// <summary>The shipped translation table: complete, consistent, and holding every key the code asks for.</summary>
public class TranslationTableTests
{
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CakeStudio.sln"))) return dir.FullName;
        throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }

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

    private static readonly Regex Placeholder = new(@"\{\d+\}");

    [Fact]
    public void Every_row_has_a_unique_key_and_thirteen_real_translations()
    {
        var header = Lines()[0];
        Assert.Equal(Languages.All.Select(l => l.ToString()), header.Skip(2));
        var faults = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (line, cells) in Rows())
        {
            var where = $"line {line + 1} '{cells[0]}'";
            if (!Regex.IsMatch(cells[0], "^[A-Z][A-Z0-9_]*$")) faults.Add($"{where}: key is not UPPER_SNAKE");
            if (!seen.Add(cells[0])) faults.Add($"{where}: key repeated");
            if (cells.Length != 15) { faults.Add($"{where}: {cells.Length} cells instead of 15"); continue; }
            var english = cells[2];
            var holes = Placeholder.Matches(english).Select(m => m.Value).Order().ToList();
            foreach (var l in Languages.All)
            {
                var cell = cells[2 + (int)l];
                if (cell.Trim().Length == 0) { faults.Add($"{where}: no {l}"); continue; }
                if (cell != cell.Trim()) faults.Add($"{where}: {l} has spaces around it");
                if (!Placeholder.Matches(cell).Select(m => m.Value).Order().SequenceEqual(holes)) faults.Add($"{where}: {l} has other placeholders than English");
                if (Scripts.TryGetValue(l, out var script) && Regex.IsMatch(english, @"\p{L}") && !script.IsMatch(cell))
                    faults.Add($"{where}: {l} \"{cell}\" is not in its script");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.NotEmpty(seen);
    }

    // Keys written in code: Localization.Get("KEY"), Localization.Format("KEY", …), UILocalization.Bind(…, "KEY").
    private static readonly Regex KeyInCode = new(@"(?:Localization\.(?:Get|Format)\(|UILocalization\.Bind\([^;]*?,\s*)""([A-Z][A-Z0-9_]*)""");

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_table()
    {
        var keys = Rows().Select(r => r.Cells[0]).ToHashSet();
        var missing = new List<string>();
        int found = 0;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in KeyInCode.Matches(text))
            {
                found++;
                if (!keys.Contains(m.Groups[1].Value)) missing.Add($"{Path.GetRelativePath(Root(), file)}: {m.Groups[1].Value}");
            }
        }
        Assert.True(missing.Count == 0, "keys missing from the table:\n" + string.Join("\n", missing));
        Assert.NotEqual(0, found);
    }
}
