using System.Globalization;

namespace Pavo.App;

/// <summary>The game's command-line options. Unknown options are an error (exit code 2 with usage).</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public int? Seed { get; private set; }
    public string? Demo { get; private set; }
    public bool ListDemos { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Stats { get; private set; }
    /// <summary>No frame cap and no vsync: frame times show the real cost.</summary>
    public bool Uncapped { get; private set; }
    /// <summary>Window multisampling, 0 or 4 (0: the edge-smoothing pass instead); null: chosen for the GPU.</summary>
    public int? Msaa { get; private set; }
    /// <summary>Shadow map side in texels, 0 for planar shadows; null: chosen for the GPU.</summary>
    public int? ShadowMap { get; private set; }
    public string? Ads { get; private set; }
    public int? Autoplay { get; private set; }
    public string? Bot { get; private set; }
    public int? Level { get; private set; }
    /// <summary>Start at this VIP level (1-based): the game plays it next, at its slot of the play order.</summary>
    public int? Vip { get; private set; }
    public string? Tour { get; private set; }
    /// <summary>A developer tool to run instead of the game.</summary>
    public string? Tool { get; private set; }
    public bool CheckLevels { get; private set; }
    /// <summary>Another content folder (levels in the making), instead of the game's own.</summary>
    public string? Content { get; private set; }
    public bool ListLevels { get; private set; }
    /// <summary>Developer aids on screen (the level's file name in play, the developer panels).</summary>
    public bool Dev { get; private set; }
    /// <summary>Print the usage and quit.</summary>
    public bool Help { get; private set; }
    /// <summary>Print the game's name and version and quit.</summary>
    public bool Version { get; private set; }
    /// <summary>Write the game's icon as a PNG file and quit (the packages carry it).</summary>
    public string? WriteIcon { get; private set; }
    /// <summary>The interface language for this run ("--lang ja"), whatever the system or the settings say.</summary>
    public Language? Lang { get; private set; }
    /// <summary>"--lang qps": English texts in ⟦ ⟧, to find texts that do not come from the table.</summary>
    public bool PseudoLanguage { get; private set; }
    public string? Error { get; private set; }

    public const string Usage =
        "usage: CakeStudio [--data-dir DIR] [--headless] [--frames N] [--seed N] [--screenshot FILE] [--stats]\n" +
        "                  [--demo NAME | --list-demos] [--ads instant] [--autoplay N --bot correct|wrong] [--level N | --vip N]\n" +
        "                  [--check-levels | --list-levels] [--content DIR] [--uncapped] [--msaa 0|4] [--shadow-map N]\n" +
        "                  [--tour DIR] [--dev] [--tool level-preview|level-preview-vip] [--lang CODE]\n" +
        "                  [--version] [--write-icon FILE] [--help]";

    /// <summary>A run that someone plays: no frame limit, no bot, tour, tool or headless run. Only such a run
    /// remembers its window, pauses when left and shows a crash message (which waits for the player).</summary>
    public bool Interactive => !Headless && Frames == null && Autoplay == null && Tour == null && Tool == null && Screenshot == null;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) { c.Error = $"option {a} needs a value"; return null; }
                return args[++i];
            }
            // A path that is empty or blank would resolve to the working folder (or fail deep inside the run).
            string? NextPath()
            {
                var v = Next();
                if (v != null && string.IsNullOrWhiteSpace(v)) { c.Error = $"option {a} needs a non-empty path"; return null; }
                return v;
            }
            int? NextInt(int min)
            {
                var v = Next();
                if (v == null) return null;
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    c.Error = $"option {a} needs a whole number of at least {min}, not '{v}'";
                    return null;
                }
                return n;
            }
            switch (a)
            {
                case "--data-dir": c.DataDir = NextPath(); break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(1); break;
                case "--seed": c.Seed = NextInt(int.MinValue); break;
                case "--demo": c.Demo = Next(); break;
                case "--list-demos": c.ListDemos = true; break;
                case "--screenshot": c.Screenshot = NextPath(); break;
                case "--stats": c.Stats = true; break;
                case "--uncapped": c.Uncapped = true; break;
                case "--msaa": c.Msaa = NextInt(0); if (c.Msaa is not null and not 0 and not 4) c.Error = "--msaa takes 0 or 4"; break;
                case "--shadow-map": c.ShadowMap = NextInt(0); if (c.ShadowMap is int sm && !RenderQuality.IsShadowMapSize(sm)) c.Error = "--shadow-map takes 0 or a power of two from 256 to 4096"; break;
                case "--ads": c.Ads = Next(); if (c.Ads is not null and not "instant" and not "normal") c.Error = "--ads takes 'instant' or 'normal'"; break;
                case "--autoplay": c.Autoplay = NextInt(1); break;
                case "--bot": c.Bot = Next(); if (c.Bot is not null and not "correct" and not "wrong") c.Error = "--bot takes 'correct' or 'wrong'"; break;
                case "--level": c.Level = NextInt(1); break;
                case "--vip":
                    c.Vip = NextInt(1);
                    if (c.Vip > AssetManager.VipLevelIndices.Length) c.Error = $"--vip takes 1 to {AssetManager.VipLevelIndices.Length}";
                    break;
                case "--tour": c.Tour = NextPath(); break;
                case "--tool": c.Tool = Next(); if (c.Tool is not null && !DeveloperTools.Names.Contains(c.Tool)) c.Error = "--tool takes " + string.Join(", ", DeveloperTools.Names); break;
                case "--check-levels": c.CheckLevels = true; break;
                case "--list-levels": c.ListLevels = true; break;
                case "--dev": c.Dev = true; break;
                case "--version": c.Version = true; break;
                case "--help": case "-h": c.Help = true; break;
                case "--write-icon": c.WriteIcon = NextPath(); break;
                case "--lang":
                    var code = Next();
                    if (code == null) break;
                    if (code == Localization.PseudoCode) c.PseudoLanguage = true;
                    else if (Languages.TryParse(code, out var lang)) c.Lang = lang;
                    else c.Error = $"--lang: unknown language '{code}' (one of {string.Join(", ", Languages.All.Select(Languages.Code))})";
                    break;
                case "--content":
                    c.Content = Next();
                    if (c.Content != null && !Directory.Exists(c.Content)) c.Error = $"--content: no folder '{c.Content}'";
                    break;
                default: c.Error = $"unknown option '{a}'"; break;
            }
            if (c.Error != null) break;
        }
        if (c.Error == null && c.Vip != null && c.Level != null) c.Error = "--vip sets the level itself; give --level or --vip, not both";
        if (c.Error == null && c.Tour != null && c.Headless) c.Error = "--tour writes pictures of the window and cannot run --headless";
        return c;
    }
}
