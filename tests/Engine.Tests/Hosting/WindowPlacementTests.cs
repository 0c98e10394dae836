namespace Engine.Tests.Hosting;

public class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-window-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, WindowPlacementFile.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static readonly MonitorArea[] TwoScreens = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    public static TheoryData<WindowPlacement, int, int, int?, int?> Cases => new()
    {
        // saved placement → width, height, x, y applied
        { new(100, 50, 540, 960, false), 540, 960, 100, 50 },
        { new(2000, 10, 540, 960, false), 540, 960, 2000, 10 },          // on the second screen
        { new(3400, 10, 540, 960, false), 540, 960, null, null },        // past the right edge of both
        { new(-2000, 100, 540, 960, false), 540, 960, null, null },      // a screen on the left, unplugged
        { new(100, -500, 540, 960, false), 540, 960, null, null },       // title bar above every screen
        { new(100, 1070, 540, 960, false), 540, 960, null, null },       // only a sliver of title bar visible
        { new(-400, 100, 540, 960, false), 540, 960, -400, 100 },        // partly off, still grabbable
        { new(0, 0, 4000, 3000, false), 1920, 1080, 0, 0 },              // larger than any screen
        { new(10, 10, 20, 20, false), 180, 320, 10, 10 },                // below the smallest window
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_saved_place_is_used_only_where_a_screen_shows_its_title_bar(WindowPlacement saved, int w, int h, int? x, int? y)
    {
        var r = WindowPlacementFile.Resolve(saved, TwoScreens, 180, 320);
        Assert.Equal((w, h, x, y), (r.Width, r.Height, r.X, r.Y));
    }

    public static TheoryData<MonitorArea, int, int, int?, int?> FirstWindows => new()
    {
        // display → width, height, x, y of a first 540 x 960 window
        { new(0, 0, 1920, 1080), 540, 960, 690, 60 },       // fits: kept, centred
        { new(0, 0, 1366, 768), 376, 668, 495, 50 },       // a laptop: shrunk to leave room for bars, same shape
        { new(1920, 0, 1280, 1024), 520, 924, 2300, 50 },  // a second display: centred on it
        { new(0, 0, 400, 300), 180, 320, 110, -10 },       // tinier than the smallest window: the smallest
        { new(0, 0, 0, 0), 540, 960, null, null },         // display not known: left to the system
    };

    [Theory]
    [MemberData(nameof(FirstWindows))]
    public void A_first_window_fits_its_display_keeping_its_shape(MonitorArea display, int w, int h, int? x, int? y)
    {
        var r = WindowPlacementFile.FirstPlacement(540, 960, display, 180, 320);
        Assert.Equal((w, h, x, y), (r.Width, r.Height, r.X, r.Y));
        Assert.False(r.Fullscreen);
    }

    [Fact]
    public void Saved_and_restored_through_the_data_folder_with_fullscreen()
    {
        Assert.Null(WindowPlacementFile.Load(FilePath));
        var p = new WindowPlacement(-30, 40, 700, 1000, true);
        Assert.True(WindowPlacementFile.Save(FilePath, p));
        Assert.Equal(p, WindowPlacementFile.Load(FilePath));
        var r = WindowPlacementFile.Resolve(WindowPlacementFile.Load(FilePath)!.Value, TwoScreens, 180, 320);
        Assert.Equal(new WindowRestore(700, 1000, -30, 40, true), r);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"x\":1,\"y\":2}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":0,\"height\":960,\"fullscreen\":false}")]
    [InlineData("{\"x\":\"a\",\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}")]
    public void A_damaged_file_opens_the_default_window_and_says_so(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Null(WindowPlacementFile.Load(FilePath));
            Assert.True(sink.Contains("default size"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
