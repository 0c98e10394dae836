/*
 * Tests the delivery scene from start to end: the customer carries the finished cake to a
 * receiver, who eats and drops it, and then the result screen opens. Open builds a small cake,
 * stores it with the customer's name in static state, and opens the scene, which reads both. The
 * timing test then samples the running scene through Watch, while the others step until a
 * condition holds. Dispose clears the override so that the cake does not leak into the next test.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Rewards;
using Kestrova;
using Pavo;

namespace Game.Tests.Bakery;

public class DeliveryTests : ResultScreenTest
{
    private GameObject _cake = null!;

    private GiveCakeController Open(string client)
    {
        _cake = new GameObject("FinishedLevel");
        // The layer, the camera and the glaze surface are here because the scene must change each
        // of them: the first test expects layer 0 and both components switched off.
        _ = new GameObject("Tier", _cake.Transform) { Layer = 7 };
        new GameObject("PhotoCamera", _cake.Transform).AddComponent<Camera>();
        new GameObject("Glaze", _cake.Transform).AddComponent<FillColorSurface>();
        // The override and the client name must be in place before OpenScene, since the scene
        // picks up its cake and customer as it opens.
        ResultLevel.Override = new ResultLevelInfo { Match = 0.8f, FreeStyle = true, LevelObject = _cake };
        AssetManager.Instance!.ClientName = client;
        M.OpenScene(SceneID.GiveCake, null);
        // The scene is not ready as soon as OpenScene returns, so this steps until it is both
        // loaded and active.
        return StepUntil(() => M.GetLoadedScene(SceneID.GiveCake) as GiveCakeController, s => s != null && s.GameObject.ActiveInHierarchy)!;
    }

    public override void Dispose()
    {
        ResultLevel.Override = null;
        base.Dispose();
    }

    /// <summary>Steps frame by frame and notes the game time at which each thing first happens.</summary>
    private Dictionary<string, float> Watch(GiveCakeController scene, Func<string?>[] probes, float seconds)
    {
        var seen = new Dictionary<string, float>();
        float t0 = Time.TimeSinceStart;
        for (int i = 0; i < seconds * 60; i++)
        {
            foreach (var p in probes)
                if (p() is { } what && !seen.ContainsKey(what)) seen[what] = Time.TimeSinceStart - t0;
            Step();
        }
        return seen;
    }

    [Fact]
    public void The_delivery_runs_its_steps_in_order_on_time_and_opens_the_result()
    {
        var scene = Open("Camille");
        var client = scene.Client!;
        var receiver = scene._receiver!;
        Assert.Same(client.cakeTransform, _cake.Transform.Parent);
        Assert.Equal(0, _cake.Transform.Find("Tier")!.GameObject.Layer);
        Assert.False(_cake.GetComponentInChildren<Camera>(true)!.Enabled); // only the park's camera draws the scene
        Assert.False(_cake.GetComponentInChildren<FillColorSurface>(true)!.Enabled); // the poured glaze stays as poured
        Assert.Equal(GiveCakePark.ClientStart, client.Transform.LocalPosition);
        Assert.False(scene._dirty!.GameObject.ActiveSelf);
        Assert.Equal(ClientClips.Idle0, receiver.animator!.CurrentStateName);

        var seen = Watch(scene, new Func<string?>[]
        {
            () => client.Walking ? "walks" : null,
            () => _cake.Transform.Parent == client.cakeGiveTransform ? "handed over" : null,
            () => receiver.animator!.IsInState(ClientClips.Eat) || receiver.animator.NextState?.Name == ClientClips.Eat ? "eats" : null,
            () => _cake.Transform.Parent == receiver.cakeTransform ? "receiver holds" : null,
            () => _cake.Transform.Parent == scene.Transform ? "dropped" : null,
            () => _cake.Transform.Parent == scene.Transform && MathF.Abs(_cake.Transform.LocalPosition.Y - GiveCakeController.DroppedY) < 1e-3f ? "landed" : null,
            () => scene._dirty!.GameObject.ActiveSelf ? "mess" : null,
            () => M.GetLoadedScene(SceneID.Result) != null ? "result" : null,
        }, 11f);

        // The walking time is worked out from the park's own points, so moving either one shifts
        // the expected hand-over with it. The later times are fixed and do not follow the walk.
        float walk = Vector3.Distance(GiveCakePark.ClientStart, GiveCakePark.HandOver) / Clients.WalkSpeed;
        var expected = new (string What, float At)[]
        {
            ("walks", GiveCakeController.WalkDelay),
            ("handed over", GiveCakeController.WalkDelay + walk),
            ("eats", 3f),
            ("receiver holds", 3.3f),
            ("dropped", 6f),
            ("landed", 7.2f),
            ("mess", 8.1f),
            ("result", 10.2f),
        };
        foreach (var (what, at) in expected)
        {
            Assert.True(seen.ContainsKey(what), $"never: {what}");
            // A step may come up to 0.05 s (3 frames) early or 0.1 s (6 frames) late.
            Assert.InRange(seen[what], at - 0.05f, at + 0.1f);
        }
        // The time windows alone would let close steps such as the hand-over and the eating swap
        // places if the walk grew longer, so the order is checked as well.
        Assert.Equal(expected.Select(e => e.What), seen.OrderBy(p => p.Value).Select(p => p.Key).Where(k => expected.Any(e => e.What == k)));
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. A value near 1 means the cake lies at the dropped angles.
        Assert.True(MathF.Abs(Quaternion.Dot(_cake.Transform.LocalRotation, MathX.Euler(GiveCakeController.DroppedAngles))) > 0.9999f);
    }

    [Fact]
    public void A_delivery_to_an_unknown_customer_still_reaches_the_receiver_and_the_result()
    {
        var scene = Open("Nobody");
        Assert.Null(scene.Client);
        Assert.Equal("Nobody", scene.LastClientName);
        Assert.True(LogLines.Contains("Clients/Nobody"));
        // With no customer to carry it, the cake hangs from the scene itself until the receiver
        // takes it.
        Assert.Same(scene.Transform, _cake.Transform.Parent);
        StepUntil(() => _cake.Transform.Parent == scene._receiver!.cakeTransform, 240);
        StepUntil(() => M.GetLoadedScene(SceneID.Result) != null, 480);
    }

    [Fact]
    public void The_start_up_stand_in_scene_stays_out_of_the_park()
    {
        var standIn = new GameObject(GameplayScene.PlaceholderRoot);
        Open("Camille");
        Step();
        Assert.False(standIn.ActiveSelf);
        standIn.SetActive(true); // the play brings it back as it goes
        Step();
        Assert.False(standIn.ActiveSelf);
    }

    [Fact]
    public void Closing_the_delivery_takes_the_customer_and_the_eaten_cake_away()
    {
        var scene = Open("Greg");
        // The customer's object is fetched before the close, so its end can still be checked once
        // the scene is gone.
        var client = scene.Client!.GameObject;
        _cake.AddComponent<Level>();
        M.CloseScene(SceneID.GiveCake);
        // Both objects must be gone at the same time, and the wait allows for removal that takes
        // some frames after CloseScene returns.
        StepUntil(() => !client.IsAlive() && !_cake.IsAlive(), 120);
    }
}
