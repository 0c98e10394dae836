/*
 * Checks the cream of a single segment and the reuse of its mesh, without a piping step around it.
 * A stroke is created and initialised with a path, then Advance lengthens it and the next frame
 * rebuilds its mesh. Destroying a stroke hands the mesh to a static pool, from which the next
 * stroke takes one, so tests that compare meshes depend on the order of destroying, stepping and
 * creating. The later classes cover shedding spare room from a finished level and the rules by
 * which the pool picks and trims.
 */
using System.Numerics;
using Engine;
using Kestrova;
using Pavo;

namespace Game.Tests.Piping;

public class StrokeDisplayTests : PipingTest
{
    private static readonly Vector2[] Path = { new(0, 0), new(1, 0), new(2, 0.5f), new(3, 0) };

    /// <summary>
    /// Makes a one-colour segment with an even width of 0.2 and a star tip. An empty path is
    /// allowed and takes zero as its first point, since there is no path[0] to read.
    /// </summary>
    private StrokeDisplay NewStroke(Vector2[] path, float start = 0)
    {
        var s = StrokeDisplay.Create(new GameObject("Display").Transform);
        var widths = Enumerable.Repeat(0.2f, StrokeDisplay.WidthCount).ToArray();
        float length = Polyline.Measure(path);
        s.Init(path, length, 0, start, start, path.Length > 0 ? path[0] : Vector2.Zero, 0, StrokeTip.From(TipProfile.Star()), widths, 0,
            new[] { Color.FromHex("FF7FA8") }, null, null);
        return s;
    }

    [Fact]
    public void NothingPipedYet_OrNoPath_ShowsNoMesh()
    {
        var s = NewStroke(Path);
        s.UpdateMesh();
        Assert.Null(s.meshRenderer!.Mesh);
        var empty = NewStroke(Array.Empty<Vector2>());
        // Advancing cannot help here: with no points there is nothing to build a mesh from.
        empty.Advance(1);
        empty.UpdateMesh();
        Assert.Null(empty.meshRenderer!.Mesh);
        Assert.Null(StrokeDisplay.GetMesh(0));
    }

    [Fact]
    public void Advance_RestartsTheFreshEnd_WhichSettlesAndThenStopsUpdating()
    {
        var s = NewStroke(Path);
        s.Advance(0.5f);
        // Advance switches the component back on, which is what makes the next frame update the
        // mesh.
        Assert.True(s.Enabled);
        Assert.Equal(BrushConfig.Instance.FallTime, s.FallTime, 4);
        Step();
        Assert.NotNull(s.meshRenderer!.Mesh);
        int growing = s.VertexCount;
        Assert.True(growing > 0);
        // With no further Advance the fresh end runs out its time, here within 26 frames or 0.433
        // s, and the stroke then disables itself to save the updates.
        Step(25);
        Assert.False(s.Enabled);
        Assert.Equal(0f, s.FallTime);
        Assert.Equal(0f, s.ScaleTime);
    }

    [Fact]
    public void Preview_ShowsTheFinishedSection_WithoutTheFreshEnd()
    {
        var s = NewStroke(Path);
        s.ShowPreview(2f);
        Assert.Equal(0f, s.FallTime);
        Assert.Equal(0f, s.ScaleTime);
        Assert.Equal(2f, s.Current);
        Assert.NotNull(s.meshRenderer!.Mesh);
        // On a stroke being piped this call would set FallTime back to its full value, as the test
        // above shows.
        s.Advance(0.5f);
        Assert.Equal(0f, s.FallTime); // a preview never settles again
    }

    [Fact]
    public void Piping_DrawsOverTheGuide_AndFinishedCreamUnderIt()
    {
        var s = NewStroke(Path);
        s.OverGuideline();
        Assert.Equal(StrokeDisplay.OverGuideQueue, s.StrokeMaterial!.RenderQueue);
        s.UnderGuideLine();
        Assert.Equal(StrokeDisplay.UnderGuideQueue, s.StrokeMaterial.RenderQueue);
    }

