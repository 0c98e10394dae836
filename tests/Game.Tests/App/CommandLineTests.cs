/*
 * Checks how command line arguments are parsed and what the program does with them. The parsing
 * tests call CommandLine.Parse and look at Error, the option values and Interactive; the others
 * call Program.Main in this process and look at its exit code, its console output or the file it
 * writes. The assembly attribute stops tests running in parallel, which matters because they touch
 * process-wide state such as Console.Out.
 */
using Pavo.App;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests.App;

public class CommandLineTests
{
    /// <summary>
    /// A null error means the arguments must parse; otherwise the text must occur somewhere in
    /// Error. Several rows sit on a limit: VIP 11 passes and 12 fails, and an option at the end of
    /// the line has no value to take.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "120", "--data-dir", "/tmp/x" }, null)]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "0" }, "at least 1")]
    [InlineData(new[] { "--frames", "ten" }, "whole number")]
    [InlineData(new[] { "--wat" }, "unknown option")]
    [InlineData(new[] { "--bot", "lucky" }, "--bot takes")]
    [InlineData(new[] { "--autoplay", "3", "--bot", "correct", "--ads", "instant", "--level", "4" }, null)]
    [InlineData(new[] { "--autoplay", "1", "--bot", "wrong", "--vip", "11" }, null)]
    [InlineData(new[] { "--vip", "12" }, "--vip takes 1 to 11")]
    [InlineData(new[] { "--vip", "0" }, "at least 1")]
    [InlineData(new[] { "--vip", "2", "--level", "3" }, "not both")]
    [InlineData(new[] { "--tour", "/tmp/tour" }, null)]
    [InlineData(new[] { "--tour" }, "needs a value")]
    [InlineData(new[] { "--tour", "/tmp/tour", "--headless" }, "cannot run --headless")]
    [InlineData(new[] { "--data-dir", "" }, "non-empty path")]
    [InlineData(new[] { "--screenshot", "  " }, "non-empty path")]
    [InlineData(new[] { "--content", "/no/such/folder" }, "--content: no folder")]
    [InlineData(new[] { "--check-levels", "--content", "." }, null)]
    public void Parses_options_and_rejects_bad_ones(string[] args, string? error)
    {
        var c = CommandLine.Parse(args);
        if (error == null) Assert.Null(c.Error);
        else Assert.Contains(error, c.Error);
    }

    [Fact]
    public void Values_are_read()
    {
        // The seed's -3 has to be taken as a value although it starts with a dash.
        var c = CommandLine.Parse(new[] { "--headless", "--frames", "5", "--seed", "-3", "--demo", "ui", "--screenshot", "a.png" });
        Assert.True(c.Headless);
        Assert.Equal(5, c.Frames);
        Assert.Equal(-3, c.Seed);
        Assert.Equal("ui", c.Demo);
        Assert.Equal("a.png", c.Screenshot);
        Assert.False(c.Dev);
        Assert.True(CommandLine.Parse(new[] { "--dev", "--level", "3" }).Dev);
    }

    /// <summary>
    /// Goes through Main and not just Parse, so it also covers the step that turns a parse error
    /// into an exit code.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    public void An_empty_path_is_a_usage_error_with_exit_code_2(string option) =>
        Assert.Equal(2, Pavo.Program.Main(new[] { "--headless", "--frames", "1", option, "" }));

    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--data-dir", "/tmp/x", "--level", "3", "--dev" }, true)]
    [InlineData(new[] { "--frames", "10" }, false)]
    [InlineData(new[] { "--autoplay", "1" }, false)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--tour", "/tmp/t" }, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, false)]
    public void Only_a_run_someone_plays_remembers_the_window_pauses_and_waits_on_a_crash_message(string[] args, bool interactive) =>
        Assert.Equal(interactive, CommandLine.Parse(args).Interactive);

    [Fact]
    public void Version_prints_the_name_and_version_and_the_icon_is_written_as_a_png()
    {
        // Console.Out belongs to the whole process, so the old writer is put back in a finally
        // even when the run throws or returns another code.
        var old = Console.Out;
        var text = new StringWriter();
        Console.SetOut(text);
        try { Assert.Equal(0, Pavo.Program.Main(new[] { "--version" })); }
        finally { Console.SetOut(old); }
        Assert.Matches(@"^Cake Studio \d+\.\d+\.\d+\s*$", text.ToString());

        // The folder has a fresh name and does not exist yet, so the run must create it as well as
        // the picture.
        var icon = Path.Combine(Path.GetTempPath(), "cake-icon-" + Guid.NewGuid().ToString("N"), "icon.png");
        try
        {
            Assert.Equal(0, Pavo.Program.Main(new[] { "--write-icon", icon }));
            var img = Engine.Rendering.Image.Load(icon)!;
            Assert.Equal((256, 256), (img.Width, img.Height));
            // Alpha is compared to two decimal places, which leaves room for a trace of edge
            // blending.
            Assert.Equal(0, img.GetPixel(0, 0).A, 2);            // rounded corner: see-through
            Assert.True(img.GetPixel(128, 128).A > 0.99f);       // the cake in the middle
        }
        finally { Directory.Delete(Path.GetDirectoryName(icon)!, true); }
    }
}
