/*
 * Starts profiles and settings in a data folder where something has gone wrong on disk, and checks
 * what survives there. A test plants an obstacle at the save, temporary or settings path, and then
 * NewProfile loads, Step advances frames so pending writes can run, and Restart ends the run and
 * begins another. Results are read from the files, from the log lines and from SaveFailedNotice.
 * The moment of planting matters: obstacles to loading must exist before NewProfile, while those
 * aimed at a later save go in once start-up is over.
 */
using System.Diagnostics;
using Engine;
using Pavo;

namespace Game.Tests.Data;

/// <summary>Save and settings files that are not what they should be on disk: pipes, devices, folders, planted
/// links, leftovers of killed writes, and writes that keep failing.</summary>
public class SaveFileSystemTests : DataTest
{
    /// <summary>
    /// Runs the mkfifo command, so these tests need a Unix-like system that has it. A non-zero exit
    /// fails here, before a missing pipe could pass for a loading result.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each action receives the path to occupy. The regular file is exactly SaveStore.MaxFileBytes
    /// long, so the limit itself is tested rather than one byte above it.
    /// </summary>
    public static TheoryData<string, Action<string>> NotASaveFile() => new()
    {
        { "a FIFO", MakeFifo },
        { "a link to /dev/zero", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a regular file of 1 MiB", path => File.WriteAllBytes(path, new byte[SaveStore.MaxFileBytes]) },
    };

    [Theory]
    [MemberData(nameof(NotASaveFile))]
    public async Task A_save_dat_that_is_not_a_small_regular_file_is_never_read_and_the_backup_loads(string what, Action<string> plant)
    {
        // The text serves to name the case in the test output; the discard marks the parameter as
        // used.
        _ = what;
        WriteSave(new UserData { nCoins = 500, level = 8 }, BackupPath);
        plant(SavePath);

        // Opening a pipe for reading blocks until a writer appears, and /dev/zero has no end.
        // Loading therefore runs on another thread and races a 20-second delay, so a hang becomes
        // a failed test instead of a stuck run.
        var load = Task.Run(NewProfile);
        if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) != load)
        {
            using (File.OpenWrite(SavePath)) { } // release a start-up stuck on the pipe before failing
            Assert.Fail("loading hung on the save file");
        }
        var p = await load;
        Assert.Equal((500, 8), (p.CoinAmount, p.Level));
        Assert.Single(SetAsideFiles()); // moved aside, not deleted or followed

