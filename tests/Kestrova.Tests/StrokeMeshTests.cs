/*
 * Builds stroke meshes through StrokeCall and checks their geometry: the stretch covered,
 * cross-section, wrapping round a cylinder, twist, the settling of the fresh end, caps and
 * winding. A test changes a few StrokeCall fields, and BuildMesh runs the library and copies the
 * result into a MeshCopy to be measured. Vertices are laid out as rings of one tip profile each,
 * followed by the start cap and the end cap, and the index arithmetic here depends on that order.
 * The u coordinate holds the offset along the path, and height above the cake is -Z. The last
 * class checks that state left by earlier builds doesn't alter the indices.
 */
using System.Numerics;
using Kestrova;

namespace Kestrova.Tests;

public sealed class StrokeMeshTests : LibraryTest
{
    public static TheoryData<float, float, float, float, float> Ranges => new()
    {
        // start, current, maxLength, expected first u, expected last u
        { 0f, 1f, 2f, 0f, 1f },
        { 0.37f, 1.42f, 2f, 0.37f, 1.42f },
        { 0.5f, 5f, 2f, 0.5f, 2f },          // current past the end: clamped to maxLength
        { 0.5f, 1.8f, 1.5f, 0.5f, 1.5f },     // maxLength shorter than the points
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_mesh_covers_exactly_start_to_current_and_never_passes_maxLength(float start, float current, float max, float first, float last)
    {
        // StrokeCall's default path is 2 long, so the last u is the smaller of current and
        // maxLength: 5 against 2 gives 2, and 1.8 against 1.5 gives 1.5.
        var call = new StrokeCall { Start = start, Current = current, MaxLength = max };

        var mesh = call.BuildMesh();

        Assert.Equal(first, mesh.Uvs.Min(uv => uv.X), 4);
        Assert.Equal(last, mesh.Uvs.Max(uv => uv.X), 4);
        // The path runs along +x from the origin, so x is the offset; the profile only adds across and up.
        Assert.InRange(mesh.Vertices.Min(v => v.X), first - 1e-4f, first + 1e-4f);
        Assert.InRange(mesh.Vertices.Max(v => v.X), last - 1e-4f, last + 1e-4f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 3f)]          // starts at the very end
    public void An_empty_range_builds_nothing(float start, float current)
    {
        var call = new StrokeCall { Start = start, Current = current };

        Assert.Equal(0, call.Build());
        // The index count must drop to zero as well, or a caller would fetch triangles for a mesh
        // that has no vertices.
        Assert.Equal(0, Native.getMeshIndexCount());
    }

    [Fact]
    public void Consecutive_segments_meet_where_one_ends_and_the_next_starts()
    {
        // BuildMesh copies the arrays out, so a stays intact while b is built by the same library
        // state.
        var a = new StrokeCall { Start = 0, Current = 0.8f }.BuildMesh();
        var b = new StrokeCall { Start = 0.8f, Current = 1.6f }.BuildMesh();

        Assert.Equal(0.8f, a.Uvs.Max(uv => uv.X), 4);
        Assert.Equal(0.8f, b.Uvs.Min(uv => uv.X), 4);
    }

    [Fact]
    public void The_cross_section_is_the_tip_sized_by_the_width_samples()
    {
        // Width grows linearly from 0.05 at the start of the path to 0.15 at its end (length 2).
        var widths = Enumerable.Range(0, 256).Select(i => 0.05f + 0.1f * i / 255f).ToArray();
        // The 256 width samples span the whole path, not just the built part, so Current is set to
        // the full length of 2.
        var call = new StrokeCall { Widths = widths, Current = 2 };

        var mesh = call.BuildMesh();

        int per = call.Tip.Points.Length;
        foreach (float target in new[] { 0.5f, 1.0f, 1.5f })
        {
            var ring = mesh.Ring(target, per);
            float s = mesh.RingOffset(target, per);
            Assert.InRange(s, target - 0.05f, target + 0.05f);
            // The width is worked out for the offset of the ring found, not for the target, since
            // rings needn't fall exactly on it. At s = 1 it is 0.05 + 0.1 * 1 / 2 = 0.1.
            float expected = 0.05f + 0.1f * s / 2;
            float across = ring.Max(v => v.Y) - ring.Min(v => v.Y);
            float height = ring.Max(v => -v.Z);
            Assert.Equal(expected, across, 3);
            // The round nozzle is pressed flat at its base, so it stands a little lower than wide.
            Assert.Equal(expected * 0.94f, height, 3);
            Assert.True(ring.Min(v => -v.Z) >= -1e-6f, "cream never sinks into the cake");
        }
    }

    [Fact]
    public void Wrapped_vertices_are_the_flat_ones_mapped_onto_the_cylinder()
    {
        const float radius = 1.5f;
        var points = Paths.Straight(new Vector2(-2, 0.3f), new Vector2(2, -0.2f), 0.01f);
        // Radius stays 0 here, which gives the flat mesh; both calls must otherwise match so that
        // vertex i means the same point in each.
        var flat = new StrokeCall { Points = points, Current = 4, Tip = TipProfile.Star() }.BuildMesh();
        var round = new StrokeCall { Points = points, Current = 4, Tip = TipProfile.Star(), Radius = radius }.BuildMesh();

        Assert.Equal(flat.Vertices.Length, round.Vertices.Length);
        int capCentres = 2;
        int ringVertices = flat.Vertices.Length - capCentres;
        for (int i = 0; i < ringVertices; i++)
        {
            Vector3 f = flat.Vertices[i];
            // Map takes a height that grows upwards, while the mesh has up as -Z, hence the sign
            // change.
            Vector3 expected = SurfaceMapping.Map(f.X, f.Y, -f.Z, radius);
            Assert.True(Vector3.Distance(expected, round.Vertices[i]) < 2e-4f, $"vertex {i}: {round.Vertices[i]} vs {expected}");
            // On or outside the tier's side, by exactly the cream's height.
            float fromAxis = new Vector2(round.Vertices[i].X, round.Vertices[i].Z - radius).Length();
            // The cylinder's axis runs along y through x = 0, z = radius. Since f.Z is minus the
            // height, radius - f.Z is the radius plus the height.
            Assert.Equal(radius - f.Z, fromAxis, 3);
        }
        Assert.Equal(0, round.MiswoundTriangles());
    }

    [Fact]
    public void A_flat_tip_lies_on_the_cylinder_of_the_given_radius()
    {
        const float radius = 0.8f;
        // Both profile points have height 0, so the whole ribbon, caps included, must lie at
        // exactly the radius from the axis.
        var ribbon = new TipProfile([new(-0.5f, 0), new(0.5f, 0)], [new(0, 1), new(0, 1)], [0, 1], [0, 2]);
        var call = new StrokeCall { Tip = ribbon, Radius = radius, Current = 2 };

        var mesh = call.BuildMesh();

        Assert.All(mesh.Vertices, v => Assert.Equal(radius, new Vector2(v.X, v.Z - radius).Length(), 4));
    }

    [Fact]
    public void Twist_turns_the_profile_about_its_centre_along_the_stroke()
    {
        // A ring profile round its own centre stays on the same circle whatever the twist, so only the turn shows.
        var tip = TipProfile.Round(24, flatBase: 0);
        const float twist = MathF.PI;   // half a turn per unit
        var plain = new StrokeCall { Tip = tip, Current = 1.5f }.BuildMesh();
        // TwistUv is zeroed to leave the turning of the profile as the only twist in the call.
        var twisted = new StrokeCall { Tip = tip, Current = 1.5f, Twist = twist, TwistUv = 0 }.BuildMesh();
        int per = tip.Points.Length;

        foreach (float target in new[] { 0.25f, 0.5f, 1.0f })
        {
            // The ring index found in the plain mesh is used for both meshes, which works only
            // while twisting leaves the ring layout alone; the equal u below confirms it.
            int ring = plain.NearestRing(target, per);
            float s = plain.Uvs[ring].X;
            Assert.Equal(s, twisted.Uvs[ring].X);
            for (int j = 0; j < per; j++)
            {
                Vector3 p = plain.Vertices[ring + j], t = twisted.Vertices[ring + j];
                // Half the default width of 0.1: with no flat base the round profile's centre sits
                // this far above the cake.
                float centre = 0.05f;
                float a0 = MathF.Atan2(-p.Z - centre, p.Y);
                float a1 = MathF.Atan2(-t.Z - centre, t.Y);
                // Atan2 jumps from pi to -pi, so the raw difference can be off by a full turn. At
                // s = 0.5 the expected turn is pi / 2.
                float turn = Wrap(a1 - a0);
                // The profile's x axis is the left of travel (+Y here), its y axis is up (-Z).
                Assert.True(MathF.Abs(Wrap(turn - twist * s)) < 0.02f, $"s={s} point {j}: turned {turn}, expected {twist * s}");
            }
        }
        Assert.Equal(0, twisted.MiswoundTriangles());
    }

    [Fact]
    public void Without_a_twist_the_colour_bands_turn_in_the_texture_instead()
    {
        var mesh = new StrokeCall { Twist = 0, TwistUv = 2, Current = 1 }.BuildMesh();
        var tip = TipProfile.Round(12);

        // The bound leaves out both caps, each a copy of a ring plus a centre vertex, because the
        // formula below is checked for ring vertices only.
        for (int v = 0; v < mesh.Vertices.Length - 2 * (tip.Points.Length + 1); v++)
        {
            float s = mesh.Uvs[v].X;
            // The remainder finds the profile point within its ring. The shift isn't wrapped to
            // 0..1: with TwistUv 2, the offset 0.5 adds a full 1.
            float expected = tip.Uvs[v % tip.Points.Length] + 2 * s;
            Assert.Equal(expected, mesh.Uvs[v].Y, 4);
        }
    }

    [Fact]
    public void The_fresh_end_hangs_and_thins_then_settles()
    {
        var fresh = new StrokeCall { Current = 1.5f, FallTime = 0.3f, ScaleTime = 0.3f }.BuildMesh();
        var settled = new StrokeCall { Current = 1.5f, FallTime = 0, ScaleTime = 0 }.BuildMesh();
        var half = new StrokeCall { Current = 1.5f, FallTime = 0.15f, ScaleTime = 0.15f }.BuildMesh();

        int per = TipProfile.Round(12).Points.Length;
        // Up is -Z, so the lowest point of a ring is the one with the largest Z.
        float Lowest(MeshCopy m, float s) => m.Ring(s, per).Max(v => v.Z);
        float Across(MeshCopy m, float s)
        {
            var ring = m.Ring(s, per);
            return ring.Max(v => v.Y) - ring.Min(v => v.Y);
        }

        // Just behind the end the cream floats (its lowest point is above the cake, -Z is up) and is thinner.
        Assert.True(-Lowest(fresh, 1.42f) > 0.01f);
        // Offset 1.42 is 0.08 behind the end at 1.5, and full width is 0.1, so a value below 0.08
        // shows clear thinning.
        Assert.True(Across(fresh, 1.42f) < 0.08f);
        // Halving the remaining time must bring the cream closer to the cake, though not yet onto
        // it by any stated amount.
        Assert.True(-Lowest(half, 1.42f) < -Lowest(fresh, 1.42f));
        // Far behind, and once the times ran out, it lies on the cake at full width.
        Assert.Equal(0f, -Lowest(fresh, 0.4f), 4);
        Assert.Equal(0.1f, Across(fresh, 0.4f), 3);
        Assert.Equal(0f, -Lowest(settled, 1.42f), 4);
        Assert.Equal(0.1f, Across(settled, 1.42f), 3);
    }

    [Theory]
    [InlineData("round")]
    [InlineData("star")]
    public void Sides_and_closed_ends_face_outwards(string nozzle)
    {
        var tip = nozzle == "star" ? TipProfile.Star() : TipProfile.Round();
        // A curve that bends both ways tests the winding on left and right turns alike.
        var curve = Paths.Sample(SvgPathParser.Parse("M 0 0 C 1 1 2 -1 3 0"));
        var mesh = new StrokeCall { Points = curve, Tip = tip, Current = 2.5f }.BuildMesh();

        Assert.Equal(0, mesh.MiswoundTriangles());
        // Layout: the rings, then the start cap and the end cap (ring copy + centre each).
        int per = tip.Points.Length;
        int rings = (mesh.Vertices.Length - 2 * (per + 1)) / per;
        Vector3 RingCentre(int r) => mesh.Vertices.Skip(r * per).Take(per).Aggregate(Vector3.Zero, (a, v) => a + v) / per;
        // The travel direction at each end is estimated from the centres of the two outermost
        // rings.
        Vector3 endDirection = Vector3.Normalize(RingCentre(rings - 1) - RingCentre(rings - 2));
        Vector3 startDirection = Vector3.Normalize(RingCentre(1) - RingCentre(0));
        Assert.True(Vector3.Dot(mesh.Normals[^1], endDirection) > 0.99f);
        // The start cap follows the rings, so its centre comes after rings * per ring vertices and
        // per copied ones. It must face against the travel; the end cap's centre is the very last
        // vertex.
        Assert.True(Vector3.Dot(mesh.Normals[rings * per + per], startDirection) < -0.99f);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
    }

    [Fact]
    public void A_stroke_too_detailed_for_one_mesh_is_thinned_to_fit_16_bit_indices()
    {
        var call = new StrokeCall
        {
            Points = Paths.Straight(Vector2.Zero, new Vector2(100, 0), 0.01f),
            Current = 100,
            Tip = TipProfile.Star(12, samplesPerRidge: 8),
        };

        // The line has about 10,000 points, each of which would carry a full ring of this finely
        // sampled tip.
        int n = call.Build();

        Assert.InRange(n, 1, MeshBuffer.MaxVertices);
        var mesh = MeshCopy.Fetch(n);
        // Thinning may drop rings in between but must not shorten the stroke.
        Assert.Equal(100f, mesh.Uvs.Max(uv => uv.X), 3);
    }

    [Fact]
    public void Bad_arguments_give_no_mesh_or_skip_the_bad_piece()
    {
        // NaN fails every ordered comparison, so a plain range check on the offsets could let it
        // through.
        Assert.Equal(0, new StrokeCall { Current = float.NaN }.Build());
        Assert.Equal(0, new StrokeCall { Widths = [] }.Build());
        Assert.Equal(0, new StrokeCall { Points = [Vector2.Zero] }.Build());
        // A tip segment pointing past the tip's points is skipped; the valid one still builds.
        var tip = TipProfile.Round(8);
        var broken = new TipProfile(tip.Points, tip.Normals, tip.Uvs, [0, tip.Points.Length, 5, 100]);
        Assert.True(new StrokeCall { Tip = broken }.Build() > 0);
        Assert.NotEmpty(Messages);
    }

    [Fact]
    public void Rebuilding_a_growing_stroke_allocates_nothing()
    {
        var call = new StrokeCall { Points = Paths.Straight(Vector2.Zero, new Vector2(6, 0), 0.01f), Tip = TipProfile.Star(), Current = 6 };
        // The first build already uses the full length, so buffers have reached their largest size
        // before counting starts. The loop then grows from 0.1 to 6.
        call.Build();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 60; i++)
        {
            call.Current = i * 0.1f;
            call.Build();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Brings an angle into -pi..pi by whole turns, so that 1.5 pi becomes -0.5 pi and nearly equal
    /// directions compare as nearly equal.
    /// </summary>
    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}

public sealed class StrokeIndexReuseTests : LibraryTest
{
    [Fact]
    public void Indices_kept_from_earlier_builds_match_a_fresh_build()
    {
        var star = TipProfile.Star();
        // The order matters: the same tip shrinks and grows again, then the tip changes, and then
        // a guideline mesh comes in between.
        var sequence = new (TipProfile tip, float current, bool guide)[]
        {
            (star, 1.8f, false), (star, 0.6f, false), (star, 1.2f, false), (TipProfile.Round(), 1.0f, false),
            (star, 1.5f, true), (star, 1.9f, false),
        };
        foreach (var (tip, current, guide) in sequence)
        {
            if (guide)
                Native.makeGuidelineMesh(Paths.Straight(Vector2.Zero, Vector2.One, 0.01f), 142, 1.41f, 0.1f, 0);
            var reused = new StrokeCall { Tip = tip, Current = current }.BuildMesh();
            // The reset drops whatever the earlier builds left, giving the reference. The next
            // entry then starts from the state of this fresh build, not from the reused one.
            Native.ResetState();
            var fresh = new StrokeCall { Tip = tip, Current = current }.BuildMesh();
            Assert.Equal(fresh.Indices, reused.Indices);
            Assert.Equal(0, reused.MiswoundTriangles());
        }
    }
}
