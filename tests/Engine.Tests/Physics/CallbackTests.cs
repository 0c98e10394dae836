/*
 * Steps the physics world and checks which collision and trigger callbacks arrive, how often and
 * with what data. Recorder components count and log the calls, usually on both objects of a pair,
 * because each side gets its own. The tests build objects with Box or by hand, attach recorders
 * before contact can begin, step, and then compare counts. Between steps they write
 * Transform.Position directly to make or break an overlap.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CallbackTests : PhysicsFixture
{
    [Fact]
    public void CollisionEnterFiresOnceWithAContactThenStaysUntilLifted()
    {
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var groundRec = ground.AddComponent<Recorder>();
        // The box's underside starts 1.25 above the ground's top at y = 0, so it has to fall
        // first. 180 steps cover the fall, a long rest and going to sleep.
        var box = Box("Box", new Vector3(0, 1.5f, 0), new Vector3(0.5f), dynamic: true);
        var rec = box.AddComponent<Recorder>();
        Step(180);
        Assert.Equal(1, rec.Enter);
        Assert.Equal(0, rec.Exit);
        Assert.True(rec.Stay > 100, $"stay {rec.Stay}");
        Assert.Equal("Ground", rec.FirstOther);
        Assert.InRange(rec.FirstContactCount, 1, 4);
        // The normal points towards the object that gets the callback: up for the box, down for
        // the ground.
        Assert.True(rec.FirstNormal.Y > 0.99f, $"normal {rec.FirstNormal}");
        Assert.InRange(rec.FirstPoint.Y, -0.05f, 0.05f);
        Assert.Equal(1, groundRec.Enter);
        Assert.Equal("Box", groundRec.FirstOther);
        Assert.True(groundRec.FirstNormal.Y < -0.99f);

        // Sleeping does not end the contact; lifting the box away does, once.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping);
        box.Transform.Position = new Vector3(0, 5, 0);
        Step(3);
        Assert.Equal(1, rec.Exit);
        Assert.Equal(1, groundRec.Exit);
        // Moved while asleep, it wakes and falls again.
        Step(30);
        Assert.True(box.Transform.Position.Y < 4.5f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void TriggerEnterAndExitFireOnceEach()
    {
        var zone = Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 1, 2), dynamic: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneRec = zone.AddComponent<Recorder>();
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        ball.AddComponent<Rigidbody>();
        var ballRec = ball.AddComponent<Recorder>();
        Step(120); // falls straight through: triggers make no contacts
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.Equal((1, 1), (zoneRec.TriggerEnter, zoneRec.TriggerExit));
        Assert.Equal((1, 1), (ballRec.TriggerEnter, ballRec.TriggerExit));
        // The log also fixes the order, enter before exit, which the counts alone would not show.
        Assert.Equal(new[] { "tenter Ball", "texit Ball" }, zoneRec.Log);
        // Passing through a trigger must not be reported as a collision as well.
        Assert.Equal(0, ballRec.Enter);
    }

    [Fact]
    public void KinematicAndStaticOverlapsTriggerAndDestroyingEndsThem()
    {
        var marker = Box("Marker", new Vector3(0, 0, 0), Vector3.One, dynamic: false);
        marker.GetComponent<BoxCollider>()!.IsTrigger = true;
        marker.Tag = "HighLightCandles";
        var rec = marker.AddComponent<Recorder>();
        var preview = Box("Preview", new Vector3(3, 0, 0), new Vector3(0.3f), dynamic: true);
        // A kinematic body does not fall, so it stays at x = 3, clear of the marker, until the
        // test moves it.
        preview.GetComponent<Rigidbody>()!.IsKinematic = true;
        var prevRec = preview.AddComponent<Recorder>();
        Step(2);
        Assert.Equal(0, rec.TriggerEnter);
        // The half widths are 0.5 and 0.15, so at x = 0.2 the boxes overlap although the preview
        // jumped there without a sweep.
        preview.Transform.Position = new Vector3(0.2f, 0, 0);
        Step(2);
        Assert.Equal(1, rec.TriggerEnter);
        Assert.Equal(1, prevRec.TriggerEnter);
        // The destroyed object can no longer report anything, so the exit is checked on the
        // surviving marker only.
        GameObject.Destroy(preview);
        Step(2);
        Assert.Equal(1, rec.TriggerExit);
    }

    // However a kinematic sensor is put together (the trigger flag before or after the body joins, the body
    // added before or after the collider), it reports what it passes over.
    [Theory]
    [InlineData("collider,trigger,body")]
    [InlineData("collider,body,trigger")]
    [InlineData("body,collider,trigger")]
    [InlineData("body,trigger,collider")]
    [InlineData("trigger,collider,body")]
    public void A_moving_trigger_reports_whatever_order_it_was_built_in(string order)
    {
        var target = Box("Target", new Vector3(0, 0, 0), new Vector3(0.4f), dynamic: false);
        var targetRec = target.AddComponent<Recorder>();
        var sensor = new GameObject("Sensor");
        sensor.Transform.Position = new Vector3(3, 0, 0);
        // These two carry state between the parts. A trigger part that comes before the collider
        // is only remembered in the flag; one that comes after it is applied to tip directly.
        SphereCollider? tip = null;
        bool trigger = false;
        foreach (var part in order.Split(','))
        {
            switch (part)
            {
                case "collider":
                    // A flag set before the collider exists is applied as it is added, like a template would.
                    sensor.SetActive(false);
                    tip = sensor.AddComponent<SphereCollider>();
                    tip.Radius = 0.2f;
                    tip.IsTrigger = trigger;
                    sensor.SetActive(true);
                    break;
                case "trigger":
                    trigger = true;
                    if (tip != null) tip.IsTrigger = true;
                    break;
                // Handles "body". Kinematic and without gravity, the sensor moves only when the
                // test sets its position.
                default:
                    var rb = sensor.AddComponent<Rigidbody>();
                    rb.IsKinematic = true;
                    rb.UseGravity = false;
                    break;
            }
        }
        var rec = sensor.AddComponent<Recorder>();
        Step(2);
        // The sensor is still 3 units away, so an enter at this point could only come from the
        // building steps themselves.
        Assert.Equal(0, rec.TriggerEnter);
        sensor.Transform.Position = new Vector3(0.1f, 0, 0);
        Step(2);
        Assert.Equal((1, 1), (rec.TriggerEnter, targetRec.TriggerEnter));
        // Jumps to the far side in one move, which must end the overlap exactly once on both
        // objects.
        sensor.Transform.Position = new Vector3(-3, 0, 0);
        Step(2);
        Assert.Equal((1, 1), (rec.TriggerExit, targetRec.TriggerExit));
    }

    [Fact]
    public void CollisionMatrixExcludesALayerPair()
    {
        const int pieces = 8, noCollide = 20, floorLayer = 9;
        // Set before the boxes exist, so the rule applies from their first step. The pair is given
        // as (20, 9) and queried below as (9, 20): the order of the layers does not matter.
        World.Layers.IgnoreCollision(noCollide, floorLayer);
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false, layer: floorLayer);
        var kept = Box("Kept", new Vector3(-1, 1, 0), new Vector3(0.5f), dynamic: true, layer: pieces);
        var ghost = Box("Ghost", new Vector3(1, 1, 0), new Vector3(0.5f), dynamic: true, layer: noCollide);
        var ghostRec = ghost.AddComponent<Recorder>();
        Step(120);
        // A 0.5 box resting on a floor whose top is at y = 0 has its centre at 0.25.
        Assert.InRange(kept.Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(ghost.Transform.Position.Y < -3f);
        Assert.Equal(0, ghostRec.Enter);
        Assert.False(World.Layers.Collides(floorLayer, noCollide));
        Assert.True(World.Layers.Collides(floorLayer, pieces));
    }

    [Fact]
    public void CallbacksReachTheRigidbodyObjectForChildColliders()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var root = new GameObject("Candle");
        root.Transform.Position = new Vector3(0, 1, 0);
        root.AddComponent<Rigidbody>();
        var rootRec = root.AddComponent<Recorder>();
        // The child has the collider but no body of its own; it moves with the Rigidbody on its
        // parent. Both objects must get the enter callback, once each.
        var child = new GameObject("Base", root.Transform);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.2f, 0.3f);
        var childRec = child.AddComponent<Recorder>();
        Step(90);
        Assert.Equal(1, rootRec.Enter);
        Assert.Equal(1, childRec.Enter);
    }

    [Fact]
    public void CallbackOrderIsDeterministic()
    {
        // Builds the scene, steps it and returns one string with each box's enter count and log,
        // in creation order. Two runs can then be compared as plain text.
        string Run()
        {
            var log = new List<string>();
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false).AddComponent<Recorder>();
            var recs = new List<Recorder>();
            for (int i = 0; i < 6; i++)
            {
                // Boxes 0.4 wide at a spacing of 0.6 do not touch each other. Start heights repeat
                // as 0.5, 0.7 and 0.9, so boxes such as B0 and B3 fall from the same height and
                // others land later.
                var b = Box("B" + i, new Vector3(i * 0.6f - 1.5f, 0.5f + (i % 3) * 0.2f, 0), new Vector3(0.4f), dynamic: true);
                recs.Add(b.AddComponent<Recorder>());
            }
            Step(90);
            return string.Join(",", recs.Select(r => r.Enter + ":" + string.Join("/", r.Log)));
        }
        var first = Run();
        // Removed at once, so that nothing from the first run is left in the second. ToArray takes
        // a copy because destroying a root changes the list being walked.
        foreach (var root in Rt.Scenes.ActiveScene.Roots.ToArray()) GameObject.DestroyImmediate(root);
        Assert.Equal(first, Run());
    }
}
