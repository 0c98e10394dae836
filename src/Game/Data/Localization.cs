using System.Globalization;
using Engine;
using Engine.Storage;

namespace Pavo;

/// <summary>
/// Interface texts by key, from the comma-separated table "Tables/Localization" (content/Tables/README.md says
/// how to add a row). Line 0 names the columns and line 1 is for notes; from line 2 on, column 0 is the key,
/// column 1 a note for translators, and column 2 + the <see cref="Language"/> value its translation.
/// Loaded on the first lookup. The language at start-up: a run's forced language (--lang), else the one the
/// player picked in the settings, else the system's. Lookups allocate nothing.
/// </summary>
public sealed class Localization : Singleton<Localization>
{
    public const string LOCALIZATION_FILE = "Localization";
    public const string LANGUAGE_KEY = "LANGUAGE_KEY";
    /// <summary>Set to 1 once the player picked a language in the settings: their choice then wins at start-up.</summary>
    public const string LANGUAGE_CHOSEN_KEY = "LANGUAGE_CHOSEN";

    /// <summary>The pseudo-language code for <c>--lang</c>: English texts in ⟦ ⟧, so a text that does not come
    /// from the table stands out on screen (and to the tour's check).</summary>
    public const string PseudoCode = "qps";
    public const char PseudoOpen = '⟦', PseudoClose = '⟧';

    public Dictionary<string, string?[]> dict = new(StringComparer.Ordinal);
    public Language language = Language.English;
    public bool Initialized;
    public int startData = 2;

    /// <summary>The translation of <paramref name="key"/> into the current language; "" when the key is unknown
    /// or its cell for that language is empty.</summary>
    public static string Get(string key)
    {
        if (IsShuttingDown) return "";
        return Instance?.Lookup(key) ?? "";
    }

