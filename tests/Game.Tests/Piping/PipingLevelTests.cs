using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Piping;

/// <summary>The piping test level from its file: previewed, then played through the gameplay scene.</summary>
public class PipingLevelTests : PipingTest
{
    private const string LevelPath = "Levels/PipingTest";

    [Fact]
    public void Preview_ShowsEverySectionOfBothSteps()
    {
        var go = Resources.LoadTemplate(LevelPath)!.Instantiate();
        var level = go.GetComponent<Level>()!;
        level.Init(true);
        var strokes = go.GetComponentsInChildren<StrokeDisplay>(true);
        Assert.Equal(3, strokes.Length);
        Assert.All(strokes, s => Assert.True(s.VertexCount > 0));
    }

    [Fact]
    public void PlayedWithTheRightColours_TheLevelMatchesFully()
    {
        UseQuickPhoto();
        var gp = StartPlay(parent => Resources.LoadTemplate(LevelPath)!.Instantiate(parent), "Levels/PipingPlay");
        var surface = Gameplay.Level!.layers[0].surfaces[0];
        var manual = (StrokeManual)surface.Steps[0];
        var auto = (StrokeAuto)surface.Steps[1];
        Step(40); // the camera and the bag arrive

        // Manual piping: drag steadily, switching to the second colour halfway.
        var at = new Vector2(100, 480);
        Platform.Script.Press(at);
        for (int i = 0; i < 600 && !manual.Finished; i++)
        {
            at.X = at.X > 440 ? 100 : at.X + 15;
            Platform.Script.MoveTo(at);
            Step();
            if (manual.SelectedIndex == 0 && manual.CurrentPosition.Offset > manual.Poly.Length * 0.5f) gp.OptionOn(1);
        }
        Assert.True(manual.Finished);
        Platform.Script.Release();

        // Automatic piping: hold the two rope colours once the bag is on the rope's path.
        for (int i = 0; i < 600 && surface.CurrentStep != auto; i++) Step();
        Step(40);
        gp.OptionOn(2);
        gp.OptionOn(3);
        for (int i = 0; i < 600 && !auto.Finished; i++) Step();
        Assert.True(auto.Finished);
        Assert.Equal(1f, auto.GetScore(), 3);
        Assert.InRange(manual.GetScore(), 0.9f, 1f);
        for (int i = 0; i < 900 && !gp.Finished; i++) Step();
        Assert.True(gp.Finished);
        Assert.InRange(Gameplay.Level!.Match, 0.9f, 1f);
        Assert.DoesNotContain(LogLines.Lines, e => e.Level >= LogLevel.Warning);
    }
}
