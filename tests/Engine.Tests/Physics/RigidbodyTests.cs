/*
 * Checks how rigid bodies move and how they keep in step with their game objects: falling,
 * resting, kinematic control, forces, sleep, scale, copying and removal. Each test builds a scene,
 * runs a number of steps and then reads the transform or velocity back. Expected values are mostly
 * ranges around a figure worked out by hand, because the solver settles close to the ideal value
 * and not exactly on it.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    [Fact]
    public void BoxFallsAndRestsOnMeshCollider()
    {
        MeshGround("Ground", 10);
        var box = Box("Box", new Vector3(0.3f, 2f, -0.2f), new Vector3(0.5f), dynamic: true);
        Step(240);
        var p = box.Transform.Position;
        // A box of size 0.5 rests with its centre 0.25 above the ground.
        Assert.InRange(p.Y, 0.22f, 0.28f);
        Assert.InRange(p.X, 0.2f, 0.4f);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void SwitchingToKinematicFreezesTheBodyAndBackLetsItFall()
    {
        var box = Box("Box", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var rb = box.GetComponent<Rigidbody>()!;
        Step(20);
        rb.IsKinematic = true;
        Step(1);
        // Read after one step in the kinematic state, so the comparison below leaves out whatever
        // that first step did.
        var frozen = box.Transform.Position;
        Step(60);
        Assert.Equal(frozen, box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.IsKinematic = false;
        Step(30);
        Assert.True(box.Transform.Position.Y < frozen.Y - 0.5f);
    }

    [Fact]
    public void KinematicBodyFollowsItsTransformAndPushesDynamicOnes()
    {
        var ground = Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), new Vector3(1, 1, 1), dynamic: true);
        pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), dynamic: true);
        Step(10);
        // Sixty moves of 0.05 carry the pusher from -2 to 1. Its right face ends at 1.5, so a
        // crate that was really pushed has its centre near 2.
        for (int i = 0; i < 60; i++) { pusher.Transform.Position += new Vector3(0.05f, 0, 0); Step(); }
        Assert.InRange(pusher.Transform.Position.X, 0.99f, 1.01f); // the body never moved it back
        Assert.True(crate.Transform.Position.X > 1.2f, $"crate at {crate.Transform.Position}");
        Assert.NotNull(ground);
    }

    [Fact]
    public void GravityToggleForcesAndImpulses()
    {
        var a = Box("A", new Vector3(0, 10, 0), Vector3.One, dynamic: true);
        var ra = a.GetComponent<Rigidbody>()!;
        ra.UseGravity = false;
        Step(30);
        Assert.Equal(10f, a.Transform.Position.Y, 3);

        // A speed of 2 should cover about 2 units in these 60 steps.
        ra.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        Step(60);
        Assert.InRange(a.Transform.Position.X, 1.8f, 2.05f);

        var b = Box("B", new Vector3(5, 10, 0), Vector3.One, dynamic: true);
        var rbB = b.GetComponent<Rigidbody>()!;
        rbB.Mass = 2f;
        rbB.UseGravity = false;
        rbB.AddForce(new Vector3(0, 0, 4), ForceMode.Impulse); // 4 N·s on 2 kg = 2 m/s
        Step(1);
        Assert.InRange(rbB.Velocity.Z, 1.95f, 2.01f);

        rbB.AddTorque(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        Step(1);
        // The body weighs 2 kg and still turns at about 3, so VelocityChange is not divided by
        // mass or inertia, unlike the impulse above.
        Assert.InRange(rbB.AngularVelocity.Y, 2.9f, 3.01f);
    }

    [Fact]
    public void FreezeRotationKeepsOrientation()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        var box = Box("Tilted", new Vector3(0, 1, 0), Vector3.One, dynamic: true);
        box.Transform.Rotation = MathX.Euler(30, 0, 20);
        box.GetComponent<Rigidbody>()!.FreezeRotation = true;
        var rot = box.Transform.Rotation;
        Step(120);
        // q and -q are the same rotation, so the sign of the dot product is dropped; 1 means
        // unchanged.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, box.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void SleepingBodyWakesOnImpulseAndChildCollidersShapeTheBody()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        var root = new GameObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 2, 0);
        // The body is added before any collider exists, so it has to take up the child boxes that
        // arrive later.
        var rb = root.AddComponent<Rigidbody>();
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new GameObject("End", root.Transform);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        }
        Step(300);
        // It rests on its two end boxes (centre 0.3 up), not on a shape at its own origin.
        Assert.InRange(root.Transform.Position.Y, 0.27f, 0.33f);
        Assert.True(rb.IsSleeping);
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        // Passes if the body is awake or already has upward speed; only a body still asleep with
        // no vertical speed fails.
        Assert.False(rb.IsSleeping && rb.Velocity.Y == 0);
        Step(5);
        Assert.True(root.Transform.Position.Y > 0.5f);
    }

    [Fact]
    public void ScaledObjectScalesItsShape()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), dynamic: false);
        var box = Box("Big", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        // The scale changes after collider and body were made and must still reach the shape: 2
        // tall, so it rests with its centre at 1.
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        Step(240);
        Assert.InRange(box.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void CopiedBodyGetsItsOwnJitterBody()
    {
        var box = Box("Original", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var copy = GameObject.Instantiate(box);
        copy.Transform.Position = new Vector3(5, 5, 0);
        Assert.Equal(2, World.BodyCount);
        // Only the first box is frozen. If the copy shared its Jitter body, the copy would hang in
        // the air as well.
        box.GetComponent<Rigidbody>()!.IsKinematic = true;
        Step(30);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.True(copy.Transform.Position.Y < 4.5f);
    }

    [Fact]
    public void DestroyedBodiesLeaveTheWorld()
    {
        var box = Box("Box", new Vector3(0, 5, 0), Vector3.One, dynamic: true);
        var wall = Box("Wall", new Vector3(3, 0, 0), Vector3.One, dynamic: false);
        Assert.Equal(2, World.BodyCount);
        GameObject.Destroy(box);
        // Only the collider is destroyed here; its object lives on, yet the static body must go.
        GameObject.Destroy(wall.GetComponent<BoxCollider>());
        // The count is read after a step, so the test does not demand that bodies vanish within
        // the Destroy call.
        Step(1);
        Assert.Equal(0, World.BodyCount);
    }
}
