/*
 * Opens the chest room over the placeholder scene with three keys in the profile, then schedules
 * three chest openings.
 */
using Engine;
using Pavo.App;

namespace Pavo.Demos;

/// <summary>The chest room with its three keys; a little later three chests open one after another.</summary>
[Demo("chests", "the chest room: nine chests, three keys, chests opening with their prizes")]
public sealed class ChestRoomDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        PipingContent.Ensure(runtime);
        PlaceholderScene.Build();
        var m = DemoStage.Scenes();
        if (Profile.Instance is { } p) p.KeyAmount = 3;
        m.OpenScene(SceneID.ChestRoom, null, SceneOpenType.Additive);
        int[] taps = { 4, 0, 8 };
        for (int i = 0; i < taps.Length; i++)
        {
            int chest = taps[i];
            // Fires at 1.2, 1.7 and 2.2 s. The room is looked up only then, and if it is not
            // loaded nothing opens.
            runtime.Scheduler.Delay(1.2f + i * 0.5f, () => (m.GetLoadedScene(SceneID.ChestRoom) as UIChestRoom)?.chestArray[chest].Open());
        }
        Log.Info("chests demo: the chest room");
    }
}
