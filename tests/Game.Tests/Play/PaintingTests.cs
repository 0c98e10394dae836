using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Play;

public sealed class PaintOwner : IFillPainterOwner
{
    public float TransformScale { get; set; } = 1f;
    public float PatternScale { get; set; } = 1f;
    public IFillOption? CorrectOption { get; set; }
    public float MaxBrushSize { get; set; } = 1.2f;
}

public sealed class PlainFill : IFillOption
{
    public PlainFill(Color c) => BlendColor = c;
    public Engine.UI.Sprite? Icon => null;
    public Texture? PaintTexture => null;
    public Color BlendColor { get; }
}

public sealed class PaintingTests : FrameworkTest
{
    /// <summary>
    /// Init creates the stamps and the texture, so it has to run before anything on the painter is
    /// read. The default owner has scale 1 for both pattern and transform.
    /// </summary>
    private static RenderCamera Painter(PaintOwner? owner = null)
    {
        var painter = new GameObject("Painter").AddComponent<RenderCamera>();
        painter.Init(owner ?? new PaintOwner());
        return painter;
    }

    /// <summary>
    /// The ring holds 15 stamps, so the sixteenth (i = 15) takes index 0 again and lands at (1.5,
    /// -0.75). The newest stamp sits at depth 1, and each older one lies 0.2 further back and has
    /// stopped growing.
    /// </summary>
    [Fact]
    public void The_sixteenth_stamp_reuses_the_first_and_is_drawn_in_front()
    {
        var painter = Painter();
        Assert.Equal(RenderCamera.DrawElementMax, painter.elements.Count);
        Assert.Equal(0, painter.ElementActiveNumber);
        var fill = new PlainFill(Color.FromHex("FF8FAB"));
        for (int i = 0; i < 16; i++) painter.CreateDrawElement(new Vector3(0.1f * i, -0.05f * i, 0), fill);

        var first = painter.elements[0];
        Assert.True(first.Active);
        Assert.False(first.stop);
        Assert.Equal(new Vector3(1.5f, -0.75f, 1f), first.Transform.LocalPosition);
        // The fourteen kept ones lie behind it, the older the further: index 14 at 1.2 ... index 1 at 3.8.
        for (int i = 1; i < 15; i++)
        {
            var s = painter.elements[(15 - i) % 15];
            Assert.Equal(1f + 0.2f * i, s.Transform.LocalPosition.Z, 4);
            Assert.True(s.stop);
        }
        // The active count is capped at the size of the ring, while DrawCount goes on counting
        // every stamp placed.
        Assert.Equal(15, painter.ElementActiveNumber);
        Assert.Equal(16, painter.DrawCount);
    }

