using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.EndToEnd;

/// <summary>Saves across whole runs of the game: a second copy on the same folder, a save file the game may not
/// read, and kills in the middle of background writes.</summary>
public partial class SaveProcessTests : FrameworkTest
{
    private const string PassPhrase = "Kf29Wq7x";

    [GeneratedRegex(@"^level (\d+) match ", RegexOptions.Multiline)]
    private static partial Regex CompletedLevel();

    private static UserData? Restore(string dir, out SaveStore.Source source)
    {
        using var store = new SaveStore(dir, PassPhrase);
        return store.Load(out source);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_the_game_is_running_and_a_killed_copy_blocks_nothing()
    {
        string dir = Path.Combine(DataDir, "one");
        var out1 = new StringBuilder();
        var err1 = new StringBuilder();
        using var first = GameProcess.Start(dir, new[] { "--headless", "--frames", "100000000" }, out1, err1);
        var lockFile = Path.Combine(dir, "instance.lock");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!(File.Exists(lockFile) && out1.ToString().Contains("starting")) && DateTime.UtcNow < until) Thread.Sleep(50);

        var second = GameProcess.Run(dir, 30_000, new[] { "--headless", "--frames", "5" });
        Assert.Equal(1, second.ExitCode);
        Assert.Contains("already running", second.Err);
        Assert.False(first.HasExited);

        first.Kill(); // SIGKILL: no clean-up runs, the lock file stays behind
        first.WaitForExit();
        Assert.True(File.Exists(lockFile));
        var third = GameProcess.Run(dir, 30_000, new[] { "--headless", "--frames", "5" });
        Assert.True(third.ExitCode == 0, third.Out + third.Err);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_save_file_the_game_may_not_read_is_kept_and_the_run_plays_on_in_memory()
    {
        string dir = Path.Combine(DataDir, "locked");
        Directory.CreateDirectory(dir);
        var save = Path.Combine(dir, SaveStore.FileName);
        File.WriteAllText(save, SaveCipher.Encrypt(new UserData { nCoins = 4321, level = 12 }.ToJson(), PassPhrase));
        var before = File.ReadAllBytes(save);
        File.SetUnixFileMode(save, UnixFileMode.None);
        // Root reads everything; without these two capabilities it is refused like anyone else.
        var wrapper = Environment.UserName == "root" ? new[] { "setpriv", "--bounding-set=-dac_override,-dac_read_search" } : Array.Empty<string>();

        var run = GameProcess.Run(dir, 60_000, new[] { "--headless", "--frames", "30", "--level", "5" }, wrapper);

        Assert.True(run.ExitCode == 0, run.Out + run.Err);
        Assert.Contains("cannot be read: no permission", run.Err);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(save));
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(save)); // not set aside, not written over
        Assert.Equal(new[] { save }, Directory.GetFiles(dir, "save.dat*")); // no backup, no set-aside copy
    }

    [Fact]
    public void Killing_the_game_during_saves_always_leaves_a_save_that_restores_without_losing_finished_levels()
    {
        string dir = Path.Combine(DataDir, "kills");
        var random = new Random(25);
        int restoredLevel = 1;
        // CAKE_SAVE_KILLS=500 runs a long soak of the same check.
        int kills = int.TryParse(Environment.GetEnvironmentVariable("CAKE_SAVE_KILLS"), out var k) ? k : 10;
        for (int kill = 0; kill < kills; kill++)
        {
            var stdout = new StringBuilder();
            var stderr = new StringBuilder();
            using var game = GameProcess.Start(dir, new[] { "--headless", "--autoplay", "100", "--bot", "correct", "--ads", "instant" }, stdout, stderr);
            // Headless, the bot finishes a level in a few tenths of a second, saving several times per level:
            // past start-up, a kill lands anywhere in a save (snapshot, encryption, write, flush, renames).
            // Counted from the game's first log line, so a slow process start on a busy machine does not eat the window.
            var started = DateTime.UtcNow.AddSeconds(30);
            // The last run also waits for a finished level, so the soak always ends having kept real progress
            // however slowly a busy machine plays.
            string awaited = kill == kills - 1 ? " match " : "starting";
            while (DateTime.UtcNow < started.AddSeconds(30))
            {
                lock (stdout) if (stdout.ToString().Contains(awaited)) break;
                Thread.Sleep(20);
            }
            Thread.Sleep(400 + random.Next(1200));
            game.Kill();
            game.WaitForExit();
            Assert.NotEqual(0, game.ExitCode);

            var data = Restore(dir, out var source);
            Assert.True(data != null, $"kill {kill}: neither save.dat nor its backup restores\n{stdout}\n{stderr}");
            Assert.NotEqual(SaveStore.Source.None, source);
            int lastFinished = CompletedLevel().Matches(stdout.ToString()).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Max();
            // At most the level being played is lost: never one the bot reported finished, never an earlier run's.
            Assert.True(data!.level >= Math.Max(restoredLevel, lastFinished),
                $"kill {kill}: restored level {data.level}, earlier {restoredLevel}, last finished {lastFinished}");
            restoredLevel = data.level;
        }
        Assert.True(restoredLevel > 1, "the bot never finished a level between the kills");
    }
}
