/*
 * Checks path and command choices for Windows, macOS and Linux on whatever system the tests run
 * on. The functions under test take the system, the environment values and the existence check as
 * arguments, so nothing here depends on the real machine or starts a process. Expected paths are
 * built with the same Path calls, because the separator follows the machine running the test. The
 * opener tests look at the prepared start information alone.
 */
using Engine.Backend.Raylib;
using Engine.Storage;
using Engine.UI;

namespace Engine.Tests.Hosting;

/// <summary>The places that differ per desktop system: the data folder, the font files and the system opener.</summary>
public class DesktopPathTests
{
    /// <summary>
    /// The space and the non-ASCII letter show that such a home folder passes through unchanged.
    /// </summary>
    private const string Home = "/home/zoë smith";

    /// <summary>
    /// Columns are the system, the Windows roaming folder, the XDG data folder, the folders that
    /// exist, and the expected result. An XDG value counts only on Linux and only when it is an
    /// absolute path; a relative or blank one falls back to the home folder.
    /// </summary>
    public static TheoryData<DesktopSystem, string?, string?, string[], string> DataFolders => new()
    {
        { DesktopSystem.Windows, "C:\\Users\\Zoë Smith, Jr\\AppData\\Roaming", null, Array.Empty<string>(), Path.Combine("C:\\Users\\Zoë Smith, Jr\\AppData\\Roaming", "CakeStudio") },
        // No roaming folder known: the usual one under the profile, never a folder relative to where the game was started.
        { DesktopSystem.Windows, "", null, Array.Empty<string>(), Path.Combine(Home, "AppData", "Roaming", "CakeStudio") },
        { DesktopSystem.MacOS, null, "/xdg", Array.Empty<string>(), Path.Combine(Home, "Library", "Application Support", "CakeStudio") },
        // Only the folder earlier builds used exists: its progress stays in use.
        { DesktopSystem.MacOS, null, null, new[] { Path.Combine(Home, ".local", "share", "CakeStudio") }, Path.Combine(Home, ".local", "share", "CakeStudio") },
        { DesktopSystem.MacOS, null, null, new[] { Path.Combine(Home, ".local", "share", "CakeStudio"), Path.Combine(Home, "Library", "Application Support", "CakeStudio") },
            Path.Combine(Home, "Library", "Application Support", "CakeStudio") },
        { DesktopSystem.Linux, null, "/data/xdg", Array.Empty<string>(), Path.Combine("/data/xdg", "CakeStudio") },
        { DesktopSystem.Linux, null, "relative/xdg", Array.Empty<string>(), Path.Combine(Home, ".local", "share", "CakeStudio") },
        { DesktopSystem.Linux, null, "  ", Array.Empty<string>(), Path.Combine(Home, ".local", "share", "CakeStudio") },
    };

    [Theory]
    [MemberData(nameof(DataFolders))]
    public void Data_folder_is_the_systems_place_for_application_data(DesktopSystem system, string? appData, string? xdg, string[] existing, string expected)
    {
        // The row's own list serves as the existence check, so the fallback to an older macOS
        // folder can be tested without touching the disk.
        Assert.Equal(expected, DataFolder.DefaultPath(system, appData, Home, xdg, existing.Contains));
    }