        p.CoinAmount = 501; // and saving works again
        Step();
        Assert.Equal(501, ReadSave().nCoins);
    }

    [Fact]
    public void A_folder_named_save_dat_gets_a_clear_message_and_is_left_alone()
    {
        WriteSave(new UserData { nCoins = 500 }, BackupPath);
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "notes.txt"), "mine");

        var p = NewProfile();
        Assert.Equal(500, p.CoinAmount); // the backup carries the run, in memory
        Assert.True(LogLines.Contains("it is a folder, not a file"));
        Assert.True(LogLines.Contains("move the folder away"));
        p.CoinAmount = 600;
        // More than one frame, because the outcome of a write and the notice that follows it can
        // each arrive a frame later.
        Step(3);
        Assert.True(p.SaveFailing);
        Assert.True(SaveFailedNotice.Instance?.Showing);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "notes.txt")));
        // The failed save of 600 must not have rotated or replaced the backup, which is the one
        // good copy on disk.
        Assert.Equal(500, ReadSave(BackupPath).nCoins);
        Assert.Empty(SetAsideFiles());
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_cannot_redirect_the_write()
    {
        // Lies outside the data folder, with a random name so that parallel runs do not meet; the
        // finally block removes it.
        var outside = Path.Combine(Path.GetTempPath(), "cake-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "not yours");
        try
        {
            var p = NewProfile();
            Step();
            // Planted after start-up, which sweeps a leftover temporary file and would take the
            // link away before the write met it.
            File.CreateSymbolicLink(SavePath + ".tmp", outside);
            p.CoinAmount = 77;
            Step();
            Assert.Equal("not yours", File.ReadAllText(outside));
            Assert.Equal(77, ReadSave().nCoins);
            // LinkTarget describes the link itself and not what it points to, so a link left in
            // place is caught as well as a plain file.
            Assert.False(File.Exists(SavePath + ".tmp") || new FileInfo(SavePath + ".tmp").LinkTarget != null);
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_removed_at_start()
    {
        WriteSave(new UserData { nCoins = 40, galleryCakes = { "Rainbow" } });
        File.WriteAllText(SavePath + ".tmp", "half a sa");
        File.WriteAllText(Path.Combine(DataDir, "prefs.json.tmp"), "{\"Op");
        File.WriteAllText(Path.Combine(DataDir, "Rainbow.png.tmp"), "\x89PN");
        File.WriteAllText(Path.Combine(DataDir, "notes.tmp"), "not ours"); // only our own names are swept

        Assert.Equal(40, NewProfile().CoinAmount);
        // The value is of no interest; the read makes sure the settings have been used before
        // their temporary file is looked for.
        Rt.Prefs.GetInt("anything");
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.False(File.Exists(Path.Combine(DataDir, "prefs.json.tmp")));
        Assert.False(File.Exists(Path.Combine(DataDir, "Rainbow.png.tmp")));
        Assert.True(File.Exists(Path.Combine(DataDir, "notes.tmp")));
    }

    [Fact]
    public void While_writes_fail_the_player_sees_a_notice_and_retries_back_off()
    {
        var p = NewProfile();
        Step();
        Assert.Null(SaveFailedNotice.Instance); // a healthy run never builds it
        var blocker = SavePath + ".tmp";
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "x"), ""); // a folder that cannot simply be removed
        p.CoinAmount = 7;
        Step(5);
        Assert.True(SaveFailedNotice.Instance!.PillShowing); // in words first
        Assert.Equal("Progress could not be saved", Localization.Get(SaveFailedNotice.MessageKey));
        // At 60 frames a second this is 20 seconds of failing. However many retries fall into that
        // time, the log must hold a single line about it.
        Step(60 * 20);
        Assert.Single(LogLines.Lines, l => l.Message.Contains("could not be written"));
        Assert.True(p.SaveFailing);
        Assert.True(SaveFailedNotice.Instance!.Showing); // then as the corner badge
        Assert.False(SaveFailedNotice.Instance!.PillShowing);

        Directory.Delete(blocker, true);
        Step((int)(60 * RetryDelayAfter(20)));
        Step(2); // the write's outcome may come back during the last frame; the notice follows on the next
        Assert.False(p.SaveFailing);
        Assert.False(SaveFailedNotice.Instance!.Showing);
        Assert.True(LogLines.Contains("written again"));
        Assert.Equal(7, ReadSave().nCoins);
    }

    // The longest wait before the next retry once writes have failed for this many seconds.
    private static double RetryDelayAfter(double seconds)
    {
        // Adds up doubling waits until they pass the given time. If the first delay were 1 and the
        // cap above 32, t would run 1, 3, 7, 15, 31 and the result for 20 would be 32, one
        // doubling beyond the 16-second wait then under way, so stepping that long reaches the
        // retry.
        double t = 0, delay = Engine.Storage.RetryBackoff.FirstDelay;
        while (t <= seconds) { t += delay; delay = Math.Min(Engine.Storage.RetryBackoff.MaxDelay, delay * 2); }
        return delay;
    }

    [Fact]
    public void A_settings_file_that_cannot_be_written_logs_once_and_shows_the_notice()
    {
        var p = NewProfile();
        Step();
        var blocker = Path.Combine(DataDir, "prefs.json.tmp");
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "x"), "");
        Rt.Prefs.SetInt("OPTION_SFX", 0);
        Step(60 * 20);
        Assert.Single(LogLines.Lines, l => l.Message.Contains("Settings could not be saved"));
        Assert.True(Rt.Prefs.WriteFailing);
        Assert.True(SaveFailedNotice.Instance!.Showing);
        // The notice is shared by both kinds of write, but this flag speaks for the save file
        // alone, which is still being written normally.
        Assert.False(p.SaveFailing);

        Directory.Delete(blocker, true);
        Step((int)(60 * RetryDelayAfter(20)));
        Step(2);
        Assert.False(Rt.Prefs.WriteFailing);
        Assert.False(SaveFailedNotice.Instance!.Showing);
        Restart();
        // The default of 1 differs from the stored 0, so a lost setting cannot pass.
        Assert.Equal(0, Rt.Prefs.GetInt("OPTION_SFX", 1));
    }

    [Fact]
    public void Quitting_tries_a_failed_settings_write_once_more_without_waiting_for_the_retry()
    {
        var blocker = Path.Combine(DataDir, "prefs.json.tmp");
        Directory.CreateDirectory(blocker);
        File.WriteAllText(Path.Combine(blocker, "x"), "");
        Rt.Prefs.SetInt("OPTION_MUSIC", 0);
        Step();
        Assert.True(Rt.Prefs.WriteFailing);
        Directory.Delete(blocker, true); // the disk recovers while the retry still waits
        // No frame runs between the disk's recovery and this call, so the write can come from
        // quitting alone.
        Restart();
        Assert.Equal(0, Rt.Prefs.GetInt("OPTION_MUSIC", 1));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_kept_and_not_written_over()
    {
        // A folder in place of the file makes the settings unreadable without any need to change
        // permissions.
        Directory.CreateDirectory(Path.Combine(DataDir, "prefs.json"));
        Rt.Prefs.SetInt("OPTION_SFX", 0);
        Step(2);
        Assert.True(LogLines.Contains("keeps its settings in memory"));
        Assert.True(Directory.Exists(Path.Combine(DataDir, "prefs.json")));
        Assert.Equal(0, Rt.Prefs.GetInt("OPTION_SFX", 1));
        Assert.True(Rt.Prefs.WriteFailing);
    }
}
