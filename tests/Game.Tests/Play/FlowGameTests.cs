using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Play;

/// <summary>The game itself: a new player boots into the first level file, taps through its steps, takes the
/// photo and reaches the result screen.</summary>
public class FlowGameTests : FlowTest
{

    [Fact]
    public void NewPlayer_PlaysLevel1FromItsFile_ToTheResultScreen()
    {
        // The tap-to-finish level file, whatever the shipped order begins with.
        AssetManager.SetLevelList(new List<string> { "Levels/Level1" });
        GameScenes.RegisterAll(Rt);
        var boot = new GameObject("GameManager");
        var m = boot.AddComponent<SceneManager>();
        boot.AddComponent<GameManager>();
        Step(60 * 6);
        var gp = Gameplay.Instance;
        Assert.NotNull(gp);
        Assert.True(gp!.Playing);
        Assert.Equal("Level1", Gameplay.Level!.Name);
        Assert.NotNull(Gameplay.CorrectTexture);

        var cake = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        for (int i = 0; i < 3000 && !gp.Finished; i++)
        {
            if (gp.photoButton!.ActiveSelf) gp.TakePhoto();
            else if (i % 20 == 0) Platform.Script.Press(cake).Release();
            Step();
        }
        Assert.True(gp.Finished);
        Step(60);
        Assert.Contains(m.VisibleScenes, s => s.SceneName == "Result");
        Assert.Equal(2, Profile.Instance!.Level);
        Profile.Instance.WaitForSaves(); // the gallery picture is written on a worker
        // The win hands its photo to the gallery; drawn without a window it holds nothing, so it is not kept.
        Assert.True(LogLines.Contains("the photo of 'Level1' came out blank"));
        Assert.DoesNotContain("Level1", Profile.Instance.Data!.galleryCakes);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level == LogLevel.Error);
    }
}
