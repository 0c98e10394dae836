using Engine;

namespace Pavo.Demos;

/// <summary>The bakery item unlock screen: the bar runs down while its label counts along.</summary>
[Demo("unlock-item", "the unlock screen of a bakery item with its bar and percentage")]
public sealed class UnlockItemDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        var m = DemoStage.Scenes();
        m.OpenScene(SceneID.UnlockItem, null, SceneOpenType.Additive);
    }
}
