/*
 * Renders small scenes on a real GPU and compares the pixels read back with expected colours,
 * covering cameras, draw order, shaders, antialiasing, shadows and instancing. Tests take one of
 * two paths: a disabled camera from MakeCamera draws into a RenderTexture when Render is called,
 * or an enabled camera draws into the game view during Rt.Step, where a screenshot or the Capture
 * system picks the frame up. Objects join the rendered scene by being created, so helper results
 * are often ignored. Graphics and ShadowMapPass hold static switches, which tests set before
 * stepping. Image row 0 is the bottom of the picture, while 2D drawing counts y down from the top.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests need that, because they
/// change static graphics state and the size of a shared window.
/// </summary>
[Collection("GPU")]
public sealed class SceneRenderTests : GpuTest
{
    public SceneRenderTests(GpuFixture gpu) : base(gpu) { }

    /// <summary>
    /// The expected strings in the tests are these hex values with FF alpha appended, such as
    /// E2ACC7FF for Pink. Changing a colour here means changing those strings too.
    /// </summary>
    private static readonly Color Pink = Color.FromHex("E2ACC7");
    private static readonly Color Butter = Color.FromHex("F1E18E");
    private static readonly Color Back = Color.FromHex("203040");

    /// <summary>An orthographic camera at z = 5 seeing x, y in -1..1 into a 32x32 target.</summary>
    private static Camera MakeCamera(RenderTexture rt)
    {
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 0, 5);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        cam.BackgroundColor = Back;
        cam.TargetTexture = rt;
        // Being disabled keeps this camera out of the per-frame rendering, so the target changes
        // at explicit Render calls and a test can alter the scene between two of them.
        cam.Enabled = false; // rendered on demand
        return cam;
    }

    /// <summary>An enabled camera at z = 5 drawing into the game view over the clear colour.</summary>
    private static Camera GameViewCamera()
    {
        var go = new GameObject("main cam");
        go.Transform.Position = new Vector3(0, 0, 5);
        var cam = go.AddComponent<Camera>();
        cam.BackgroundColor = Back;
        return cam;
    }

    /// <summary>
    /// The quad lies in the XY plane facing +Z, towards the cameras at z = 5, so a larger z is
    /// nearer to them. In MakeCamera's 32-pixel view one unit is 16 pixels, so the default size of
    /// 1 covers about pixels 8 to 24 around the centre.
    /// </summary>
    private static MeshRenderer Quad(string name, Color color, Vector3 pos, float size = 1f, string shader = "Unlit")
    {
        var r = MeshRenderer.Create(name, MeshFactory.Quad(size, size), Material.Create(shader, color));
        r.Transform.Position = pos;
        return r;
    }

    /// <summary>
    /// Takes positions as fractions of the target, (0, 0) being the first pixel and (1, 1) the
    /// last, and truncates: on 32 pixels 0.5 gives 15 and 0.05 gives 1. The result is RRGGBBAA in
    /// hex. Each call reads the whole target back, so a loop over many pixels should call
    /// ReadPixels once instead.
    /// </summary>
    private static string At(RenderTexture rt, float x01, float y01)
    {
        var img = rt.ReadPixels();
        return img.GetPixel32((int)(x01 * (img.Width - 1)), (int)(y01 * (img.Height - 1))).ToString("X8");
    }

    [Fact]
    public void A_solid_quad_renders_its_exact_colour_over_the_clear_colour()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        Quad("q", Pink, Vector3.Zero);
        cam.Render();
        Assert.Equal("E2ACC7FF", At(rt, 0.5f, 0.5f));
        Assert.Equal("203040FF", At(rt, 0.05f, 0.05f));
    }

    [Fact]
    public void The_culling_mask_leaves_out_other_layers()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        Quad("back", Pink, new Vector3(0, 0, -1));
        var front = Quad("front", Butter, new Vector3(0, 0, 1));
        // Layer 3 corresponds to bit 3 of the culling mask, which is cleared below. The first
        // render still shows this quad, proving that it hides the back one until the mask drops
        // it.
        front.GameObject.Layer = 3;
        cam.Render();
        Assert.Equal("F1E18EFF", At(rt, 0.5f, 0.5f));
        cam.CullingMask = ~(1 << 3);
        cam.Render();
        Assert.Equal("E2ACC7FF", At(rt, 0.5f, 0.5f));
    }

    /// <summary>
    /// Stamps one quad at two places by moving its vertices between renders. The first stamp covers
    /// x -0.85 to -0.35 (about pixels 2 to 10) and the second 0.35 to 0.85 (about 22 to 30), so the
    /// samples at pixels 6 and 24 hit one stamp each and pixel 15 lies in the gap.
    /// </summary>
    [Fact]
    public void Depth_only_clearing_keeps_what_was_drawn_and_mesh_edits_reach_the_gpu()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        var q = Quad("stamp", Pink, Vector3.Zero, 0.5f);
        var mesh = q.Mesh!;
        // ToArray keeps a copy of the unmoved positions. Both shifts start from it, so the second
        // puts the quad at +0.6 rather than adding to the first shift and ending at 0.
        var start = mesh.Positions.ToArray();
        Shift(mesh, start, -0.6f);
        cam.Render();
        // Remembers the GPU handles after the first render, so that the comparison below can tell
        // an update in place from a re-creation.
        var buffers = (mesh.Gpu.Vao, mesh.Gpu.Positions);
        cam.ClearMode = CameraClear.DepthOnly;
        Shift(mesh, start, 0.6f); // updated in place, same size
        cam.Render();
        Assert.Equal(buffers, (mesh.Gpu.Vao, mesh.Gpu.Positions)); // same GPU buffers, not re-created
        Assert.Equal("E2ACC7FF", At(rt, 0.2f, 0.5f));
        Assert.Equal("E2ACC7FF", At(rt, 0.8f, 0.5f));
        // The gap still shows the colour cleared by the first render, as the second cleared depth
        // alone.
        Assert.Equal("203040FF", At(rt, 0.5f, 0.5f));

        static void Shift(Mesh m, Vector3[] from, float dx)
        {
            var moved = from.Select(v => v + new Vector3(dx, 0, 0)).ToArray();
            m.SetPositions(moved);
        }
    }

    [Fact]
    public void Overlay_queue_draws_after_opaque_whatever_the_creation_order()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        var overlay = Quad("overlay", Butter, new Vector3(0, 0, -2), 0.6f); // behind, created first
        overlay.SharedMaterial!.RenderQueue = RenderQueues.Overlay;
        // The overlay lies behind the opaque quad, so drawing it last is not enough: with the
        // depth test on, its pixels would be rejected.
        overlay.SharedMaterial.ZTest = false;
        Quad("opaque", Pink, Vector3.Zero, 1.5f);
        cam.Render();
        Assert.Equal("F1E18EFF", At(rt, 0.5f, 0.5f));
        // Pixel 6 lies inside the 1.5-wide opaque quad but outside the 0.6-wide overlay, which
        // shows that both were drawn.
        Assert.Equal("E2ACC7FF", At(rt, 0.2f, 0.5f));

        // Without the overlay queue the same material loses the depth test... and is drawn first, so it is hidden.
        overlay.SharedMaterial.RenderQueue = RenderQueues.Background;
        // ZTest is still off here, so drawing order alone decides the result: the overlay goes
        // first and the nearer opaque quad then paints over it.
        cam.Render();
        Assert.Equal("E2ACC7FF", At(rt, 0.5f, 0.5f));
    }

    [Fact]
    public void Transparent_surfaces_blend_back_to_front()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        cam.BackgroundColor = Color.Black;
        // Near half-transparent white created before a far opaque-alpha red: sorting must draw red first.
        Quad("near", new Color(1, 1, 1, 0.5f), new Vector3(0, 0, 1), 1f, "UnlitTransparent");
        Quad("far", new Color(1, 0, 0, 1f), new Vector3(0, 0, -1), 1f, "UnlitTransparent");
        cam.Render();
        var px = rt.ReadPixels().GetPixel(16, 16);
        // Red first and half-transparent white over it gives (1, 0.5, 0.5). If the opaque red were
        // blended last, green would be 0. The last argument compares to one decimal place.
        Assert.Equal(1f, px.R, 1);
        Assert.Equal(0.5f, px.G, 1);
    }

    [Fact]
    public void Every_content_shader_compiles_with_its_includes()
    {
        var failed = new List<string>();
        var paths = Rt.Resources.List("Shaders", ".vs").ToList();
        // Naming one shader that must be listed keeps the test from passing on an empty list,
        // where the loop would check nothing.
        Assert.Contains("Shaders/Cream", paths);
        foreach (var path in paths)
        {
            var shader = Rt.Resources.Load<Shader>(path);
            // Failures are collected rather than asserted at once, so a single run reports all the
            // broken shader paths.
            if (shader == null || !shader.Bind(Graphics.Device!)) failed.Add(path);
        }
        Assert.Empty(failed);
    }

    [Fact]
    public void Lit_shader_with_no_direct_light_shows_albedo_times_ambient()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        var light = new GameObject("sun").AddComponent<Light>();
        // With no direct light the colour is albedo times ambient alone: white ambient must give
        // back Pink exactly, and ambient 0.5 turns its red of 0.886 into 0.443, compared to one
        // decimal place.
        light.Intensity = 0f;
        light.Ambient = Color.White;
        Quad("lit", Pink, Vector3.Zero, 1.5f, "Lit");
        cam.Render();
        Assert.Equal("E2ACC7FF", At(rt, 0.5f, 0.5f));
        light.Ambient = new Color(0.5f, 0.5f, 0.5f);
        cam.Render();
        var c = rt.ReadPixels().GetPixel(16, 16);
        Assert.Equal(Pink.R * 0.5f, c.R, 1);
    }

    [Fact]
    public void Enabled_cameras_render_each_frame_into_the_game_view_and_the_screenshot_has_it()
    {
        GameViewCamera();
        Quad("q", Butter, Vector3.Zero, 1f);
        var shot = Path.Combine(DataDir, "shot.png");
        // The request has to come before the step, since the frame drawn by that step is the one
        // written to the file.
        Rt.Platform.RequestScreenshot(shot);
        Rt.Step(1f / 60f);
        var img = Image.Load(shot)!;
        Assert.Equal(Rt.Platform.Viewport.Width, img.Width);
        Assert.Equal("F1E18EFF", img.GetPixel32(img.Width / 2, img.Height / 2).ToString("X8"));
        Assert.Equal("203040FF", img.GetPixel32(2, 2).ToString("X8"));
    }

    [Fact]
    public void Sprites_show_their_texture_tinted_and_billboards_face_the_camera()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        // Moves the camera to the +X side, from where a quad facing +Z is seen edge-on. Only
        // turning the sprite towards the camera can make it visible.
        cam.Transform.Position = new Vector3(5, 0, 0);
        cam.Transform.LookAt(Vector3.Zero);
        var img = new Image(2, 1);
        img.SetPixel(0, 0, Color.White); img.SetPixel(1, 0, new Color(1, 1, 1, 0));
        var sprite = new GameObject("marker").AddComponent<SpriteRenderer>();
        // Point filtering keeps the two texels as two sharp halves. Blending between them would
        // spoil the exact colours sampled at pixels 9 and 21.
        sprite.Texture = new Texture2D(img, FilterMode.Point);
        sprite.Color = Pink;
        sprite.Size = new Vector2(1.6f, 1.6f);
        sprite.Billboard = true; // the quad faces +Z, the camera sits on +X
        cam.Render();
        Assert.Equal("E2ACC7FF", At(rt, 0.3f, 0.5f)); // left half: white texel tinted
        Assert.Equal("203040FF", At(rt, 0.7f, 0.5f)); // right half: transparent texel
        sprite.Billboard = false;
        cam.Render();
        Assert.Equal("203040FF", At(rt, 0.3f, 0.5f)); // edge-on without billboarding
    }

    /// <summary>
    /// Checks that an antialiased target still reads back at its nominal size, with exact colours
    /// away from edges and mixed ones on them, for both 3D and 2D drawing.
    /// </summary>
    [Fact]
    public void Antialiased_targets_keep_solid_colours_and_soften_edges()
    {
        using var rt = new RenderTexture(32, 32) { Antialiased = true };
        var cam = MakeCamera(rt);
        var q = Quad("tilted", Pink, Vector3.Zero, 1.2f);
        q.Transform.Rotation = MathX.Euler(0, 0, 30);
        cam.Render();
        var img = rt.ReadPixels();
        Assert.Equal((32, 32), (img.Width, img.Height));
        Assert.Equal("E2ACC7FF", img.GetPixel32(16, 16).ToString("X8"));
        Assert.Equal("203040FF", img.GetPixel32(1, 1).ToString("X8"));
        // Somewhere along the slanted edge a pixel is a blend of the two colours.
        bool blended = false;
        for (int x = 0; x < 32 && !blended; x++)
        {
            var c = img.GetPixel(x, 16);
            // Red is 0.125 in the background and 0.886 in Pink, so a value between 0.2 and 0.8 can
            // come from neither colour alone. The loop stops at the first such pixel.
            blended = c.R > 0.2f && c.R < 0.8f;
        }
        Assert.True(blended, "no intermediate pixel along the edge");

        // 2D drawing into it uses the texture's own pixels, and a half-covered pixel comes out half way.
        Draw2D.BeginTarget(rt, Color.Black);
        // The right edge at 8.5 cuts pixel column 8 in half, so that column should read about 0.5,
        // while column 3 is fully white and column 10 stays black.
        Draw2D.FillRect(new Rect(0, 0, 8.5f, 8), Color.White);
        Draw2D.EndTarget();
        img = rt.ReadPixels();
        // 2D y runs down from the top and image rows run up from the bottom, so 2D row 3 is image
        // row 31 - 3 = 28.
        Assert.Equal("FFFFFFFF", img.GetPixel32(3, 31 - 3).ToString("X8"));
        Assert.Equal("000000FF", img.GetPixel32(10, 31 - 3).ToString("X8"));
        Assert.InRange(img.GetPixel(8, 31 - 3).R, 0.4f, 0.6f);
    }

    /// <summary>
    /// A 16-bit index reaches no further than 65535, so a mesh of this size must report no index
    /// buffer and still draw correctly. The grid fills the whole view, and samples near two
    /// opposite corners would show missing geometry at either end of the data.
    /// </summary>
    [Fact]
    public void Meshes_over_65535_vertices_draw_through_the_unindexed_path()
    {
        using var rt = new RenderTexture(32, 32);
        var cam = MakeCamera(rt);
        // A 140 x 140 grid of separate quads: 78,400 vertices.
        const int n = 140;
        var pos = new Vector3[n * n * 4];
        var idx = new int[n * n * 6];
        for (int q = 0; q < n * n; q++)
        {
            // q % n is the column and q / n, an integer division, the row. The cast to float is
            // needed, or the fraction would be cut to 0. For q = 141 both are 1, so the quad's
            // lower corner is at 1/140 * 2 - 1, about -0.986, and s makes it reach exactly to the
            // next one.
            float x = (q % n) / (float)n * 2 - 1, y = (q / n) / (float)n * 2 - 1, s = 2f / n;
            pos[q * 4] = new Vector3(x, y, 0); pos[q * 4 + 1] = new Vector3(x + s, y, 0);
            pos[q * 4 + 2] = new Vector3(x + s, y + s, 0); pos[q * 4 + 3] = new Vector3(x, y + s, 0);
            int v = q * 4, o = q * 6;
            // Two triangles share the diagonal from corner 0 to corner 2 and run counter-clockwise
            // seen from +Z, where the camera stands.
            idx[o] = v; idx[o + 1] = v + 1; idx[o + 2] = v + 2; idx[o + 3] = v; idx[o + 4] = v + 2; idx[o + 5] = v + 3;
        }
        var mesh = Mesh.Create(pos, idx);
        Assert.False(mesh.UsesIndexBuffer);
        MeshRenderer.Create("big", mesh, Material.Create("Unlit", Pink));
        cam.Render();
        Assert.Equal("E2ACC7FF", At(rt, 0.1f, 0.1f));
        Assert.Equal("E2ACC7FF", At(rt, 0.9f, 0.9f));
    }

    [Fact]
    public void Float_targets_without_depth_keep_exact_values()
    {
        // Five decimal places are beyond 8 bits per channel, where 0.25 would be stored as 64/255
        // = 0.25098, so the checks below hold only if the target really keeps floats.
        using var rt = new RenderTexture(16, 16, TextureFormat.RgbaFloat, depth: false);
        var cam = MakeCamera(rt);
        cam.BackgroundColor = Color.Clear;
        // A size of 3 overfills the view of 2 units, so the first four floats, which belong to a
        // corner pixel, already carry the quad's colour.
        Quad("q", new Color(0.25f, 0.6f, 0.75f, 1f), Vector3.Zero, 3f);
        cam.Render();
        var f = new float[16 * 16 * 4];
        rt.ReadPixelsFloat(f);
        Assert.Equal(0.25f, f[0], 5);
        Assert.Equal(0.6f, f[1], 5);
        Assert.Equal(0.75f, f[2], 5);
        // Reading the same target as 8-bit rounds to the nearest step: 0.25 * 255 = 63.75 becomes
        // 64 (40), 0.6 gives 153 (99) and 0.75 * 255 = 191.25 becomes 191 (BF).
        Assert.Equal("4099BFFF", rt.ReadPixels().GetPixel32(3, 3).ToString("X8"));
    }

    /// <summary>
    /// Draws a red band from x -500 to 1500 along the top 10 rows, far past both sides of the view,
    /// so that the letterbox test can see whether 2D drawing is cut at the view's edges.
    /// </summary>
    private sealed class WideBand : IFrameSystem
    {
        public void Tick(Runtime rt) => Draw2D.FillRect(new Rect(-500, 0, 2000, 10), Color.Red);
    }

    /// <summary>
    /// Copies the game view into a new image on each tick, so an image a test took from Result
    /// earlier is not overwritten by later frames. If a capture fails, Result keeps its previous
    /// value, which is null before the first success. Tests add it to the Draw phase with order
    /// 300.
    /// </summary>
    private sealed class Capture : IFrameSystem
    {
        public Image? Result;
        public void Tick(Runtime rt)
        {
            // Drawn before the capture, so the image must contain it. It also appears in the
            // pictures of other tests using this system, in both images where two are compared.
            Draw2D.FillRect(new Rect(0, 0, 10, 10), Color.Red); // top-left corner of the view
            var v = rt.Platform.Viewport;
            var img = new Image(v.Width, v.Height);
            if (Graphics.CaptureGameView(img)) Result = img;
        }
    }

    [Fact]
    public void Capturing_the_game_view_includes_3d_and_2d_drawing()
    {
        GameViewCamera();
        Quad("q", Butter, Vector3.Zero, 1f);
        var cap = new Capture();
        Rt.AddSystem(FramePhase.Draw, 300, cap);
        Rt.Step(1f / 60f);
        var img = cap.Result!;
        Assert.Equal("F1E18EFF", img.GetPixel32(img.Width / 2, img.Height / 2).ToString("X8"));
        // Row Height - 4 is the fourth from the top, inside the red square. The next check reads
        // the opposite corner, where nothing but the clear colour was drawn.
        Assert.Equal("FF0000FF", img.GetPixel32(3, img.Height - 4).ToString("X8"));
        Assert.Equal("203040FF", img.GetPixel32(img.Width - 3, 3).ToString("X8"));
    }

    /// <summary>
    /// Renders the same still scene with the filter off and on, then counts mixed pixels in both
    /// images and looks for changes in flat areas. The tilted quad spans about 1.03 units, which
    /// fits the 1.125-unit width of a 270 by 480 view, so all four edges are seen.
    /// </summary>
    [Fact]
    public void Edge_smoothing_blends_slanted_edges_and_leaves_flat_colour_exact()
    {
        var cam = GameViewCamera();
        cam.Orthographic = true;
        cam.OrthographicSize = 1f;
        var tilted = Quad("tilted", Butter, Vector3.Zero, 0.8f);
        tilted.Transform.Rotation = MathX.Euler(0, 0, 20);
        var cap = new Capture();
        Rt.AddSystem(FramePhase.Draw, 300, cap);
        // The switch is static and would carry over into other tests, so its value is saved here
        // and put back in the finally block.
        bool saved = Graphics.EdgeSmoothing;
        try
        {
            Graphics.EdgeSmoothing = false;
            Rt.Step(1f / 60f);
            var hard = cap.Result!;
            Graphics.EdgeSmoothing = true;
            Rt.Step(1f / 60f);
            var soft = cap.Result!;
            int w = soft.Width, h = soft.Height, blendedHard = 0, blendedSoft = 0, flatChanged = 0;
            // True for a red value more than 0.03 away from both Butter (0.945) and the background
            // (0.125). The red square from Capture passes too, at 1.0, but it does so in both
            // images and the test compares one count against the other.
            bool Between(Color c) => MathF.Abs(c.R - Butter.R) > 0.03f && MathF.Abs(c.R - Back.R) > 0.03f;
            // Starts and ends two pixels inside the image, so that the 5x5 neighbourhood below
            // never reads outside it.
            for (int y = 2; y < h - 2; y++)
                for (int x = 2; x < w - 2; x++)
                {
                    if (Between(hard.GetPixel(x, y))) blendedHard++;
                    if (Between(soft.GetPixel(x, y))) blendedSoft++;
                    // A pixel whose whole 5x5 neighbourhood is one colour is no edge: it must come through as it was.
                    bool flat = true;
                    for (int dy = -2; dy <= 2 && flat; dy++)
                        for (int dx = -2; dx <= 2 && flat; dx++)
                            flat = hard.GetPixel32(x + dx, y + dy) == hard.GetPixel32(x, y);
                    if (flat && soft.GetPixel32(x, y) != hard.GetPixel32(x, y)) flatChanged++;
                }
            // The quad's four slanted sides span about two view heights of edge pixels.
            Assert.True(blendedSoft > blendedHard + h, $"{blendedSoft} blended pixels against {blendedHard} without the filter");
            Assert.Equal(0, flatChanged);
        }
        finally { Graphics.EdgeSmoothing = saved; }
    }

    /// <summary>
    /// Widens the window to 400 x 480 while the view stays 270 x 480, leaving bars of (400 - 270) /
    /// 2 = 65 pixels on each side. The view then covers columns 65 to 334, so columns 30 and 370
    /// fall into the bars, and 70 and 330 just inside the view.
    /// </summary>
    [Fact]
    public void A_wider_window_letterboxes_the_game_view_and_cameras_draw_only_inside_it()
    {
        GameViewCamera();
        Gpu.Platform.BarColor = Color.Black;
        Rt.AddSystem(FramePhase.Draw, 200, new WideBand());
        Raylib_cs.Raylib.SetWindowSize(400, 480);
        try
        {
            // The X server applies the new size asynchronously; give it time on a busy machine.
            for (int i = 0; i < 200 && Rt.Platform.Viewport.X == 0; i++) { Rt.Step(1f / 60f); Thread.Sleep(5); }
            var v = Rt.Platform.Viewport;
            // The waiting loop gives up after 200 rounds without an error of its own, so a window
            // that never resized is reported here.
            Assert.Equal(new ViewportRect(65, 0, 270, 480), v);
            var shot = Path.Combine(DataDir, "wide.png");
            Rt.Platform.RequestScreenshot(shot);
            Rt.Step(1f / 60f);
            var img = Image.Load(shot)!;
            Assert.Equal(400, img.Width);
            Assert.Equal("000000FF", img.GetPixel32(30, 240).ToString("X8"));
            Assert.Equal("203040FF", img.GetPixel32(70, 240).ToString("X8"));
            Assert.Equal("203040FF", img.GetPixel32(330, 240).ToString("X8"));
            Assert.Equal("000000FF", img.GetPixel32(370, 240).ToString("X8"));
            // A 2D band wider than the view stays inside it.
            Assert.Equal("FF0000FF", img.GetPixel32(200, 475).ToString("X8"));
            Assert.Equal("000000FF", img.GetPixel32(30, 475).ToString("X8"));
        }
        finally
        {
            // Other tests use the same window, so the old size is restored and waited for, even
            // after a failed assertion.
            Raylib_cs.Raylib.SetWindowSize(270, 480);
            for (int i = 0; i < 200 && Rt.Platform.Viewport.X != 0; i++) { Rt.Step(1f / 60f); Thread.Sleep(5); }
        }
    }

    /// <summary>
    /// Light falling along (1, -1) moves a shadow by +1 in x from a height of 1. The balls at x
    /// -0.2 and 0.2 thus have shadows centred at 0.8 and 1.2, stretched to a half-width of about
    /// 0.42: roughly 0.38 to 1.22 and 0.78 to 1.62.
    /// </summary>
    [Fact]
    public void Planar_shadows_darken_the_plane_once_even_where_shadows_overlap_and_cost_nothing_when_off()
    {
        var camGo = new GameObject("top cam");
        camGo.Transform.Position = new Vector3(1, 5, 0);
        // The camera looks straight down, parallel to the Y axis, so it needs another up vector.
        // With -Z as up, world +X points right on the screen, which Px relies on.
        camGo.Transform.LookAt(new Vector3(1, 0, 0), -Vector3.UnitZ);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 2f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(1, -1, 0)));
        var floor = Quad("floor", Color.White, Vector3.Zero, 10f);
        floor.Transform.Rotation = MathX.Euler(-90, 0, 0);
        // Leaves the balls as the only casters, which the draw call count at the end depends on.
        floor.CastShadows = false;
        var ball = MeshFactory.Sphere(0.3f);
        var unlit = Material.Create("Unlit", Color.Black);
        MeshRenderer.Create("a", ball, unlit).Transform.Position = new Vector3(-0.2f, 1, 0);
        MeshRenderer.Create("b", ball, unlit).Transform.Position = new Vector3(0.2f, 1, 0);
        var cap = new Capture();
        Rt.AddSystem(FramePhase.Draw, 300, cap);
        Graphics.ShadowsEnabled = true;
        int mapSize = Graphics.ShadowMapSize;
        Graphics.ShadowMapSize = 0; // the planar form
        try
        {
            Rt.Step(1f / 60f);
            var img = cap.Result!;
            var v = Rt.Platform.Viewport;
            // World x maps to screen x: camera centre x = 1 at the view's centre, 2 units of half height.
            float pxPerUnit = v.Height / 4f;
            int Px(float worldX) => (int)(v.Width / 2 + (worldX - 1) * pxPerUnit);
            int midY = v.Height / 2;
            // x = 1.0 is under both shadows, 0.6 under the first alone and 1.9 under neither. At
            // 0.6 the balls do not hide the floor from above, as they reach no further than 0.5.
            uint overlap = img.GetPixel32(Px(1.0f), midY), single = img.GetPixel32(Px(0.6f), midY), lit = img.GetPixel32(Px(1.9f), midY);
            Assert.Equal("FFFFFFFF", lit.ToString("X8"));
            Assert.NotEqual(lit, single);
            // Darkening twice would make the overlap darker than the single shadow, so equal
            // values show that it happens once per pixel.
            Assert.Equal(single.ToString("X8"), overlap.ToString("X8"));
            int drawsWithShadows = Graphics.Stats.DrawCalls;

            Graphics.ShadowsEnabled = false;
            Rt.Step(1f / 60f);
            Assert.Equal("FFFFFFFF", cap.Result!.GetPixel32(Px(1.0f), midY).ToString("X8"));
            // One shadow draw for each of the two balls disappears when shadows are off.
            Assert.Equal(drawsWithShadows - 2, Graphics.Stats.DrawCalls);
        }
        finally { Graphics.ShadowsEnabled = false; Graphics.ShadowMapSize = mapSize; }
    }

    /// <summary>
    /// The light moves 1 / 1.5 = 0.67 units in +x for each unit it falls. The block, 0.8 high with
    /// its right side at x -0.4, shadows the floor up to about 0.13. The ball's shadow drops 0.7
    /// onto the block's top and centres near -0.78.
    /// </summary>
    [Fact]
    public void The_shadow_map_darkens_lit_surfaces_under_a_caster_and_leaves_open_surfaces_exactly_as_lit()
    {
        var camGo = new GameObject("top cam");
        camGo.Transform.Position = new Vector3(0, 6, 0);
        camGo.Transform.LookAt(Vector3.Zero, -Vector3.UnitZ);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 2f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(1, -1.5f, 0)));
        // The floor casts too: a receiver that writes the map is where acne would show.
        var floor = MeshRenderer.Create("floor", MeshFactory.RoundedBox(new Vector3(6, 0.2f, 6), 0.02f), Material.Create("Lit", Color.White));
        floor.Transform.Position = new Vector3(0, -0.1f, 0);
        // A block resting on the floor, and a ball above the block that shadows its top.
        var block = MeshRenderer.Create("block", MeshFactory.RoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.05f), Material.Create("Lit", Color.White));
        block.Transform.Position = new Vector3(-0.8f, 0.4f, 0);
        MeshRenderer.Create("ball", MeshFactory.Sphere(0.3f), Material.Create("Unlit", Color.Black)).Transform.Position = new Vector3(-1.25f, 1.5f, 0);
        var cap = new Capture();
        Rt.AddSystem(FramePhase.Draw, 300, cap);
        var v = Rt.Platform.Viewport;
        float pxPerUnit = v.Height / 4f;
        (int, int) Px(float x, float z) => ((int)(v.Width / 2 + x * pxPerUnit), (int)(v.Height / 2 + z * pxPerUnit));
        // Red is the top byte of the packed pixel. Converting to int lets the differences below go
        // negative, where uint would wrap around.
        int Red(Image img, (int X, int Y) p) => (int)(img.GetPixel32(p.X, p.Y) >> 24);
        // Lies beyond the block's shadow and still within the view, whose half-width is 1.125
        // units at 270 by 480.
        var open = Px(0.9f, 0.6f);
        var besideBlock = Px(-0.32f, 0f); // just past the block's foot, on the side away from the light
        // The ball covers x -1.55 to -0.95 seen from above, so -0.7 shows the block's top and not
        // the ball, while still lying in its shadow.
        var onBlock = Px(-0.7f, 0f);      // the block's top, under the ball (the light comes from -x)
        Graphics.ShadowsEnabled = false;
        try
        {
            Rt.Step(1f / 60f);
            var plain = cap.Result!;
            Graphics.ShadowsEnabled = true;
            Rt.Step(1f / 60f);
            var shaded = cap.Result!;
            // Compares with the frame drawn without shadows, so the lighting itself needs no
            // expected value. A difference of 2 steps out of 255 is accepted here, and the
            // shadowed points must be more than 20 steps darker.
            Assert.InRange(Red(shaded, open) - Red(plain, open), -2, 2);
            Assert.True(Red(shaded, besideBlock) < Red(plain, besideBlock) - 20, "the block's shadow starts at its foot");
            Assert.True(Red(shaded, onBlock) < Red(plain, onBlock) - 20, "the ball shadows the block's top");
        }
        finally { Graphics.ShadowsEnabled = false; }
    }

    [Fact]
    public void Instanced_copies_look_exactly_like_copies_drawn_one_by_one()
    {
        var camGo = new GameObject("cam");
        camGo.Transform.Position = new Vector3(0, 3, 4);
        camGo.Transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(0.6f, -1.5f, -0.4f)));
        MeshRenderer.Create("floor", MeshFactory.RoundedBox(new Vector3(6, 0.2f, 6), 0.02f), Material.Create("Lit", Color.White)).Transform.Position = new Vector3(0, -0.1f, 0);
        // Turned, stretched, mirrored and flattened copies: the instanced normals and matrices must match the plain path.
        var mesh = MeshFactory.RoundedBox(new Vector3(0.5f, 0.3f, 0.4f), 0.08f);
        var shared = Material.Create("Lit");
        var tints = new[] { Pink, Butter, Color.FromHex("A8D8C8"), Color.FromHex("B8B0E8"), Color.FromHex("F4B8A0") };
        // The negative x scale reverses the triangle winding, 0.001 makes the box nearly flat, and
        // the uneven scales bend normals unless they are transformed separately from positions.
        var scales = new[] { new Vector3(1, 1, 1), new Vector3(2, 0.5f, 1), new Vector3(-1, 1, 1), new Vector3(1, 1, 0.001f), new Vector3(0.7f, 2, 1.5f) };
        for (int i = 0; i < scales.Length; i++)
        {
            var r = MeshRenderer.Create("copy " + i, mesh, shared);
            r.Material.Color = tints[i];
            r.Transform.Position = new Vector3(i * 0.7f - 1.4f, 0.4f, (i % 2) * 0.5f - 0.25f);
            r.Transform.Rotation = MathX.Euler(20 * i, 35 * i, 10);
            r.Transform.LocalScale = scales[i];
        }
        var cap = new Capture();
        Rt.AddSystem(FramePhase.Draw, 300, cap);
        Graphics.ShadowsEnabled = true;
        try
        {
            Rt.Step(1f / 60f);
            // Five copies, counted once for the camera's view and once for the shadow map, make at
            // least 10. Without this check the comparison could pass with both frames drawn the
            // plain way.
            Assert.True(Graphics.Stats.InstancedCopies >= scales.Length * 2, "the view and the map draw the copies instanced");
            var instanced = cap.Result!;
            Graphics.Instancing = false;
            Rt.Step(1f / 60f);
            Assert.Equal(0, Graphics.Stats.InstancedCopies);
            var plain = cap.Result!;
            int worst = 0, differing = 0;
            for (int y = 0; y < plain.Height; y++)
                for (int x = 0; x < plain.Width; x++)
                {
                    uint a = plain.GetPixel32(x, y), b = instanced.GetPixel32(x, y);
                    int d = 0;
                    // Shifts of 8, 16 and 24 pick blue, green and red and skip alpha in the lowest
                    // byte. d ends as the largest difference among the three.
                    for (int s = 8; s < 32; s += 8) d = Math.Max(d, Math.Abs((int)((a >> s) & 0xFF) - (int)((b >> s) & 0xFF)));
                    worst = Math.Max(worst, d);
                    if (d > 3) differing++;
                }
            // Matrices multiplied on the GPU instead of the CPU may move an edge pixel, nothing more.
            Assert.True(differing < plain.Width * plain.Height / 2000, $"{differing} pixels differ, by up to {worst}");
        }
        finally { Graphics.ShadowsEnabled = false; }
    }

    /// <summary>
    /// Compares shadows built from a stored map of unmoving casters plus the moving ball with
    /// shadows drawn without that split. The ball must end at the same position for both captures,
    /// since the images have to match pixel for pixel.
    /// </summary>
    [Fact]
    public void Shadows_over_a_copied_still_map_match_shadows_drawn_all_at_once()
    {
        var camGo = new GameObject("cam");
        camGo.Transform.Position = new Vector3(0, 3, 4);
        camGo.Transform.LookAt(Vector3.Zero);
        camGo.AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(1, -1.5f, -0.3f)));
        MeshRenderer.Create("floor", MeshFactory.RoundedBox(new Vector3(6, 0.2f, 6), 0.02f), Material.Create("Lit", Color.White)).Transform.Position = new Vector3(0, -0.1f, 0);
        var block = MeshRenderer.Create("block", MeshFactory.RoundedBox(new Vector3(0.8f, 0.8f, 0.8f), 0.05f), Material.Create("Lit", Pink));
        block.Transform.Position = new Vector3(0.6f, 0.4f, 0);
        // The ball moves every frame and shadows the floor and the block's top.
        var ball = MeshRenderer.Create("ball", MeshFactory.Sphere(0.3f), Material.Create("Lit", Butter));
        var cap = new Capture();
        Rt.AddSystem(FramePhase.Draw, 300, cap);
        var pass = RenderWorld.Of(Rt).ShadowMap;
        Graphics.ShadowsEnabled = true;
        try
        {
            // Runs StillAfterFrames + 2 frames. The f % 3 term changes the ball's position from
            // one frame to the next, so it keeps counting as moving while the floor and the block
            // stay put.
            for (int f = 0; f <= ShadowMapPass.StillAfterFrames + 1; f++)
            {
                ball.Transform.Position = new Vector3(0.2f + 0.01f * (f % 3), 1.4f, 0);
                Rt.Step(1f / 60f);
            }
            Assert.True(pass.StillRedraws >= 1, "the floor and the block went into the still map");
            // Big strides across the floor: each frame only where the ball was is put back from the still map,
            // and no shadow of an earlier place may stay behind.
            var rest = ball.Transform.Position;
            for (int k = 0; k < 5; k++)
            {
                ball.Transform.Position = new Vector3(-1.6f + 0.45f * k, 1.4f, 0.3f * (k % 2));
                Rt.Step(1f / 60f);
            }
            ball.Transform.Position = rest;
            Rt.Step(1f / 60f);
            var split = cap.Result!;
            // From here the whole map is drawn in one go. The ball steps aside for one frame and
            // returns, so this capture, like the first, follows a frame in which the ball moved.
            ShadowMapPass.SplitStill = false;
            var at = ball.Transform.Position;
            ball.Transform.Position = at + new Vector3(0.01f, 0, 0);
            Rt.Step(1f / 60f);
            ball.Transform.Position = at;
            Rt.Step(1f / 60f);
            var whole = cap.Result!;
            int differing = 0;
            for (int y = 0; y < whole.Height; y++)
                for (int x = 0; x < whole.Width; x++)
                    if (whole.GetPixel32(x, y) != split.GetPixel32(x, y)) differing++;
            Assert.Equal(0, differing);
        }
        finally { Graphics.ShadowsEnabled = false; ShadowMapPass.SplitStill = true; }
    }

    [Fact]
    public void Screen_points_round_trip_and_rays_hit_what_is_under_them()
    {
        // A target twice as wide as high would reveal a conversion that ignores the aspect ratio.
        // The camera looks at the origin, which must therefore land on the centre pixel position
        // (100, 50) in both projections.
        using var rt = new RenderTexture(200, 100);
        foreach (bool ortho in new[] { false, true })
        {
            var cam = MakeCamera(rt);
            cam.Orthographic = ortho;
            cam.Transform.Position = new Vector3(1, 2, 5);
            cam.Transform.LookAt(Vector3.Zero);
            var world = new Vector3(0.3f, -0.2f, 0.1f);
            var s = cam.WorldToScreenPoint(world);
            // Passes the whole vector back, including the Z from WorldToScreenPoint. Without that
            // depth a screen position stands for a line and not for one point.
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"ortho={ortho}: {back}");
            var centre = cam.WorldToScreenPoint(Vector3.Zero);
            Assert.Equal(100f, centre.X, 2);
            Assert.Equal(50f, centre.Y, 2);
            var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = Vector3.Normalize(world - ray.Origin);
            // The dot product of two unit vectors is the cosine of their angle, so this allows
            // about a quarter of a degree between the ray and the direction to the point.
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f);
        }
    }
}
