/*
 * Checks what is left on disk after a run: a crash report when an error escapes a frame, and a log
 * file per run with old ones pruned. The crash test drives GameHost.Run with an input source that
 * throws, then reads back the exit code, the report and the run log. RunLog.Start hooks into the
 * shared Log, so lines written by Log.Info end up in the log that is open at the time. The tests
 * use fixed start times where file names matter.
 */
using Engine.Input;

namespace Engine.Tests.Hosting;

public class CrashReportTests : TestRuntime
{
    /// <summary>Input that fails on a chosen frame: an error no behaviour's guard catches.</summary>
    private sealed class FailingInput : IInputSource
    {
        /// <summary>
        /// Counted from 1, because the frame counter is raised before it is compared.
        /// </summary>
        public int FailAt;
        private int _frame;
        public void Sample(ref InputSample sample)
        {
            if (++_frame == FailAt) throw new InvalidOperationException("the test broke frame " + FailAt);
        }
        public bool WasKeyPressed(Key key) => false;
        public bool IsKeyDown(Key key) => false;
    }

    private string LogsDir => Path.Combine(DataDir, RunLog.FolderName);

    [Fact]
    public void An_error_escaping_a_frame_flushes_first_then_writes_a_report_with_version_stack_and_recent_log()
    {
        using var runLog = RunLog.Start(DataDir, new DateTime(2026, 12, 25, 8, 0, 0));
        var order = new List<string>();
        // The handler runs before the report is written, so a game can store its progress first.
        // The check inside it proves that order: no report file may exist yet.
        Rt.Crashing += () =>
        {
            order.Add("flush");
            Assert.Empty(Directory.GetFiles(LogsDir, CrashReport.FilePrefix + "*"));
        };
        // More lines than the report keeps, so the cut at the old end can be seen.
        for (int i = 0; i < 250; i++) Log.Info("line " + i);
        Rt.Input.Source = new FailingInput { FailAt = 4 };
        // MaxFrames ends the run if the error never comes, so a failure shows as a wrong exit code
        // and not as a hang.
        var host = new HostOptions { MaxFrames = 100, AppName = "Test Game", Version = "3.2.1", RunLog = runLog };

        int exit = GameHost.Run(Rt, host);

        Assert.Equal(GameHost.CrashExitCode, exit);
        Assert.Equal(new[] { "flush" }, order);
        // FrameCount already includes the frame that broke, hence the minus one.
        Assert.Equal(3, Rt.Clock.FrameCount - 1); // three whole frames, the fourth broke
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(LogsDir, CrashReport.FilePrefix + "*.txt")));
        Assert.StartsWith("Test Game stopped on an unexpected error.", report);
        Assert.Contains("Version: 3.2.1", report);
        Assert.Contains("the test broke frame 4", report);
        Assert.Contains(nameof(FailingInput), report); // the stack
        Assert.Contains("line 249", report);
        // The last 200 lines: 250 numbered ones and the error's own line.
        Assert.Contains("The last 200 lines of the log:", report);
        // The error's own line takes one of the 200 places, leaving 199 numbered lines: 51 to 249.
        Assert.Contains("] line 51\n", report);
        Assert.DoesNotContain("] line 50\n", report);
        // The run's own log file has every line, including the crash.
        var runFile = File.ReadAllText(runLog.FilePath!);
        Assert.Contains("line 0", runFile);
        Assert.Contains("stopped on an unexpected error", runFile);
    }

    [Fact]
    public void Each_run_gets_its_own_log_and_only_the_newest_five_are_kept()
    {
        var start = new DateTime(2026, 12, 25, 8, 0, 0);
        // Seven runs a minute apart, from 08:00 to 08:06, plus the repeated 08:06 below make eight
        // logs. Keeping five drops 08:00, 08:01 and 08:02.
        for (int run = 0; run < 7; run++)
        {
            using var log = RunLog.Start(DataDir, start.AddMinutes(run));
            Log.Info("run " + run);
        }
        // Two starts within one second do not share a file.
        using (RunLog.Start(DataDir, start.AddMinutes(6))) Log.Info("run 6 again");
        // Ordinal order puts the "-2" file before the plain one of the same second, because '-'
        // sorts before '.'. The expected list depends on that.
        var files = Directory.GetFiles(LogsDir, RunLog.FilePrefix + "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "run-20261225-080300.log", "run-20261225-080400.log", "run-20261225-080500.log", "run-20261225-080600-2.log", "run-20261225-080600.log" }, files);
        Assert.Contains("run 6 again", File.ReadAllText(Path.Combine(LogsDir, "run-20261225-080600-2.log")));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_lines_in_memory()
    {
        Directory.CreateDirectory(DataDir);
        // A plain file with the folder's name makes creating the folder fail on any system.
        // DataDir has to exist first for this write to work.
        File.WriteAllText(LogsDir, "a file where the folder should be");
        var sink = new MemoryLogSink();
        // The sink is added before RunLog.Start so that it catches the warning given during the
        // start.
        Log.AddSink(sink);
        try
        {
            using var log = RunLog.Start(DataDir, DateTime.Now);
            Log.Info("kept");
            Assert.Null(log.FilePath);
            Assert.EndsWith("[INFO] kept", log.Recent()[^1]);
            Assert.True(sink.Contains("could not be written"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
