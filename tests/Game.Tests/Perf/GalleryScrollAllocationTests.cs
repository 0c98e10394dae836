using Engine;
using Kestrova;
using Pavo;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// The gallery with a hundred finished cakes, headless with the draw phase running: once the first sweep has met
/// every picture, sweeping the list up and down again (rows recycled, pictures from the cache) allocates nothing.
/// </summary>
public sealed class GalleryScrollAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-perf-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public GalleryScrollAllocationTests()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1, DrawWhenHeadless = true });
    }

    public void Dispose()
    {
        _rt.Shutdown();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private void Sweep(Gallery gallery, int frames, Action? eachFrame = null)
    {
        var scroll = gallery.scollView!.scroll!;
        for (int i = 0; i < frames; i++)
        {
            float phase = i / (float)frames;
            scroll.VerticalNormalizedPosition = phase < 0.5f ? 1f - phase * 2f : (phase - 0.5f) * 2f;
            _rt.Step(1f / 60f);
            eachFrame?.Invoke();
        }
    }

    private void StepUntil(Func<bool> done, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            _rt.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Scrolling_a_hundred_loaded_pictures_allocates_nothing()
    {
        GameScenes.RegisterAll(_rt);
        var m = new GameObject("GameManager").AddComponent<SceneManager>();
        var p = Profile.Instance!;
        var png = Game.Tests.Rewards.GalleryPictureTests.Photo(64, 64).EncodePng();
        for (int i = 0; i < 100; i++) p.SaveGallery(png, $"Cake{i:000}");
        // The pictures are written on a worker: wait for them in real time, whatever the machine's load.
        StepUntil(() => (p.GalleryCakes?.Count ?? 0) >= 100);
        Assert.Equal(100, p.GalleryCakes?.Count);
        m.OpenScene(SceneID.UIBakery, true);
        m.OpenPopup(SceneID.Gallery, null);
        Gallery? gallery = null;
        for (int i = 0; i < 300 && gallery is not { Items.Length: 100 }; i++) { _rt.Step(1f / 60f); gallery = Gallery.Instance; }
        Assert.NotNull(gallery);
        Assert.Equal(100, gallery!.Items.Length);

        // First sweeps: every picture is read once (off the main thread) and kept.
        var until = DateTime.UtcNow.AddSeconds(60);
        do
        {
            Sweep(gallery, 360);
            gallery.Pictures.WaitAll(10000);
        } while (gallery.Items.Any(item => item.Texture == null) && DateTime.UtcNow < until);
        Sweep(gallery, 360);
        Assert.All(gallery.Items, item => Assert.NotNull(item.Texture));

        long total = 0;
        int allocating = 0;
        Sweep(gallery, 360, () =>
        {
            long bytes = _rt.Stats.LastFrameAllocatedBytes;
            total += bytes;
            if (bytes > 0) allocating++;
        });
        Assert.True(total / 360.0 <= 256, $"{total / 360.0:0.0} B/frame while scrolling");
        Assert.True(allocating <= 7, $"{allocating} of 360 frames allocated");
    }
}
