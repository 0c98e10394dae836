using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Play;
using Pavo;

namespace Game.Tests.Fill;

/// <summary>Fill blobs painted for real: where they land in the paint texture is where the glaze shows them.</summary>
[Collection("PaintingGPU")]
public sealed class FillPaintRenderTests : PaintingGpuTest
{
    public FillPaintRenderTests(PaintingGpuFixture gpu) : base(gpu, "cake-fill-paint") { }

    private sealed class Owner : IFillBlobOwner
    {
        public float TransformScale => 1f;
        public float PatternScale => 1f;
        public IFillOption? CorrectOption { get; set; }
        public float MaxBrushSize => 2f;
        public float TextureMaxScale => 1f;
        public FillTuning FillTuning { get; } = new();
    }

    private static int Px(float units) => 512 + (int)MathF.Round(units / RenderCamera.AreaSize * 1024);

    [Fact]
    public void A_blob_paints_its_colour_at_its_place_on_the_top_and_the_reference_covers_the_area()
    {
        var owner = new Owner { CorrectOption = new FillManualOption { color = Color.FromHex("00FF00") } };
        var painter = new GameObject("Painter").AddComponent<RenderCamera>();
        painter.fillElementPrefab = FillBrushElement.CreateTemplate;
        painter.Init(owner);
        painter.Camera!.Enabled = false;
        painter.Undo();
        var red = new FillManualOption { color = Color.FromHex("FF0000") };
        painter.CreateDrawElement(new Vector3(1.0f, 0.5f, 0), red);
        painter.Camera.Render();
        var img = painter.RenderTexture!.ReadPixels();
        // Step-local +x and +z are the texture's +u and +v, as the glaze's uvs read them.
        Assert.Equal("FF0000FF", img.GetPixel32(Px(1.0f), Px(0.5f)).ToString("X8"));
        Assert.Equal("000000FF", img.GetPixel32(Px(-1.0f), Px(0.5f)).ToString("X8"));
        Assert.Equal("000000FF", img.GetPixel32(Px(1.0f), Px(-0.5f)).ToString("X8"));
        // The blob's edge: its radius (with the paint margin) is painted, twice that is not.
        float r = BrushConfig.Instance.FillRadius;
        Assert.Equal("FF0000FF", img.GetPixel32(Px(1.0f + r * 0.9f), Px(0.5f)).ToString("X8"));
        Assert.Equal("000000FF", img.GetPixel32(Px(1.0f + r * 2f), Px(0.5f)).ToString("X8"));

        foreach (var e in painter.elements) e.GameObject.SetActive(false);
        painter.MakePreview();
        painter.RenderTexture.ReadPixels(img);
        for (int y = 32; y < 1024; y += 128)
            for (int x = 32; x < 1024; x += 128)
                Assert.Equal("00FF00FF", img.GetPixel32(x, y).ToString("X8"));
    }
}
