/*
 * Checks colliders by what the world makes of them: a ray cast straight down finds the top
 * surface, and a dropped probe box must come to rest on it. Data tables supply factories rather
 * than finished colliders, because the objects have to be made while the test's runtime exists.
 * Other tests cover refused input, a throwing handler, removal of the body and bounciness.
 * Warnings are read from a log sink that the constructor adds and Dispose removes.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class ColliderTests : PhysicsFixture
{
    private readonly MemoryLogSink _log = new();

    public ColliderTests() => Log.AddSink(_log);

    /// <summary>
    /// Log is shared by all tests, so a sink left behind would go on collecting messages from later
    /// ones. xUnit creates a new instance per test, so _log starts empty each time.
    /// </summary>
    public override void Dispose()
    {
        Log.RemoveSink(_log);
        base.Dispose();
    }

    /// <summary>
    /// The number is the expected height of the top above the object's origin. The box gives 0.5
    /// (centre) + 1 (half height) = 1.5. A capsule's Height includes its round ends, so 2 gives 1,
    /// not 1.25. Laid on its side, a round shape's top is its radius.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Collider>, float> Shapes => new()
    {
        { "box", g => { var c = g.AddComponent<BoxCollider>(); c.Size = new Vector3(1, 2, 1); c.Center = new Vector3(0, 0.5f, 0); return c; }, 1.5f },
        { "sphere", g => { var c = g.AddComponent<SphereCollider>(); c.Radius = 0.75f; return c; }, 0.75f },
        { "capsule", g => { var c = g.AddComponent<CapsuleCollider>(); c.Radius = 0.25f; c.Height = 2f; return c; }, 1f },
        { "capsule along x", g => { var c = g.AddComponent<CapsuleCollider>(); c.Radius = 0.25f; c.Height = 2f; c.Direction = ColliderAxis.X; return c; }, 0.25f },
        { "cylinder", g => { var c = g.AddComponent<CylinderCollider>(); c.Radius = 1f; c.Height = 3f; return c; }, 1.5f },
        { "cylinder along z", g => { var c = g.AddComponent<CylinderCollider>(); c.Radius = 1f; c.Height = 3f; c.Direction = ColliderAxis.Z; return c; }, 1f },
        // The two round shapes keep their own default heights: 2 for the capsule, 1 for the cylinder.
        { "capsule by default", g => g.AddComponent<CapsuleCollider>(), 1f },
        { "cylinder by default", g => g.AddComponent<CylinderCollider>(), 0.5f },
        { "offset hull", g => { var c = g.AddComponent<ConvexHullCollider>(); c.Points = CubeCorners(new Vector3(0, 1, 0), 0.5f); return c; }, 1.5f },
        { "mesh", g => { var c = g.AddComponent<MeshCollider>(); c.Mesh = CollisionMesh.CreateCylinder(1f, 0.8f); return c; }, 0.8f },
    };

    /// <summary>
    /// Returns the eight corners of a cube, so a hull built from them must reach exactly half
    /// beyond the centre along each axis.
    /// </summary>
    private static Vector3[] CubeCorners(Vector3 centre, float half)
    {
        var list = new List<Vector3>();
        foreach (var x in new[] { -half, half }) foreach (var y in new[] { -half, half }) foreach (var z in new[] { -half, half })
            list.Add(centre + new Vector3(x, y, z));
        return list.ToArray();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachShapeIsWhereItsSettingsSay(string name, Func<GameObject, Collider> make, float top)
    {
        var go = new GameObject(name);
        // Away from the origin, so a collider that ignored its object's position would be missed
        // by the ray.
        go.Transform.Position = new Vector3(2, 0, -1);
        var col = make(go);
        Assert.True(World.Raycast(new Vector3(2, 10, -1), -Vector3.UnitY, out var hit, 20f), name);
        Assert.Equal(col, hit.Collider);
        Assert.Equal(top, hit.Point.Y, 2);
        // The collider's own ray query must agree with the world's, which also has to pick the
        // right collider.
        Assert.True(col.Raycast(new Ray(new Vector3(2, 10, -1), -Vector3.UnitY), 20f, out var own));
        Assert.Equal(top, own.Point.Y, 2);
        // A body lands on it at that height (mesh tops are thin, so drop a big box gently).
        var box = Box("Probe", new Vector3(2, top + 0.6f, -1), new Vector3(0.4f), dynamic: true);
        Step(120);
        Assert.Equal(top + 0.2f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void BadMeshesAndHullsAreRefusedWithAWarning()
    {
        var go = new GameObject("Broken");
        var mc = go.AddComponent<MeshCollider>();
        // Three vertices allow indices 0 to 2, so the 7 points outside the list.
        mc.Mesh = new CollisionMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new[] { 0, 1, 7 });
        var hull = go.AddComponent<ConvexHullCollider>();
        hull.Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var flat = new GameObject("Flat").AddComponent<ConvexHullCollider>();
        // Four points pass the count check, but all lie at Y = 0 and enclose no volume, so this
        // reaches the separate check for flat hulls.
        flat.Points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One with { Y = 0 } };
        Step(2);
        // The ray passes through the area that all three shapes would cover, so a miss shows that
        // none of them was added to the world.
        Assert.False(World.Raycast(new Vector3(0.2f, 5, 0.2f), -Vector3.UnitY, out _));
        Assert.True(_log.Contains("out of range"));
        Assert.True(_log.Contains("needs at least 4 points"));
        Assert.True(_log.Contains("flat or degenerate"));

        var rb = Box("Box", Vector3.Zero, Vector3.One, dynamic: true).GetComponent<Rigidbody>()!;
        // Zero mass is refused with a warning, and the body still reports 1 afterwards.
        rb.Mass = 0f;
        Assert.Equal(1f, rb.Mass);
        Assert.True(_log.Contains("mass must be positive"));
    }

    [Fact]
    public void AThrowingHandlerDoesNotStopTheOthers()
    {
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false);
        var box = Box("Box", new Vector3(0, 0.5f, 0), new Vector3(0.5f), dynamic: true);
        // Added before the Recorder on the same object, so the exception can come while the second
        // handler is still waiting for its call.
        box.AddComponent<Thrower>();
        var rec = box.AddComponent<Recorder>();
        Step(60);
        Assert.Equal(1, rec.Enter);
        Assert.True(_log.Contains("collision callback failed"));
    }

    private sealed class Thrower : Behaviour, ICollisionHandler
    {
        public void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void RemovingTheRigidbodyLeavesAStaticColliderAndChangingTheSizeRebuildsIt()
    {
        var box = Box("Box", new Vector3(0, 3, 0), Vector3.One, dynamic: true);
        // Lets the box pick up speed first; if the body's removal had no effect, it would visibly
        // keep falling.
        Step(10);
        GameObject.Destroy(box.GetComponent<Rigidbody>());
        // One step for the removal to take effect before the height is noted. From then on it must
        // match exactly, without tolerance.
        Step(1);
        var y = box.Transform.Position.Y;
        Step(30);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Null(hit.Rigidbody);
        Assert.Equal(y + 0.5f, hit.Point.Y, 3);

        box.GetComponent<BoxCollider>()!.Size = new Vector3(1, 3, 1);
        // No step lies between the new size and this ray, so queries must see the rebuilt shape at
        // once. Half of the new height of 3 puts the top at y + 1.5.
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(y + 1.5f, hit.Point.Y, 3);
    }

    // A collider changed after it joined the world: its top (a ray from straight above) and what rests on it follow,
    // whether its shape is changed in place or, where the placement needs another wrapper, built again.
    public static TheoryData<string, Func<GameObject, Collider>, Action<GameObject, Collider>, float, bool> Changes => new()
    {
        { "box scaled", g => g.AddComponent<BoxCollider>(), (g, _) => g.Transform.LocalScale = new Vector3(2), 1f, true },
        { "box resized", g => g.AddComponent<BoxCollider>(), (_, c) => ((BoxCollider)c).Size = new Vector3(1, 3, 1), 1.5f, true },
        { "off-centre box moved", g => { var c = g.AddComponent<BoxCollider>(); c.Center = new Vector3(0, 0.5f, 0); return c; },
            (_, c) => ((BoxCollider)c).Center = new Vector3(0, 1.5f, 0), 2f, true },
        { "centred box moved off centre", g => g.AddComponent<BoxCollider>(), (_, c) => ((BoxCollider)c).Center = new Vector3(0, 1, 0), 1.5f, false },
        { "sphere scaled", g => g.AddComponent<SphereCollider>(), (g, _) => g.Transform.LocalScale = new Vector3(3), 1.5f, true },
        { "child box turned", g => new GameObject("Child", g.Transform).AddComponent<BoxCollider>(),
            (_, c) => c.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4), MathF.Sqrt(0.5f), true },
    };

    /// <summary>
    /// The expected tops follow from unit-sized defaults: a sphere of radius 0.5 scaled by 3
    /// reaches 1.5, and a unit box turned 45 degrees stands on an edge, with half its diagonal,
    /// √0.5 ≈ 0.71, above the centre.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangedColliderIsWhereItsNewSettingsSay(string name, Func<GameObject, Collider> make, Action<GameObject, Collider> change, float top, bool sameShape)
    {
        var go = new GameObject(name);
        var col = make(go);
        // The collider has to join the world before the change; otherwise the new settings would
        // simply be used for its first build.
        Step(1);
        var before = col.Shapes[0];
        change(go, col);
        Step(1);
        // Compares identity, not contents. True means the existing shape was altered in place; the
        // centred box moved off centre is the one row that expects a new object.
        Assert.Equal(sameShape, ReferenceEquals(before, col.Shapes[0]));
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f), name);
        Assert.Equal(col, hit.Collider);
        Assert.Equal(top, hit.Point.Y, 2);
        var probe = Box("Probe", new Vector3(0, top + 0.6f, 0), new Vector3(0.4f), dynamic: true);
        Step(120);
        Assert.Equal(top + 0.2f, probe.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The ball's underside starts 2 units above the ground, so the upper limit of 2 says that it
    /// may not bounce higher than it was dropped. An ideal bounce at 0.9 returns 0.9² × 2 = 1.62;
    /// the lower limit of 0.8 leaves room for losses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0.9f, 0.8f, 2f)]
    public void BouncinessDecidesHowHighABallComesBack(float bounciness, float minRebound, float maxRebound)
    {
        var mat = new PhysicsMaterial(0.4f, bounciness);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), dynamic: false).GetComponent<BoxCollider>()!.Material = mat;
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0, 2.25f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.GetComponent<SphereCollider>()!.Material = mat;
        ball.AddComponent<Rigidbody>();
        float rebound = 0;
        bool landed = false;
        for (int f = 0; f < 150; f++)
        {
            Step();
            float y = ball.Transform.Position.Y - 0.25f;
            // Heights count as rebound only from the step after the first touch. Without this
            // latch the maximum would be the drop height itself.
            if (!landed) landed = y < 0.05f;
            else rebound = MathF.Max(rebound, y);
        }
        Assert.True(landed);
        Assert.InRange(rebound, minRebound, maxRebound);
    }
}
