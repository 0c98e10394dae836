/*
 * Checks that combining placed meshes transforms each part and keeps its indices and winding
 * consistent. Every placement joins the same quad twice, first unmoved and then placed, so the
 * checks look at vertices 4 to 7 and the triangles after the first two.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshCombinerTests
{
    /// <summary>
    /// Takes the normal from the index order alone, so a triangle wound the wrong way gives the
    /// opposite vector.
    /// </summary>
    private static Vector3 FaceNormal(Mesh m, int triangle)
    {
        var p = m.Positions; var i = m.Indices;
        var a = p[i[triangle * 3]]; var b = p[i[triangle * 3 + 1]]; var c = p[i[triangle * 3 + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    public static TheoryData<string, Matrix4x4, Vector3> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(1, 2, 3), Vector3.UnitZ },
        { "turned", Matrix4x4.CreateRotationY(MathF.PI / 2), Vector3.UnitX },
        { "squashed", Matrix4x4.CreateScale(3f, 0.5f, 2f), Vector3.UnitZ },
        { "mirrored", Matrix4x4.CreateScale(1f, 1f, -1f), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_part_keeps_its_shape_its_normals_and_its_front_face(string _, Matrix4x4 placement, Vector3 facing)
    {
        var quad = MeshFactory.Quad();
        // The mirrored placement reverses each triangle's winding, so its indices must be
        // reordered for the front face to agree with the normals.
        var mesh = MeshCombiner.Combine(new[] { (quad, Matrix4x4.Identity), (quad, placement) });

        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(Vector3.Transform(quad.Positions[k], placement), mesh.Positions[4 + k]);
            Assert.Equal(quad.Uvs[k], mesh.Uvs[4 + k]);
            Assert.True(Vector3.Distance(facing, mesh.Normals[4 + k]) < 1e-5f, $"normal {mesh.Normals[4 + k]}");
        }
        // The second part's triangles point where its normals do, and index its own vertices.
        Assert.True(Vector3.Dot(FaceNormal(mesh, 2), facing) > 0.99f);
        Assert.All(mesh.Indices.ToArray()[6..], i => Assert.InRange(i, 4, 7));
    }

    [Fact]
    public void More_vertices_than_one_mesh_holds_are_refused()
    {
        var big = MeshFactory.Sphere(1f, 200, 100);
        // Integer division plus one always passes the limit, whatever the sphere's vertex count v:
        // (max / v + 1) * v > max.
        var parts = Enumerable.Repeat((big, Matrix4x4.Identity), Mesh.MaxIndexedVertices / big.VertexCount + 1).ToArray();
        Assert.Throws<ArgumentException>(() => MeshCombiner.Combine(parts));
    }
}