    [Fact]
    public void BandTexture_HasEqualBands_ColourZeroAtTheBottom()
    {
        var t = StrokeDisplay.BandTexture(new[] { Color.FromHex("FF0000"), Color.FromHex("0000FF") });
        Assert.Equal(1f, t.GetPixel(0, 0).R, 2);
        Assert.Equal(1f, t.GetPixel(0, t.Height - 1).B, 2);
        // Both arrays are new objects with equal colours, so the texture is cached by the colours
        // and not by the array.
        Assert.Same(t, StrokeDisplay.BandTexture(new[] { Color.FromHex("FF0000"), Color.FromHex("0000FF") }));
    }

    [Fact]
    public void GrowingStroke_AllocatesNothingPerFrame_AndItsMeshIsReused()
    {
        var long1 = Enumerable.Range(0, 200).Select(i => new Vector2(i * 0.03f, MathF.Sin(i * 0.1f) * 0.4f)).ToArray();
        var first = NewStroke(long1);
        // 120 advances of 0.05 pipe 6 units, so the mesh has held more than the second stroke will
        // need.
        for (int i = 0; i < 120; i++) { first.Advance(0.05f); Step(); }
        var mesh = first.Mesh;
        GameObject.Destroy(first.GameObject);
        // The frame lets the destruction take effect, so that the mesh is back in the pool before
        // the next stroke asks for one.
        Step();

        // A new segment takes the pooled mesh; growing it frame by frame allocates nothing.
        var second = NewStroke(long1);
        Assert.Same(mesh, second.Mesh);
        // Ten frames of warm-up keep the costs of starting a stroke out of the measurement. With
        // the 60 measured ones the stroke reaches 3.5 units, less than the mesh held before.
        for (int i = 0; i < 10; i++) { second.Advance(0.05f); Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { second.Advance(0.05f); Step(); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.VertexCount > 0);
        Assert.Equal(0, allocated);
    }
}

/// <summary>
/// Covers Shed, which cuts the meshes of a finished level down to what they show, and what that
/// means for the next stroke that gets such a mesh.
/// </summary>
public class FinishedLevelTests : PipingTest
{
    [Fact]
    public void A_finished_cake_keeps_only_the_cream_it_shows_and_its_meshes_go_back_to_the_pool_honestly()
    {
        var level = new GameObject("Level");
        var path = Enumerable.Range(0, 200).Select(i => new Vector2(i * 0.03f, MathF.Sin(i * 0.1f) * 0.4f)).ToArray();
        var s = StrokeDisplay.Create(level.Transform);
        var widths = Enumerable.Repeat(0.2f, StrokeDisplay.WidthCount).ToArray();
        s.Init(path, Polyline.Measure(path), 0, 0, 0, path[0], 0, StrokeTip.From(TipProfile.Star()), widths, 0,
            new[] { Color.FromHex("FF7FA8") }, null, null);
        // Piped a third of the way: the mesh was reserved for the whole path.
        for (int i = 0; i < 40; i++) { s.Advance(0.05f); Step(); }
        // Half a second lets the fresh end settle; otherwise the positions could still change
        // between the two copies for a reason other than Shed.
        Step(30);
        var shown = s.Mesh!.Positions.ToArray();
        Assert.True(FinishedLevel.Shed(level) > 0);
        Assert.Equal(shown, s.Mesh!.Positions.ToArray());
        Assert.Equal(0, FinishedLevel.Shed(level)); // nothing more to give

        // Handed back, the mesh claims no more room than it has: a segment that needs more grows it at its start.
        var mesh = s.Mesh;
        // From here the trimmed mesh goes through the pool, which must know its reduced capacity
        // and not the one it had while piping.
        GameObject.Destroy(level);
        Step();
        var next = StrokeDisplay.Create(new GameObject("Next").Transform);
        next.Init(path, Polyline.Measure(path), 0, 0, 0, path[0], 0, StrokeTip.From(TipProfile.Star()), widths, 0,
            new[] { Color.FromHex("FF7FA8") }, null, null);
        Assert.Same(mesh, next.Mesh);
        // Any growing has to happen in these 5 frames. The measured ones go on to 3.25 units, past
        // the 2 units the trimmed mesh was cut to, so a late enlargement would show up as
        // allocation.
        for (int i = 0; i < 5; i++) { next.Advance(0.05f); Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) { next.Advance(0.05f); Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Covers the choice of a free mesh by capacity. The pool is static, and the exact counts below
/// hold only if it is empty when a test starts.
/// </summary>
public class StrokeMeshPoolTests : PipingTest
{
    /// <summary>
    /// Puts an empty mesh into the pool under a claimed capacity, with three indices for each
    /// vertex; the pool goes by these numbers.
    /// </summary>
    private static Engine.Rendering.Mesh Pooled(int vertices)
    {
        var mesh = new Engine.Rendering.Mesh("stroke") { IsDynamic = true };
        StrokeMeshPool.Return(mesh, vertices, vertices * 3);
        return mesh;
    }

    [Fact]
    public void A_segment_takes_the_smallest_mesh_that_holds_it_else_the_largest_to_grow()
    {
        var small = Pooled(100);
        var mid = Pooled(1_000);
        var big = Pooled(10_000);

        // Both 1,000 and 10,000 vertices would do; the smaller is taken and the larger stays for
        // bigger requests.
        var (fit, v, _) = StrokeMeshPool.Take(500, 1_500);
        Assert.Same(mid, fit);
        Assert.Equal(1_000, v);
        // Nothing holds 50,000, so the largest is handed out with its real capacity of 10,000,
        // which tells the caller that it has to grow.
        var (grow, gv, _) = StrokeMeshPool.Take(50_000, 150_000);
        Assert.Same(big, grow);
        Assert.Equal(10_000, gv);
        // Indices count too: enough vertices but too few indices does not fit.
        var (last, _, _) = StrokeMeshPool.Take(50, 10_000);
        // 100 vertices are enough for 50, but 300 indices are not enough for 10,000; it is handed
        // out as the largest one left.
        Assert.Same(small, last);
        Assert.Equal(0, StrokeMeshPool.FreeCount);
        // With the pool empty a new mesh is made, and its capacity of (0, 0) says that nothing is
        // reserved yet.
        var (fresh, fv, fi) = StrokeMeshPool.Take(10, 10);
        Assert.NotSame(small, fresh);
        Assert.Equal((0, 0), (fv, fi));
    }

    [Fact]
    public void Trim_between_levels_keeps_the_smallest_and_releases_the_rest()
    {
        // Reversed, so the largest go in first and the four to be released sit at indices 0 to 3.
        // ToList makes the meshes once; a lazy query would pool new ones at each pass.
        var meshes = Enumerable.Range(1, StrokeMeshPool.MaxFreeAfterTrim + 4).Reverse().Select(i => Pooled(i * 1_000)).ToList();
        StrokeMeshPool.Trim();
        Assert.Equal(StrokeMeshPool.MaxFreeAfterTrim, StrokeMeshPool.FreeCount);
        // The smallest meshes have 1,000, 2,000 and so on up to MaxFreeAfterTrim thousand
        // vertices, so their sum identifies which were kept.
        long kept = Enumerable.Range(1, StrokeMeshPool.MaxFreeAfterTrim).Sum(i => i * 1_000L);
        Assert.Equal(kept, StrokeMeshPool.FreeVertexCapacity);
        Assert.Equal(4, meshes.Count(m => m.IsDisposed));
        Assert.All(meshes.Where(m => m.IsDisposed), m => Assert.True(meshes.IndexOf(m) < 4));
    }
}
