/*
 * Exercises the static Plugin wrapper: key check, liquid buffer, curve sampling and stroke meshes.
 * Plugin and PluginSettings hold their state statically, so each test starts and ends with a
 * reset. The tests that step the liquid or build a mesh call Validate first; curve sampling goes
 * without it. makeStrokeMesh returns a vertex count, and getMesh or FillMesh then copies out the
 * mesh just built, so the count and the copy must belong to the same build.
 */
using System.Numerics;
using Engine.Curves;
using Kestrova;

namespace Pavo.Tests.Native;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps others in "Liquid" from
/// changing the static state midway.
/// </summary>
[Collection("Liquid")]
public sealed class PluginTests : IDisposable
{
    public PluginTests() => Plugin.ResetForTests();

    public void Dispose()
    {
        // The key goes back even when an assertion fails while "short" is set, so later tests do
        // not inherit it.
        PluginSettings.Key = PluginSettings.DefaultKey;
        Plugin.ResetForTests();
    }

    [Fact]
    public void A_refused_key_leaves_the_library_unset_and_the_next_validate_retries()
    {
        PluginSettings.Key = "short";
        Plugin.Validate();
        Assert.False(Plugin.Initialized);

        PluginSettings.Key = PluginSettings.DefaultKey;
        // Nothing resets the plugin between the two calls, so this passes only if a refusal is not
        // remembered.
        Plugin.Validate();
        Assert.True(Plugin.Initialized);
    }

    [Fact]
    public void Validate_hands_over_the_liquid_buffer_which_each_step_rewrites()
    {
        Plugin.Validate();
        Plugin.resetLiquid();
        Plugin.pourLiquid(64, 64);
        Plugin.updateLiquid(1f / 90f);

        // Texels lie row by row, index x + y * LiquidResolution, so this reads the poured point
        // (64, 64); index 0 is the corner, which one step must leave empty.
        Assert.Equal(255, Plugin.LiquidPixels[64 + 64 * Plugin.LiquidResolution].A);
        Assert.Equal(0, Plugin.LiquidPixels[0].A);
    }

    [Fact]
    public void Quantitize_gives_256_samples_over_the_key_range()
    {
        var samples = Plugin.Quantitize(AnimationCurve.Linear(1, 0, 2, 10));

        Assert.Equal(256, samples.Length);
        // Sample i is taken at i/255 of the way from the first key to the last, both ends
        // included: here time 1 + i/255 and value 10 * i/255, so sample 100 is about 3.922.
        Assert.Equal(0f, samples[0]);
        Assert.Equal(10f, samples[255]);
        Assert.Equal(1000f / 255, samples[100], 3);
        Assert.All(Plugin.Quantitize(null), v => Assert.Equal(0f, v));
        // A single key spans no time, so its value fills the whole table.
        Assert.All(Plugin.Quantitize(new AnimationCurve(new Keyframe(0.4f, 0.25f))), v => Assert.Equal(0.25f, v));
    }

    [Fact]
    public void The_top_layout_puts_the_cream_on_a_y_up_cake_without_turning_its_faces_inside_out()
    {
        Plugin.Validate();
        var pts = Enumerable.Range(0, 101).Select(i => new Vector2(i * 0.01f, 0)).ToArray();
        var tip = TipProfile.Round();
        var widths = Enumerable.Repeat(0.1f, 256).ToArray();

        Vector3[] Build(MeshAxes axes)
        {
            // Set before the build, since the static layout decides the frame in which the
            // vertices come out.
            Plugin.MeshAxes = axes;
            int n = Plugin.makeStrokeMesh(pts, pts.Length, 1, 0, 0, 0, 0, 0, 0, widths, 256, tip.Points, tip.Normals, tip.Uvs,
                tip.Points.Length, tip.Segments, tip.SegmentCount, tip.TipSize, 0, 2, 1, 0, 0);
            var v = new Vector3[n];
            Plugin.getMesh(v, new Vector3[n], new Vector2[n], new int[Plugin.getMeshIndexCount()]);
            return v;
        }

        var local = Build(MeshAxes.SurfaceLocal);
        var top = Build(MeshAxes.TopXZ);

        Assert.True(local.Min(v => v.Z) < -0.05f);          // up is -Z in the surface frame
        Assert.True(top.Max(v => v.Y) > 0.05f);            // and +Y on a top
        Assert.True(top.Min(v => v.Y) >= -1e-6f);
        // (x, y, z) becomes (x, -z, y), for instance (0.3, 0.02, -0.1) becomes (0.3, 0.1, 0.02).
        // This is a pure rotation with determinant +1, so triangles keep their winding; negating
        // or swapping one axis alone would mirror them.
        for (int i = 0; i < local.Length; i++)
            Assert.Equal(new Vector3(local[i].X, -local[i].Z, local[i].Y), top[i]);
    }

