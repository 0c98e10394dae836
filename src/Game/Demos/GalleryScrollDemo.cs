using Engine;
using Kestrova;

namespace Pavo.Demos;

/// <summary>The gallery with a hundred finished cakes, scrolled up and down without a pause once the pictures are in;
/// every 300 frames it logs the frame times and the bytes the main thread allocated per frame while scrolling.</summary>
[Demo("gallery-scroll", "the gallery with 100 pictures scrolling steadily, with frame time and allocation figures")]
public sealed class GalleryScrollDemo : IDemo
{
    public const int Pictures = 100;

    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        var m = DemoStage.Scenes();
        var p = Profile.Instance;
        if (p != null)
        {
            // Ten looks, each saved ten times under its own name: a hundred pictures on disk.
            var looks = new[] { "FFB3C7", "C9B8F5", "8FCBFF", "FFD77E", "B9E6D8", "FFE3EC", "F7C6A3", "FFFFFF", "FF9DB8", "FFF1DA" };
            var pictures = new Engine.Rendering.RenderTexture[looks.Length];
            for (int look = 0; look < looks.Length; look++)
                pictures[look] = ResultDemo.RenderCake(new[] { looks[look], looks[(look + 3) % 10], looks[(look + 6) % 10] }, cherry: look % 3 != 1, seed: look);
            for (int i = 0; i < Pictures; i++) p.SaveGallery(pictures[i % looks.Length], $"ScrollCake{i + 1:000}");
        }
        m.OpenScene(SceneID.UIBakery, true, SceneOpenType.Additive);
        new GameObject("GalleryScroller").AddComponent<Scroller>();
    }

    /// <summary>Waits until the rows in view show their pictures, then sweeps the list from top to bottom and back
    /// every six seconds.</summary>
    private sealed class Scroller : Behaviour
    {
        private float _t;
        private int _frames;
        private long _bytesAtStart;
        private readonly float[] _times = new float[300];
        private bool _scrolling, _opened;

        protected override void Update()
        {
            // The popup opens once every picture is written and listed.
            if (!_opened)
            {
                if ((Profile.Instance?.GalleryCakes?.Count ?? 0) < Pictures || UIBakery.Instance is not { IsActiveAndEnabled: true }) return;
                _opened = true;
                SceneManager.Instance?.OpenPopup(SceneID.Gallery, null);
                return;
            }
            var g = Gallery.Instance;
            var scroll = g?.scollView?.scroll;
            if (g == null || scroll == null || !g.IsActiveAndEnabled) return;
            if (!_scrolling)
            {
                // Loaded: every picture of the first screenful is in.
                if (g.Items.Length < Pictures) return;
                int shownRows = 3;
                for (int i = 0; i < shownRows * 2; i++) if (g.Items[i].Texture == null) return;
                _scrolling = true;
                Log.Info($"gallery scroll: {g.Items.Length} pictures listed, scrolling");
                _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            _t += Time.UnscaledDeltaTime;
            float phase = _t / 6f % 1f;
            scroll.VerticalNormalizedPosition = phase < 0.5f ? 1f - phase * 2f : (phase - 0.5f) * 2f;
            _times[_frames % _times.Length] = Time.UnscaledDeltaTime * 1000f;
            if (++_frames % _times.Length != 0) return;
            long now = GC.GetAllocatedBytesForCurrentThread();
            long bytes = now - _bytesAtStart;
            _bytesAtStart = now;
            var sorted = (float[])_times.Clone();
            Array.Sort(sorted);
            // The first sweep meets every picture for the first time; later windows are the steady state.
            Log.Info($"gallery scroll: frames {_frames - _times.Length + 1}-{_frames}: {bytes / (double)_times.Length:0.0} B/frame, frame p50 {sorted[150]:0.0} ms p99 {sorted[296]:0.0} ms");
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
    }
}
