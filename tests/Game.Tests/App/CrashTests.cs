using Engine;
using Engine.Input;
using Game.Tests.Data;
using Pavo;
using Pavo.App;

namespace Game.Tests.App;

public class CrashTests : DataTest
{
    /// <summary>Input that fails on its first sample: the frame breaks before any behaviour's update.</summary>
    private sealed class BrokenInput : IInputSource
    {
        public void Sample(ref InputSample sample) => throw new InvalidOperationException("input broke");
        public bool WasKeyPressed(Key key) => false;
        public bool IsKeyDown(Key key) => false;
    }

    /// <summary>Reads the save file the moment the crash report is on disk, before the run shuts down.</summary>
    private sealed class SaveAtReport : ILogSink
    {
        public string SavePath = "";
        public int? Coins;
        public void Write(LogLevel level, string message)
        {
            if (!message.StartsWith("A crash report was written to", StringComparison.Ordinal) || Coins != null) return;
            Coins = UserData.FromJson(SaveCipher.Decrypt(File.ReadAllText(SavePath), PassPhrase)).nCoins;
        }
    }

    [Fact]
    public void A_frame_that_throws_writes_the_change_of_the_frame_before_then_the_report()
    {
        var profile = NewProfile();
        Step(2);
        Assert.True(File.Exists(SavePath));
        int before = profile.CoinAmount;
        profile.CoinAmount += 321; // saved on the next frame, which never runs to its updates
        using var runLog = RunLog.Start(DataDir, DateTime.Now);
        var probe = new SaveAtReport { SavePath = SavePath };
        Log.AddSink(probe);
        try
        {
            Rt.Input.Source = new BrokenInput();
            int exit = GameHost.Run(Rt, new HostOptions { MaxFrames = 10, AppName = AppInfo.Name, Version = AppInfo.Version, RunLog = runLog });
            Assert.Equal(GameHost.CrashExitCode, exit);
        }
        finally { Log.RemoveSink(probe); }

        Assert.Equal(before + 321, probe.Coins);
        var report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(DataDir, "logs"), "crash-*.txt")));
        Assert.Contains("Version: " + AppInfo.Version, report);
        Assert.Contains("input broke", report);
    }
}
