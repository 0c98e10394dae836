/*
 * Checks that StaticBatching.Combine joins child renderers that share a material and shadow
 * setting into one mesh, and leaves the others enabled. The test builds a scaled and shifted root
 * with four quads, combines them, then finds the joined renderer by its material and shadow flag
 * and inspects its geometry.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class StaticBatchingTests : TestRuntime
{
    [Fact]
    public void Props_sharing_a_material_become_one_mesh_in_the_root_s_space_and_the_rest_stay_apart()
    {
        var root = new GameObject("Room");
        // Scale and offset make root space differ from world space: A's left edge is -1.5 in the
        // root but 2 * -1.5 + 5 = 2 in the world.
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        root.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var pink = Material.Create("Lit", Color.White);
        var mint = Material.Create("Lit", Color.Black);
        var a = MeshRenderer.Create("A", MeshFactory.Quad(1f, 1f), pink, root.Transform);
        a.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        var b = MeshRenderer.Create("B", MeshFactory.Quad(1f, 1f), pink, root.Transform);
        b.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        b.Transform.LocalRotation = MathX.Euler(0f, 90f, 0f); // facing +x now
        var lone = MeshRenderer.Create("C", MeshFactory.Quad(1f, 1f), mint, root.Transform);
        var noShadow = MeshRenderer.Create("D", MeshFactory.Quad(1f, 1f), pink, root.Transform);
        noShadow.CastShadows = false;

        Assert.Equal(2, StaticBatching.Combine(root.Transform));

        Assert.False(a.Enabled);
        Assert.False(b.Enabled);
        Assert.True(lone.Enabled);
        Assert.True(noShadow.Enabled); // it casts no shadow: not joined with the ones that do
        var joined = root.GetComponentsInChildren<MeshRenderer>().Single(r => r.Enabled && r.SharedMaterial == pink && r.CastShadows);
        var mesh = joined.Mesh!;
        // Two quads of 4 vertices and 6 indices each.
        Assert.Equal(8, mesh.VertexCount);
        Assert.Equal(12, mesh.IndexCount);
        // Vertices in the root's space: A's quad spans x -1.5…-0.5, B's turned quad stands at x = 1.
        Assert.Equal(-1.5f, mesh.Positions.ToArray().Min(p => p.X), 4);
        Assert.Equal(1f, mesh.Positions.ToArray().Max(p => p.X), 4);
        // Vertex 4 is the first one after A's four, so it belongs to B and must carry B's turned
        // normal.
        Assert.Equal(new Vector3(1f, 0f, 0f), mesh.Normals[4], new Vector3Comparer());
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;
        /// <summary>
        /// Nearly equal vectors must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
