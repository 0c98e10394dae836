/*
 * Checks object placement in a parent and child tree, plus the rotation helpers behind it. The
 * tests build small trees of GameObjects, set local or world values on one side and read the other
 * back, so both directions of the conversion are covered. Float results go through Near, which
 * accepts a small distance instead of exact equality. Rotations are given to MathX.Euler in
 * degrees.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class TransformTests : TestRuntime
{
    /// <summary>
    /// Compares by distance between the two points, so one tolerance covers the three axes together
    /// and rounding from the quaternion maths does not fail a test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_parent_scale_rotation_translation()
    {
        var p = new GameObject("p");
        p.Transform.LocalPosition = new Vector3(10, 0, 0);
        p.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new GameObject("c", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);
        // +X rotated 90 degrees about Y is -Z, scaled by 2.
        Near(new Vector3(10, 0, -2), c.Transform.Position);
        // A transform's own position maps to zero in its local space. The added (1, 0, 0) shifts
        // that zero to a visible non-zero value on both sides.
        Near(new Vector3(1, 0, 0), c.Transform.InverseTransformPoint(c.Transform.Position) + new Vector3(1, 0, 0));
        // Setting a world position has to undo the parent's placement. Minus (10, 0, 0) leaves (0,
        // 4, 0), the turn about Y does not change it, and dividing by scale 2 gives local (0, 2,
        // 0).
        c.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), c.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_resets_world_placement(bool keep)
    {
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 3, 0);
        b.Transform.Rotation = MathX.Euler(0, 0, 45);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(1, 1, 1);
        c.Transform.SetParent(a.Transform, keep);
        // The second move leaves a parent that is offset for one that is also rotated, so errors
        // in either step would add up. With keep the world position stays (1, 1, 1); without it
        // those numbers stay as the local position.
        c.Transform.SetParent(b.Transform, keep);
        if (keep) Near(new Vector3(1, 1, 1), c.Transform.Position);
        else Near(new Vector3(1, 1, 1), c.Transform.LocalPosition);
        Assert.Equal(0, c.Transform.GetSiblingIndex());
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var p = new GameObject("p");
        var x = new GameObject("x", p.Transform);
        var y = new GameObject("y", p.Transform);
        var z = new GameObject("z", p.Transform);
        z.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "z", "x", "y" }, Enumerable.Range(0, 3).Select(i => p.Transform.GetChild(i).Name));
        // Index 5 is past the end of three children, so it is clamped to the last place, 2,
        // instead of throwing.
        x.Transform.SetSiblingIndex(5);
        Assert.Equal(2, x.Transform.GetSiblingIndex());
        Assert.Same(y.Transform, p.Transform.Find("y"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 120, 0)]
    [InlineData(10, 200, 300)]
    [InlineData(80, 45, 10)]
    [InlineData(350, 10, 90)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares the rotations and not the angles, because different Euler triples can describe
        // the same rotation.
        Assert.True(MathX.Angle(q, back) < 0.01f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Forward_is_negative_z_and_look_at_points_forward()
    {
        var o = new GameObject("o");
        Near(-Vector3.UnitZ, o.Transform.Forward);
        o.Transform.LookAt(new Vector3(3, 0, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
    }
}
