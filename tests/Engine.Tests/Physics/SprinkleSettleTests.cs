/*
 * Drops many small boxes on a cylindrical tier and checks that they settle there, at what cost in
 * time and memory. BuildTier makes the target and DropPieces strews the bodies above it from a
 * seeded generator. One test shows that a pile uses only contacts reserved beforehand; the other
 * checks resting place, speed, allocation and step time. Both warm the physics up before dropping
 * anything, so that start-up work stays out of the measured steps.
 */
using System.Numerics;
using Engine.Physics;
using Xunit.Abstractions;

namespace Engine.Tests.Physics;

/// <summary>Hundreds of sprinkle-sized pieces dropped on a cake tier must all land and stay on it.</summary>
public class SprinkleSettleTests : PhysicsFixture
{
    private readonly ITestOutputHelper _out;
    public SprinkleSettleTests(ITestOutputHelper output) => _out = output;

    internal static GameObject BuildTier(float radius, float height)
    {
        var tier = new GameObject("Tier") { Layer = 15 };
        var cyl = tier.AddComponent<CylinderCollider>();
        // Raising the centre by half the height puts the base at y = 0 and the top at y = height,
        // level with the mesh.
        cyl.Radius = radius; cyl.Height = height; cyl.Center = new Vector3(0, height / 2, 0);
        var mesh = tier.AddComponent<MeshCollider>();
        mesh.Mesh = CollisionMesh.CreateCylinder(radius, height, 64);
        // Pieces collide with the smooth cylinder alone; the mesh on the same object serves
        // queries.
        mesh.QueryOnly = true;
        // Frosting is sticky: pieces stop where they land instead of skating off the rim.
        cyl.Material = new PhysicsMaterial(friction: 1f, bounciness: 0f, name: "frosting");
        return tier;
    }

    internal static List<Rigidbody> DropPieces(int count, float tierRadius, float top, int seed)
    {
        var rng = new Random(seed);
        var list = new List<Rigidbody>(count);
        var placed = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Piece" + i) { Layer = 8 };
            // Strewn pieces never start inside each other: keep drawing until this one is clear.
            Vector3 pos;
            // A box of 0.05 x 0.02 x 0.02 has a diagonal of about 0.057, so centres 0.07 apart
            // cannot overlap at any rotation. The loop ends only when a free spot is found, so
            // count must stay small for the space.
            do
            {
                // The square root spreads pieces evenly over the area: a draw of 0.25 gives half
                // the radius. The 0.3 margin keeps starts off the rim.
                float r = (tierRadius - 0.3f) * MathF.Sqrt((float)rng.NextDouble());
                float a = (float)rng.NextDouble() * MathF.Tau;
                pos = new Vector3(r * MathF.Cos(a), top + 0.03f + (float)rng.NextDouble() * 0.47f, r * MathF.Sin(a));
            } while (placed.Exists(q => Vector3.DistanceSquared(q, pos) < 0.07f * 0.07f));
            placed.Add(pos);
            go.Transform.Position = pos;
            go.Transform.Rotation = MathX.Euler((float)rng.NextDouble() * 360, (float)rng.NextDouble() * 360, (float)rng.NextDouble() * 360);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.02f, 0.02f);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 0.01f;
            rb.AngularDrag = 3f;
            list.Add(rb);
        }
        return list;
    }

    [Fact]
    public void A_pile_forms_on_reserved_contacts_without_making_new_ones()
    {
        const float radius = 2.5f, height = 1f;
        var tier = BuildTier(radius, height);
        var landed = tier.AddComponent<Recorder>();
        PhysicsWorld.WarmUp();
        World.ReserveContacts(1500);
        // Read after the reservation and before the drop, so the difference counts only pairs made
        // by the pile.
        int made = World.PairsMade;
        DropPieces(300, radius, height, seed: 11);
        Step(150);
        // Guards the next check, which would pass trivially if no piece landed.
        Assert.True(landed.Enter >= 250, $"only {landed.Enter} pieces reached the tier");
        Assert.Equal(made, World.PairsMade);
    }

    [Fact]
    public void FiveHundredPiecesComeToRestOnTheTier()
    {
        const float radius = 2.5f, height = 1f;
        BuildTier(radius, height);
        PhysicsWorld.WarmUp();
        var pieces = DropPieces(500, radius, height, seed: 7);
        var times = new List<double>(300);
        for (int f = 0; f < 300; f++) { Step(1); times.Add(World.LastStepMilliseconds); }
        times.Sort();
        // Needs the sorted list: of 300 times the median is entry 150 and the maximum the last.
        double median = times[times.Count / 2], p95 = times[(int)(times.Count * 0.95)], max = times[^1];

        // Once everything rests, a frame allocates nothing.
        Step(10);
        // Nothing between the two readings may allocate on this thread, not even a formatted
        // message.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int off = 0, moving = 0;
        foreach (var rb in pieces)
        {
            var p = rb.Transform.Position;
            // A piece lying flat has its centre 0.01 above the top; the 0.1 band leaves room for
            // pieces resting on others.
            bool onTop = p.Y > height && p.Y < height + 0.1f && new Vector2(p.X, p.Z).Length() < radius;
            if (!onTop) { off++; _out.WriteLine($"off the tier: {rb.Name} at {p}"); }
            if (rb.Velocity.Length() > 0.05f) moving++;
        }
        // Written before the assertions so that the figures also appear when one fails.
        _out.WriteLine(FormattableString.Invariant(
            $"500 pieces: step median {median:0.00} ms, p95 {p95:0.00} ms, max {max:0.00} ms; off the tier {off}, moving {moving}; {allocated} bytes in 60 resting frames"));
        Assert.Equal(0, off);
        Assert.Equal(0, moving);
        Assert.Equal(0, allocated);
        // Timing depends on the machine's load; the median is the stable figure (p95 is printed above).
        Assert.True(median < 2.0, $"median step {median:0.00} ms");

        // The mesh collider used for aiming sees the same top the pieces rest on.
        Assert.True(World.Raycast(new Vector3(0.3f, 5, 0.2f), -Vector3.UnitY, out var hit, 10f, 1 << 15));
        Assert.Equal(height, hit.Point.Y, 3);
    }
}
