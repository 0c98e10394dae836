/*
 * Tests the geometry under the piping strokes: measuring and walking a Polyline, sharing its
 * length among sections, ordering and sampling a BezierPath, and drawing the scrolling Guideline,
 * flat or wrapped round a tier. Bent and Wave supply the common paths, and Sections supplies
 * weighted sections to Distribute. Expected values are worked out by hand from short paths. A
 * polyline position carries its segment, the offset within it, the offset along the whole line and
 * the point, and these have to agree with one another.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Kestrova;
using Pavo;

namespace Game.Tests.Play;

public sealed class PolylineTests : FrameworkTest
{
    private const float Eps = 1e-4f;

    // (0,0) -> (2,0) -> (2,0) (a zero-length segment) -> (2,3): length 5.
    private static Polyline Bent()
    {
        var p = new Polyline();
        p.AddPoint(new Vector3(0, 0, 0));
        p.AddPoint(new Vector3(2, 0, 7)); // z is dropped
        p.AddPoint(new Vector3(2, 0, 0));
        p.AddPoint(new Vector3(2, 3, 0));
        return p;
    }

    /// <summary>
    /// Segments start at offsets 0, 2 and 2, so a delta of 3 uses up segment 0, passes the empty
    /// segment 1 and ends 1 into segment 2. At the end the segment index is 3, the last point, with
    /// no offset into it. A negative delta keeps the point but still reports its own offset.
    /// </summary>
    public static TheoryData<float, int, float, float, float, float> AdvanceCases => new()
    {
        // delta, seg, segOffset, offset, x, y
        { 1f, 0, 1f, 1f, 1f, 0f },
        { 2f, 0, 2f, 2f, 2f, 0f },       // exactly at the end of a segment stays on it
        { 3f, 2, 1f, 3f, 2f, 1f },       // over the zero-length segment without dividing by it
        { 5f, 3, 0f, 5f, 2f, 3f },       // the end
        { 42f, 3, 0f, 5f, 2f, 3f },      // past the end clamps
        { 0f, 0, 0f, 0f, 0f, 0f },
        { -1f, 0, 0f, -1f, 0f, 0f },     // backwards does not move
    };

    [Theory]
    [MemberData(nameof(AdvanceCases))]
    public void Advance_from_the_start(float delta, int seg, float segOffset, float offset, float x, float y)
    {
        var p = Bent();
        Assert.Equal(5f, p.Length, 4);
        var r = p.Advance(delta, p.StartPosition);
        Assert.Equal(seg, r.Seg);
        Assert.Equal(segOffset, r.SegOffset, 4);
        Assert.Equal(offset, r.Offset, 4);
        Assert.Equal(x, r.Pos.X, 4);
        Assert.Equal(y, r.Pos.Y, 4);
    }

    /// <summary>
    /// From offset 1 a further 2.5 gives 3.5. The first segment takes 2 of that, which leaves 1.5
    /// on the vertical one. The starting position is compared with a copy, because callers may walk
    /// from it again.
    /// </summary>
    [Fact]
    public void Advance_continues_from_a_position_and_leaves_it_unchanged()
    {
        var p = Bent();
        var a = p.Advance(1f, p.StartPosition);
        var copy = a;
        var b = p.Advance(2.5f, a);
        Assert.Equal(copy.Pos, a.Pos);
        Assert.Equal(2, b.Seg);
        Assert.Equal(1.5f, b.SegOffset, 4);
        Assert.Equal(3.5f, b.Offset, 4);
        Assert.Equal(new Vector2(2, 1.5f), b.Pos);
    }

    /// <summary>
    /// Covers the degenerate lines: one point can be walked without moving, and a cleared line
    /// reports zero for its length and points instead of failing.
    /// </summary>
    [Fact]
    public void A_single_point_has_no_length_and_stays_put()
    {
        var p = new Polyline();
        p.AddPoint(new Vector3(3, 4, 0));
        Assert.Equal(0f, p.Length);
        var r = p.Advance(1f, p.StartPosition);
        Assert.Equal(new Vector2(3, 4), r.Pos);
        Assert.Equal(0f, r.Offset);
        Assert.Equal(new Vector3(3, 4, 0), p.LastPoint);
        p.Clear();
        Assert.Equal(0f, p.Length);
        Assert.Equal(Vector3.Zero, p.FirstPoint);
        Assert.Equal(Vector2.Zero, p.Advance(1f, p.StartPosition).Pos);
    }

    /// <summary>
    /// Builds one section for each weight and keeps the objects, so the test can read the Start,
    /// Finish and Length that Distribute writes into them.
    /// </summary>
    private sealed class Sections : IPolylineSectionDistribution
    {
        public readonly StrokeSection[] Items;
        public Sections(params float[] weights) => Items = weights.Select(w => new StrokeSection { weight = w }).ToArray();
        public PolylineSectionByWeight GetSection(int index) => Items[index];
        public int SectionCount => Items.Length;
    }

    /// <summary>
    /// The path is 8 long. Weights 1, 1, 2 add up to 4, so the shares are 2, 2 and 4. When all
    /// weights are zero there is nothing to divide by and the sections get equal shares, while a
    /// single zero among others gives an empty section.
    /// </summary>
    public static TheoryData<float[], float[]> DistributeCases => new()
    {
        { new[] { 1f, 1f, 2f }, new[] { 2f, 2f, 4f } },
        { new[] { 0f, 0f, 0f }, new[] { 8f / 3, 8f / 3, 8f / 3 } },
        { new[] { 3f }, new[] { 8f } },
        { new[] { 0f, 1f }, new[] { 0f, 8f } },
    };

    [Theory]
    [MemberData(nameof(DistributeCases))]
    public void Distribute_shares_the_length_by_weight_end_to_end(float[] weights, float[] lengths)
    {
        var p = new Polyline();
        p.AddPoint(new Vector3(0, 0, 0));
        p.AddPoint(new Vector3(4, 0, 0));
        p.AddPoint(new Vector3(4, 4, 0));
        var s = new Sections(weights);
        p.Distribute(s);
        for (int i = 0; i < weights.Length; i++)
        {
            Assert.Equal(lengths[i], s.Items[i].Length, 4);
            Assert.Equal(s.Items[i].Start.Offset + lengths[i], s.Items[i].Finish.Offset, 3);
            // Sections must join without a gap: each one starts at the very point where the one
            // before it finished.
            if (i > 0) Assert.Equal(s.Items[i - 1].Finish.Pos, s.Items[i].Start.Pos);
        }
        Assert.Equal(Vector2.Zero, s.Items[0].Start.Pos);
        Assert.True(Vector2.Distance(new Vector2(4, 4), s.Items[^1].Finish.Pos) < Eps);
    }

    /// <summary>
    /// Passes when the call returns without throwing.
    /// </summary>
    [Fact]
    public void Distribute_with_no_sections_does_nothing()
    {
        var p = Bent();
        p.Distribute(new Sections());
    }

    [Fact]
    public void Two_samples_are_returned_unchanged_even_with_an_offset()
    {
        var list = new List<Vector2> { new(0, 0), new(1, 0) };
        var r = BezierPath.Arrange(list, reverse: false, startFraction: 0.5f);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0) }, r);
    }

    /// <summary>
    /// The circle has 101 samples, the last lying on the first. Dropping the first leaves 100, and
    /// a quarter turn moves 25 of them to the end, so the path starts at old sample 26. A copy of
    /// the new start then closes it, which keeps the count at 101.
    /// </summary>
    [Fact]
    public void A_closed_path_started_a_quarter_in_still_ends_where_it_starts()
    {
        var list = new List<Vector2>();
        for (int i = 0; i <= 100; i++)
        {
            float a = MathF.Tau * i / 100;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        // Copied beforehand so that the expected points hold even if Arrange changes the list it
        // is given.
        var original = list.ToArray();
        var r = BezierPath.Arrange(list, reverse: false, startFraction: 0.25f);
        Assert.Equal(101, r.Count);
        Assert.Equal(original[26], r[0]);
        Assert.Equal(r[0], r[^1]);
        Assert.Equal(original[100], r[74]); // the old end, 25 points before the moved ones
        Assert.Equal(original[1], r[75]);
    }

    [Fact]
    public void An_open_path_started_later_gets_one_straight_step_at_its_new_end()
    {
        var list = new List<Vector2> { new(0, 0), new(1, 0), new(2, 0), new(3, 0) };
        var r = BezierPath.Arrange(list, reverse: true, startFraction: 0.5f);
        // reversed: 3,2,1,0; drop 3; rotate by 2: 0,2,1 -> then extrapolate 1 + (1 - 2) = 0
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(1, 0), new Vector2(0, 0) }, r);
    }

    /// <summary>
    /// The unit line along x is doubled by the scale and turned by 90 degrees onto y, so it ends
    /// near (0, 2, 0) with length 2. Even a straight line is cut into more than ten points. A null
    /// path gives a polyline without points.
    /// </summary>
    [Fact]
    public void A_bezier_path_is_sampled_under_its_node_rotation_and_scale()
    {
        var node = new GameObject("step");
        node.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        node.Transform.LocalScale = new Vector3(2, 2, 1);
        var path = node.AddComponent<BezierPath>();
        Assert.True(path.SetSvg("M 0 0 L 1 0"));
        var poly = new Polyline(path, node.Transform);
        Assert.True(poly.Count > 10);
        Assert.Equal(2f, poly.Length, 2);
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), poly.LastPoint) < 0.01f, poly.LastPoint.ToString());
        Assert.Empty(new Polyline(null, node.Transform).Points);
    }

    /// <summary>
    /// Bad data must not throw: SetSvg returns false and logs, and the path can still be turned
    /// into a polyline of length 0.
    /// </summary>
    [Fact]
    public void Bad_path_data_leaves_an_empty_path_and_says_so()
    {
        var path = new GameObject("step").AddComponent<BezierPath>();
        Assert.False(path.SetSvg("M 0 0 Q"));
        Assert.True(LogLines.Contains("bad path data"));
        var poly = new Polyline(path, path.Transform);
        Assert.Equal(0f, poly.Length);
    }

    /// <summary>
    /// 61 points from x = -1.5 to 1.5 with a height of at most 0.1, so the line curves gently and
    /// has no zero-length segments.
    /// </summary>
    private static Polyline Wave()
    {
        var p = new Polyline();
        for (int i = 0; i <= 60; i++)
        {
            float x = -1.5f + 3f * i / 60;
            p.AddPoint(new Vector3(x, 0.1f * MathF.Sin(x * 3), 0));
        }
        return p;
    }

    /// <summary>
    /// The tier's axis runs along y through x = 0, z = r, so each vertex must keep the distance r
    /// from it in the xz plane. The mesh needs at least two vertices for each point to give the
    /// line its width.
    /// </summary>
    [Fact]
    public void A_guide_wrapped_round_a_tier_sits_on_the_cylinder()
    {
        const float r = 0.8f;
        var poly = Wave();
        var guide = Guideline.Create(new GameObject("surface").Transform);
        guide.Init(poly, r);
        var mesh = guide.Mesh!;
        Assert.True(mesh.VertexCount >= 2 * poly.Count);
        foreach (var v in mesh.Positions)
            Assert.Equal(r, MathF.Sqrt(v.X * v.X + (v.Z - r) * (v.Z - r)), 3);
        // The bag and sprinkles place points with the same mapping the mesh uses.
        foreach (var pt in poly.Points)
        {
            var m = RoundSurface.Map(pt, r);
            Assert.Equal(r, MathF.Sqrt(m.X * m.X + (m.Z - r) * (m.Z - r)), 4);
            Assert.Equal(pt.Y, m.Y, 5);
            Assert.Equal(SurfaceMapping.Map(pt, r), m);
        }
        // The scroll length is half the line's length plus 1. A line of length 4 would give 3.
        Assert.Equal(poly.Length * 0.5f + 1, guide.ScrollLength, 4);
        Assert.Same(guide.front!.Mesh, guide.back!.Mesh);
    }

    [Fact]
    public void The_round_mapping_turns_an_object_to_face_the_tier_and_is_flat_without_a_radius()
    {
        var go = new GameObject("bag");
        RoundSurface.Place(go.Transform, new Vector2(0.4f, 0.2f), 0f);
        Assert.Equal(new Vector3(0.4f, 0.2f, 0), go.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, go.Transform.LocalRotation);
        // The x coordinate is taken as arc length, so pi/2 on radius 1 is a quarter turn: x = sin
        // = 1 and z = 1 - cos = 1.
        RoundSurface.Place(go.Transform, new Vector2(MathF.PI * 0.5f, 0), 1f); // a quarter turn round a unit tier
        Assert.True(Vector3.Distance(new Vector3(1, 0, 1), go.Transform.LocalPosition) < 1e-5f);
        // Outward (-Z) of the turned object points away from the axis at (0, y, 1).
        var outward = Vector3.Transform(-Vector3.UnitZ, go.Transform.LocalRotation);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), outward) < 1e-5f, outward.ToString());
    }

    /// <summary>
    /// T runs downwards as the guide is animated, and the distance covered picks the section. Red
    /// holds the first 1 and blue the next 2, so 0.5 shows red and 1.5 shows blue. After 3.5 no
    /// section is left and blue stays, and at 4.2 the loop has passed 4.1 and T returns to 0.
    /// </summary>
    [Fact]
    public void The_guide_scrolls_and_steps_through_its_section_colours()
    {
        var poly = new Polyline();
        poly.AddPoint(Vector3.Zero);
        poly.AddPoint(new Vector3(4, 0, 0)); // scroll length 3
        var guide = Guideline.Create(null, Color.White);
        guide.Init(poly, 0);
        Color red = Color.FromHex("FF0000"), blue = Color.FromHex("0000FF");
        guide.Sections.Add(new GuideLineSection { Length = 1, Colors = { red } });
        guide.Sections.Add(new GuideLineSection { Length = 2, Colors = { blue } });
        var material = guide.renderer!.SharedMaterial!;

        guide.Animate(0.5f);
        Assert.Equal(-0.5f, guide.T, 5);
        Assert.Equal(red, material.Color);
        Assert.Equal(new Vector2(-0.5f, 0), material.MainTextureOffset);
        guide.Animate(1f);
        Assert.Equal(blue, material.Color);
        guide.Animate(2f); // -3.5: past every section, colour held
        Assert.Equal(blue, material.Color);
        guide.Animate(0.7f); // below -(1 + 3 + 0.1): the loop restarts
        Assert.Equal(0f, guide.T);
    }

    /// <summary>
    /// The 200 steps add up to a travel of 10, well past the scroll length of about 2.5, so the
    /// colour must last beyond the end of the line.
    /// </summary>
    [Fact]
    public void A_guide_without_sections_keeps_its_colour()
    {
        var poly = Wave();
        var guide = Guideline.Create(null);
        guide.Init(poly, 0);
        var c = Color.FromHex("8FCBFF");
        guide.SetColor(c);
        for (int i = 0; i < 200; i++) guide.Animate(0.05f);
        Assert.Equal(c, guide.CurrentColor);
    }

    /// <summary>
    /// Refresh refills the mesh it already has, so whoever holds the mesh sees the new shape. An
    /// empty polyline leaves that mesh with no vertices and does not replace it.
    /// </summary>
    [Fact]
    public void Refreshing_a_guide_reuses_its_mesh_and_an_empty_polyline_clears_it()
    {
        var guide = Guideline.Create(null);
        var poly = Wave();
        guide.Init(poly, 0);
        var mesh = guide.Mesh;
        guide.Refresh(poly, 0.8f);
        Assert.Same(mesh, guide.Mesh);
        guide.Refresh(new Polyline(), 0);
        Assert.Equal(0, mesh!.VertexCount);
        Assert.Null(PolylineMesh.GetMesh(0));
    }

    /// <summary>
    /// The parent stands at z = 0.6 and doubles z, so the guide needs a local z of -0.3: 0.6 + 2 *
    /// -0.3 = 0. Without dividing by the scale it would end up too low.
    /// </summary>
    [Fact]
    public void A_guide_under_a_raised_parent_is_lowered_back_onto_it()
    {
        var parent = new GameObject("step");
        parent.Transform.LocalPosition = new Vector3(0, 0, 0.6f);
        parent.Transform.LocalScale = new Vector3(1, 1, 2);
        var guide = Guideline.Create(parent.Transform);
        guide.Init(Wave(), 0);
        Assert.Equal(new Vector3(0, 0, -0.3f), guide.Transform.LocalPosition);
    }
}
