namespace Engine.UI;

/// <summary>
/// Where each desktop system keeps the fonts the interface can use: the files to try, in order, for the regular
/// and bold faces and for the scripts the main faces lack. Windows files are looked for in its font folders (the
/// system one, wherever Windows is installed, then the one fonts installed for one user go to), never at a fixed
/// drive; a system is never sent looking at another system's paths.
/// </summary>
public static class FontLocations
{
    private static readonly string[] LinuxRegular =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
    };

    private static readonly string[] LinuxBold =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Bold.ttf",
    };

    private static readonly string[] MacRegular =
    {
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    };

    private static readonly string[] MacBold =
    {
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    };

    // File names inside the Windows font folders: the system's own faces first, then Noto faces a player added.
    private static readonly string[] WindowsRegular = { "segoeui.ttf", "arial.ttf", "NotoSans-Regular.ttf", "DejaVuSans.ttf" };
    private static readonly string[] WindowsBold = { "segoeuib.ttf", "arialbd.ttf", "NotoSans-Bold.ttf", "DejaVuSans-Bold.ttf" };

    private static readonly Dictionary<string, (string, int)[]> LinuxScripts = new()
    {
        ["th"] = new[] { ("/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf", 0), ("/usr/share/fonts/truetype/tlwg/Loma.ttf", 0) },
        ["ar"] = new[] { ("/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf", 0) },
        ["ko"] = new[] { ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 1) },
        ["ja"] = new[] { ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 0), ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0) },
        ["zh-cn"] = new[] { ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2), ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0) },
        ["zh-tw"] = new[] { ("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 3), ("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0) },
    };

    private static readonly Dictionary<string, (string, int)[]> MacScripts = new()
    {
        ["th"] = new[] { ("/System/Library/Fonts/Supplemental/Thonburi.ttc", 0), ("/System/Library/Fonts/Thonburi.ttc", 0) },
        ["ar"] = new[] { ("/System/Library/Fonts/GeezaPro.ttc", 0), ("/System/Library/Fonts/Supplemental/GeezaPro.ttc", 0) },
        ["ko"] = new[] { ("/System/Library/Fonts/AppleSDGothicNeo.ttc", 0) },
        ["ja"] = new[] { ("/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc", 0) },
        ["zh-cn"] = new[] { ("/System/Library/Fonts/PingFang.ttc", 0), ("/System/Library/Fonts/Hiragino Sans GB.ttc", 0), ("/System/Library/Fonts/STHeiti Light.ttc", 0) },
        ["zh-tw"] = new[] { ("/System/Library/Fonts/PingFang.ttc", 1), ("/System/Library/Fonts/STHeiti Light.ttc", 0) },
    };

    private static readonly Dictionary<string, (string, int)[]> WindowsScripts = new()
    {
        ["th"] = new[] { ("LeelawUI.ttf", 0), ("LeelUIsl.ttf", 0), ("tahoma.ttf", 0), ("NotoSansThai-Regular.ttf", 0) },
        ["ar"] = new[] { ("segoeui.ttf", 0), ("tahoma.ttf", 0), ("NotoSansArabic-Regular.ttf", 0) },
        ["ko"] = new[] { ("malgun.ttf", 0), ("NotoSansKR-Regular.ttf", 0), ("NotoSansCJK-Regular.ttc", 1) },
        ["ja"] = new[] { ("YuGothM.ttc", 0), ("meiryo.ttc", 0), ("msgothic.ttc", 0), ("NotoSansJP-Regular.ttf", 0), ("NotoSansCJK-Regular.ttc", 0) },
        ["zh-cn"] = new[] { ("msyh.ttc", 0), ("simsun.ttc", 0), ("NotoSansSC-Regular.ttf", 0), ("NotoSansCJK-Regular.ttc", 2) },
        ["zh-tw"] = new[] { ("msjh.ttc", 0), ("mingliu.ttc", 0), ("NotoSansTC-Regular.ttf", 0), ("NotoSansCJK-Regular.ttc", 3) },
    };

    /// <summary>The font folders of this Windows: the system's (from Windows itself, else %WINDIR%\Fonts) and the
    /// current user's. Empty elsewhere.</summary>
    public static IReadOnlyList<string> WindowsFontFolders()
    {
        if (!OperatingSystem.IsWindows()) return Array.Empty<string>();
        string system = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (string.IsNullOrEmpty(system))
        {
            var windir = Environment.GetEnvironmentVariable("WINDIR");
            system = string.IsNullOrEmpty(windir) ? "" : Path.Combine(windir, "Fonts");
        }
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return WindowsFolders(system, local);
    }

    /// <summary>The system font folder and the per-user one under <paramref name="localAppData"/>, skipping empty ones.</summary>
    public static IReadOnlyList<string> WindowsFolders(string systemFonts, string localAppData)
    {
        var list = new List<string>(2);
        if (!string.IsNullOrEmpty(systemFonts)) list.Add(systemFonts);
        if (!string.IsNullOrEmpty(localAppData)) list.Add(Path.Join(localAppData, "Microsoft", "Windows", "Fonts"));
        return list;
    }

    /// <summary>The files to try for the regular (or bold) face on <paramref name="system"/>.</summary>
    public static string[] Faces(DesktopSystem system, bool bold, IReadOnlyList<string> windowsFolders) => system switch
    {
        DesktopSystem.Windows => InFolders(bold ? WindowsBold : WindowsRegular, windowsFolders),
        DesktopSystem.MacOS => bold ? MacBold : MacRegular,
        _ => bold ? LinuxBold : LinuxRegular,
    };

    /// <summary>The files (and face indices) to try for <paramref name="script"/> on <paramref name="system"/>.</summary>
    public static (string Path, int Index)[] Script(DesktopSystem system, string script, IReadOnlyList<string> windowsFolders)
    {
        var table = system switch { DesktopSystem.Windows => WindowsScripts, DesktopSystem.MacOS => MacScripts, _ => LinuxScripts };
        if (!table.TryGetValue(script, out var files)) return Array.Empty<(string, int)>();
        if (system != DesktopSystem.Windows) return files;
        var list = new List<(string, int)>();
        foreach (var folder in windowsFolders)
            foreach (var (name, index) in files) list.Add((Path.Join(folder, name), index));
        return list.ToArray();
    }

    /// <summary>What a player can do when no font draws a script (for the log).</summary>
    public static string MissingScriptHint(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => "On Windows, adding the language under Settings > Time & Language > Language installs its fonts.",
        DesktopSystem.MacOS => "macOS brings these fonts with the system; check that they were not removed in Font Book.",
        _ => "On Debian and Ubuntu: apt-get install fonts-noto-core fonts-noto-cjk.",
    };

    private static string[] InFolders(string[] names, IReadOnlyList<string> folders)
    {
        var list = new List<string>(names.Length * folders.Count);
        foreach (var folder in folders)
            foreach (var name in names) list.Add(Path.Join(folder, name));
        return list.ToArray();
    }
}
