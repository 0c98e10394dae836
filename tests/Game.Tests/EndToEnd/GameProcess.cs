using System.Diagnostics;
using System.Text;

namespace Game.Tests.EndToEnd;

/// <summary>The built game started as a separate process, as a player would start it.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string Dll
    {
        get
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "CakeStudio.dll");
            Assert.True(File.Exists(dll), $"the game is not built next to the tests ({dll})");
            return dll;
        }
    }

    /// <summary>Starts the game on <paramref name="dataDir"/>; with a <paramref name="wrapper"/> (a command and
    /// its arguments), the game runs under it. Standard output and error are collected as they come.</summary>
    public static Process Start(string dataDir, IEnumerable<string> args, StringBuilder stdout, StringBuilder stderr, params string[] wrapper)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : dotnet)
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
        if (wrapper.Length > 0) psi.ArgumentList.Add(dotnet);
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs the game to its end; fails the test when it takes longer than <paramref name="timeoutMs"/>.</summary>
    public static Result Run(string dataDir, int timeoutMs, IEnumerable<string> args, params string[] wrapper)
    {
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = Start(dataDir, args, stdout, stderr, wrapper);
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not finish in {timeoutMs / 1000} s:\n{stdout}");
        }
        p.WaitForExit(); // drains the output
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
