/*
 * Checks the gallery from its scrolling list down to the files it shows. The list tests build a
 * real scroll view, move its content by hand and call OnScrolled, then read back which pooled rows
 * are active and where they stand. The picture tests write PNG files into the test's data folder
 * and ask GalleryPictures for them by name. Get starts a read and returns null until the picture
 * is there, so these tests call WaitAll before they look at the results. The remaining tests cover
 * preview file names and the hand-over to the system's viewer.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Framework;
using Kestrova;
using Pavo;

namespace Game.Tests.Rewards;

/// <summary>
/// Content height is rows times row height, while the number of views depends on the viewport
/// alone, so the tests compare the active rows with plain arithmetic on the scroll offset.
/// </summary>
public class PooledListTests : FrameworkTest
{
    /// <summary>A row that remembers which row it shows.</summary>
    private sealed class Row : OptimizedScrollItem
    {
        /// <summary>
        /// Starts at -1, which is no valid row, so a view that was never given a row can't pass for
        /// row 0.
        /// </summary>
        public int Shown = -1;
        public override void OnVisible(int index) => Shown = index;
    }

    /// <summary>
    /// Builds a list of the given size and runs Init on it. The row template is anchored to the top
    /// edge with its pivot on top, so row k belongs at y = -k * rowHeight. It is switched off, and
    /// Init comes after a Step because the pool size is worked out from the laid-out viewport.
    /// </summary>
    private (OptimizedScrollViewY List, RectTransform Content) Make(float viewport, float rowHeight, int rows)
    {
        var canvas = UiBuilder.Canvas("UI");
        var scroll = UiBuilder.ScrollView(canvas.Transform, "List", new Vector2(800, viewport), out var content);
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, viewport), Vector2.Zero);
        scroll.Horizontal = false;
        var template = new GameObject("Row", content.Transform);
        var rt = template.AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, rowHeight);
        var row = template.AddComponent<Row>();
        template.SetActive(false);
        var list = scroll.GameObject.AddComponent<OptimizedScrollViewY>();
        list.scroll = scroll;
        list.itemPrefab = row;
        Step(); // layout: the viewport gets its size
        list.Init(rows);
        return (list, content);
    }

    /// <summary>
    /// Takes the active views only and sorts them by row, because recycling means their order in
    /// the pool need not follow the order on screen.
    /// </summary>
    private static List<(int Row, float Y)> Visible(OptimizedScrollViewY list) =>
        list._items.Where(i => i.GameObject.ActiveSelf).Select(i => (((Row)i).Shown, i.RectTransform.AnchoredPosition.Y)).OrderBy(r => r.Item1).ToList();

    /// <summary>
    /// Two pictures share a row and an odd one gets a row of its own: 3 pictures give (3 + 1) / 2 =
    /// 2 rows, 51 give 26, and 0 give none by integer division.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(51, 26)]
    public void Pictures_fill_rows_of_two(int pictures, int rows)
    {
        Assert.Equal(rows, (pictures + 1) / 2);
        var (list, content) = Make(1000, 440, (pictures + 1) / 2);
        Assert.Equal(rows * 440f, content.SizeDelta.Y);
        // A pool of a screenful: round(1000 / 440) + 2 views, whatever the count.
        Assert.Equal(4, content.Transform.ChildCount);
        var shown = Visible(list);
        // At the top a viewport of 1000 reaches into the third row of 440 (880 to 1320), so at
        // most three of the four views are active.
        Assert.Equal(Math.Min(rows, 3), shown.Count);
        for (int k = 0; k < shown.Count; k++) Assert.Equal((k, -440f * k), shown[k]);
    }

    /// <summary>
    /// The expected rows are those that the span from y to y + 1000 touches. At 900 that is 900 /
    /// 440 = 2 to 1900 / 440 = 4; at 21000 it is 47 to 50, the last of the 51 rows.
    /// </summary>
    [Theory]
    [InlineData(150f)]    // a small step down
    [InlineData(900f)]
    [InlineData(9000f)]   // a fling past many screens
    [InlineData(21000f)]  // beyond the end: clamped to the last rows
    public void Scrolling_shows_the_rows_in_view_at_their_own_places(float y)
    {
        var (list, content) = Make(1000, 440, 51);
        // Steps grow with the distance. For 9000 each step is 3000, nearly seven rows and so more
        // than the whole pool of four, which makes every view change its row at once.
        for (float at = 0; at <= y; at += Math.Max(100f, y / 3))
        {
            content.AnchoredPosition = new Vector2(0, at);
            list.OnScrolled();
        }
        // The loop can stop short of y (for 150 it ends at 100), so the exact offset is set once
        // more.
        content.AnchoredPosition = new Vector2(0, y);
        list.OnScrolled();
        int first = Math.Min(50, (int)(y / 440)), last = Math.Min(50, (int)((y + 1000) / 440));
        var shown = Visible(list);
        Assert.Equal(Enumerable.Range(first, last - first + 1).ToList(), shown.Select(s => s.Row).ToList());
        Assert.All(shown, s => Assert.Equal(-440f * s.Row, s.Y));
        // _last must follow the recycling and name the view with the bottom row in sight; a stale
        // node would make the next scroll continue from the wrong row.
        Assert.Equal(last, ((Row)list._last!.Value).Shown);

        // And back to the top, a row at a time.
        for (float at = y; at >= 0; at -= 200f)
        {
            // Steps of 200 are less than half a row, so no step crosses more than one row
            // boundary.
            content.AnchoredPosition = new Vector2(0, at);
            list.OnScrolled();
        }
        content.AnchoredPosition = Vector2.Zero;
        list.OnScrolled();
        Assert.Equal(new[] { 0, 1, 2 }, Visible(list).Select(s => s.Row));
        Assert.Equal(2, ((Row)list._last!.Value).Shown);
    }

    /// <summary>
    /// With 880 / 440 exactly 2, row 2 starts right on the lower edge of the viewport. It still
    /// counts as in view, both after Refresh and one row further down, where (440 + 880) / 440
    /// makes row 3 the last.
    /// </summary>
    [Fact]
    public void A_viewport_that_fits_the_pool_exactly_keeps_its_last_row_after_a_redraw()
    {
        var (list, content) = Make(880, 440, 10);
        list.Refresh();
        Assert.Equal(2, ((Row)list._last!.Value).Shown);
        content.AnchoredPosition = new Vector2(0, 440);
        list.OnScrolled();
        Assert.Equal(3, ((Row)list._last!.Value).Shown);
        Assert.Equal(new[] { 1, 2, 3 }, Visible(list).Select(s => s.Row));
    }
}

/// <summary>
/// Most tests here make a GalleryPictures of their own on DataDir, so what is loaded, its byte
/// count and its callbacks start from nothing.
/// </summary>
public class GalleryPictureTests : FrameworkTest
{
    /// <summary>A small picture with something in it: pink with one cream pixel.</summary>
    internal static Engine.Rendering.Image Photo(int width, int height)
    {
        var img = new Engine.Rendering.Image(width, height, Color.FromHex("FF8FAB"));
        // One pixel of another colour is enough to tell the photo from a blank one; a picture of a
        // single colour would be dropped by the gallery.
        img.SetPixel(width - 1, height - 1, Color.FromHex("FFF3DC"));
        return img;
    }

    [Fact]
    public void A_photo_with_nothing_in_it_is_not_kept_and_an_old_blank_file_never_shows()
    {
        var p = Profile.Instance!;
        Step();
        // A run without a window reads back a picture of zeros: not written, not listed, said in the log.
        p.SaveGallery(new Engine.Rendering.Texture2D(new Engine.Rendering.Image(16, 16)), "Headless");
        p.SaveGallery(new Engine.Rendering.Texture2D(Photo(16, 16)), "Windowed");
        // Saving ends in the background, so the test waits for it and then runs a frame before it
        // reads the list, the folder and the log.
        p.WaitForSaves();
        Step();
        Assert.Equal(new[] { "Windowed" }, p.GalleryCakes);
        Assert.False(File.Exists(Path.Combine(DataDir, "Headless.png")));
        Assert.True(LogLines.Contains("the photo of 'Headless' came out blank"));

        // A blank file an older run left in the list is left out of the gallery once seen, the file untouched.
        File.WriteAllBytes(Path.Combine(DataDir, "Old.png"), new Engine.Rendering.Image(8, 8, Color.White).EncodePng());
        // Goes straight into the profile's list, because SaveGallery would refuse a blank picture.
        p.GalleryCakes!.Insert(0, "Old");
        var gallery = new GameObject("Gallery").AddComponent<Gallery>();
        gallery.Open();
        Assert.Equal(new[] { "Old", "Windowed" }, gallery.Items.Select(i => i.Name));
        // Blankness shows only once the file is decoded, so 'Old' is still listed at this point
        // and both requests merely start their reads.
        Assert.Null(gallery.Pictures.Get("Old", null));
        Assert.Null(gallery.Pictures.Get("Windowed", null));
        gallery.Pictures.WaitAll();
        Assert.Equal(new[] { "Windowed" }, gallery.Items.Select(i => i.Name));
        Assert.True(gallery.Pictures.IsBlank("Old"));
        // Opening rebuilds the items from the profile's list, which still holds 'Old'; the finding
        // that it is blank has to outlast the reopening.
        gallery.Open();
        Assert.Equal(new[] { "Windowed" }, gallery.Items.Select(i => i.Name));
        Assert.True(File.Exists(Path.Combine(DataDir, "Old.png")));
        Assert.Equal(new[] { "Old", "Windowed" }, p.GalleryCakes);
    }

    /// <summary>
    /// A name becomes part of a file path, so separators, '..' and the empty name are turned down
    /// before the path is built.
    /// </summary>
    [Theory]
    [InlineData("Piping03", true)]
    [InlineData("../escape", false)]
    [InlineData("a/b", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void Only_plain_names_are_pictures(string name, bool plain) => Assert.Equal(plain, GalleryPictures.IsPlainName(name));

    [Fact]
    public void A_picture_loads_off_the_main_thread_and_a_missing_one_is_tried_again()
    {
        var pictures = new GalleryPictures(DataDir);
        Directory.CreateDirectory(DataDir);
        var img = Photo(4, 4);
        File.WriteAllBytes(Path.Combine(DataDir, "Cake1.png"), img.EncodePng());
        int ready = 0;
        Assert.Null(pictures.Get("Cake1", _ => ready++));
        Assert.Null(pictures.Get("Missing", _ => ready++));
        pictures.WaitAll();
        // Only the picture that loaded calls back. The missing one leaves a line in the log and no
        // callback.
        Assert.Equal(1, ready);
        Assert.NotNull(pictures.Get("Cake1", null));
        Assert.Contains(LogLines.Lines, l => l.Message.Contains("'Missing' could not be loaded"));

        // A failed read is not remembered as final: once the file exists, the next Get starts a
        // new read and its callback raises the count to 2.
        File.WriteAllBytes(Path.Combine(DataDir, "Missing.png"), img.EncodePng());
        Assert.Null(pictures.Get("Missing", _ => ready++)); // tried again, and found this time
        pictures.WaitAll();
        Assert.Equal(2, ready);
    }

    /// <summary>
    /// The expected sizes follow from halving both sides until the picture is small enough: 600 by
    /// 300 goes to 300 by 150 and then to 150 by 75, 512 stops at 256, and 200 by 120 stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(512, 512, 256, 256)]
    [InlineData(600, 300, 150, 75)]
    [InlineData(200, 120, 200, 120)]
    public void A_picture_is_kept_at_its_display_size(int width, int height, int keptWidth, int keptHeight)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(Path.Combine(DataDir, "Big.png"), Photo(width, height).EncodePng());
        var pictures = new GalleryPictures(DataDir);
        Engine.Rendering.Texture2D? shown = null;
        pictures.Get("Big", t => shown = t);
        pictures.WaitAll();
        Assert.NotNull(shown);
        Assert.Equal((keptWidth, keptHeight), (shown!.Width, shown.Height));
        // Four bytes a pixel, counted at the kept size and not at the file's: 150 * 75 * 4 =
        // 45000.
        Assert.Equal(4L * keptWidth * keptHeight, pictures.Bytes);
    }

    [Fact]
    public void Past_its_budget_the_least_recently_shown_picture_is_let_go_and_closing_lets_go_of_all()
    {
        Directory.CreateDirectory(DataDir);
        var png = Photo(8, 8).EncodePng();
        for (int i = 0; i < 4; i++) File.WriteAllBytes(Path.Combine(DataDir, $"Cake{i}.png"), png);
        // An 8 by 8 picture takes 256 bytes, so the budget of 768 holds exactly three and the
        // fourth pushes one out.
        var pictures = new GalleryPictures(DataDir, budgetBytes: 3 * 8 * 8 * 4);
        var released = new List<string>();
        pictures.Released += released.Add;
        var textures = new Dictionary<string, Engine.Rendering.Texture2D>();
        // Waits after each request so the pictures arrive in a known order; the order of last use
        // decides which one is let go.
        void Load(string name)
        {
            pictures.Get(name, t => textures[name] = t);
            pictures.WaitAll();
        }
        Load("Cake0"); Load("Cake1"); Load("Cake2");
        Assert.NotNull(pictures.Get("Cake0", null)); // shown again: Cake1 is now the least recently shown
        Load("Cake3");
        Assert.Equal(new[] { "Cake1" }, released);
        Assert.True(textures["Cake1"].IsDisposed);
        Assert.Equal(3, pictures.Loaded);
        Assert.Equal(3 * 8 * 8 * 4, pictures.Bytes);

        pictures.ReleaseAll();
        Assert.Equal(0, pictures.Loaded);
        Assert.Equal(0, pictures.Bytes);
        Assert.All(textures.Values, t => Assert.True(t.IsDisposed));
        Assert.Null(pictures.Get("Cake2", null)); // asked again: read from disk anew
        pictures.WaitAll();
        Assert.NotNull(pictures.Get("Cake2", null));
    }

    /// <summary>
    /// ReleaseAll must also cover reads under way: their results may still come in, but they are
    /// thrown away without a callback and without counting towards Loaded or Bytes.
    /// </summary>
    [Fact]
    public void Pictures_still_being_read_when_the_gallery_closes_are_dropped_not_kept()
    {
        Directory.CreateDirectory(DataDir);
        var png = Photo(64, 64).EncodePng();
        for (int i = 0; i < 12; i++) File.WriteAllBytes(Path.Combine(DataDir, $"Cake{i}.png"), png);
        var pictures = new GalleryPictures(DataDir);
        int arrived = 0;
        for (int i = 0; i < 12; i++) pictures.Get($"Cake{i}", _ => arrived++);
        pictures.ReleaseAll();
        // Gives the readers five seconds at most, so a read that hangs fails the test at the
        // Reading check and does not block the run.
        var end = Environment.TickCount64 + 5000;
        while (pictures.Reading && Environment.TickCount64 < end) Thread.Sleep(1);
        // Takes in whatever the readers finished after ReleaseAll, the moment at which a late
        // picture could wrongly be kept.
        pictures.Pump();
        Assert.False(pictures.Reading);
        Assert.Equal((0, 0, 0L), (arrived, pictures.Loaded, pictures.Bytes));

        // Opened again, the same pictures load as usual.
        pictures.Get("Cake3", _ => arrived++);
        pictures.WaitAll();
        Assert.Equal((1, 1), (arrived, pictures.Loaded));
    }

    [Fact]
    public void A_name_with_a_path_reads_nothing()
    {
        // The random part keeps runs that share the temp folder from touching each other's file.
        var outside = Path.Combine(Path.GetTempPath(), "cake-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(outside + ".png", new Engine.Rendering.Image(2, 2).EncodePng());
        try
        {
            var pictures = new GalleryPictures(DataDir);
            // The relative path leads from the data folder to a file that does exist, so a null
            // here can't be put down to a missing file.
            Assert.Null(pictures.Get(Path.GetRelativePath(DataDir, outside), _ => Assert.Fail("read a file outside the data folder")));
            pictures.WaitAll();
            Assert.Equal(0, pictures.Loaded);
        }
        finally { File.Delete(outside + ".png"); }
    }
}

public class LevelPreviewToolTests
{
    /// <summary>
    /// The number in the name is padded to three digits. A VIP level is numbered by where it comes
    /// in the play and not by its own count: VIP level 3 is filed under 009.
    /// </summary>
    [Theory]
    [InlineData(1, false, "Level_001.png")]
    [InlineData(42, false, "Level_042.png")]
    [InlineData(1, true, "Level_001_VIP.png")]   // the first VIP level comes after play position 1
    [InlineData(3, true, "Level_009_VIP.png")]
    public void Pictures_are_named_by_their_place_in_the_play(int level, bool vip, string name) =>
        Assert.Equal(name, LevelPreview.FileName(level, vip));
}

public class GalleryOpenTests : FrameworkTest
{
    [Theory]
    [InlineData("Cake1", true)]       // a picture of the data folder goes to the system's viewer
    [InlineData("Missing", false)]    // no file: a notice, nothing started
    [InlineData("../Outside", false)] // a name with a path never reaches the system, though the file is there
    public void Only_an_existing_picture_of_the_data_folder_is_handed_to_the_viewer(string name, bool handedOver)
    {
        Directory.CreateDirectory(DataDir);
        var png = new Engine.Rendering.Image(2, 2, Color.White).EncodePng();
        File.WriteAllBytes(Path.Combine(DataDir, "Cake1.png"), png);
        var outside = Path.GetFullPath(Path.Combine(DataDir, "..", "Outside.png"));
        // Put there so that '../Outside' would resolve to a real file; it is the name that has to
        // be refused.
        File.WriteAllBytes(outside, png);
        try
        {
            var gallery = new GameObject("Gallery").AddComponent<Gallery>();
            gallery.OpenInViewer(new Gallery.CakeItem(name));
            Assert.Equal(handedOver ? new[] { Path.Combine(Rt.DataFolder.Path, "Cake1.png") } : Array.Empty<string>(), Platform.OpenedFiles);
            // The stand-in platform opens nothing, so every case ends with the notice.
            Assert.Equal(Pavo.App.DesktopTexts.PictureCannotOpen, Toast.Instance?.Showing);
        }
        finally { File.Delete(outside); }
    }
}