    /// <summary>
    /// After an undo the next stamp must go to index 0, not to index 4 where the ring had got to.
    /// </summary>
    [Fact]
    public void Undo_resets_every_stamp_and_starts_the_ring_again()
    {
        var painter = Painter();
        for (int i = 0; i < 4; i++) painter.CreateDrawElement(new Vector3(i, 0, 0), null);
        painter.StopDraw();
        Assert.True(painter.elements[3].stop);
        painter.Undo();
        Assert.Equal(0, painter.ElementActiveNumber);
        Assert.All(painter.elements, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.Equal(CameraClear.DepthOnly, painter.Camera!.ClearMode);
        painter.CreateDrawElement(new Vector3(2, 2, 0), null);
        Assert.True(painter.elements[0].Active);
        Assert.Equal(1, painter.ElementActiveNumber);
    }

    /// <summary>
    /// A stamp grows until the next one is placed, which freezes it at the size it had. The large
    /// MaxBrushSize leaves room for growth during the steps.
    /// </summary>
    [Fact]
    public void Stamps_grow_until_stopped_and_are_sized_by_the_pattern()
    {
        var painter = Painter(new PaintOwner { PatternScale = 0.5f, TransformScale = 2f, MaxBrushSize = 10f });
        // The start scale of 0.25 is the pattern scale over the transform scale, 0.5 / 2.
        Assert.Equal(new Vector3(0.25f), painter.elements[0].Transform.LocalScale);
        painter.CreateDrawElement(Vector3.Zero, null);
        Step(30);
        float grown = painter.elements[0].size;
        Assert.True(grown > 0.5f);
        painter.CreateDrawElement(Vector3.One, null); // stops the first
        Step(30);
        Assert.Equal(grown, painter.elements[0].size);
        painter.StopScale();
        Assert.All(painter.elements, e => Assert.Equal(0f, e.size));
    }

    [Fact]
    public void The_painter_texture_is_a_square_colour_buffer_without_depth()
    {
        var painter = Painter();
        var rt = painter.RenderTexture!;
        Assert.Equal((1024, 1024), (rt.Width, rt.Height));
        Assert.False(rt.HasDepth);
        Assert.Equal(WrapMode.Repeat, rt.Wrap);
        Assert.Equal(FilterMode.Bilinear, rt.Filter);
        Assert.Same(rt, painter.Camera!.TargetTexture);
    }

    /// <summary>
    /// The tip size is half the largest y over all segments: 0.2, 1 and 0.6 give 0.5. The row with
    /// -3 shows that a tip wholly below zero keeps its sign instead of being held at 0, and a brush
    /// without a tip gives -50.
    /// </summary>
    public static TheoryData<float[]?, float> TipSizes => new()
    {
        { null, -50f },
        { new float[] { 0.2f, 1f, 0.6f }, 0.5f },
        { new float[] { -3f }, -1.5f },
    };

    [Theory]
    [MemberData(nameof(TipSizes))]
    public void A_brush_measures_half_its_tallest_tip_point(float[]? ys, float expected)
    {
        var go = new GameObject("nozzle");
        var brush = go.AddComponent<Brush>();
        if (ys != null)
        {
            var tip = go.AddComponent<BrushTip>();
            // The first y goes into one segment and the rest into another, so the maximum has to
            // be sought across segments. With one value the second segment is empty.
            tip.segments = new[]
            {
                new TipShapeSegment { points = ys.Take(1).Select(y => new Vector2(0, y)).ToArray() },
                new TipShapeSegment { points = ys.Skip(1).Select(y => new Vector2(1, y)).ToArray() },
            };
            brush.SetTip(tip);
        }
        brush.Init();
        Assert.Equal(expected, brush.TipSize, 5);
    }

    /// <summary>
    /// The samples span the curve's own time range: a curve from 0 to 2 has its first key at sample
    /// 0 and its last at sample 255. Setting size must renew the widths read before.
    /// </summary>
    [Fact]
    public void Brush_widths_are_the_size_curve_in_256_samples()
    {
        var brush = new GameObject("nozzle").AddComponent<Brush>();
        Assert.Equal(256, brush.Widths.Length);
        Assert.All(brush.Widths, w => Assert.Equal(0.1f, w, 5));
        brush.size = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 1, 0.5f, 0.5f));
        var w = brush.Widths;
        Assert.Equal(0f, w[0], 4);
        Assert.Equal(1f, w[255], 4);
    }

    /// <summary>
    /// The segments must keep every profile point, and the brush must measure the same tip size as
    /// the library does.
    /// </summary>
    [Fact]
    public void A_library_nozzle_becomes_tip_segments()
    {
        var profile = Kestrova.TipProfile.Star();
        var segs = BrushTip.FromProfile(profile);
        Assert.Equal(profile.SegmentCount, segs.Length);
        Assert.Equal(profile.Points.Length, segs.Sum(s => s.points.Length));
        var go = new GameObject("nozzle");
        var brush = go.AddComponent<Brush>();
        var tip = go.AddComponent<BrushTip>();
        tip.segments = segs;
        brush.SetTip(tip);
        brush.Init();
        Assert.Equal(profile.TipSize, brush.TipSize, 5);
    }

    [Fact]
    public void The_band_template_loads_once_hidden_and_far_away()
    {
        var a = BrushTexture.Instance; // the built-in template registers itself on first use
        Assert.NotNull(a);
        Assert.Same(a, BrushTexture.Instance);
        Assert.False(a!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 1000, 0), a.Transform.LocalPosition);
        // No colours means there is nothing to bake, so the result is null and not an empty
        // texture.
        Assert.Null(a.Bake(Array.Empty<Color>()));
    }
}
