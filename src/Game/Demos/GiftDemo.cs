using Engine;
using Pavo.App;

namespace Pavo.Demos;

/// <summary>The gift screen over the play: the present unwraps into this player's first gift.</summary>
[Demo("gift", "the gift screen: a present unwrapping into a prize, with the claim and skip buttons")]
public sealed class GiftDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        PipingContent.Ensure(runtime);
        PlaceholderScene.Build();
        var m = DemoStage.Scenes();
        m.OpenScene(SceneID.Gift, null, SceneOpenType.Additive);
        Log.Info("gift demo: the gift screen");
    }
}
