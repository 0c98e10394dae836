/*
 * Steps a headless runtime whose platform holds a recording device, then checks culling, draw
 * order, shadow passes and off-screen targets from the draws and events logged. The constructor
 * turns shadows and edge smoothing off; each test switches on what it needs, builds a scene with
 * MakeCamera, MakeSun and Box, and calls Frame. Frame clears the log before it steps, so the
 * checks see one frame at a time. Framebuffer 0 is the window. The Graphics settings are static
 * and outlive a test, so they are saved on construction and put back in Dispose.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>
/// The renderer's passes run headless against the recording device: what is culled, the order things are
/// drawn in, the shadow passes and render-texture targets, read from the device's log.
/// </summary>
public sealed class RecordedPassTests : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each test a directory of its own, as xUnit builds a new instance for
    /// every test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-recorded-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingRenderDevice _device = new();
    private readonly HeadlessPlatform _platform;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings as they were
    /// before the constructor turns shadows off.
    /// </summary>
    private readonly (bool On, int Size, float Distance) _savedShadows = (Graphics.ShadowsEnabled, Graphics.ShadowMapSize, Graphics.ShadowDistance);
    private readonly bool _savedSmoothing = Graphics.EdgeSmoothing;

    public RecordedPassTests()
    {
        _platform = new HeadlessPlatform { Device = _device };
        Runtime.Create(new RuntimeOptions { Platform = _platform, DataDirectory = _dir, Seed = 1, DrawWhenHeadless = true });
        _platform.Open(new WindowOptions());
        Graphics.ShadowsEnabled = false;
        Graphics.EdgeSmoothing = false;
    }

    public void Dispose()
    {
        _platform.Close();
        Runtime.DestroyCurrent();
        (Graphics.ShadowsEnabled, Graphics.ShadowMapSize, Graphics.ShadowDistance) = _savedShadows;
        Graphics.EdgeSmoothing = _savedSmoothing;
        // The directory goes last, after the runtime that was given it; one that cannot be deleted
        // for an I/O error must not fail the test.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A perspective camera above the table (y = 0) at z = 6, looking down -Z at the origin.</summary>
    private static Camera MakeCamera()
    {
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 1.5f, 6);
        // Looking 14 degrees down aims at the origin: the camera is 1.5 up and 6 back, and
        // atan(1.5 / 6) is about 14.
        go.Transform.Rotation = MathX.Euler(-14, 0, 0);
        return go.AddComponent<Camera>();
    }

    private static Light MakeSun()
    {
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(-60, 30, 0);
        return sun;
    }

    private static MeshRenderer Box(string name, Vector3 pos, string shader = "Lit")
    {
        // Every call makes a mesh and a material of its own, so boxes are not batched together as
        // copies of one mesh would be, and a draw can be traced to its box.
        var r = MeshRenderer.Create(name, MeshFactory.RoundedBox(new Vector3(0.5f, 0.5f, 0.5f)), Material.Create(shader));
        // The log records the mesh and not the renderer, so the mesh has to carry the name that
        // the checks look for.
        r.Mesh!.Name = name;
        r.Transform.Position = pos;
        return r;
    }

    private void Frame()
    {
        _device.ClearLog();
        Runtime.Current.Step(1f / 60f);
    }

    /// <summary>
    /// Keeps draws into the window only, in the order they were made; shadow-map draws go to other
    /// framebuffers and drop out.
    /// </summary>
    private List<string> ScreenDraws(string? shader = null) =>
        _device.Draws.Where(d => d.Framebuffer == 0 && (shader == null || d.Shader == shader)).Select(d => d.Mesh?.Name ?? "?").ToList();

    [Fact]
    public void The_culling_mask_and_the_view_leave_out_what_the_camera_must_not_draw()
    {
        var cam = MakeCamera();
        // All bits set except bit 3, so the camera draws every layer but layer 3.
        cam.CullingMask = ~(1 << 3);
        Box("seen", Vector3.Zero);
        Box("other layer", new Vector3(0.5f, 0, 0)).GameObject.Layer = 3;
        Box("behind the camera", new Vector3(0, 0, 9));
        Box("off to the side", new Vector3(40, 0, 0));

        Frame();

        Assert.Equal(new[] { "seen" }, ScreenDraws());
        Assert.Equal(2, Graphics.Stats.RenderersCulled); // the frustum's two; the masked one never gets that far
        // -1 has every bit set, so the masked box comes back; the two outside the view stay out.
        cam.CullingMask = -1;
        Frame();
        // Both sides are sorted, because this test is about which boxes are drawn, not in what
        // order.
        Assert.Equal(new[] { "seen", "other layer" }.Order(), ScreenDraws().Order());
    }

    [Fact]
    public void Opaque_draws_near_to_far_then_transparent_far_to_near_each_queue_in_turn()
    {
        MakeCamera();
        // The boxes are created out of order on purpose, so that drawing them as created would
        // fail. The camera is at z = 6, so a larger z is nearer.
        Box("glass near", new Vector3(0, 0, 2), "UnlitTransparent");
        Box("solid far", new Vector3(0, 0, -3));
        Box("glass far", new Vector3(0, 0, -4), "UnlitTransparent");
        Box("solid near", new Vector3(0, 0, 1));
        Box("glass middle", new Vector3(0, 0, -1), "UnlitTransparent");
        var sky = Box("background far", new Vector3(0, 0, -8));
        // This box is the farthest of the opaque ones, yet must be drawn first: the queue outranks
        // the distance.
        sky.SharedMaterial!.RenderQueue = RenderQueues.Background;

        Frame();

        Assert.Equal(new[] { "background far", "solid near", "solid far", "glass far", "glass middle", "glass near" }, ScreenDraws());
        var glass = _device.Draws.Where(d => d.Shader == "UnlitTransparent").ToList();
        Assert.All(glass, d => Assert.Equal(BlendMode.Alpha, d.Blend));
        Assert.All(glass, d => Assert.False(d.DepthWrite));
    }

    public static TheoryData<string, bool, int, bool, bool, string> ShadowCases => new()
    {
        // case, shadows on, map size, camera draws shadows, a light, expected pass
        { "off", false, 1024, true, true, "none" },
        { "mapped", true, 1024, true, true, "map" },
        { "planar when the map is turned off", true, 0, true, true, "planar" },
        { "camera without shadows", true, 1024, false, true, "none" },
        { "no light", true, 1024, true, false, "none" },
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void The_shadow_pass_runs_only_when_shadows_are_on_and_in_the_chosen_form(string name, bool on, int size, bool camShadows, bool light, string expected)
    {
        Graphics.ShadowsEnabled = on;
        // A map size of zero, with shadows on, selects the planar form.
        Graphics.ShadowMapSize = size;
        var cam = MakeCamera();
        cam.DrawShadows = camShadows;
        if (light) MakeSun();
        Box("cake", new Vector3(0, 0.3f, 0));
        // The stand casts nothing by its flag and the glass by being transparent, so the cake is
        // the single caster and one shadow draw is expected. The stand still counts as a lit draw,
        // which makes two.
        Box("stand", new Vector3(0, -0.3f, 0)).CastShadows = false;
        Box("glass", new Vector3(0.6f, 0.3f, 0), "UnlitTransparent");

        Frame();

        var depth = _device.Draws.Where(d => d.Shader == "ShadowDepth").ToList();
        var planar = _device.Draws.Where(d => d.Shader == "Shadow").ToList();
        var lit = _device.Draws.Where(d => d.Shader == "Lit").ToList();
        Assert.True(expected == "map" ? depth.Count == 1 : depth.Count == 0, $"{name}: {depth.Count} shadow-map draws");
        Assert.True(expected == "planar" ? planar.Count == 1 : planar.Count == 0, $"{name}: {planar.Count} planar shadow draws");
        Assert.Equal(2, lit.Count);
        foreach (var d in lit)
        {
            // A shadow sampler may not share a unit with a colour sampler: a depth texture is bound every time.
            Assert.True(_device.IsDepthTexture(d.TextureOf("_ShadowMap")), $"{name}: no depth texture on the shadow sampler");
            // The strength is in X of _ShadowParams; it must be zero whenever no map was drawn, as
            // the sampler then holds a texture without this frame's shadows.
            float strength = ((Vector4)d.Uniforms["_ShadowParams"]).X;
            Assert.True(expected == "map" ? strength > 0 : strength == 0, $"{name}: shadow strength {strength}");
        }
        if (expected != "map") return;
        // The map is drawn before the camera draws, from the casters only, with depth pushed back.
        Assert.Equal("cake", depth[0].Mesh!.Name);
        Assert.True(depth[0].DepthBias && depth[0].DepthWrite && depth[0].Framebuffer != 0);
        Assert.True(_device.Draws.IndexOf(depth[0]) < _device.Draws.IndexOf(lit[0]));
        // The lit draws must sample the very depth texture that is attached to the framebuffer the
        // caster was drawn into.
        Assert.All(lit, d => Assert.Equal(_device.DepthOf(depth[0].Framebuffer), d.TextureOf("_ShadowMap")));
    }

    [Fact]
    public void The_shadow_map_keeps_its_texel_grid_while_a_caster_moves_so_still_shadows_do_not_swim()
    {
        Graphics.ShadowsEnabled = true;
        Graphics.ShadowMapSize = 512;
        MakeCamera();
        MakeSun();
        Box("cake", Vector3.Zero);
        var bag = Box("bag", new Vector3(0.8f, 0.6f, 0));
        // The probe is only a position and no object; passing it through ShadowMatrix before and
        // after a move shows how far the map slid under it.
        var probe = new Vector3(0.1f, -0.25f, 0.2f); // a still point on the table

        Frame();
        var pass = RenderWorld.Of(Runtime.Current).ShadowMap;
        float radius = pass.Radius;
        var before = Vector3.Transform(probe, pass.ShadowMatrix);
        for (int step = 1; step <= 5; step++)
        {
            // Small, uneven steps, so a map that simply followed the caster would land between
            // texels.
            bag.Transform.Position += new Vector3(0.013f, 0.007f, -0.011f);
            Frame();
            // The radius sets the size of a texel; if it changed, the grid would be rescaled and
            // whole-texel shifts would mean nothing.
            Assert.Equal(radius, pass.Radius); // small moves keep the box's size
            var after = Vector3.Transform(probe, pass.ShadowMatrix);
            // Map coordinates times the map size give texels: a shift of 1/512 becomes 1. The
            // shift has to be a whole number, to two decimals, or the edges of still shadows would
            // crawl.
            var texels = (after - before) * 512f;
            Assert.Equal(MathF.Round(texels.X), texels.X, 2);
            Assert.Equal(MathF.Round(texels.Y), texels.Y, 2);
        }
    }

    [Fact]
    public void A_still_scene_keeps_its_shadow_map_and_a_moved_or_reshaped_caster_redraws_it()
    {
        Graphics.ShadowsEnabled = true;
        MakeCamera();
        MakeSun();
        var cake = Box("cake", Vector3.Zero);
        var pass = RenderWorld.Of(Runtime.Current).ShadowMap;
        // Counts the draws since the last Frame, so 0 means that the map was kept for that frame.
        int DepthDraws() => _device.Draws.Count(d => d.Shader == "ShadowDepth");

        Frame();
        Assert.Equal(1, DepthDraws());
        Frame();
        Assert.Equal(0, DepthDraws());
        Assert.True(_device.Draws.All(d => d.Shader != "Lit" || ((Vector4)d.Uniforms["_ShadowParams"]).X > 0), "the kept map still shades");

        cake.Transform.Position += new Vector3(0.01f, 0, 0);
        Frame();
        Assert.Equal(1, DepthDraws());
        var mesh = cake.Mesh!;
        // The vertices are changed in a copy and handed back through SetPositions, which lets the
        // mesh register the change; the transform stays as it is, so only the new shape can cause
        // the redraw.
        var moved = mesh.Positions.ToArray();
        moved[0] += new Vector3(0, 0.05f, 0);
        mesh.SetPositions(moved);
        Frame();
        Assert.Equal(1, DepthDraws());
        Frame();
        Assert.Equal(0, DepthDraws());
        // The three are the first frame, the move and the reshaping; the two still frames in
        // between and after add none.
        Assert.Equal(3, pass.Redraws);
    }

    [Fact]
    public void Tinted_copies_of_one_mesh_draw_in_one_instanced_call_in_the_view_and_the_shadow_map()
    {
        Graphics.ShadowsEnabled = true;
        MakeCamera();
        MakeSun();
        var mesh = MeshFactory.RoundedBox(new Vector3(0.2f, 0.1f, 0.1f));
        mesh.Name = "piece";
        var shared = Material.Create("Cream");
        shared.SetFloat("_Gloss", 30f);
        var colours = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < colours.Length; i++)
        {
            var r = MeshRenderer.Create("piece " + i, mesh, shared);
            // Reading Material gives each piece its own copy, so the four differ in material
            // object as well as colour and must still be drawn as one batch.
            r.Material.Color = colours[i];
            // X rises with i (-0.6, -0.2, 0.2, 0.6), so sorting the instances by X below restores
            // the order of the pieces.
            r.Transform.Position = new Vector3(i * 0.4f - 0.6f, 0.1f, 0);
            // A different height for each piece makes sure that whole matrices are compared, not
            // positions alone.
            r.Transform.LocalScale = new Vector3(1, 1 + i, 1);
            pieces.Add(r);
        }
        // Copies that must keep a draw of their own: another gloss, a see-through one, a shader with no instanced form.
        var glossy = MeshRenderer.Create("glossy", mesh, shared);
        glossy.Material.SetFloat("_Gloss", 80f);
        glossy.Transform.Position = new Vector3(0, 0.5f, 0);
        var clear = MeshRenderer.Create("clear", mesh, Material.Create("UnlitTransparent", new Color(1, 1, 1, 0.5f)));
        clear.Transform.Position = new Vector3(0, 0.8f, 0);
        var flat = MeshRenderer.Create("flat", mesh, Material.Create("Unlit"));
        flat.Transform.Position = new Vector3(0, 1.1f, 0);

        Frame();

        var view = _device.Draws.Where(d => d.Framebuffer == 0 && d.Mesh == mesh).ToList();
        var batch = Assert.Single(view, d => d.Instances != null);
        Assert.Equal("Cream instanced", batch.Shader);
        Assert.Equal(4, batch.Instances!.Length);
        // Each copy brings its own matrix and colour; the shared uniform colour is white so it does not tint twice.
        var byX = batch.Instances.OrderBy(c => c.World.Translation.X).ToArray();
        for (int i = 0; i < colours.Length; i++)
        {
            Assert.Equal(colours[i].ToVector4(), byX[i].Color);
            Assert.Equal(pieces[i].Transform.LocalToWorldMatrix, byX[i].World);
        }
        Assert.Equal(Vector4.One, (Vector4)batch.Uniforms["_Color"]);
        Assert.Equal(30f, (float)batch.Uniforms["_Gloss"]);
        // The three single draws are the glossy, the clear and the flat copy.
        Assert.Equal(3, view.Count(d => d.Instances == null));
        Assert.Contains(view, d => d.Instances == null && d.Shader == "Cream" && (float)d.Uniforms["_Gloss"] == 80f);

        // The map casts the six opaque copies, whatever their shader, in one call.
        var cast = Assert.Single(_device.Draws, d => d.Shader == "ShadowDepth instanced");
        // Six are the four pieces, the glossy and the flat one; the clear copy is transparent and
        // casts no shadow.
        Assert.Equal(6, cast.Instances!.Length);
        Assert.DoesNotContain(_device.Draws, d => d.Shader == "ShadowDepth" && d.Mesh == mesh);

        // Instancing is a static setting that Dispose does not restore, so the finally block below
        // has to turn it on again even when a check fails.
        Graphics.Instancing = false;
        try
        {
            // In a still scene the shadow map would be kept and nothing cast, so a piece is moved
            // to have the shadow pass run without instancing too.
            pieces[0].Transform.Position += Vector3.UnitX * 0.01f;
            Frame();
            Assert.DoesNotContain(_device.Draws, d => d.Instances != null);
            // Now each copy has its own draw: the four pieces and the three odd ones.
            Assert.Equal(7, _device.Draws.Count(d => d.Framebuffer == 0 && d.Mesh == mesh));
        }
        finally { Graphics.Instancing = true; }
    }

    [Fact]
    public void Casters_that_keep_still_are_drawn_once_into_their_own_map_and_copied_under_the_moving_ones()
    {
        Graphics.ShadowsEnabled = true;
        MakeCamera();
        MakeSun();
        var shelf = Box("shelf", new Vector3(-1, 0, 0));
        Box("counter", new Vector3(1, 0, 0));
        var customer = Box("customer", Vector3.Zero);
        var pass = RenderWorld.Of(Runtime.Current).ShadowMap;
        List<string> DepthDraws() => _device.Draws.Where(d => d.Shader == "ShadowDepth").Select(d => d.Mesh?.Name ?? "?").ToList();
        // The customer idles: a little motion every frame.
        int turn = 0;
        // Alternates between -1 and 1 degree, so the rotation differs from the frame before on
        // every call and the customer never counts as still.
        void Idle() => customer.Transform.Rotation = MathX.Euler(0, ++turn % 2 == 0 ? 1 : -1, 0);

        // One frame more than the limit, so that the shelf and the counter have kept still long
        // enough to move to the still map.
        for (int f = 0; f <= ShadowMapPass.StillAfterFrames; f++) { Idle(); Frame(); }
        int stillRedraws = pass.StillRedraws;
        Assert.True(stillRedraws >= 1);
        for (int f = 0; f < 5; f++)
        {
            Idle();
            Frame();
            // The shelf and the counter reach the map through the depth copy, so only the customer
            // needs a draw.
            Assert.Equal(new[] { "customer" }, DepthDraws());
            Assert.Contains(_device.Events, e => e.StartsWith("copy depth", StringComparison.Ordinal));
        }
        Assert.Equal(stillRedraws, pass.StillRedraws);

        // A still caster that moves leaves the still map, which is drawn again without it.
        shelf.Transform.Position += new Vector3(0, 0.3f, 0);
        Idle();
        Frame();
        Assert.Equal(stillRedraws + 1, pass.StillRedraws);
        var draws = DepthDraws();
        // The counter is drawn again into the still map, and the shelf and the customer are drawn
        // as moving casters.
        Assert.Equal(3, draws.Count);
        // The counter is the one caster still at rest, so the framebuffer it was drawn into must
        // be the still map; the others may not share it.
        var stillTarget = _device.Draws.First(d => d.Shader == "ShadowDepth" && d.Mesh?.Name == "counter").Framebuffer;
        Assert.All(_device.Draws.Where(d => d.Shader == "ShadowDepth" && d.Mesh?.Name != "counter"), d => Assert.NotEqual(stillTarget, d.Framebuffer));

        // Nothing moving at all: the map is kept, nothing is drawn or copied.
        Frame();
        // The log holds this second motionless frame only, as Frame clears it first.
        Frame();
        Assert.Empty(DepthDraws());
        Assert.DoesNotContain(_device.Events, e => e.StartsWith("copy depth", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_part_of_the_map_the_moving_caster_covered_is_copied_back_from_the_still_map()
    {
        Graphics.ShadowsEnabled = true;
        MakeCamera();
        MakeSun();
        for (int i = 0; i < 5; i++) Box("shelf " + i, new Vector3(-2 + i, 0, -1));
        var customer = Box("customer", new Vector3(-1.5f, 0, 0.5f));
        var pass = RenderWorld.Of(Runtime.Current).ShadowMap;
        int size = Graphics.ShadowMapSize;
        (int X, int Y, int W, int H) Copy()
        {
            // Exactly one copy is expected per frame. The event gives the size first and then the
            // corner, and the return value puts the corner first.
            var e = Assert.Single(_device.Events, e => e.StartsWith("copy depth", StringComparison.Ordinal));
            var m = System.Text.RegularExpressions.Regex.Match(e, @"(\d+)x(\d+) at (\d+),(\d+)$");
            Assert.True(m.Success, e);
            return (int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value));
        }
        int turn = 0;
        void Idle() => customer.Transform.Rotation = MathX.Euler(0, ++turn % 2 == 0 ? 1 : -1, 0);
        for (int f = 0; f <= ShadowMapPass.StillAfterFrames; f++) { Idle(); Frame(); }
        Assert.Equal((0, 0, size, size), Copy()); // the still map was just made: all of it

        Idle();
        Frame();
        var idling = Copy();
        // The copied rectangle must cover less than an eighth of the map's area.
        Assert.True(idling.W * idling.H * 8 < size * size, $"{idling} of a {size} map");

        // Walking across the room: each copy puts back where the customer stood the frame before.
        var before = idling;
        // The customer is the only thing that moves from here on, so this count must still be the
        // same after the walk.
        int stillRedraws = pass.StillRedraws;
        for (int f = 0; f < 6; f++)
        {
            customer.Transform.Position += new Vector3(0.5f, 0, 0);
            Frame();
            var copy = Copy();
            // The first step is left out, because its copy puts back the place where the customer
            // idled, which may be the same rectangle as before.
            if (f > 0) Assert.NotEqual(before, copy);
            before = copy;
        }
        Assert.Equal(stillRedraws, pass.StillRedraws);
        Assert.True(before.W * before.H * 8 < size * size);
    }

    [Fact]
    public void A_second_shadowed_camera_casts_on_its_own_rather_than_rebuild_the_still_map_every_frame()
    {
        Graphics.ShadowsEnabled = true;
        MakeCamera();
        using var rt = new RenderTexture(8, 8);
        var picture = MakeCamera();
        picture.TargetTexture = rt;
        // This mask hides the shelf from the picture's camera, so the two cameras have different
        // sets of casters. Sharing one still map would mean rebuilding it for each camera in turn.
        picture.CullingMask = ~(1 << 3);
        MakeSun();
        Box("room", new Vector3(-1, 0, 0));
        Box("shelf", new Vector3(1, 0, 0)).GameObject.Layer = 3; // the view's alone
        var customer = Box("customer", Vector3.Zero);
        var pass = RenderWorld.Of(Runtime.Current).ShadowMap;
        int turn = 0;
        void Idle() => customer.Transform.Rotation = MathX.Euler(0, ++turn % 2 == 0 ? 1 : -1, 0);

        for (int f = 0; f <= ShadowMapPass.StillAfterFrames; f++) { Idle(); Frame(); }
        int stillRedraws = pass.StillRedraws;
        for (int f = 0; f < 5; f++)
        {
            Idle();
            Frame();
            var cast = _device.Draws.Where(d => d.Shader == "ShadowDepth").Select(d => d.Mesh?.Name).ToList();
            // The view casts the customer over its copied still map; the picture casts its two casters itself.
            Assert.Equal(2, cast.Count(n => n == "customer"));
            // The room is drawn for the picture only; for the view it is already in the still map,
            // and so is the shelf.
            Assert.Equal(1, cast.Count(n => n == "room"));
            Assert.DoesNotContain("shelf", cast);
        }
        Assert.Equal(stillRedraws, pass.StillRedraws);
    }

    [Fact]
    public void A_caster_moving_inside_the_fitted_light_box_keeps_the_light_view_and_the_still_map()
    {
        Graphics.ShadowsEnabled = true;
        MakeCamera();
        MakeSun();
        Box("left wall", new Vector3(-3, 0, 0));
        Box("right wall", new Vector3(3, 0, 0));
        // The walker stands at the box's edge: each step it takes moves the casters' box.
        var walker = Box("walker", new Vector3(0, 0, 0.3f));
        var pass = RenderWorld.Of(Runtime.Current).ShadowMap;
        int turn = 0;
        for (int f = 0; f <= ShadowMapPass.StillAfterFrames; f++)
        {
            // Turning in place keeps the walker a moving caster while the walls settle into the
            // still map.
            walker.Transform.Rotation = MathX.Euler(0, ++turn % 2 == 0 ? 1 : -1, 0);
            Frame();
        }
        var light = pass.ShadowMatrix;
        int stillRedraws = pass.StillRedraws;
        for (int f = 0; f < 20; f++)
        {
            // Twenty steps of 0.005 add up to 0.1 units, little enough to stay inside the box
            // fitted during the warm-up.
            walker.Transform.Position += new Vector3(0, 0, 0.005f);
            Frame();
            Assert.Equal(new[] { "walker" }, _device.Draws.Where(d => d.Shader == "ShadowDepth").Select(d => d.Mesh?.Name).ToArray());
        }
        // The matrix must be exactly equal: any change of the light's view would make the depths
        // in the still map useless.
        Assert.Equal(light, pass.ShadowMatrix);
        Assert.Equal(stillRedraws, pass.StillRedraws);

        // Far outside the box the light's view is fitted again around everything.
        walker.Transform.Position = new Vector3(0, 0, 6);
        Frame();
        Assert.NotEqual(light, pass.ShadowMatrix);
        // The boxes now span about 6.5 by 0.5 by 6.5 units, half of whose diagonal is about 4.6,
        // so a radius that holds them all passes 4.
        Assert.True(pass.Radius > 4f);
    }

    [Fact]
    public void Edge_smoothing_draws_the_game_view_off_screen_and_filters_it_into_the_window_once()
    {
        Graphics.EdgeSmoothing = true;
        var cam = MakeCamera();
        var second = MakeCamera();
        second.Depth = 1;
        // The second camera draws after the first and clears only depth, so it adds to the first
        // one's picture.
        second.ClearMode = CameraClear.DepthOnly;
        using var rt = new RenderTexture(8, 8);
        var picture = MakeCamera();
        picture.TargetTexture = rt;
        Box("cake", Vector3.Zero);

        Frame();

        var filter = Assert.Single(_device.Draws, d => d.Shader == "EdgeSmoothing");
        Assert.Equal(0u, filter.Framebuffer);
        var scene = _device.Draws.Where(d => d.Shader == "Lit").Select(d => d.Framebuffer).ToList();
        // One cake seen by three cameras gives three lit draws.
        Assert.Equal(3, scene.Count);
        // Both game-view cameras draw into one buffer, which the filter reads; the picture keeps its own target.
        Assert.Equal(2, scene.Count(f => _device.ColorOf(f) == filter.TextureOf("_MainTex")));
        Assert.Single(scene, f => f != 0 && _device.ColorOf(f) == rt.GetGpuTexture(_device));
        // No camera may draw straight into the window, where its pixels would miss the filter.
        Assert.DoesNotContain(0u, scene);
        // The filter reads the finished buffer, so it has to come after the last lit draw.
        Assert.True(_device.Draws.IndexOf(filter) > _device.Draws.FindLastIndex(d => d.Shader == "Lit"));
    }

    [Fact]
    public void A_camera_with_a_render_texture_draws_into_its_target_and_reading_it_filters_the_large_copy_down()
    {
        using var rt = new RenderTexture(8, 8) { Antialiased = true };
        var cam = MakeCamera();
        cam.TargetTexture = rt;
        cam.BackgroundColor = Color.FromHex("E2ACC7");
        // The disabled camera draws nothing during Frame, so the draw checked below comes from the
        // explicit Render call alone.
        cam.Enabled = false;
        Box("cake", Vector3.Zero);
        Frame();
        // Drops what the frame logged, including its work on the window, before the call under
        // test.
        _device.ClearLog();

        cam.Render();

        var drawn = Assert.Single(_device.Draws);
        Assert.NotEqual(0u, drawn.Framebuffer);
        // The antialiased 8 x 8 target is drawn at twice its size each way, 16 x 16. Binding,
        // clearing and starting the 3D pass must come in this order; creation events are left out,
        // as they may come first.
        Assert.Equal(new[] { $"target {drawn.Framebuffer} 16x16", $"clear {drawn.Framebuffer} E2ACC7FF", $"begin3d {drawn.Framebuffer}" }, _device.Events.Where(e => !e.StartsWith("create") && e.Contains($" {drawn.Framebuffer}")).Take(3));
        // Rendering alone does not filter the large copy down; ReadPixels does so when the pixels
        // are asked for, and once only.
        Assert.DoesNotContain(_device.Events, e => e.StartsWith("resolve"));
        var pixels = rt.ReadPixels();
        Assert.Single(_device.Events, e => e.StartsWith("resolve"));
        Assert.Equal(0xE2ACC7FFu, pixels.GetPixel32(3, 5));
    }
}
