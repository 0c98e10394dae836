/*
 * Checks how translations are loaded, chosen, formatted and shown, and how system locale names
 * become language names. Most tests pass a small table to the Localization singleton through Load,
 * then read it with the static lookups, which share that singleton's table and current language.
 * The start-up test restarts the runtime between loads to see which choice outlives a run. The
 * label test runs frames because a language change reaches labels through the event bus. The
 * locale and command line tests are pure calls that need no table.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Framework;
using Pavo;
using Pavo.App;

namespace Game.Tests.Data;

public class LocalizationTests : FrameworkTest
{
    // Columns: key, note, then English … Arabic (13). HELLO has every cell; GAP has no Vietnamese and no
    // Japanese; TWICE comes on three lines; SHORT's first line has English only.
    private const string Fixture =
        "Key,Note,English,Vietnamese,Portuguese,Russian,German,Thai,Korean,French,ChineseSimplified,ChineseTraditional,Japanese,Spanish,Arabic\n" +
        "#,code,en,vi,pt,ru,de,th,ko,fr,zh-Hans,zh-Hant,ja,es,ar\n" +
        "HELLO,,Hello,Xin chào,Olá,Привет,Hallo,สวัสดี,안녕,Salut,你好,你好呀,こんにちは,Hola,مرحبا\n" +
        "GAP,,Gap,,Lacuna,Пробел,Lücke,ช่อง,틈,Trou,空隙,空隙,,Hueco,فجوة\n" +
        "TWICE,,First,Một,Um,Один,Eins,หนึ่ง,하나,Un,一,一,いち,Uno,واحد\n" +
        "TWICE,,,Hai,,,,,,,,,,,\n" +
        "TWICE,,,,,,,,,,,,に,,\n" +
        "SHORT,,Short\n" +
        "SHORT,,,Ngắn,,,,,,,,,短い,,\n" +
        "\"QUOTED\",,\"one, two\",,,,,,,,,,,,\n";

    /// <summary>
    /// Fills the running singleton, which the static Get and Format also read. After a Restart it
    /// has to be called again, since Instance is looked up anew each time.
    /// </summary>
    private static Localization Load(string system, Language? forced = null, string table = Fixture)
    {
        var loc = Localization.Instance!;
        loc.Init(table, system, forced);
        return loc;
    }

    /// <summary>
    /// Stored is the language's number, two less than its column because key and note come first:
    /// Japanese is column 12 and stores 10. A system name that matches no language shows English
    /// and stores nothing.
    /// </summary>
    [Theory]
    [InlineData("Japanese", Language.Japanese, "こんにちは", 10)]              // column 12
    [InlineData("Arabic", Language.Arabic, "مرحبا", 12)]                       // column 14, the last
    [InlineData("English", Language.English, "Hello", 0)]
    [InlineData("ChineseTraditional", Language.ChineseTraditional, "你好呀", 9)]
    [InlineData("Chinese", Language.English, "Hello", -1)]                     // plain Chinese names no language
    [InlineData("SerboCroatian", Language.English, "Hello", -1)]
    [InlineData("", Language.English, "Hello", -1)]
    public void The_system_language_picks_the_column(string system, Language expected, string hello, int stored)
    {
        Load(system);
        Assert.Equal(expected, Localization.Current);
        Assert.Equal(hello, Localization.Get("HELLO"));
        // The default of -1 tells a missing entry from English, which is stored as 0.
        Assert.Equal(stored, Prefs.GetInt(Localization.LANGUAGE_KEY, -1));
    }

    [Theory]
    [InlineData(Language.Vietnamese, "GAP", "")]          // an empty cell is an empty text, not the English one
    [InlineData(Language.Japanese, "GAP", "")]
    [InlineData(Language.Portuguese, "GAP", "Lacuna")]
    [InlineData(Language.English, "NOPE", "")]            // unknown key
    [InlineData(Language.English, "TWICE", "First")]      // the first line's cells stay where later lines are empty
    [InlineData(Language.Vietnamese, "TWICE", "Hai")]     // later lines overwrite the slots they fill
    [InlineData(Language.Japanese, "TWICE", "に")]
    [InlineData(Language.Spanish, "TWICE", "Uno")]
    [InlineData(Language.English, "SHORT", "Short")]
    [InlineData(Language.Vietnamese, "SHORT", "Ngắn")]    // a later, longer line widens a short first entry
    [InlineData(Language.Arabic, "SHORT", "")]
    [InlineData(Language.English, "QUOTED", "one, two")]
    [InlineData(Language.English, "Key", "")]             // the header and the code line are no translations
    [InlineData(Language.English, "#", "")]
    public void Lookups_follow_the_load_rules(Language language, string key, string expected)
    {
        // The table is loaded in English and switched afterwards, so each row also shows that an
        // entry keeps the cells of all languages and that the lookup picks one when called.
        var loc = Load("English");
        loc.SetLanguage(language);
        Assert.Equal(expected, Localization.Get(key));
    }

    [Fact]
    public void A_repeated_key_keeps_the_entry_made_first()
    {
        var loc = Load("English");
        // The three TWICE lines share one array of 13 texts. "Hai" comes from the second line,
        // while "First" and "Um" remain from the first because the later cells there are empty.
        var first = loc.dict["TWICE"];
        Assert.Equal(13, first.Length);
        Assert.Equal(new[] { "First", "Hai", "Um" }, first.Take(3));
        Assert.Equal(new[] { "HELLO", "GAP", "TWICE", "SHORT", "QUOTED" }, loc.dict.Keys);
        Assert.True(loc.Initialized);
    }

    [Fact]
    public void Start_up_language_forced_then_picked_then_system()
    {
        GameOptions.Current.SystemLanguage = () => "Japanese";
        Assert.Equal("こんにちは", Load("Japanese").Lookup("HELLO"));
        // The system's language is stored but is no pick: a new system language wins at the next start.
        Restart();
        Assert.Equal(Language.Russian, Load("Russian").language);

        // A pick in the settings wins over the system at the next start, and is announced on the bus.
        Localization.Instance!.ChooseLanguage(Language.Thai);
        // The announcement is only queued here; no frame has run yet to deliver it.
        Assert.Equal(1, EventManager.Instance!.Pending);
        Assert.Equal((int)Language.Thai, Prefs.GetInt(Localization.LANGUAGE_KEY));
        // Saves the pick before the restart, as the next start has to find it.
        Prefs.Save();
        Restart();
        Assert.Equal(Language.Thai, Load("Japanese").language);

        // A forced language holds for the run and leaves the pick alone.
        Restart();
        Assert.Equal(Language.Arabic, Load("Japanese", Language.Arabic).language);
        Assert.Equal((int)Language.Thai, Prefs.GetInt(Localization.LANGUAGE_KEY));
        Restart();
        // Without the forced language the Thai pick is back, so forcing Arabic did not overwrite
        // it.
        Assert.Equal(Language.Thai, Load("Japanese").language);
    }

    [Fact]
    public void The_first_lookup_loads_the_shipped_table_in_the_system_language()
    {
        // Has to be set before the first lookup, because that lookup loads the table and settles
        // the language. No Init is called here.
        GameOptions.Current.SystemLanguage = () => "German";
        Assert.Equal("Sprache", Localization.Get("SETTINGS_LANGUAGE"));
        Assert.Equal(Language.German, Localization.Current);
    }

    [Fact]
    public void Format_fills_numbers_and_survives_a_broken_pattern()
    {
        // The lines "h" and "c" stand in the places of the header and the code line, which are
        // skipped. BAD lacks its closing brace, so formatting fails and the raw text comes back
        // with a log line instead of an exception.
        var loc = Load("English", table: "h\nc\nN,,{0} coins,{0} xu,,,,,,,,,,,\nBAD,,{0 coins,,,,,,,,,,,,\n");
        Assert.Equal("12 coins", Localization.Format("N", 12));
        loc.SetLanguage(Language.Vietnamese);
        Assert.Equal("1500 xu", Localization.Format("N", 1500));
        loc.SetLanguage(Language.English);
        Assert.Equal("{0 coins", Localization.Format("BAD", 3));
        Assert.True(LogLines.Contains("not a valid pattern"));
    }

    [Fact]
    public void Labels_fill_when_shown_follow_a_change_and_keep_authored_text_without_a_key()
    {
        var loc = Load("English");
        var canvas = UiBuilder.Canvas("C");
        var keyed = UiBuilder.Label(canvas.Transform, "Keyed", "authored", 40, Color.White);
        var plain = UiBuilder.Label(canvas.Transform, "Plain", "authored", 40, Color.White);
        // Hidden before the component is added, so that the key can be set before the label is
        // first shown. The text is filled on showing, not on adding.
        keyed.GameObject.SetActive(false);
        var a = keyed.GameObject.AddComponent<UILocalization>();
        a.key = "HELLO";
        plain.GameObject.AddComponent<UILocalization>();
        Assert.Equal("authored", plain.Value);
        Assert.Equal("authored", keyed.Value);   // not shown yet
        keyed.GameObject.SetActive(true);
        Assert.Equal("Hello", keyed.Value);

        loc.ChooseLanguage(Language.French);
        // The change travels over the event bus, so the label still has its old text until frames
        // have run.
        Step(2);
        Assert.Equal("Salut", keyed.Value);
        Assert.Equal("authored", plain.Value);

        // Hidden labels stop listening and catch up when shown again.
        keyed.GameObject.SetActive(false);
        loc.ChooseLanguage(Language.Korean);
        Step(2);
        Assert.Equal("Salut", keyed.Value);
        keyed.GameObject.SetActive(true);
        Assert.Equal("안녕", keyed.Value);

        var bound = UiBuilder.Label(canvas.Transform, "Bound", "x", 40, Color.White);
        // Bind on a visible label fills it at once, without a frame. The language is still Korean
        // from the step above.
        UILocalization.Bind(bound, "GAP");
        Assert.Equal("틈", bound.Value);
    }

    /// <summary>
    /// An encoding after the dot and a modifier after the at sign are ignored, and both underscore
    /// and hyphen separate the parts. Chinese is traditional for Hant, TW and HK and otherwise
    /// simplified in these rows. C and POSIX count as English, an unknown code comes back as its
    /// bare language part, and Serbian is named although the game has no such language.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("zh_TW.UTF-8", "ChineseTraditional")]
    [InlineData("zh_HK", "ChineseTraditional")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh", "ChineseSimplified")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("sr_RS.UTF-8@latin", "Serbian")]
    [InlineData("C", "English")]
    [InlineData("C.UTF-8", "English")]
    [InlineData("POSIX", "English")]
    [InlineData("xx_YY", "xx")]
    [InlineData("", "")]
    public void Locale_codes_name_their_language(string locale, string name) =>
        Assert.Equal(name, SystemLanguage.NameOfLocale(locale));

    /// <summary>
    /// LC_ALL wins over LC_MESSAGES, and that over LANG. An empty value counts as unset, and null
    /// comes back when none is set.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8")]
    [InlineData("", "fr_FR.UTF-8", "ja_JP.UTF-8", "fr_FR.UTF-8")]
    [InlineData(null, null, "ja_JP.UTF-8", "ja_JP.UTF-8")]
    [InlineData(null, null, null, null)]
    public void Locale_variables_in_their_order(string? all, string? messages, string? lang, string? expected)
    {
        // The dictionary throws for a name it lacks, so asking for any variable but these three
        // fails the test.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguage.FromEnvironment(n => env[n]));
    }

    /// <summary>
    /// Entries may be quoted or bare, and commas, indentation and carriage returns are stripped. An
    /// empty list gives null, which NameOfLocale must accept and turn into an empty name.
    /// </summary>
    [Theory]
    [InlineData("(\n    \"zh-Hant-TW\",\n    \"en-US\"\n)\n", "zh-Hant-TW", "ChineseTraditional")]
    [InlineData("(\n    de,\n    en\n)\n", "de", "German")]
    [InlineData("(\r\n    \"pt-BR\"\r\n)\r\n", "pt-BR", "Portuguese")]
    [InlineData("(\n)\n", null, "")]
    [InlineData("", null, "")]
    public void The_first_language_picked_in_the_macOS_settings_counts(string output, string? first, string name)
    {
        Assert.Equal(first, SystemLanguage.FirstAppleLanguage(output));
        Assert.Equal(name, SystemLanguage.NameOfLocale(SystemLanguage.FirstAppleLanguage(output)));
    }

    /// <summary>
    /// The list separates its entries with a NUL and ends with an extra one. The text up to the
    /// first NUL counts; if that is empty, the result is null.
    /// </summary>
    [Theory]
    [InlineData("fr-CA\0en-US\0\0", "fr-CA")]
    [InlineData("ja-JP\0\0", "ja-JP")]
    [InlineData("\0\0", null)]
    [InlineData("", null)]
    public void The_first_Windows_display_language_counts(string list, string? first) =>
        Assert.Equal(first, SystemLanguage.FirstOfList(list));

    /// <summary>
    /// Codes match in any letter case and with either separator, and a region is accepted: pt-BR
    /// gives Portuguese. Full language names work too.
    /// </summary>
    [Theory]
    [InlineData("ja", Language.Japanese)]
    [InlineData("zh-Hans", Language.ChineseSimplified)]
    [InlineData("ZH-hant", Language.ChineseTraditional)]
    [InlineData("zh_TW", Language.ChineseTraditional)]
    [InlineData("ar", Language.Arabic)]
    [InlineData("pt-BR", Language.Portuguese)]
    [InlineData("Vietnamese", Language.Vietnamese)]
    public void Lang_option_takes_codes(string code, Language expected)
    {
        var c = CommandLine.Parse(new[] { "--lang", code });
        Assert.Null(c.Error);
        Assert.Equal(expected, c.Lang);
    }

    /// <summary>
    /// "it" is a genuine language code, yet it is refused because the game has no such translation.
    /// The refusal is returned in Error, not thrown.
    /// </summary>
    [Theory]
    [InlineData("klingon")]
    [InlineData("it")]
    public void Lang_option_refuses_languages_we_do_not_have(string code) =>
        Assert.Contains("--lang: unknown language", CommandLine.Parse(new[] { "--lang", code }).Error);
}
