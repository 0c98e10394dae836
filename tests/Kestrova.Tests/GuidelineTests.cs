/*
 * Tests the guide ribbon built along a curve and the mapping that wraps flat points around a
 * cylinder. Build makes a ribbon from the sampled curve and fetches a copy of it, and the tests
 * compare its vertices with the curve or with SurfaceMapping. A radius of 0 means a flat surface
 * in both; otherwise the cylinder's axis runs along Y at z = radius.
 */
using System.Numerics;
using Kestrova;

namespace Kestrova.Tests;

public sealed class GuidelineTests : LibraryTest
{
    private static readonly Vector2[] Curve = Paths.Sample(SvgPathParser.Parse("M -1 0 C 0 1 1 -1 2 0"));

    private static MeshCopy Build(float radius, float width = 0.1f)
    {
        int n = Native.makeGuidelineMesh(Curve, Curve.Length, Paths.Length(Curve), width, radius);
        // Each curve point yields two vertices, 2i and 2i + 1, one on each edge of the ribbon. The
        // tests index the mesh by this order.
        Assert.Equal(Curve.Length * 2, n);
        // Copied out at once, so a flat and a round ribbon can be compared after two builds.
        return MeshCopy.Fetch(n);
    }

    [Fact]
    public void A_flat_ribbon_of_the_guide_width_with_u_at_half_the_distance()
    {
        var mesh = Build(radius: 0);

        float distance = 0;
        for (int i = 0; i < Curve.Length; i++)
        {
            if (i > 0)
                distance += Vector2.Distance(Curve[i - 1], Curve[i]);
            Vector3 a = mesh.Vertices[2 * i], b = mesh.Vertices[2 * i + 1];
            Assert.Equal(0.1f, Vector3.Distance(a, b), 2);
            Assert.Equal(0f, a.Z);
            Assert.True(Vector2.Distance(new Vector2((a.X + b.X) / 2, (a.Y + b.Y) / 2), Curve[i]) < 1e-4f);
            // U is half the distance walked along the curve, so after a length of 2 it has
            // advanced by 1.
            Assert.Equal(distance * 0.5f, mesh.Uvs[2 * i].X, 4);
            Assert.Equal((0f, 1f), (mesh.Uvs[2 * i].Y, mesh.Uvs[2 * i + 1].Y));
        }
        // Two triangles, six indices, join each pair of neighbouring points.
        Assert.Equal((Curve.Length - 1) * 6, mesh.Indices.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(0, mesh.MiswoundTriangles());
    }

    [Fact]
    public void On_a_round_surface_every_vertex_sits_on_the_cylinder()
    {
        const float radius = 1.2f;
        var flat = Build(radius: 0);
        var round = Build(radius);

        for (int i = 0; i < round.Vertices.Length; i++)
        {
            Vector3 v = round.Vertices[i];
            // Subtracting the radius from Z moves the axis to the origin; the distance left in the
            // XZ plane must then be the radius.
            Assert.Equal(radius, new Vector2(v.X, v.Z - radius).Length(), 4);
            Assert.True(Vector3.Distance(SurfaceMapping.Map(flat.Vertices[i].X, flat.Vertices[i].Y, 0, radius), v) < 1e-5f);
        }
        Assert.Equal(0, round.MiswoundTriangles());
    }

    [Fact]
    public void Fewer_than_two_points_build_nothing()
    {
        Assert.Equal(0, Native.makeGuidelineMesh(Curve, 1, 0, 0.1f, 0));
        // Two equal points span no length and count as one, so they build nothing either.
        Assert.Equal(0, Native.makeGuidelineMesh([Vector2.One, Vector2.One], 2, 0, 0.1f, 0));
    }
}

public sealed class SurfaceMappingTests
{
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 2f)]
    [InlineData(-3f, 2f)]
    [InlineData(2.5f, 1f)]
    public void Points_go_onto_the_tier_and_tools_turn_to_face_its_axis(float x, float radius)
    {
        Vector3 p = SurfaceMapping.Map(x, 0.7f, 0, radius);
        Vector3 outward = SurfaceMapping.MapDirection(-Vector3.UnitZ, x, radius);

        Assert.Equal(radius, new Vector2(p.X, p.Z - radius).Length(), 4);
        Assert.Equal(0.7f, p.Y);
        // Arc length along the side equals x.
        Assert.Equal(x / radius, MathF.Atan2(p.X, radius - p.Z), 4);
        Assert.True(Vector3.Distance(Vector3.Normalize(p - new Vector3(0, p.Y, radius)), outward) < 1e-4f);
        // The tool's turn carries its outward direction (-Z) onto the surface normal there.
        Vector3 turned = Vector3.Transform(-Vector3.UnitZ, SurfaceMapping.Turn(x, radius));
        Assert.True(Vector3.Distance(turned, outward) < 1e-4f);
    }

    [Fact]
    public void A_flat_surface_keeps_the_point_and_does_not_turn()
    {
        Assert.Equal(new Vector3(1, 2, -0.5f), SurfaceMapping.Map(1, 2, 0.5f, 0));
        // With a radius of 0 the angle x / radius does not exist, so a flat surface needs its own
        // answer of 0.
        Assert.Equal(0f, SurfaceMapping.Yaw(3, 0));
    }
}
