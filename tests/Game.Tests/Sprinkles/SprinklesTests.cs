/*
 * Checks a single sprinkle option by itself: strewing along a path, clearing and reusing pieces,
 * filling the shaker bottle, and placing pieces on a round side. It also checks the bottle
 * catalogue and the piece meshes and shaders the option draws with. Strewing follows a fixed
 * order, OnStepBegan with a display, then Begin with a path, then MoveTo, and the Option helper
 * does the first part with no surface. Pieces and shaker fills are kept for reuse, so several
 * tests compare object identity and not just counts.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Sprinkles;

public class SprinklesTests : FrameworkTest
{
    /// <summary>An option of one piece kind strewing into a flat display (no surface, so no cake under it).</summary>
    private static Pavo.Sprinkles Option(int count = 10, float spacing = 0.4f, SprinklePieceKind kind = SprinklePieceKind.Jimmies)
    {
        var parent = new GameObject("Step");
        var option = new SprinkleOption { pieces = new[] { kind }, count = count, spacing = spacing }.Create(parent.Transform, "Option");
        option.Init();
        var display = new GameObject("Display", parent.Transform);
        // Begin and Strew come after this call, which gives the option the display its pieces go
        // into.
        option.OnStepBegan(null, display.Transform);
        return option;
    }

    /// <summary>
    /// Points on the x axis, so a position's offset equals its x whenever the first value is 0.
    /// </summary>
    private static Polyline Line(params float[] xs)
    {
        var p = new Polyline();
        foreach (float x in xs) p.AddPoint(new Vector3(x, 0, 0));
        return p;
    }

    [Theory]
    // target offset, strews so far, fill step after
    [InlineData(0.39f, 0, 0)]
    [InlineData(0.4f, 1, 1)]
    [InlineData(1.25f, 3, 3)]
    public void MoveTo_strews_once_per_whole_spacing_passed(float target, int strews, int fillStep)
    {
        var option = Option(count: 10, spacing: 0.4f);
        var poly = Line(0, 4);
        option.Begin(poly, poly.StartPosition, AnimationType.None, false);
        option.MoveTo(poly.Advance(target, poly.StartPosition));
        // Landing exactly on a spacing counts, so 0.4 strews once and 0.39 not at all; 1.25 holds
        // three whole spacings.
        Assert.Equal(strews * 10, option.Amount);
        Assert.Equal(strews * 10, option.SprinkleObjects.Count);
        Assert.Equal(fillStep, option.FillStep);
        // The cursor walked one spacing per strew.
        Assert.Equal(strews * 0.4f, option.LastStrewPosition.Offset, 4);
        Assert.Equal(strews * 0.4f, option.LastStrewPosition.Pos.X, 4);
    }

    [Fact]
    public void Going_back_strews_nothing_and_lowers_the_step_and_a_strew_at_begin_counts_once()
    {
        var option = Option(count: 4, spacing: 0.5f);
        var poly = Line(0, 4);
        option.Begin(poly, poly.StartPosition, AnimationType.None, strew: true);
        Assert.Equal(4, option.Amount);
        option.MoveTo(poly.Advance(2.1f, poly.StartPosition));
        // The strew at Begin gave 4 pieces, and 2.1 holds four whole spacings of 0.5, each adding
        // 4 more, for 20 in all.
        Assert.Equal(4 + 4 * 4, option.Amount);
        option.MoveTo(poly.Advance(0.6f, poly.StartPosition));
        Assert.Equal(20, option.Amount);
        // At 0.6 one whole spacing is left behind the cursor, so the fill step drops from 4 to 1
        // while the pieces already strewn stay.
        Assert.Equal(1, option.FillStep);
    }

    [Fact]
    public void Walking_past_the_end_leaves_the_cursor_on_the_first_point_of_the_last_segment()
    {
        var option = Option(count: 1, spacing: 1f);
        var poly = Line(0, 1, 2);
        option.Begin(poly, poly.StartPosition, AnimationType.None, false);
        // A hand-built position beyond the path's end: five strews come out although the path is
        // only 2 long, and the cursor must settle on a real point of it.
        option.MoveTo(new PolylinePosition(1, 3f, 5f, new Vector2(2, 0)));
        Assert.Equal(5, option.Amount);
        Assert.Equal(new Vector2(1, 0), option.LastStrewPosition.Pos);
    }

    [Fact]
    public void Falling_lasts_one_second_after_the_latest_strew()
    {
        var option = Option(count: 1);
        var poly = Line(0, 4);
        option.Begin(poly, poly.StartPosition, AnimationType.None, false);
        option.Strew();
        Step(30);
        option.Strew();
        // 72 frames have passed since the first strew but only 42, or 0.7 s, since the second, so
        // a timer that was not restarted would already have run out. The 24 frames below bring it
        // to 1.1 s.
        Step(42);
        Assert.True(option.Falling);
        Step(24);
        Assert.False(option.Falling);
    }

    [Fact]
    public void Clear_returns_the_pieces_and_later_strews_reuse_them()
    {
        var option = Option(count: 5);
        var poly = Line(0, 4);
        option.Begin(poly, poly.StartPosition, AnimationType.None, true);
        var first = option.SprinkleObjects.ToArray();
        option.Clear();
        Assert.Equal(0, option.Amount);
        Assert.Empty(option.SprinkleObjects);
        // Cleared pieces are switched off, not destroyed, which is what lets the next strew take
        // them again.
        Assert.All(first, p => Assert.False(p.GameObject.ActiveSelf));
        // The option is given a new display after Clear and before the next Begin; the reused
        // pieces must work there as well.
        option.OnStepBegan(null, new GameObject("Display 2").Transform);
        option.Begin(poly, poly.StartPosition, AnimationType.None, true);
        Assert.Equal(5, option.SprinkleObjects.Count);
        Assert.All(option.SprinkleObjects, p => Assert.Contains(p, first));
    }

    [Theory]
    // skin size, piece size, expected count, expected scale
    [InlineData(0.5f, 1f, 0.3f, 6, 0.8333f)]
    [InlineData(0.5f, 1f, 0.2f, 64, 1f)]
    [InlineData(0.7f, 1f, 0.3f, 8, 1f)]
    [InlineData(0.7f, 1f, 0f, 0, 1f)]
    public void The_shaker_gets_six_sixty_four_or_a_cube_of_pieces(float width, float height, float piece, int count, float scale)
    {
        // In the first row fewer than two pieces of 0.3 fit across 0.5, so six are used, shrunk by
        // 0.5 / (2 * 0.3) = 0.8333 to let two fit. In the third, 0.7 / 0.3 leaves room for two
        // whole pieces, giving 2 * 2 * 2 = 8 at full size. A piece size of 0 gives no pieces.
        var (n, s) = Pavo.Sprinkles.BottleFill(new Vector3(width, height, width), piece);
        Assert.Equal(count, n);
        Assert.Equal(scale, s, 3);
    }

    [Fact]
    public void Showing_the_same_skin_again_keeps_it_mounted_with_the_same_pieces_while_another_skin_replaces_it()
    {
        BottleSkinFactory.Register(Rt);
        var option = Option();
        var jar = Resources.LoadTemplate(BottleSkinFactory.SkinFolder + "jar_bottle")!.Instantiate().GetComponent<Bottle>()!;
        option.ShowBottle(jar, 0);
        var vertical = option.VerticalController!.Transform;
        Assert.Same(vertical, jar.Transform.Parent);
        var fill = jar.spawnTrans!.GetChild(0);
        int pieces = fill.ChildCount;
        Assert.True(pieces > 0);
        var first = fill.GetChild(0);

        option.ShowBottle(jar, 0);
        // A frame runs before the checks, so that a removal that only takes effect with the frame
        // would show up.
        Step();
        Assert.True(jar.IsAlive());
        Assert.Same(vertical, jar.Transform.Parent);
        Assert.Equal(1, jar.spawnTrans.ChildCount);
        // The same first piece, not just the same count, proves that the fill was kept and not
        // rebuilt.
        Assert.Same(first, jar.spawnTrans.GetChild(0).GetChild(0));
        Assert.Equal(pieces, jar.spawnTrans.GetChild(0).ChildCount);

        var tube = Resources.LoadTemplate(BottleSkinFactory.SkinFolder + "tube_candy")!.Instantiate().GetComponent<Bottle>()!;
        option.ShowBottle(tube, 0);
        Step();
        Assert.False(jar.IsAlive());
        Assert.Same(vertical, tube.Transform.Parent);
        // The old jar is gone and not merely hidden: the new skin is the holder's single child.
        Assert.Equal(1, vertical.ChildCount);
    }

    [Fact]
    public void Switching_options_parks_the_other_options_pieces_and_shows_them_again_without_making_new_ones()
    {
        BottleSkinFactory.Register(Rt);
        var a = Option(kind: SprinklePieceKind.Jimmies);
        var b = Option(kind: SprinklePieceKind.Pearls);
        var jar = Resources.LoadTemplate(BottleSkinFactory.SkinFolder + "jar_bottle")!.Instantiate().GetComponent<Bottle>()!;
        // Made while the level loads, waiting out of sight.
        a.PrepareFill(jar);
        b.PrepareFill(jar);
        Assert.Equal(0, jar.spawnTrans!.ChildCount);
        // The search includes inactive objects, since a prepared fill waits switched off under its
        // own option until its bottle is shown.
        var aFill = a.GameObject.GetComponentInChildren<ShakerFill>(true)!;
        var bFill = b.GameObject.GetComponentInChildren<ShakerFill>(true)!;
        Assert.False(aFill.GameObject.ActiveSelf);

        // Both options are shown once before measuring, so the measured call covers only the
        // switch back to a fill that already exists.
        a.ShowBottle(jar, 0);
        b.ShowBottle(jar, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        a.ShowBottle(jar, 0);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Step();
        Assert.Same(aFill.Transform, jar.spawnTrans.GetChild(0));
        Assert.Equal(1, jar.spawnTrans.ChildCount);
        Assert.True(aFill.GameObject.ActiveSelf);
        Assert.True(bFill.IsAlive() && !bFill.GameObject.ActiveSelf, "the other option's pieces wait for their turn");
        // The limit leaves room for small incidental allocations while still catching a fill that
        // is built anew on each switch.
        Assert.True(allocated < 4096, $"{allocated} bytes to show pieces made before");
    }

    [Theory]
    [InlineData("tube_candy", "tube_candy", false)]
    [InlineData("", "jar_bottle", false)]
    [InlineData(null, "jar_bottle", false)]
    [InlineData("../Levels/Level1", "jar_bottle", true)]
    [InlineData("pink", "jar_bottle", true)]
    public void Only_catalogue_ids_name_a_bottle_skin(string? asked, string loaded, bool warns)
    {
        // A null name falls back to the jar quietly, while a name that is not in the catalogue
        // falls back with a warning. Since ids are appended to the skin folder to load a template,
        // a name holding a path must not get through.
        Assert.Equal(loaded, BottleSkinFactory.Resolve(asked, BottleSkinFactory.Catalogue()));
        Assert.Equal(warns, LogLines.Contains("not in the catalogue"));
    }

    [Fact]
    public void Every_catalogue_bottle_builds_a_distinct_skin_with_a_fill_volume()
    {
        BottleSkinFactory.Register(Rt);
        var catalogue = BottleSkinFactory.Catalogue();
        Assert.Equal(12, catalogue.Count);
        var looks = new HashSet<string>();
        foreach (var s in catalogue)
        {
            var skin = Resources.LoadTemplate(BottleSkinFactory.SkinFolder + s.id)!.Instantiate();
            var bottle = skin.GetComponent<Bottle>()!;
            Assert.NotNull(bottle.meshFilter?.Mesh);
            Assert.NotNull(bottle.spawnTrans);
            var parts = skin.GetComponentsInChildren<MeshRenderer>();
            // Distinct: no two share both their body's proportions and their set of parts.
            var size = bottle.meshFilter!.Mesh!.Bounds.Size;
            // Sizes are rounded to two decimals and part names sorted, so neither tiny size
            // differences nor the order of children can make two alike skins look distinct.
            looks.Add($"{size.X:0.00}x{size.Y:0.00} " + string.Join(",", parts.Select(p => p.Name).Order()));
        }
        Assert.Equal(12, looks.Count);
    }

    [Fact]
    public void On_a_round_side_every_piece_is_placed_on_the_cylinder_with_no_body()
    {
        var surfaceGo = new GameObject("Side");
        // The surface stands 2 in front of the tier's axis, which makes 2 the radius expected
        // below.
        surfaceGo.Transform.LocalPosition = new Vector3(0, 0, -2f);
        var surface = surfaceGo.AddComponent<CakeSurface>();
        surface.round = true;
        var parent = new GameObject("Step", surfaceGo.Transform);
        var option = new SprinkleOption { count = 8, spacing = 0.3f }.Create(parent.Transform, "Option");
        option.Init();
        var display = new GameObject("Display", surfaceGo.Transform);
        option.OnStepBegan(surface, display.Transform);
        var poly = Line(-1.5f, 1.5f);
        option.Begin(poly, poly.StartPosition, AnimationType.Physics, true);
        // Physics was asked for, but a round surface turns it into Simulate; once settled, the
        // pieces report None and carry no rigid body.
        Assert.Equal(AnimationType.Simulate, option.Animation);
        option.MoveTo(poly.LastPosition);
        Step(60);
        // 3 units at 0.3 are ten strews, plus the one at Begin, so 11 * 8 = 88 pieces; the limit
        // of 80 tolerates one strew lost to rounding at the end of the path.
        Assert.True(option.SprinkleObjects.Count >= 80);
        foreach (var piece in option.SprinkleObjects)
        {
            Assert.Equal(AnimationType.None, piece.AnimationType);
            Assert.Null(piece.rigidbody);
            var p = piece.Transform.LocalPosition;
            // The tier's axis runs through (0, ., R) of the display; a piece rests its radius off the side.
            float fromAxis = new Vector2(p.X, p.Z - 2f).Length();
            Assert.Equal(2f + piece.Radius, fromAxis, 3);
        }
    }

    [Fact]
    public void Every_piece_kind_draws_through_a_shader_with_an_instanced_form()
    {
        // Hundreds of tinted pieces of one kind draw in one call only when their shader can be instanced.
        foreach (var kind in Enum.GetValues<SprinklePieceKind>())
        {
            var shader = SprinkleContent.Template(kind).meshRenderer!.SharedMaterial!.Shader;
            Assert.True(shader.SupportsInstancing, $"{kind}: shader {shader.Name} has no // @instancing on");
        }
    }

    [Fact]
    public void Every_coarse_piece_shape_is_the_same_size_with_far_fewer_triangles()
    {
        // A crumb switches to its coarse shape as it shrinks on screen: a different size would pop, and a coarse
        // shape that is not much cheaper buys nothing.
        foreach (var kind in SprinklePieceMeshes.Kinds)
        {
            var full = SprinklePieceMeshes.Build(kind);
            // Walks the chain from the full mesh to ever coarser ones. Triangles are compared with
            // the next finer shape, but size with the full mesh, so small shrinkages cannot add up
            // unnoticed along the chain.
            for (var fine = full; fine.LowDetail is { } coarse; fine = coarse)
            {
                // At most two thirds of the finer count, written as products to avoid integer
                // division: from 100 triangles, 66 pass and 67 fail.
                Assert.True(coarse.TriangleCount * 3 <= fine.TriangleCount * 2, $"{kind}: {coarse.TriangleCount} of {fine.TriangleCount} triangles");
                // A coarse ring of six sides is 0.87 of the round one across its flats.
                var ratio = coarse.Bounds.Size / Vector3.Max(full.Bounds.Size, new Vector3(1e-6f));
                Assert.True(MathF.Min(ratio.X, MathF.Min(ratio.Y, ratio.Z)) > 0.85f && MathF.Max(ratio.X, MathF.Max(ratio.Y, ratio.Z)) < 1.05f,
                    $"{kind}: {coarse.Bounds.Size} against {full.Bounds.Size}");
                Assert.True(coarse.HasNormals);
            }
        }
        // A kind without a coarse shape skips the loop above and passes untested, so this makes
        // sure that at least the pearls have one.
        Assert.NotNull(SprinklePieceMeshes.Build("pearls").LowDetail);
    }
}
