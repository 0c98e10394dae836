/*
 * Renders a sprinkle option's preview into a 128 by 128 texture on the real GPU and judges the
 * picture by counting pixels. The test lights a scene, aims an orthographic camera that sees the
 * preview layer alone, asks the option for its preview, draws one frame by hand and reads it back.
 * Piece and background colours are picked so that plain channel thresholds separate them; changing
 * either means checking the thresholds again.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Play;
using Pavo;

namespace Game.Tests.Sprinkles;

/// <summary>An option's icon rendered for real (a window under Xvfb): its pieces show on the icon's ground.</summary>
[Collection("PaintingGPU")]
public sealed class SprinkleIconRenderTests : PaintingGpuTest
{
    public SprinkleIconRenderTests(PaintingGpuFixture gpu) : base(gpu, "cake-icon-render") { }

    [Theory]
    [InlineData(SprinklePreviewType.Star, SprinklePieceKind.Stars)]
    [InlineData(SprinklePreviewType.Sand, SprinklePieceKind.Jimmies)]
    [InlineData(SprinklePreviewType.CoupleFruit, SprinklePieceKind.Pearls)]
    public void The_icon_shows_the_options_pieces(SprinklePreviewType preset, SprinklePieceKind kind)
    {
        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(-50, -30, 0);
        sun.AddComponent<Light>();
        var camGo = new GameObject("IconCamera");
        camGo.Transform.Position = new Vector3(0, -300, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.CullingMask = 1 << SprinkleObject.PreviewLayer;
        cam.BackgroundColor = Color.FromHex("FFF1F5");
        cam.DrawShadows = false;
        camGo.SetActive(false);
        var option = new SprinkleOption { pieces = new[] { kind }, colors = new[] { Color.FromHex("E53970") }, preview = preset }.Create(new GameObject("Step").Transform, "Option");
        option.Init();
        using var rt = new RenderTexture(128, 128) { Name = "icon" };
        var preview = option.MakePreview(cam, 2)!;
        preview.SetActive(true);
        cam.TargetTexture = rt;
        cam.Render();
        cam.TargetTexture = null;
        var img = rt.ReadPixels();
        if (Environment.GetEnvironmentVariable("CAKE_TEST_SHOTS") is { Length: > 0 } shots)
            img.SavePng(Path.Combine(shots, $"icon-{preset}.png"));
        // The floor asserted below is 128 * 128 / 20 = 819 in whole numbers, about 5% of the icon.
        int coloured = 0, black = 0;
        var px = img.Pixels;
        for (int i = 0; i + 3 < px.Length; i += 4)
        {
            // The piece colour E53970 has red 229 and green 57 and passes; the ground FFF1F5 has
            // green 241 and fails, so bare background is not counted.
            if (px[i + 1] < 150 && px[i] > 100) coloured++;
            if (px[i] + px[i + 1] + px[i + 2] < 12) black++;
        }
        // The pink pieces cover a good part of the icon, and none of it is left black.
        Assert.True(coloured > 128 * 128 / 20, $"{coloured} piece pixels");
        Assert.Equal(0, black);
    }
}
