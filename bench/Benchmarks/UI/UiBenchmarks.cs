/*
 * Measures a frame of a built screen in three ways: stepping it unchanged, stepping it after one
 * label's number has changed, and asking which graphic lies under a point. Setup builds the screen
 * once for each Buttons value and the benchmarks then share it, so they work on the same rows,
 * counter and slider. The gap between Frame and FrameWithCounter is the cost of one changed text.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A busy interface screen (panels, buttons with icons and labels, texts, a slider, a scroll list):
/// one headless frame with layout and drawing into a painter that drops the quads, a text whose number
/// changes every frame, and hit testing.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private UiSystem _ui = null!;
    private Text _counter = null!;
    private long _n;

    [Params(10, 60)]
    public int Buttons;

    private sealed class NullPainter : IUiPainter
    {
        public int Quads;
        public void Quad(Texture? texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
            Vector2 uvTopLeft, Vector2 uvBottomLeft, Vector2 uvBottomRight, Vector2 uvTopRight, Color tint) => Quads++;
        public void PushClip(Rect screenTopLeft) { }
        public void PopClip() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench-ui", drawWhenHeadless: true);
        _ui = UiSystem.Get(_runtime);
        // Set before any frame is stepped, so the warm-up frames below already draw into the
        // counting painter.
        _ui.Painter = new NullPainter();
        var canvas = UiBuilder.Canvas("bench");
        var scroll = UiBuilder.ScrollView(canvas.Transform, "list", new Vector2(1000, 1600), out var content);
        for (int i = 0; i < Buttons; i++)
        {
            var row = UiBuilder.Panel(content.Transform, "row" + i, Color.White, new Vector2(900, 160));
            UiBuilder.Label(row.Transform, "name", "Level " + i, 48, Color.Black, bold: true, TextAnchor.MiddleLeft);
            UiBuilder.PrimaryButton(row.Transform, "play", "PLAY", new Vector2(260, 120), SpriteFactory.Icon(IconKind.Play))
                .RectTransform.AnchoredPosition = new Vector2(300, 0);
        }
        // Runs after the loop because the rows must already be children of the content to be
        // stacked.
        UiBuilder.StackChildren(content, 10);
        _counter = UiBuilder.Label(canvas.Transform, "coins", "0", 64, Color.Black, bold: true);
        UiBuilder.Slider(canvas.Transform, "slider", 0, 1, 0.5f);
        _ = scroll;
        // Ten frames run here so that first-time layout and caching fall outside the measured
        // calls.
        _runtime.StepFrames(10);
    }

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);

    [Benchmark]
    public void FrameWithCounter()
    {
        // The number runs from 0 to 99999 and then starts again at 0, so it differs from the
        // previous call's and never exceeds five digits.
        _counter.SetNumber(_n++ % 100000);
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public Graphic? Raycast() => _ui.Raycast(new Vector2(270, 480));
}
