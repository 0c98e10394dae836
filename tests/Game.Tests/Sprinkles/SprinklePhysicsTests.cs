/*
 * Runs sprinkle pieces through the physics world on a cylinder tier that stands on a box table.
 * Stage builds the scene and an option strewing 10 pieces per 0.7 of path, and Spiral gives the
 * path to strew along. The tests then prewarm a pool or drive Begin and MoveTo frame by frame, and
 * read the broad phase counters, the pool or the pieces' resting places. World y = 0 is the table
 * top and y = TierHeight the cake top, which the height checks rely on.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Sprinkles;

/// <summary>Physical pieces on a round tier standing on a table: they land, roll, tip over the rim and rest.</summary>
public class SprinklePhysicsTests : FrameworkTest
{
    private const float TierRadius = 2.5f, TierHeight = 1.4f;

    private Pavo.Sprinkles Stage()
    {
        var table = new GameObject("Table");
        table.Layer = SprinkleObject.TableLayer;
        // Half of the 0.5 thick box lies above its centre, so -0.25 puts the table top at y = 0,
        // where the tier's base also stands.
        table.Transform.Position = new Vector3(0, -0.25f, 0);
        table.AddComponent<BoxCollider>().Size = new Vector3(20, 0.5f, 20);
        var tier = new GameObject("Tier");
        tier.Transform.Position = new Vector3(0, TierHeight / 2, 0);
        SprinkleLanding.Build(tier.Transform, MeshFactory.Cylinder(TierRadius, TierHeight, 64));
        var step = new GameObject("Step");
        var option = new SprinkleOption { count = 10, spacing = 0.7f, radius = 0.5f }.Create(step.Transform, "Option");
        option.Init();
        // The top surface's display: local z points down into the cake.
        var display = new GameObject("Display");
        display.Transform.Position = new Vector3(0, TierHeight, 0);
        display.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        option.OnStepBegan(null, display.Transform);
        return option;
    }

    [Fact]
    public void Pooled_pieces_wait_apart_so_the_broad_phase_tracks_no_pairs_of_them()
    {
        SprinkleLanding.Ensure(null);
        var option = Stage();
        // The counters are read once before any frame runs, to catch pairs born while pieces are
        // created, and again after five frames, to catch pairs among parked ones.
        option.Prewarm(400, placed: false);
        // Not even while they are made: each joins the world on its own spot, never where its template stands.
        var (tableSize, madePairs) = PhysicsWorld.Of(Rt).Jitter.DynamicTree.HashSetInfo;
        Assert.True(madePairs < 50 && tableSize <= 16_384, $"{madePairs} candidate pairs in a table of {tableSize} while the pool was made");
        Step(5);
        var (_, pairs) = PhysicsWorld.Of(Rt).Jitter.DynamicTree.HashSetInfo;
        // Together in one spot they made 400 * 399 / 2 = 79,800 candidate pairs.
        Assert.True(pairs < 50, $"{pairs} candidate pairs among parked pieces");
    }

    [Fact]
    public void A_finished_cake_lets_go_of_its_waiting_pieces_and_keeps_those_on_it()
    {
        SprinkleLanding.Ensure(null);
        var option = Stage();
        option.Prewarm(120, placed: false);
        var poly = Spiral();
        option.Begin(poly, poly.StartPosition, AnimationType.Physics, false);
        var at = poly.StartPosition;
        // Strews come ten pieces at a time, so the loop stops at 30 on the cake, leaving about 120
        // - 30 = 90 in the pool.
        while (option.Amount < 30) { at = poly.Advance(poly.Length / 50f, at); option.MoveTo(at); Step(); }
        var onCake = option.SprinkleObjects.ToList();

        int released = option.ReleasePool();
        Step();
        Assert.True(released >= 120 - onCake.Count, $"{released} pieces let go of {120 - onCake.Count} waiting");
        Assert.All(onCake, p => Assert.True(p.IsAlive()));
        // A second release finds nothing, which shows that the first one emptied the pool.
        Assert.Equal(0, option.ReleasePool());
    }

    /// <summary>A spiral over the top that runs out past the rim.</summary>
    private static Polyline Spiral()
    {
        var p = new Polyline();
        for (int i = 0; i <= 400; i++)
        {
            // Four turns with the radius growing from 0.2 to 2.7; it passes the 2.5 rim at t =
            // 0.92, so the last 8% of the points lie outside the tier.
            float t = i / 400f, a = t * MathF.Tau * 4;
            p.AddPoint(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (0.2f + t * 2.5f));
        }
        return p;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_hundred_pieces_come_to_rest_on_the_cake_or_the_table_within_three_seconds(bool freezeOnCake)
    {
        SprinkleObject.KinematicEnabled = freezeOnCake;
        var option = Stage();
        var poly = Spiral();
        option.Begin(poly, poly.StartPosition, AnimationType.Physics, false);
        float step = poly.Length / 50f;
        var at = poly.StartPosition;
        // 500 pieces need 50 strews, or 35 units of path at 0.7 spacing. The spiral is roughly
        // 36.5 long, so a shorter path or a wider spacing would leave this loop short of pieces.
        while (option.Amount < 500)
        {
            at = poly.Advance(step, at);
            option.MoveTo(at);
            Step();
        }
        Assert.Equal(option.Amount, option.SprinkleObjects.Count);
        Step(180);
        int onCake = 0, onTable = 0;
        foreach (var piece in option.SprinkleObjects)
        {
            var p = piece.Transform.Position;
            var body = piece.rigidbody!;
            Assert.True(body.IsKinematic || body.IsSleeping || body.Velocity.Length() < 0.1f, $"piece at {p} still moves at {body.Velocity}");
            Assert.True(p.Y > -0.02f, $"piece fell through the table to {p}");
            float fromAxis = new Vector2(p.X, p.Z).Length();
            // The 0.1 margin leaves out pieces resting right at the rim. Those farther out count
            // as on the table only below 0.3, so a piece caught on the edge is in neither count.
            if (fromAxis < TierRadius - 0.1f)
            {
                Assert.True(p.Y > TierHeight - 0.02f, $"piece sank into the tier to {p} surface {piece.OnSurface} table {piece.OnTable} edge {piece.outOfEdge} {piece.AnimationType} k {body.IsKinematic}");
                onCake++;
            }
            else if (p.Y < 0.3f) onTable++;
        }
        Assert.True(onCake > 300, $"{onCake} pieces on the cake");
        Assert.True(onTable > 0, "the pieces strewn past the rim fall to the table");
    }
}