    [Fact]
    public void FillMesh_hands_the_stroke_to_an_engine_mesh_without_allocating_per_frame()
    {
        Plugin.Validate();
        var pts = Enumerable.Range(0, 301).Select(i => new Vector2(i * 0.01f, 0)).ToArray();
        var tip = TipProfile.Star();
        var widths = Enumerable.Repeat(0.1f, 256).ToArray();
        var mesh = new Engine.Rendering.Mesh("stroke");
        // Called directly and never turned into a delegate, so its captures need no heap object
        // that would spoil the count below.
        int Build(float current) => Plugin.makeStrokeMesh(pts, pts.Length, 3, 0, 0, 0, 0, 0, 0, widths, 256, tip.Points, tip.Normals,
            tip.Uvs, tip.Points.Length, tip.Segments, tip.SegmentCount, tip.TipSize, 0, 2, current, 0.3f, 0.3f);

        // Building the full length first grows the buffers; the loop below goes from 0.1 to 3.0
        // and never needs more.
        Assert.True(Plugin.FillMesh(mesh, Build(3)));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 30; i++)
            Plugin.FillMesh(mesh, Build(i * 0.1f));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        int n = Build(1.5f);
        Plugin.FillMesh(mesh, n);
        Assert.Equal(n, mesh.VertexCount);
        Assert.Equal(Plugin.getMeshIndexCount(), mesh.IndexCount);
        // A stroke of zero length makes FillMesh return false and leave the mesh with its previous
        // n vertices.
        Assert.False(Plugin.FillMesh(mesh, Build(0)));
        Assert.Equal(n, mesh.VertexCount);
    }

    [Fact]
    public void Mesh_buffers_shrink_between_levels_to_what_was_asked_for_since_and_build_the_same_stroke_after()
    {
        Plugin.Validate();
        var tip = TipProfile.Star();
        var widths = Enumerable.Repeat(0.1f, 256).ToArray();
        Vector2[] Path(int n) => Enumerable.Range(0, n).Select(i => new Vector2(i * 0.01f, 0)).ToArray();
        int Build(Vector2[] pts, float current) => Plugin.makeStrokeMesh(pts, pts.Length, pts.Length * 0.01f, 0, 0, 0, 0, 0, 0, widths, 256,
            tip.Points, tip.Normals, tip.Uvs, tip.Points.Length, tip.Segments, tip.SegmentCount, tip.TipSize, 0, 2, current, 0.3f, 0.3f);
        var small = Path(60);
        var mesh = new Engine.Rendering.Mesh("stroke");
        Plugin.FillMesh(mesh, Build(small, 0.5f));
        // Copied now because the same mesh is filled again at the end.
        var before = (mesh.Positions.ToArray(), mesh.Indices.ToArray());

        // A level with one very long stroke grows every buffer...
        var big = Path(4000);
        int bigCount = Build(big, 40f);
        // The build grows the library's buffers, and this fill the managed scratch, so both
        // capacities can be checked.
        Plugin.FillMesh(new Engine.Rendering.Mesh("long"), bigCount);
        Assert.True(Plugin.MeshScratchCapacity >= bigCount && Kestrova.Native.meshCapacity() >= bigCount);
        // ...which the first trim keeps (that level may still be playing), and the next one gives back.
        Plugin.TrimMeshScratch();
        Assert.True(Plugin.MeshScratchCapacity >= bigCount);
        // No mesh is built between the trims, so the second finds no demand for the big size.
        Plugin.TrimMeshScratch();
        Assert.True(Plugin.MeshScratchCapacity < bigCount && Kestrova.Native.meshCapacity() < bigCount,
            $"{Plugin.MeshScratchCapacity} and {Kestrova.Native.meshCapacity()} vertices kept after a level of small strokes");

        // The small stroke comes out exactly as before: the library rewrites the indices it dropped.
        Plugin.FillMesh(mesh, Build(small, 0.5f));
        Assert.Equal(before.Item1, mesh.Positions.ToArray());
        Assert.Equal(before.Item2, mesh.Indices.ToArray());
    }
}
