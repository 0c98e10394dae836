/*
 * Checks where the layout puts rectangles: anchors and offsets, canvas scaling, stacks and grids.
 * Tests describe nodes in canvas units and call Step, which runs the layout, before they read
 * ScreenBounds in pixels. Sizes assume a 1080 x 1920 reference, so the 540 x 960 view gives 0.5
 * pixels per unit and an expected pixel value is half the unit value. Changes to the view or to a
 * node's transform are followed by another Step, since layout happens per frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests : UiTestBase
{
    /// <summary>
    /// Worked example for "corner" in the first view: its top-right is at (1080 - 40, 1920 - 50) =
    /// (1040, 1870) units, or (520, 935) pixels, and its 200 x 100 size puts the lower-left at
    /// (420, 885).
    /// </summary>
    public static TheoryData<int, int, string, float, float, float, float> Cases => new()
    {
        // view, element, expected screen bounds (pixels, y up): xMin, yMin, xMax, yMax
        { 540, 960, "corner", 420, 885, 520, 935 },
        { 540, 960, "stretch", 5, 10, 525, 940 },
        { 540, 960, "centre", 195, 405, 345, 555 },
        { 540, 960, "nested", 265, 10, 525, 475 },
        // A square view: the canvas is 1440 x 1440 units at 0.75 pixels per unit (half-way match).
        { 1080, 1080, "corner", 900, 967.5f, 1050, 1042.5f },
        { 1080, 1080, "stretch", 7.5f, 15, 1057.5f, 1050 },
        { 1080, 1080, "centre", 427.5f, 427.5f, 652.5f, 652.5f },
        { 1080, 1080, "nested", 532.5f, 15, 1057.5f, 532.5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivots_and_offsets_place_rectangles_at_both_view_sizes(int w, int h, string which, float x0, float y0, float x1, float y1)
    {
        // The view size is set before the canvas exists, so its first layout already uses the
        // right scale.
        Platform.Width = w; Platform.Height = h;
        var canvas = NewCanvas();
        var corner = UiBuilder.Node(canvas.Transform, "corner");
        // Anchors and pivot all sit in the top-right corner, so the negative offsets below pull
        // the rectangle inwards.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(200, 100);
        corner.AnchoredPosition = new Vector2(-40, -50);
        // The margins run left, bottom, right, top: the first view's right edge is (1080 - 30) / 2
        // = 525 pixels.
        var stretch = UiBuilder.Node(canvas.Transform, "stretch").Stretch(10, 20, 30, 40);
        var centre = UiBuilder.Node(canvas.Transform, "centre", new Vector2(300, 300));
        var nested = UiBuilder.Node(stretch.Transform, "nested");
        // Takes the lower-right quarter of 'stretch', not of the canvas, so it inherits those
        // margins: x starts at 10 + 1040 / 2 = 530 units, or 265 pixels.
        nested.AnchorMin = new Vector2(0.5f, 0); nested.AnchorMax = new Vector2(1, 0.5f); nested.SizeDelta = Vector2.Zero;
        Step();

        var rt = which switch { "corner" => corner, "stretch" => stretch, "centre" => centre, _ => nested };
        var b = rt.ScreenBounds;
        Assert.Equal(x0, b.X, 2); Assert.Equal(y0, b.Y, 2);
        Assert.Equal(x1, b.XMax, 2); Assert.Equal(y1, b.YMax, 2);
    }

    /// <summary>
    /// In the 540 x 960 view both ratios are 0.5, so the match value cannot matter. In the square
    /// view they are 1 and 0.5625, and the half-way blend is their geometric mean, sqrt(0.5625) =
    /// 0.75, not the average 0.78.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]     // match width: 1080 wide view = reference width
    [InlineData(1080, 1080, 1f, 0.5625f)] // match height: 1080 / 1920
    [InlineData(1080, 1080, 0.5f, 0.75f)] // log-space half-way
    public void Scale_blends_width_and_height_matching(int w, int h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(1080, 1920), match, w, h), 3);

    [Fact]
    public void A_resized_view_is_laid_out_again_on_the_next_frame()
    {
        var canvas = NewCanvas();
        var panel = UiBuilder.Node(canvas.Transform, "panel").Stretch(100, 100, 100, 100);
        Step();
        Assert.Equal(50, panel.ScreenBounds.X, 2);
        // The view now equals the reference size, so one unit is one pixel and the 100-unit
        // margins double on screen from 50 to 100 pixels.
        Platform.Width = 1080; Platform.Height = 1920;
        Step();
        Assert.Equal(100, panel.ScreenBounds.X, 2);
        Assert.Equal(1820, panel.ScreenBounds.YMax, 2);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_layout_keeps_it()
    {
        var canvas = NewCanvas();
        var box = UiBuilder.Node(canvas.Transform, "box", new Vector2(100, 100));
        box.AnchoredPosition = new Vector2(50, 0);
        Step();
        var before = box.ScreenBounds;
        // Moves the transform directly, as a tween would. Layout must take this into the anchored
        // position, (50, 0) + (20, 10), and not put the box back.
        box.Transform.LocalPosition += new Vector3(20, 10, 0);
        Step();
        Assert.Equal(new Vector2(70, 10), box.AnchoredPosition);
        Assert.Equal(before.X + 10, box.ScreenBounds.X, 2); // 20 units at 0.5 pixels per unit
        // Further frames must neither undo the move nor add it again.
        Step(3);
        Assert.Equal(new Vector2(70, 10), box.AnchoredPosition);
    }

    [Fact]
    public void Interface_world_positions_are_screen_pixels_and_scale_tweens_scale_about_the_pivot()
    {
        var canvas = NewCanvas();
        var box = UiBuilder.Node(canvas.Transform, "box", new Vector2(200, 200));
        Step();
        Assert.Equal(new Vector3(270, 480, 0), box.Transform.Position);
        // The 200-unit box is 100 pixels wide; halved about its centred pivot at x 270 it spans
        // 245 to 295.
        box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Step();
        var b = box.ScreenBounds;
        Assert.Equal(245, b.X, 2); Assert.Equal(295, b.XMax, 2);
    }

    [Fact]
    public void World_points_seen_by_a_camera_map_into_a_canvas_rectangle()
    {
        var canvas = NewCanvas();
        var cam = new GameObject("cam").AddComponent<Engine.Rendering.Camera>();
        // From z 10 the camera sees the origin, so it looks towards negative z and the point at z
        // 20 below is behind it.
        cam.Transform.Position = new Vector3(0, 0, 10);
        Step();
        Assert.True(Canvas.WorldToLocal(cam, Vector3.Zero, canvas.RectTransform, out var centre));
        Assert.Equal(0f, centre.X, 2); Assert.Equal(0f, centre.Y, 2); // the canvas's pivot is the view's centre
        Assert.True(Canvas.WorldToLocal(cam, new Vector3(1, 0, 0), canvas.RectTransform, out var right));
        Assert.True(right.X > 0f);
        Assert.False(Canvas.WorldToLocal(cam, new Vector3(0, 0, 20), canvas.RectTransform, out _)); // behind
    }

    [Fact]
    public void A_column_group_stacks_children_from_the_top_and_fits_its_height()
    {
        var canvas = NewCanvas();
        var list = UiBuilder.Node(canvas.Transform, "list", new Vector2(600, 100));
        var group = list.GameObject.AddComponent<LayoutGroup>();
        group.Spacing = 10; group.Padding = 20; group.FitContent = true; group.CrossAlignment = 0f;
        var a = UiBuilder.Node(list.Transform, "a", new Vector2(200, 100));
        // An inactive child must take neither its 999 units nor a gap, which the height sum below
        // would reveal.
        var hidden = UiBuilder.Node(list.Transform, "hidden", new Vector2(200, 999));
        hidden.GameObject.SetActive(false);
        var b = UiBuilder.Node(list.Transform, "b", new Vector2(300, 50));
        Step();
        // The list started 100 units high and fitting replaces that with 200, padding included at
        // both ends.
        Assert.Equal(20 + 100 + 10 + 50 + 20, list.Size.Y, 2);
        // Canvas units from the list's top-left corner: a at (20, -20), b below it after the spacing.
        var top = list.ScreenBounds;
        Assert.Equal(top.X + 10, a.ScreenBounds.X, 2);          // 20 units of padding = 10 px
        Assert.Equal(top.YMax - 10, a.ScreenBounds.YMax, 2);
        Assert.Equal(a.ScreenBounds.Y - 5, b.ScreenBounds.YMax, 2); // 10 units of spacing
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_fit()
    {
        var canvas = NewCanvas();
        var grid = UiBuilder.Node(canvas.Transform, "grid", new Vector2(1000, 100));
        var group = grid.GameObject.AddComponent<LayoutGroup>();
        group.Axis = LayoutAxis.Grid; group.CellSize = new Vector2(300, 200); group.Spacing = 20; group.FitContent = true;
        var cells = new List<RectTransform>();
        // The cells are given no size of their own; the group sets it from CellSize.
        for (int i = 0; i < 7; i++) cells.Add(UiBuilder.Node(grid.Transform, "c" + i));
        Step();
        // Three 300-unit cells and two gaps fit in 1000 units: three rows for seven cells.
        Assert.Equal(3 * 200 + 2 * 20, grid.Size.Y, 2);
        // Cells 0 and 2 share the first row, while cell 3 wraps to the first column of the second,
        // since a fourth cell would need 4 * 300 + 3 * 20 = 1260 units.
        Assert.Equal(cells[0].ScreenBounds.Y, cells[2].ScreenBounds.Y, 2);
        Assert.Equal(cells[0].ScreenBounds.X, cells[3].ScreenBounds.X, 2);
        Assert.Equal(cells[0].ScreenBounds.Y - 110, cells[3].ScreenBounds.Y, 2); // (200 + 20) units lower
        // Alone in the last row, the seventh cell keeps its 300 units and is not widened to fill
        // the row.
        Assert.Equal(150, cells[6].ScreenBounds.Width, 2);
    }
}
