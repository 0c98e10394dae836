/*
 * Checks walkable areas and the agents that move on them. A NavArea is built from a flat outline,
 * optional obstacles and a cell size; an agent is placed on it with Warp, then either follows a
 * path from SetDestination as frames are stepped or is pushed directly with Move. Outlines are
 * Vector2 values holding world X and Z, while the height becomes the agent's Y. Distances are
 * checked with slack, because the area is a grid and its edges are exact only to about a cell.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavigationTests : TestRuntime
{
    private static readonly Vector2[] Square = { new(-5, -5), new(5, -5), new(5, 5), new(-5, 5) };
    // A wall across the middle with gaps only at the far ends (x from -1 to 1, z from -4 to 5).
    private static readonly Vector2[] Wall = { new(-1, -4), new(1, -4), new(1, 5.5f), new(-1, 5.5f) };

    /// <summary>
    /// There is no upper Z limit because the wall runs to 5.5, past the area's edge at 5. The way
    /// round is the strip below Z -4. The margin widens the wall on its tested sides.
    /// </summary>
    private static bool InWall(Vector3 p, float margin) => p.X > -1 - margin && p.X < 1 + margin && p.Z > -4 - margin;

    [Fact]
    public void AgentReachesItsDestinationAroundAnObstacle()
    {
        var area = NavArea.FromPolygon(Square, new[] { Wall }, height: 0.5f, cellSize: 0.1f, agentRadius: 0.2f);
        var go = new GameObject("Agent");
        var agent = go.AddComponent<NavAgent>();
        agent.Area = area;
        agent.Speed = 3f; agent.Acceleration = 10f; agent.StoppingDistance = 0.05f;
        Assert.True(agent.Warp(new Vector3(-3, 0, 3)));
        int arrived = 0;
        agent.Arrived += _ => arrived++;
        Assert.True(agent.SetDestination(new Vector3(3, 0, 3)));
        // The straight line is 6 long. Going round the low end takes about 17, so more than 12
        // rules out a path through the wall.
        Assert.True(agent.RemainingDistance > 12f, $"path of {agent.RemainingDistance} goes round the wall");
        // The margin of 0.15 is a little under the agent radius of 0.2, which leaves room for the
        // grid's rounding.
        foreach (var c in agent.Corners) Assert.False(InWall(c, 0.15f), $"corner {c} inside the wall");

        float lastRemaining = float.MaxValue;
        // 600 frames are ten seconds, while about 17 units at speed 3 take under six, so the limit
        // is reached only if the agent gets stuck.
        for (int f = 0; f < 600 && arrived == 0; f++)
        {
            Step();
            var p = go.Transform.Position;
            Assert.False(InWall(p, 0.1f), $"agent walked into the wall at {p}");
            Assert.Equal(0.5f, p.Y, 4);
            // The remaining distance may not grow from frame to frame, beyond rounding, so a
            // detour or a turn back would fail here.
            Assert.True(agent.RemainingDistance <= lastRemaining + 1e-3f);
            lastRemaining = agent.RemainingDistance;
        }
        // Keeps stepping after the arrival to prove that the event is raised once and not on each
        // later frame.
        Step(30);
        Assert.Equal(1, arrived);
        Assert.False(agent.HasPath);
        // The stopping distance of 0.05 plus 0.01 for rounding.
        Assert.True(Vector2.Distance(new Vector2(go.Transform.Position.X, go.Transform.Position.Z), new Vector2(3, 3)) <= 0.06f);
        // It turned only about +Y.
        Assert.Equal(1f, go.Transform.Up.Y, 3);
    }

    [Fact]
    public void AgentAcceleratesBrakesAndStops()
    {
        var area = NavArea.FromPolygon(Square, cellSize: 0.25f);
        var go = new GameObject("Agent");
        var agent = go.AddComponent<NavAgent>();
        agent.Area = area;
        agent.Speed = 2f; agent.Acceleration = 4f;
        agent.Warp(new Vector3(-4, 0, 0));
        agent.SetDestination(new Vector3(4, 0, 0));
        Step(2);
        // Two frames at acceleration 4 allow at most 4 / 60 * 2, about 0.13, so a jump straight to
        // full speed would fail.
        Assert.InRange(agent.Velocity.Length(), 0.1f, 4f / 60f * 2 + 0.01f);
        // Reaching speed 2 at acceleration 4 takes half a second, 30 frames, so after 60 the agent
        // is cruising and still far from its goal.
        Step(60);
        Assert.Equal(2f, agent.Velocity.Length(), 2);
        // Stopping takes hold at once, with no braking distance, and keeps the path: clearing the
        // flag is enough to go on to the same destination.
        agent.IsStopped = true;
        var at = go.Transform.Position;
        Step(10);
        Assert.Equal(at, go.Transform.Position);
        agent.IsStopped = false;
        Step(300);
        Assert.Equal(4f, go.Transform.Position.X, 2);
    }

    [Fact]
    public void UnreachableDestinationsAreRefused()
    {
        // A closed ring obstacle leaves an island in the middle the agent cannot reach.
        var area = NavArea.FromPolygon(Square, new[] { Box(-2, -2, 2, -1.5f), Box(-2, 1.5f, 2, 2), Box(-2, -2, -1.5f, 2), Box(1.5f, -2, 2, 2) }, cellSize: 0.1f);
        var go = new GameObject("Agent");
        var agent = go.AddComponent<NavAgent>();
        agent.Area = area;
        agent.Warp(new Vector3(-4, 0, -4));
        // The goal itself is walkable, but the ring cuts it off. SetDestination must report that
        // by returning false and leave no path behind, while a point outside the ring still works.
        Assert.False(agent.SetDestination(new Vector3(0, 0, 0)));
        Assert.False(agent.HasPath);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 4)));
    }

    /// <summary>
    /// Lists the corners in order around the rectangle, as an outline needs; crossing them over
    /// would give a different shape.
    /// </summary>
    private static Vector2[] Box(float x0, float z0, float x1, float z1) => new[] { new Vector2(x0, z0), new Vector2(x1, z0), new Vector2(x1, z1), new Vector2(x0, z1) };

    [Fact]
    public void MoveKeepsTheAgentOnARoundArea()
    {
        var area = NavArea.FromCircle(Vector2.Zero, 2.5f, height: 1f, cellSize: 0.05f);
        // The agent is given no area of its own here, so it has to use the active one from the
        // service.
        NavigationService.Of(Rt).ActiveArea = area;
        var go = new GameObject("Topper");
        var agent = go.AddComponent<NavAgent>();
        agent.Warp(Vector3.Zero);
        // The pushes add up to 10 units along X, four times the radius, so most of them press
        // against the rim. The small Z part gives the agent a direction to slide in.
        for (int i = 0; i < 200; i++) agent.Move(new Vector3(0.05f, 0, 0.01f));
        var p = go.Transform.Position;
        // The edge is as exact as the grid: within one cell of the outline.
        Assert.True(new Vector2(p.X, p.Z).Length() <= 2.5f + area.CellSize, $"left the cake top at {p}");
        Assert.True(new Vector2(p.X, p.Z).Length() > 2.3f, "slid along the rim instead of stopping early");
        Assert.Equal(1f, p.Y, 4);
        Assert.True(area.IsWalkable(p));
    }

    [Fact]
    public void SamplePositionFindsTheNearestWalkablePoint()
    {
        var area = NavArea.FromPolygon(Square, new[] { Wall }, cellSize: 0.1f);
        // The point lies inside the wall, whose nearest faces are at X -1 and 1. The result must
        // be just beyond one of them, within a cell of 0.1.
        Assert.True(area.SamplePosition(new Vector3(0, 3, 0), 2f, out var p));
        Assert.True(MathF.Abs(p.X) > 1f && MathF.Abs(p.X) < 1.1f);
        Assert.Equal(0f, p.Y);
        // The point is far more than the search distance of 1 from the area, so the search reports
        // failure and does not return a distant point.
        Assert.False(area.SamplePosition(new Vector3(20, 0, 20), 1f, out _));
        // Two points enclose no area, so an outline that short is rejected with an exception.
        Assert.Throws<ArgumentException>(() => NavArea.FromPolygon(new[] { Vector2.Zero, Vector2.One }));
    }
}
