using Engine;
using Engine.Rendering;
using Pavo;
using Pavo.App;

namespace Game.Tests.Play;

public class ReplayTests : FlowTest
{
    private SceneManager M => SceneManager.Instance!;

    private void Settle()
    {
        for (int i = 0; i < 300 && (M.CurrentAction != null || M.QueuedActions > 0); i++) Step();
        Step(3);
    }

    [Fact]
    public void Replaying_reloads_the_play_without_the_stand_in_scene_drawing_over_it()
    {
        var standIn = PlaceholderScene.Build();
        var standInCamera = standIn.GetComponentInChildren<Camera>()!;
        Rt.Resources.RegisterTemplate("Levels/Test", Template(s => AddStep<TestStep>(s, t => t.frames = 1000)));
        GameOptions.Current.TemplateOverride = () => Resources.LoadTemplate("Levels/Test");
        GameScenes.RegisterAll(Rt);

        M.OpenScene(SceneID.Gameplay);
        Settle();
        var first = Gameplay.Instance!;
        Assert.False(standIn.ActiveSelf);
        Step(90);
        var firstView = first.camera!.Transform.Position;

        // Replay: the play scene is rebuilt in place, the old one destroyed after the new one woke up.
        M.ReloadScene(SceneID.Gameplay);
        Settle();
        var replay = Gameplay.Instance!;
        Assert.NotSame(first, replay);
        Assert.False(first.IsAlive());
        Assert.False(standIn.ActiveSelf);
        Assert.False(standInCamera.IsActiveAndEnabled); // it would draw over the play's camera, close to the cake
        Assert.Equal(1, GameplayScene.LivePlays);

        // The replayed level's camera reaches the same view as in the first play.
        Step(90);
        Assert.True((replay.camera!.Transform.Position - firstView).Length() < 0.05f,
            $"replay camera at {replay.camera.Transform.Position}, first play's at {firstView}");

        // Once no play is left, the stand-in comes back.
        M.CloseScene(SceneID.Gameplay);
        Settle();
        Assert.True(standIn.ActiveSelf);
        Assert.Equal(0, GameplayScene.LivePlays);
    }
}
