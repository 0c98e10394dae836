/*
 * Exercises meshes, materials, lines, draw order and detail levels through the data they produce,
 * with no look at a drawn picture. Shapes, lines and materials are built and then read back
 * directly, while the draw-order and detail tests set up a camera and renderers and call
 * CullAndSort on the render world, reading the lists it fills. The classes derive from
 * TestRuntime, which supplies the runtime (Rt) and the scratch directory (DataDir) they use.
 * Scenes are made of game objects in that runtime, so a renderer takes part as soon as it is
 * created.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : TestRuntime
{
    public static TheoryData<string> Shapes => new() { "quad", "disk", "cylinder", "cone", "sphere", "capsule", "torus", "rounded box", "heart prism" };

    /// <summary>
    /// A name without an arm of its own gets the heart prism, so a new shape needs an arm here as
    /// well as an entry in Shapes.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "quad" => MeshFactory.Quad(2, 1),
        "disk" => MeshFactory.Disk(0.5f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 0.4f),
        "cone" => MeshFactory.Cone(0.3f, 1f),
        "sphere" => MeshFactory.Sphere(0.5f),
        "capsule" => MeshFactory.Capsule(0.25f, 1f),
        "torus" => MeshFactory.Torus(0.4f, 0.1f),
        "rounded box" => MeshFactory.RoundedBox(new Vector3(1, 0.5f, 0.8f), 0.1f),
        _ => MeshFactory.HeartPrism(1f, 0.3f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_shapes_face_outwards_with_unit_normals_and_uvs_in_range(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        var p = m.Positions; var n = m.Normals; var uv = m.Uvs; var idx = m.Indices;
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.InRange(n[i].Length(), 0.99f, 1.01f);
            // The small margin on both sides allows for rounding in coordinates computed at the 0
            // and 1 borders.
            Assert.InRange(uv[i].X, -1e-4f, 1.0001f);
            Assert.InRange(uv[i].Y, -1e-4f, 1.0001f);
        }
        int wrong = 0, counted = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            // The direction of this cross product comes from the index order, so the test below
            // fails when winding and stored normals disagree. Its length is twice the triangle's
            // area, so the limit of 1e-14 on the square skips areas under 5e-8, whose direction
            // would be mostly rounding error.
            var face = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
            if (face.LengthSquared() < 1e-14f) continue; // pole or apex slivers
            counted++;
            // The sum is not divided by three, because only the sign of the dot product matters.
            var avg = n[idx[t]] + n[idx[t + 1]] + n[idx[t + 2]];
            if (Vector3.Dot(face, avg) <= 0) wrong++;
        }
        // Without this, a shape whose triangles were all skipped as slivers would pass with zero
        // wrong ones.
        Assert.True(counted > 0);
        Assert.Equal(0, wrong);
    }

    [Theory]
    [InlineData("cylinder", -0.5f, -0.2f, -0.5f, 0.5f, 0.2f, 0.5f)]
    [InlineData("rounded box", -0.5f, -0.25f, -0.4f, 0.5f, 0.25f, 0.4f)]
    [InlineData("heart prism", -0.5f, -0.15f, -0.5f, 0.5f, 0.15f, 0.5f)]
    public void Shapes_are_centred_with_the_requested_size(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(shape).Bounds;
        // Compared to two decimals. The cylinder of radius 0.5 and height 0.4, for example, must
        // span -0.5 to 0.5 in X and Z and -0.2 to 0.2 in Y.
        Assert.Equal(x0, b.Min.X, 2); Assert.Equal(y0, b.Min.Y, 2);
        Assert.Equal(x1, b.Max.X, 2); Assert.Equal(y1, b.Max.Y, 2);
        // The z0 and z1 given for the heart prism are not read; its depth only has to lie between
        // 0.7 and 1.01.
        if (shape != "heart prism") { Assert.Equal(z0, b.Min.Z, 2); Assert.Equal(z1, b.Max.Z, 2); }
        else Assert.True(b.Size.Z > 0.7f && b.Size.Z < 1.01f);
    }

    [Fact]
    public void Recalculated_normals_of_a_bent_strip_average_its_faces()
    {
        // Two quads folded at x = 0 into a roof: the ridge normals point straight up.
        var pos = new[] { new Vector3(-1, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(-1, 0, -1), new Vector3(0, 1, -1), new Vector3(1, 0, -1) };
        var idx = new[] { 0, 1, 4, 0, 4, 3, 2, 5, 4, 2, 4, 1 };
        // No normals are passed in, so Create has to derive them from the faces, and the bounds
        // from the positions.
        var m = Mesh.Create(pos, idx);
        // Vertex 1 belongs to one left face, with direction (-1, 1, 0), and one right face, with
        // (1, 1, 0). They add up to (0, 2, 0), which normalises to straight up. Vertex 0 touches
        // left faces only and keeps their slope, hence the square roots of 0.5 below.
        Assert.Equal(Vector3.UnitY, m.Normals[1]);
        var left = m.Normals[0];
        Assert.Equal(-MathF.Sqrt(0.5f), left.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), left.Y, 4);
        Assert.Equal(new Vector3(-1, 0, -1), m.Bounds.Min);
        Assert.Equal(new Vector3(1, 1, 0), m.Bounds.Max);
    }

    [Fact]
    public void Updating_with_the_same_or_fewer_vertices_reuses_storage_and_bad_data_is_refused()
    {
        var m = MeshFactory.Quad();
        // Copied out first, because SetPositions is expected to write into the same storage.
        var before = m.Positions.ToArray();
        var storage = m.RawPositions;
        var moved = before.Select(v => v + Vector3.UnitY).ToArray();
        m.SetPositions(moved);
        Assert.Same(storage, m.RawPositions);
        // The quad's lower edge was at -0.5, so a lift of one unit puts it at 0.5; SetPositions
        // must refresh the bounds itself.
        Assert.Equal(0.5f, m.Bounds.Min.Y, 4);
        m.SetPositions(moved.AsSpan(0, 3));
        // A smaller update keeps the larger array, so RawPositions can be longer than the mesh;
        // VertexCount tells how much of it counts.
        Assert.Same(storage, m.RawPositions);
        Assert.Equal(3, m.VertexCount);
        Assert.False(m.HasNormals); // streams of the old size are dropped, not left mismatched

        // Three vertices are left, so index 3 is out of range. The next two calls fail for other
        // reasons: two indices make no whole triangle, and four UVs do not match three vertices.
        Assert.Throws<ArgumentException>(() => m.SetIndices(new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => m.SetIndices(new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => m.SetUvs(new Vector2[4]));
    }

    [Theory]
    [InlineData(true, 20)]     // dynamic: grows by half again, a handful of reallocations
    [InlineData(false, 1000)]  // static: exactly sized, a new array at every growth
    public void A_mesh_growing_a_vertex_at_a_time_reallocates_rarely_when_dynamic(bool dynamic, int maxReallocations)
    {
        var m = new Mesh("growing") { IsDynamic = dynamic };
        var points = new Vector3[1000];
        int reallocations = 0;
        var storage = m.RawPositions;
        for (int n = 1; n <= points.Length; n++)
        {
            m.SetPositions(points.AsSpan(0, n));
            // Storage is compared by reference, since a new array is the only sign of a
            // reallocation.
            if (!ReferenceEquals(storage, m.RawPositions)) { reallocations++; storage = m.RawPositions; }
        }
        // Growth by half needs some 18 arrays to hold 1000 vertices (1.5 to the 18th is about
        // 1478), which fits the limit of 20. The lower bound of 1 makes sure that growth was seen
        // at all.
        Assert.InRange(reallocations, 1, maxReallocations);
        Assert.Equal(1000, m.VertexCount);
        // Positions ends at the vertex count, even when a dynamic mesh has spare room behind it.
        Assert.Equal(1000, m.Positions.Length);
    }

    [Fact]
    public void Meshes_over_the_16_bit_limit_are_accepted_and_drawn_without_an_index_buffer()
    {
        var pos = new Vector3[70000];
        for (int i = 0; i < pos.Length; i++) pos[i] = new Vector3(i % 300, i / 300, 0);
        // 69999 is above 65535, the largest 16-bit index; cut to 16 bits it would become 4463 and
        // name another vertex.
        var idx = new[] { 0, 1, 69999 };
        var m = Mesh.Create(pos, idx);
        Assert.False(m.UsesIndexBuffer);
        Assert.Equal(1, m.TriangleCount);
    }
}

public sealed class MaterialTests : TestRuntime
{
    [Fact]
    public void Renderer_material_is_an_own_copy_and_shared_material_stays_shared()
    {
        var shared = Material.Create("Lit", Color.FromHex("E2ACC7"));
        var a = MeshRenderer.Create("a", MeshFactory.Quad(), shared);
        var b = MeshRenderer.Create("b", MeshFactory.Quad(), shared);

        // Reading Material is what makes the private copy; SharedMaterial can be read without
        // making one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material); // one copy, not a new one per read
        own.Color = Color.Red;
        own.SetTextureOffset("_MainTex", new Vector2(0.25f, 0));
        Assert.Equal(Color.FromHex("E2ACC7"), shared.Color);
        Assert.Equal(Vector2.Zero, shared.GetTextureOffset("_MainTex"));
        // Renderer b is checked through SharedMaterial only, because reading b.Material would
        // detach it from the shared one.
        Assert.Same(shared, b.SharedMaterial);

        // A change made after the copy must reach b, which still shares the material, and pass by
        // a, which no longer does.
        shared.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void Copies_of_an_object_do_not_share_an_owned_material()
    {
        var r = MeshRenderer.Create("a", MeshFactory.Quad(), Material.Create("Unlit"));
        // The original gets its own material before it is cloned. If the clone took over that same
        // instance, the red set below would show on the original too.
        r.Material.Color = Color.Green;
        var copy = GameObject.Instantiate(r.GameObject).GetComponent<MeshRenderer>()!;
        copy.Material.Color = Color.Red;
        Assert.Equal(Color.Green, r.Material.Color);
        Assert.Equal(Color.Red, copy.Material.Color);
    }

    [Fact]
    public void Properties_unknown_to_the_shader_are_kept_and_shader_directives_set_render_state()
    {
        var m = Material.Create("UnlitTransparent");
        Assert.Equal(RenderQueues.Transparent, m.RenderQueue);
        Assert.Equal(BlendMode.Alpha, m.Blend);
        Assert.False(m.ZWrite);
        // Neither name has to be declared by the shader: the material stores the value and gives
        // it back.
        m.SetFloat("_Diameter", 0.75f);
        m.SetColor("_CakeColor", Color.Yellow);
        Assert.Equal(0.75f, m.GetFloat("_Diameter"));
        Assert.Equal(Color.Yellow, m.GetColor("_CakeColor"));
        // A texture that was never set still has a scale, and it is one, not zero.
        Assert.Equal(Vector2.One, m.GetTextureScale("_ToppingTex"));

        var lit = Material.Create("Lit");
        Assert.Equal(RenderQueues.Geometry, lit.RenderQueue);
        Assert.Equal(Color.White, lit.Color); // colours default to white
        Assert.Equal(0.4f, lit.GetFloat("_Wrap"), 4); // "// default:" comment in the shader
    }

    [Fact]
    public void Game_shaders_from_content_expose_their_uniforms()
    {
        var dir = Path.Combine(DataDir, "content", "Shaders");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Cake.vs"), "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main(){gl_Position=mvp*vec4(vertexPosition,1.0);}\n");
        File.WriteAllText(Path.Combine(dir, "Cake.fs"), "#version 330\n// @queue 2100\nuniform sampler2D _CakeTex;\nuniform vec4 _CakeTex_ST;\nuniform vec4 _CakeColor;\nuniform float _Liquid; // default: 0.5\nuniform vec2 _FlowA, _FlowB;\nout vec4 c;\nvoid main(){c=texture(_CakeTex,vec2(0.0))*_CakeColor*_Liquid;}\n");
        File.WriteAllText(Path.Combine(dir, "Broken.vs"), "x");
        var store = new ResourceStore(Path.Combine(DataDir, "content"));
        // The path has no extension, and one load takes both the .vs and the .fs file of that
        // name.
        var s = store.Load<Shader>("Shaders/Cake")!;
        Assert.Equal(2100, s.RenderQueue);
        Assert.True(s.HasProperty("_CakeTex") && s.HasProperty("_CakeColor") && s.HasProperty("_Liquid"));
        Assert.True(s.HasProperty("_FlowA") && s.HasProperty("_FlowB")); // several names in one declaration
        Assert.Equal(0.5f, new Material(s).GetFloat("_Liquid"));
        Assert.Null(store.Load<Shader>("Shaders/Broken")); // no fragment file: logged, not thrown
        // Find answers an unknown name with the fallback shader, where Load answers with null.
        Assert.Equal("Fallback", Shader.Find("Shaders/Nothing").Name);
    }
}

public sealed class DrawOrderTests : TestRuntime
{
    [Fact]
    public void Queues_come_in_order_opaque_near_first_transparent_far_first_and_unseen_objects_are_culled()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The camera looks down -Z from z = 10, so a quad at z has depth 10 - z. The random ones
        // lie 10 to 60 units away, and the one placed at z = 20 is behind the camera.
        cam.Transform.Position = new Vector3(0, 0, 10);
        var rnd = new Random(7);
        var opaque = Material.Create("Lit");
        var glass = Material.Create("UnlitTransparent");
        var overlay = Material.Create("Unlit");
        overlay.RenderQueue = RenderQueues.Overlay;
        var mesh = MeshFactory.Quad(0.2f, 0.2f);
        for (int i = 0; i < 90; i++)
        {
            // Cycling through the materials mixes the three queues, 30 renderers each, so creation
            // order cannot pass for sorted order.
            var mat = (i % 3) switch { 0 => opaque, 1 => glass, _ => overlay };
            var r = MeshRenderer.Create("r" + i, mesh, mat);
            // X and Y stay within half a unit of the axis, which keeps all 90 in view at these
            // depths.
            r.Transform.Position = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, -(float)rnd.NextDouble() * 50f);
        }
        var behind = MeshRenderer.Create("behind", mesh, opaque);
        behind.Transform.Position = new Vector3(0, 0, 20);
        var offLayer = MeshRenderer.Create("other layer", mesh, opaque);
        offLayer.GameObject.Layer = 5;
        // The renderer on layer 5 stands at the origin, in plain view, so only the mask can leave
        // it out.
        cam.CullingMask = ~(1 << 5);

        var order = new List<Renderer>();
        int n = RenderWorld.Of(Rt).CullAndSort(cam, order);
        Assert.Equal(90, n);
        Assert.DoesNotContain(behind, order);
        Assert.DoesNotContain(offLayer, order);
        float Depth(Renderer r) => 10f - r.Transform.Position.Z;
        // Comparing neighbours is enough to prove the whole list sorted. Depth counts only within
        // one queue, and equal depths may come in either order.
        for (int i = 1; i < order.Count; i++)
        {
            int qa = order[i - 1].SharedMaterial!.RenderQueue, qb = order[i].SharedMaterial!.RenderQueue;
            Assert.True(qa <= qb, $"queue {qa} before {qb}");
            if (qa != qb) continue;
            // The queue number picks the direction of the sort, not the material's blend mode.
            if (qa >= RenderQueues.TransparentStart) Assert.True(Depth(order[i - 1]) >= Depth(order[i]), "transparent must go far to near");
            else Assert.True(Depth(order[i - 1]) <= Depth(order[i]), "opaque must go near to far");
        }
    }
}

public sealed class LineRendererTests : TestRuntime
{
    [Fact]
    public void A_flat_line_is_a_ribbon_of_its_width_with_u_in_tile_lengths_and_a_closed_loop()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        // An L of two segments, each 2 units long. Every point gives two vertices and every
        // segment two triangles, hence 6 and 4 below.
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2, 0, 0), new Vector3(2, 0, -2) });
        // A mitre at a right angle measures 0.2 times the square root of 2, about 0.283, so the
        // limit of 0.25 below tells it from a square cut.
        line.Width = 0.2f;
        line.TextureTileLength = 0.5f;
        var m = line.BuiltMesh(new Vector3(0, 5, 0));
        Assert.Equal(6, m.VertexCount);
        Assert.Equal(4, m.TriangleCount);
        var p = m.Positions; var uv = m.Uvs;
        Assert.Equal(0.2f, Vector3.Distance(p[0], p[1]), 4);      // square end: exactly the width
        Assert.All(p.ToArray(), v => Assert.Equal(0f, v.Y, 5));    // flat on the XZ plane (normal up)
        Assert.Equal(4f, uv[2].X, 4);                              // 2 units / 0.5 per tile
        // U runs on along the path and does not restart at the corner: 4 units / 0.5 per tile.
        Assert.Equal(8f, uv[4].X, 4);
        // The corner is mitred: its two vertices are further apart than the width.
        Assert.True(Vector3.Distance(p[2], p[3]) > 0.25f);
        foreach (var n in m.Normals) Assert.Equal(Vector3.UnitY, n);

        // Closing the loop adds the first point again as a fourth pair of vertices, which must lie
        // exactly on the first pair or the seam would show.
        line.Loop = true;
        m = line.BuiltMesh(new Vector3(0, 5, 0));
        Assert.Equal(8, m.VertexCount);  // back to the start
        Assert.Equal(m.Positions[0], m.Positions[6]); // the seam's two ends meet with the same mitre
        Assert.Equal(m.Positions[1], m.Positions[7]);
        var storage = m.RawPositions;
        // Moving a point leaves the vertex count at 8, so the rebuild has no need of a new array.
        line.SetPosition(1, new Vector3(3, 0, 0));
        Assert.Same(storage, line.BuiltMesh(Vector3.UnitY).RawPositions); // rebuilt in place
    }

    [Fact]
    public void Fewer_than_two_points_draw_nothing()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.One });
        // A single point gives an empty mesh, not null, so callers need no special case.
        Assert.Equal(0, line.BuiltMesh(Vector3.Zero).VertexCount);
    }
}

public sealed class LowDetailTests : TestRuntime
{
    // A unit sphere is one unit across; a 60° camera on a 200-pixel target shows that as 173 / distance
    // pixels. Fine from 30 pixels, coarse from 10, coarsest below.
    [Theory]
    [InlineData(false, 4f, 1f, "fine")]
    [InlineData(false, 10f, 1f, "coarse")]
    [InlineData(false, 40f, 1f, "coarsest")]
    [InlineData(false, 5f, 0.08f, "coarsest")]
    [InlineData(true, 40f, 2f, "fine")]     // orthographic size 5: 20 pixels a unit at any distance
    [InlineData(true, 40f, 1f, "coarse")]
    public void The_view_draws_the_detail_its_screen_size_needs(bool orthographic, float distance, float scale, string expected)
    {
        // With the piece at scale 1, 173 / 4 is 43 pixels (fine), 173 / 10 is 17 (coarse) and 173
        // / 40 is 4 (coarsest). At scale 0.08 and distance 5 it is under 3 pixels. The
        // orthographic rows give 40 and 20 pixels, whatever the distance.
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The target is taller than wide, so taking the width for the height would halve the sizes
        // and pick the wrong mesh.
        cam.TargetTexture = new RenderTexture(100, 200);
        cam.Orthographic = orthographic;
        cam.FarClip = 1000;
        var fine = MeshFactory.Sphere(0.5f, 24, 16); fine.Name = "fine";
        var coarse = MeshFactory.Sphere(0.5f, 10, 6); coarse.Name = "coarse";
        var coarsest = MeshFactory.Sphere(0.5f, 6, 4); coarsest.Name = "coarsest";
        // The size belongs to the link: under 30 pixels fine hands over to coarse, and under 10
        // coarse hands over to coarsest.
        fine.SetLowDetail(coarse, 30);
        coarse.SetLowDetail(coarsest, 10);
        var r = MeshRenderer.Create("piece", fine, Material.Create("Lit"));
        r.Transform.Position = new Vector3(0, 0, -distance);
        r.Transform.LocalScale = new Vector3(scale);

        var meshes = new List<Mesh>();
        Assert.Equal(1, RenderWorld.Of(Rt).CullAndSort(cam, meshes: meshes));
        // The list passed as meshes receives the mesh chosen for this view, which can differ from
        // the one the renderer holds.
        Assert.Equal(expected, meshes[0].Name);
        Assert.Same(fine, r.GetComponent<MeshFilter>()!.Mesh); // the renderer keeps its own mesh
    }

    [Fact]
    public void A_chain_back_to_itself_or_a_size_of_zero_is_refused_and_a_disposed_copy_is_skipped()
    {
        var a = MeshFactory.Sphere(); var b = MeshFactory.Sphere(); var c = MeshFactory.Sphere();
        a.SetLowDetail(b, 20);
        b.SetLowDetail(c, 10);
        // This link would close the ring a, b, c, a, and a search for the smallest detail would
        // have no last mesh to stop at.
        Assert.Throws<ArgumentException>(() => c.SetLowDetail(a, 5));
        Assert.Throws<ArgumentException>(() => a.SetLowDetail(a, 5));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.SetLowDetail(MeshFactory.Sphere(), 0));
        // A size of 3 is under both limits, 20 and 10, so the search follows both links down to c.
        Assert.Same(c, a.ForScreenSize(3));
        c.Dispose();
        Assert.Same(b, a.ForScreenSize(3));
        // Null removes the link, and a size of zero is accepted along with it, unlike with a real
        // mesh.
        a.SetLowDetail(null, 0);
        Assert.Same(a, a.ForScreenSize(3));
    }
}