    /// <summary>The translation with "{0}", "{1}" … filled in (a cell that is not a valid pattern is shown as it is,
    /// and logged once).</summary>
    public static string Format(string key, params object?[] args)
    {
        var pattern = Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            if (Instance is { } loc && loc._badPatterns.Add(key)) Log.Warning($"Translation of '{key}' into {loc.language} is not a valid pattern: \"{pattern}\".");
            return pattern;
        }
    }

    /// <summary>The parts of the key's translation before and after its "{0}" ("" and the whole text when it has
    /// none); kept per language, so counters that show it every frame allocate nothing.</summary>
    public static void Affixes(string key, out string prefix, out string suffix)
    {
        var loc = IsShuttingDown ? null : Instance;
        if (loc == null) { prefix = ""; suffix = ""; return; }
        var text = loc.Lookup(key);
        if (loc._affixes.TryGetValue(key, out var known) && ReferenceEquals(known.Text, text)) { prefix = known.Prefix; suffix = known.Suffix; return; }
        int at = text.IndexOf("{0}", StringComparison.Ordinal);
        prefix = at < 0 ? text : text[..at];
        suffix = at < 0 ? "" : text[(at + 3)..];
        loc._affixes[key] = (text, prefix, suffix);
    }

    private readonly Dictionary<string, (string Text, string Prefix, string Suffix)> _affixes = new(StringComparer.Ordinal);

    /// <summary>The current language (loads the table first).</summary>
    public static Language Current
    {
        get
        {
            var loc = IsShuttingDown ? null : Instance;
            if (loc == null) return Language.English;
            loc.EnsureInit();
            return loc.language;
        }
    }

    /// <summary>Makes <paramref name="newLanguage"/> current and writes its number under <see cref="LANGUAGE_KEY"/>.</summary>
    public void SetLanguage(Language newLanguage)
    {
        language = newLanguage;
        Prefs.SetInt(LANGUAGE_KEY, (int)newLanguage);
        ShowIn(newLanguage);
    }

    // Chinese characters take the forms of the language (Japanese, Simplified or Traditional).
    private static void ShowIn(Language l) => Engine.UI.Fonts.PreferredLanguage = Languages.Code(l);

    /// <summary>The player's pick in the settings: current at once, kept for the next start, and announced on
    /// the bus so shown texts change.</summary>
    public void ChooseLanguage(Language newLanguage)
    {
        EnsureInit();
        SetLanguage(newLanguage);
        Prefs.SetInt(LANGUAGE_CHOSEN_KEY, 1);
        EventManager.Instance?.Annouce(EventType.OnChangeLanguage, newLanguage);
    }

    /// <summary>Is the key in the table (whatever its cells)?</summary>
    public bool HasKey(string key)
    {
        EnsureInit();
        return dict.ContainsKey(key);
    }

    /// <summary>The translation of <paramref name="key"/> in the current language ("" when there is none).</summary>
    public string Lookup(string key)
    {
        EnsureInit();
        if (key == null || !dict.TryGetValue(key, out var slots)) return "";
        if (_pseudo != null) return _pseudo.TryGetValue(key, out var p) ? p : "";
        int i = (int)language;
        return (uint)i < (uint)slots.Length ? slots[i] ?? "" : "";
    }

    private Dictionary<string, string>? _pseudo;

    /// <summary>Shows every text as its English one in ⟦ ⟧ (<c>--lang qps</c>); made once, so lookups still allocate nothing.</summary>
    public void UsePseudoLanguage()
    {
        EnsureInit();
        _pseudo = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, slots) in dict)
            _pseudo[key] = slots.Length > 0 && !string.IsNullOrEmpty(slots[0]) ? PseudoOpen + slots[0] + PseudoClose : "";
    }

    public bool IsPseudo => _pseudo != null;

    private void EnsureInit()
    {
        if (Initialized) return;
        var asset = Resources.LoadText(AssetManager.TablesFolder + LOCALIZATION_FILE);
        if (asset == null) Log.Warning($"The translation table '{AssetManager.TablesFolder + LOCALIZATION_FILE}' is missing; interface texts are empty.");
        var options = GameOptions.Current;
        Init(asset?.Text ?? "", options.SystemLanguage?.Invoke() ?? SystemLanguage.Current(), options.ForcedLanguage);
        if (options.PseudoLanguage) UsePseudoLanguage();
    }

    /// <summary>Loads <paramref name="table"/> and picks the language: <paramref name="forced"/> for this run
    /// when given (nothing is stored), else the player's stored pick, else the one named by
    /// <paramref name="systemLanguage"/> (an English name such as "Japanese"; the last language whose name it
    /// contains wins, none gives English).</summary>
    public void Init(string table, string systemLanguage, Language? forced = null)
    {
        dict.Clear();
        language = Language.English;
        CsvReader.Read(table, AddLine);

        int stored = Prefs.GetInt(LANGUAGE_CHOSEN_KEY, 0) == 1 ? Prefs.GetInt(LANGUAGE_KEY, -1) : -1;
        systemLanguage ??= "";
        foreach (var l in Languages.All)
            if (systemLanguage.Contains(l.ToString(), StringComparison.Ordinal)) SetLanguage(l);
        if (Languages.IsDefined(stored)) SetLanguage((Language)stored);
        if (forced is { } f) { language = f; ShowIn(f); }
        Initialized = true;
    }

    private void AddLine(int line, List<string> cells)
    {
        if (line < startData) return;
        var key = cells[0];
        for (int c = startData; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (cell.Length == 0) continue;
            if (!dict.TryGetValue(key, out var slots))
            {
                slots = new string?[cells.Count - startData];
                dict[key] = slots;
            }
            else if (c - startData >= slots.Length)
            {
                // A later line with more columns than the first: widen the entry instead of failing.
                Array.Resize(ref slots, cells.Count - startData);
                dict[key] = slots;
            }
            slots[c - startData] = cell;
        }
    }

    private readonly HashSet<string> _badPatterns = new(StringComparer.Ordinal);
}
