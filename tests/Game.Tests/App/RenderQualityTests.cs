using Pavo.App;

namespace Game.Tests.App;

public class RenderQualityTests
{
    [Theory]
    // option msaa, setting msaa, option map, setting map, last GPU (1 software, 0 chip, -1 unknown) -> msaa, smoothing, map
    [InlineData(null, -1, null, -1, 1, 0, true, 1024)]    // software: the cheap kind of each
    [InlineData(null, -1, null, -1, 0, 4, false, 2048)]   // a GPU chip affords multisampling and a larger map
    [InlineData(null, -1, null, -1, -1, 0, true, 1024)]   // never seen: assume software until the window says
    [InlineData(null, 4, null, 512, 1, 4, false, 512)]    // the settings beat the guess
    [InlineData(0, 4, 0, 512, 0, 0, true, 0)]             // the command line beats the settings
    [InlineData(null, 3, null, 1000, 0, 4, false, 2048)]  // settings out of range are ignored
    [InlineData(null, -1, null, -1, 1, 0, false, 1024, 0)]  // smoothing turned off in the settings: no anti-aliasing
    [InlineData(null, 4, null, -1, 1, 4, true, 1024, 1)]    // or forced on beside multisampling
    public void The_command_line_beats_the_settings_which_beat_the_guess_from_the_gpu(
        int? msaaOption, int msaaSetting, int? mapOption, int mapSetting, int softwareGpu, int msaa, bool smoothing, int map, int smoothingSetting = -1)
    {
        var c = RenderQuality.Choose(msaaOption, msaaSetting, mapOption, mapSetting, softwareGpu, smoothingSetting);
        Assert.Equal(new RenderQuality.Choice(msaa, smoothing, map), c);
    }

    [Theory]
    [InlineData(new[] { "--msaa", "2" }, "--msaa takes 0 or 4")]
    [InlineData(new[] { "--shadow-map", "1000" }, "power of two")]
    [InlineData(new[] { "--shadow-map", "8192" }, "power of two")]
    [InlineData(new[] { "--uncapped", "--msaa", "4", "--shadow-map", "0" }, null)]
    public void Rendering_options_are_checked(string[] args, string? error)
    {
        var c = CommandLine.Parse(args);
        if (error == null) Assert.Null(c.Error);
        else Assert.Contains(error, c.Error);
    }
}
