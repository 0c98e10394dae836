/*
 * Checks that the pastry bag collects a key and that the counter shows the keys held. The first
 * test places a key from its template, passes the bag over it lifted and then pressed, and lets
 * the key fly to the counter. The second drives the counter alone, through the static level count
 * and the amount stored in the profile.
 */
using System.Numerics;
using Engine;
using Pavo;
using Pavo.Rewards;

namespace Game.Tests.Piping;

public class KeyTests : PipingTest
{
    private Key PlaceKey(Transform display, Vector2 at)
    {
        var go = Resources.LoadTemplate(Key.ResourcePath)!.Instantiate(display);
        go.Transform.LocalPosition = new Vector3(at, -0.4f);
        return go.GetComponent<Key>()!;
    }

    [Fact]
    public void TheBagPassingOverAKey_CollectsItOnlyWhilePiping()
    {
        var display = new GameObject("Display").Transform;
        var key = PlaceKey(display, new Vector2(2, 0));
        Bag.Begin(display, Vector2.Zero, Color.White, 0, false);
        Step(20);
        Bag.Move(new Vector2(2, 0), 0); // lifted: passes over without collecting
        Step(5);
        Assert.False(key.collected);

        Bag.Move(Vector2.Zero, 0);
        Step(5);
        Bag.Press();
        Step(10);
        int before = Statistics.Instance!.KeyCount;
        // 21 positions, 0.1 apart, lead from x = 0 to the key at x = 2, with one frame after each
        // so that the pass is seen as a movement.
        for (int i = 0; i <= 20; i++) { Bag.Move(new Vector2(i * 0.1f, 0), 0); Step(); }
        Assert.True(key.collected);
        Assert.Equal(1, KeyGroup.LevelKeys);
        Step(80); // flies to the counter, then counts
        Assert.Equal(before + 1, Statistics.Instance.KeyCount);
        Assert.Equal(0f, key.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void KeyCounter_ShowsHeldKeys_AndPopsTheNewOne()
    {
        var canvas = Engine.UI.UiBuilder.Canvas("Play");
        var group = KeyGroup.Build(canvas.Transform);
        Profile.Instance!.KeyAmount = 1;
        KeyGroup.LevelKeys = 1;
        // Stored and level keys are shown together: 1 + 1 fills slots 0 and 1 and leaves slot 2
        // empty.
        group.UpdateKey(false);
        Step(20);
        Assert.Equal(KeyGroup.HasKeyTrigger, group.keyArray[0].CurrentStateName);
        Assert.Equal(KeyGroup.HasKeyTrigger, group.keyArray[1].CurrentStateName);
        Assert.Equal(KeyGroup.EmptyTrigger, group.keyArray[2].CurrentStateName);
        KeyGroup.LevelKeys = 2;
        group.UpdateKey(true);
        Step(6);
        Assert.Equal(KeyGroup.CollectTrigger, group.keyArray[2].CurrentStateName);
    }
}
