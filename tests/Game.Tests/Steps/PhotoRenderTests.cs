using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Game.Tests.Play;
using Pavo;

namespace Game.Tests.Steps;

/// <summary>The photo's pictures rendered for real (a window under Xvfb). Set CAKE_TEST_SHOTS to a folder to
/// keep them for a look.</summary>
[Collection("PaintingGPU")]
public sealed class PhotoRenderTests : PaintingGpuTest
{
    private readonly ScriptedInput _input = new();

    public PhotoRenderTests(PaintingGpuFixture gpu) : base(gpu, "cake-photo-render")
    {
        GameOptions.Current.InstantAds = true;
    }

    private static float Diff(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    // Plays the two-tier sandbox level to its photo step, dragging the second tier down when it waits.
    private Gameplay PlayToPhoto()
    {
        Pavo.Demos.PlayHarness.OpenPlay(Rt, Pavo.Demos.LevelDemo.LevelPath);
        Rt.Input.Source = _input;
        for (int i = 0; i < 1500; i++)
        {
            Rt.StepFrames(1);
            var gp = Gameplay.Instance;
            if (gp != null && gp.isPhoto) return gp;
            var put = Gameplay.Level?.RunningPutLayer;
            if (put == null || put.Placed || _input.QueuedFrames > 0) continue;
            Pavo.Demos.PlayHarness.DragTierDown(_input);
        }
        throw new Xunit.Sdk.XunitException("the photo step was not reached");
    }

    [Fact]
    public void Photo_ShowsThePlayersCakeAndTheTargetFromTheSameAngle()
    {
        var gp = PlayToPhoto();
        var photo = Gameplay.Level!.GetComponentInChildren<PhotoManual>()!;
        // The player's cake loses its top tier: the target picture must still show it.
        var top = Gameplay.Level.layers[^1].GameObject;
        top.SetActive(false);
        gp.TakePhoto();
        for (int i = 0; i < 120 && !photo.Pictured; i++) Rt.StepFrames(1);
        Assert.True(photo.Pictured);
        Assert.True(top.Transform.Parent!.GameObject.ActiveInHierarchy, "the level is shown again");

        var mine = Gameplay.ResultTexture!.ReadPixels();
        var target = Gameplay.CorrectTexture!.ReadPixels();
        var shots = Environment.GetEnvironmentVariable("CAKE_TEST_SHOTS");
        if (!string.IsNullOrEmpty(shots))
        {
            mine.SavePng(Path.Combine(shots, "photo-result.png"));
            target.SavePng(Path.Combine(shots, "photo-target.png"));
        }
        int n = Gameplay.ResultSize;
        // Same backdrop in both: the table round the stand, seen from the same place.
        Assert.True(Diff(mine.GetPixel(4, 4), target.GetPixel(4, 4)) < 0.08f, $"backdrops {mine.GetPixel(4, 4)} and {target.GetPixel(4, 4)}");
        Assert.True(Diff(mine.GetPixel(n / 2, n / 6), target.GetPixel(n / 2, n / 6)) < 0.08f, "the stand's front edge matches");
        // The middle differs where the target's top tier stands.
        int differ = 0, cake = 0;
        var corner = mine.GetPixel(4, 4);
        for (int y = n / 4; y < n * 3 / 4; y += 8)
            for (int x = n / 4; x < n * 3 / 4; x += 8)
            {
                if (Diff(mine.GetPixel(x, y), target.GetPixel(x, y)) > 0.2f) differ++;
                if (Diff(target.GetPixel(x, y), corner) > 0.15f) cake++;
            }
        Assert.True(cake > 100, $"the target picture shows a cake in the middle ({cake} samples)");
        Assert.True(differ > 40, $"the player's picture lacks the top tier ({differ} samples differ)");
    }
}
