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
    public string? Ads { get; private set; }
    public int? Autoplay { get; private set; }
    public string? Bot { get; private set; }
    public int? Level { get; private set; }
    public string? Tour { get; private set; }
    public string? Error { get; private set; }

    public const string Usage =
        "usage: CakeStudio [--data-dir DIR] [--headless] [--frames N] [--seed N] [--screenshot FILE] [--stats]\n" +
        "                  [--demo NAME | --list-demos] [--ads instant] [--autoplay N --bot correct|wrong] [--level N]\n" +
        "                  [--tour DIR]";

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
                case "--data-dir": c.DataDir = Next(); break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(1); break;
                case "--seed": c.Seed = NextInt(int.MinValue); break;
                case "--demo": c.Demo = Next(); break;
                case "--list-demos": c.ListDemos = true; break;
                case "--screenshot": c.Screenshot = Next(); break;
                case "--stats": c.Stats = true; break;
                case "--ads": c.Ads = Next(); if (c.Ads is not null and not "instant" and not "normal") c.Error = "--ads takes 'instant' or 'normal'"; break;
                case "--autoplay": c.Autoplay = NextInt(1); break;
                case "--bot": c.Bot = Next(); if (c.Bot is not null and not "correct" and not "wrong") c.Error = "--bot takes 'correct' or 'wrong'"; break;
                case "--level": c.Level = NextInt(1); break;
                case "--tour": c.Tour = Next(); break;
                default: c.Error = $"unknown option '{a}'"; break;
            }
            if (c.Error != null) break;
        }
        if (c.Error == null && c.Tour != null && c.Headless) c.Error = "--tour writes pictures of the window and cannot run --headless";
        return c;
    }
}