    [Fact]
    public void Windows_fonts_come_from_its_font_folders_system_first_and_never_from_another_systems_paths()
    {
        // The order matters: the system's font folder comes first and the user's own second, and
        // the searches below keep that preference.
        var folders = FontLocations.WindowsFolders("D:\\Win\\Fonts", "C:\\Users\\Zoë\\AppData\\Local");
        Assert.Equal(new[] { "D:\\Win\\Fonts", Path.Join("C:\\Users\\Zoë\\AppData\\Local", "Microsoft", "Windows", "Fonts") }, folders);
        foreach (bool bold in new[] { false, true })
        {
            var faces = FontLocations.Faces(DesktopSystem.Windows, bold, folders);
            Assert.StartsWith(Path.Join("D:\\Win\\Fonts", bold ? "segoeuib.ttf" : "segoeui.ttf"), faces[0]);
            // Each candidate must lie under one of the given folders, which catches a fixed path
            // from another system slipping into the list.
            Assert.All(faces, f => Assert.True(folders.Any(d => f.StartsWith(d)), f));
            Assert.Contains(faces, f => f.StartsWith(folders[1])); // fonts installed for this user only
        }
        var thai = FontLocations.Script(DesktopSystem.Windows, "th", folders);
        Assert.Equal(Path.Join("D:\\Win\\Fonts", "LeelawUI.ttf"), thai[0].Path);
        Assert.All(thai, f => Assert.True(folders.Any(d => f.Path.StartsWith(d)), f.Path));
        // An unknown script gives an empty list, not an error.
        Assert.Empty(FontLocations.Script(DesktopSystem.Windows, "xx", folders));
        // An empty local folder is left out. Joining it anyway would give a relative path that
        // depends on the working directory.
        Assert.Equal(new[] { "D:\\Win\\Fonts" }, FontLocations.WindowsFolders("D:\\Win\\Fonts", ""));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux)]
    [InlineData(DesktopSystem.MacOS)]
    public void Unix_systems_look_only_at_their_own_font_paths(DesktopSystem system)
    {
        // Windows folders are handed in on purpose: the Unix systems must ignore them.
        var folders = FontLocations.WindowsFolders("C:\\Windows\\Fonts", "C:\\Users\\x\\AppData\\Local");
        // Gathers the candidates for both weights and for the six scripts into one list, so a
        // single check of the roots covers them.
        var all = FontLocations.Faces(system, false, folders).Concat(FontLocations.Faces(system, true, folders))
            .Concat(new[] { "th", "ar", "ko", "ja", "zh-cn", "zh-tw" }.SelectMany(s => FontLocations.Script(system, s, folders).Select(f => f.Path)));
        string[] roots = system == DesktopSystem.MacOS ? new[] { "/System/Library/Fonts/", "/Library/Fonts/" } : new[] { "/usr/share/fonts/" };
        Assert.All(all, p => Assert.True(roots.Any(p.StartsWith), p));
        // Assert.All passes on an empty list, so this separately proves that each script has at
        // least one candidate.
        foreach (var script in new[] { "th", "ar", "ko", "ja", "zh-cn", "zh-tw" })
            Assert.NotEmpty(FontLocations.Script(system, script, folders));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "apt-get")]
    [InlineData(DesktopSystem.Windows, "Settings")]
    [InlineData(DesktopSystem.MacOS, "Font Book")]
    public void A_missing_script_hint_fits_the_system(DesktopSystem system, string expected)
    {
        Assert.Contains(expected, FontLocations.MissingScriptHint(system));
    }

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "open")]
    public void Unix_openers_get_the_path_as_their_one_argument(DesktopSystem system, string opener)
    {
        // Spaces, quotes and shell characters would be split or expanded by a shell. As one
        // ArgumentList entry with UseShellExecute off, the path reaches the opener as a single
        // argument.
        const string path = "/home/a b/Cake data/Gallery/x; rm -rf ~ $(id) 'q'.png";
        var psi = SystemOpener.Command(system, path);
        Assert.Equal(opener, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { path }, psi.ArgumentList);
        // Process.Start rejects start information that fills both Arguments and ArgumentList, so
        // this one must stay empty.
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void Windows_opens_the_file_itself_so_commas_in_a_user_folder_are_no_separators()
    {
        const string path = "C:\\Users\\Smith,Jo\\AppData\\Roaming\\CakeStudio\\Gallery\\Piping01.png";
        var psi = SystemOpener.Command(DesktopSystem.Windows, path);
        // The path is the thing being started, so no command line exists in which a comma could
        // split it. Opening a document this way needs UseShellExecute, which looks up the program
        // registered for its type.
        Assert.Equal(path, psi.FileName);
        Assert.True(psi.UseShellExecute);
        Assert.Empty(psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Theory]
    [InlineData("cake.png", true)]
    [InlineData("CAKE.PNG", true)]
    [InlineData("photo.jpeg", true)]
    [InlineData("crash-1.txt", true)]
    [InlineData("cake.exe", false)]
    [InlineData("cake.png.lnk", false)]
    [InlineData("cake.bat", false)]
    [InlineData("cake.desktop", false)]
    [InlineData("cake", false)]
    public void Only_documents_are_handed_to_the_opener(string name, bool opened)
    {
        // The last extension decides, ignoring case, so "cake.png.lnk" counts as .lnk and is
        // refused. A name with no extension is refused too.
        Assert.Equal(opened, SystemOpener.IsDocument(name));
    }
}
