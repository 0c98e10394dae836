/*
 * Checks the poured stream and the jug that carries it by advancing them in fixed steps and
 * reading their state. The stream tests build a bare stream, call Begin, then hand it a frame
 * length and a clock value through its own Step, so fall times can be worked out by hand. The jug
 * tests build a full jug and let the inherited Step run engine frames, because its tilt, slide and
 * hop play out over time. Angles and positions reached by movement are compared through a tolerant
 * comparer at the end of the class.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Fill;

public class CarafeTests : FrameworkTest
{
    /// <summary>
    /// The tests count in frames of this length, so a time such as 0.25 s is 15 frames.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A stream at height 1.85 whose spout sits at (x, z) in the stream's frame.</summary>
    private static CarafeStream Stream(Vector2 spout, Transform? parent = null)
    {
        // The spout sits at local height 0, so a drop's height starts at 0 and goes negative; the
        // table is 1.85 below. The move, pointer and renderer references are wired by hand here,
        // before a test calls Begin.
        var go = new GameObject("Stream", parent);
        go.Transform.LocalPosition = new Vector3(0, CarafeSkinFactory.SpoutHeight, 0);
        var stream = go.AddComponent<CarafeStream>();
        var spoutGo = new GameObject("Spout", go.Transform);
        spoutGo.Transform.LocalPosition = new Vector3(spout.X, 0, spout.Y);
        stream.move = spoutGo.Transform;
        stream.pointer = new GameObject("Marker", go.Transform).Transform;
        stream.renderer = MeshRenderer.Create("Tube", new Mesh("stream"), Material.Create("Unlit", Color.White), go.Transform);
        return stream;
    }

    /// <summary>
    /// With frames at multiples of 1/60 s, the landing window holds one frame time: frame 14 is at
    /// 0.233 s, frame 15 at 0.250 s and frame 16 at 0.267 s. The first landing is therefore
    /// expected on frame 15.
    /// </summary>
    [Fact]
    public void A_flat_top_stream_lands_after_the_free_fall_time_at_the_spout_and_recycles_below_the_limit()
    {
        var stream = Stream(new Vector2(0.4f, -0.25f));
        stream.Begin();
        float now = 0, firstLanding = -1;
        int most = 0;
        for (int f = 0; f < 60; f++, now += Dt)
        {
            stream.Step(Dt, now);
            most = Math.Max(most, stream.ParticleCount);
            if (stream.Pouring && firstLanding < 0) firstLanding = now;
        }
        // Height = -30 t²: -1.7 after √(1.7/30) ≈ 0.238 s, recycled at -1.8 after ≈ 0.245 s.
        Assert.InRange(firstLanding, 0.238f, 0.238f + Dt);
        Assert.Equal(new Vector2(0.4f, -0.25f), stream.PourPosision);
        // A drop lives about 0.245 s, which is 14.7 frames, and a step adds one drop, so the count
        // settles near 15.
        Assert.InRange(most, 14, 16);
        Assert.All(stream.Particles, p => Assert.True(p.Height >= CarafeStream.MinHeight));
        // The marker follows the oldest drop.
        Assert.Equal(new Vector3(0.4f, 0, -0.25f), stream.pointer!.LocalPosition);

        // Ending stops new drops but lets those in the air finish. Twenty frames are 0.33 s,
        // longer than the 0.245 s fall, so the stream must be empty and its tube hidden by then.
        // The clock carries on from the first loop, since a drop's age depends on it.
        stream.End();
        for (int f = 0; f < 20; f++, now += Dt) stream.Step(Dt, now);
        Assert.False(stream.Pouring);
        Assert.Equal(0, stream.ParticleCount);
        Assert.False(stream.renderer!.Enabled);
    }

    [Fact]
    public void The_landing_point_is_the_youngest_drop_past_the_landing_height_so_a_moving_jug_trails()
    {
        var stream = Stream(Vector2.Zero);
        stream.Begin();
        float now = 0;
        for (int f = 0; f < 30; f++, now += Dt)
        {
            // The spout moves before the step, so the drop born in frame f starts at x = f × 0.05.
            // At the last frame, 29, the spout is at 1.45 while the landing point is near 0.7 to
            // 0.75, well over the half unit of lag asserted below.
            stream.move!.LocalPosition = new Vector3(f * 0.05f, 0, 0);
            stream.Step(Dt, now);
        }
        Assert.True(stream.Pouring);
        // The drop landing now left the spout about 15 frames ago, when the jug was at x = 0.7 to 0.75.
        Assert.InRange(stream.PourPosision.X, 0.65f, 0.8f);
        Assert.True(stream.PourPosision.X < stream.move!.LocalPosition.X - 0.5f);
    }

    /// <summary>
    /// Vertices are 8 × (drops + 1): a ring for each drop and one more for the cap. Indices are 48
    /// × (drops − 1) + 18: eight sides of two triangles between neighbouring rings, and six
    /// triangles to fill the eight-cornered cap. For 3 drops that is 32 vertices and 96 + 18 = 114
    /// indices.
    /// </summary>
    [Theory]
    [InlineData(2, 24, 66)]
    [InlineData(3, 32, 114)]
    [InlineData(15, 128, 690)]
    public void The_tube_has_eight_sides_per_drop_a_cap_and_exact_counts(int drops, int vertices, int indices)
    {
        var stream = Stream(new Vector2(0.1f, 0.2f));
        stream.Begin();
        float now = 0;
        // Drops are added until the wanted number is alive. A case must stay within what the fall
        // time allows at once, about 15 drops, or this loop would not end.
        while (stream.ParticleCount < drops) { stream.Step(Dt, now); now += Dt; }
        var mesh = stream.TubeMesh!;
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(indices, mesh.IndexCount);
        Assert.Equal(vertices, CarafeStream.TubeVertexCount(drops));
        Assert.Equal(indices, CarafeStream.TubeIndexCount(drops));
        // Ring k of a drop sits at the tube's radius round it; the cap repeats the newest ring facing up.
        var oldest = stream.Particles[0];
        // Ring 0 belongs to the oldest drop, and its first vertex lies straight along +x from the
        // drop's centre.
        var p0 = mesh.Positions[0];
        Assert.Equal(oldest.X + stream.thickness, p0.X, 5);
        Assert.Equal(oldest.Height, p0.Y, 5);
        // The cap's vertices follow the drop rings. With 2 drops the cap starts at vertex 16 and
        // the newest ring at vertex 8. The cap has its own copies because it needs upward normals.
        int cap = drops * 8;
        Assert.Equal(mesh.Positions[cap - 8], mesh.Positions[cap]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[cap]);
        Assert.All(mesh.Uvs.ToArray(), uv => Assert.InRange(uv.Y, 0f, 1f));
    }

    /// <summary>
    /// The cake and the rig are raised together, so the spout is 1.85 above the top in both cases.
    /// What changes is how far down the table's height lies in the stream's frame: −1.85 on the
    /// stand, −4.85 when the tier is 3 units up.
    /// </summary>
    [Theory]
    [InlineData(0f)]     // a tier on the stand
    [InlineData(3f)]     // the top of an upper tier: the drops fall on past it to the table's height
    public void On_a_collision_mesh_the_stream_keeps_landing_where_it_falls_and_reports_that_uv(float topHeight)
    {
        var cake = new GameObject("Cake");
        cake.Transform.LocalPosition = new Vector3(0, topHeight, 0);
        var collider = cake.AddComponent<MeshCollider>();
        collider.Mesh = CollisionMesh.CreatePlane(4, 4, 4, 4);
        var rig = new GameObject("Rig");
        rig.Transform.LocalPosition = new Vector3(0, topHeight, 0);
        var stream = Stream(new Vector2(0.6f, -1f), rig.Transform);
        stream.SetMeshCollider(collider);
        stream.Begin();
        float now = 0;
        int landedFrames = 0;
        // Long enough for the oldest drops to fall to the table and be recycled there.
        for (int f = 0; f < 60; f++, now += Dt)
        {
            stream.Step(Dt, now);
            if (stream.Pouring) landedFrames++;
        }
        // Landing must still hold on the last frame, when old drops have already gone past the
        // surface. A stream that followed its oldest drop would have lost the cake by then.
        Assert.True(stream.Pouring, $"the stream stopped landing after {landedFrames} frames");
        // The plane's uv runs 0..1 over its 4 units: x 0.6 → 0.65, z -1 → 0.25.
        Assert.Equal(0.65f, stream.PourUv.X, 3);
        Assert.Equal(0.25f, stream.PourUv.Y, 3);
        // Drops that fell below the table height the stream was at when the collider was set are recycled.
        Assert.All(stream.Particles, p => Assert.True(p.Height >= -(CarafeSkinFactory.SpoutHeight + topHeight)));
    }

    [Fact]
    public void Two_drops_in_one_place_give_no_direction_and_cast_no_ray()
    {
        var cake = new GameObject("Cake");
        var collider = cake.AddComponent<MeshCollider>();
        collider.Mesh = CollisionMesh.CreatePlane(4, 4);
        var stream = Stream(Vector2.Zero);
        stream.SetMeshCollider(collider);
        stream.Begin();
        // Frozen time: both drops are born at the spout and stay there.
        stream.Step(0.02f, 1f);
        // The clock stays at 1 although the frame length is 0.02, so both drops have age zero and
        // share one point. The segment between them has no length and gives no direction to cast
        // along.
        stream.Step(0.02f, 1f);
        Assert.Equal(2, stream.ParticleCount);
        Assert.False(stream.Pouring);
    }

    /// <summary>
    /// A jug ready for the tests, with a park node set because the completion hop ends there.
    /// </summary>
    private Carafe Jug()
    {
        FillContent.Ensure(Rt);
        var carafe = FillContent.BuildCarafe(null);
        carafe.homeParent = new GameObject("Park").Transform;
        return carafe;
    }

    [Fact]
    public void Every_catalogue_jug_is_a_skin_with_its_own_tilt_and_an_unknown_name_falls_back_to_the_first()
    {
        var carafe = Jug();
        // Only the fallback jug is built up front; the others are made when chosen.
        Assert.Single(carafe.skins);
        var ids = CarafeSkinFactory.Catalogue().Select(g => g.id).ToList();
        Assert.Equal(12, ids.Distinct().Count());
        foreach (var id in ids)
        {
            carafe.SetSkin(id);
            var s = carafe.ModelSkin!;
            Assert.Equal(id, s.Name);
            Assert.True(s.ActiveSelf);
            // Choosing a skin must also switch off the previous one, or two jugs would be drawn in
            // the same hand.
            Assert.Equal(1, carafe.skins.Count(x => x.ActiveSelf));
            // The two angles must differ, otherwise a press would have no tilt to play. A newly
            // chosen skin rests at the start angle.
            Assert.NotEqual(carafe.RotateSetting!.StartAngle, carafe.RotateSetting.EndAngle);
            Assert.Equal(carafe.RotateSetting.StartAngle, s.Transform.LocalEulerAngles, new Vector3Comparer(0.01f));
        }
        Assert.Equal(12, carafe.skins.Length);
        // Choosing a skin that has already been built reuses it, so the array keeps its length.
        carafe.SetSkin(ids[3]);
        Assert.Equal(12, carafe.skins.Length);
        carafe.SetSkin("no such jug");
        Assert.Same(carafe.skins[0], carafe.ModelSkin);
        Assert.Equal(ids[0], carafe.ModelSkin!.Name);
    }

    /// <summary>
    /// The begin callback belongs to the end of the tilt, not to the press. Ten frames are too few
    /// to reach it, and the 40 after the release show that the cancelled tilt does not finish late.
    /// The second press gets there within 25 frames, and a count of exactly one proves that the
    /// first callback was dropped.
    /// </summary>
    [Fact]
    public void Releasing_before_the_tilt_ends_never_makes_the_jug_ready()
    {
        var carafe = Jug();
        carafe.Show(new GameObject("Display").Transform, Vector2.Zero);
        int began = 0;
        carafe.Press(() => began++);
        Step(10);
        carafe.Release();
        Step(40);
        Assert.False(carafe.ready);
        Assert.Equal(0, began);
        Assert.False(carafe.Stream!.Emitting);

        carafe.Press(() => began++);
        Step(25);
        Assert.True(carafe.ready);
        Assert.Equal(1, began);
        Assert.Equal(carafe.RotateSetting!.EndAngle, carafe.ModelSkin!.Transform.LocalEulerAngles, new Vector3Comparer(0.05f));
    }

    /// <summary>
    /// Each axis is clamped by itself to −3..3, and the second component of the input becomes z. So
    /// (−3.5, 2.9) gives x = −3 and leaves z at 2.9.
    /// </summary>
    [Theory]
    [InlineData(5f, -9f, 3f, -3f)]
    [InlineData(-3.5f, 2.9f, -3f, 2.9f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Move_keeps_the_aim_in_the_paint_range(float x, float z, float ex, float ez)
    {
        var carafe = Jug();
        carafe.Move(new Vector2(x, z));
        Assert.Equal(new Vector3(ex, 0, ez), carafe.CarafeMove!.LocalPosition);
    }

    /// <summary>
    /// Offsets add up and the sum is clamped: x goes 1.5, then 3 held at 2, and z goes −1, then
    /// −2.5 held at −2. This limit is tighter than the 3 units of Move.
    /// </summary>
    [Fact]
    public void Translate_keeps_the_aim_within_two_units()
    {
        var carafe = Jug();
        carafe.Translate(new Vector3(1.5f, 0, -1f));
        carafe.Translate(new Vector3(1.5f, 0, -1.5f));
        Assert.Equal(new Vector3(2f, 0, -2f), carafe.CarafeMove!.LocalPosition);
    }

    /// <summary>
    /// Five frames leave the entry slide unfinished. Hide has to stop it, because a slide still
    /// running would go on changing the local position under the new parent during the next 40
    /// frames.
    /// </summary>
    [Fact]
    public void Hide_during_the_entry_slide_leaves_the_jug_where_it_was_handed_back()
    {
        var carafe = Jug();
        carafe.Show(new GameObject("Display").Transform, new Vector2(2f, 1f));
        Step(5);
        var handBack = new GameObject("Controller").Transform;
        carafe.Hide(handBack);
        var at = carafe.CarafeMove!.LocalPosition;
        Step(40);
        Assert.Equal(at, carafe.CarafeMove.LocalPosition);
        Assert.True(carafe.Finished);
        Assert.Same(handBack, carafe.Transform.Parent);
        Assert.False(carafe.Pointer!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The tint goes to white with a texture, so that the texture keeps its own colours. The second
    /// call checks the way back: a plain option must also clear the texture left by the one before.
    /// </summary>
    [Fact]
    public void A_textured_option_shows_its_texture_untinted_and_a_plain_one_tints_the_stream()
    {
        var carafe = Jug();
        var pattern = Texture2D.Solid(Color.FromHex("FF0000"));
        carafe.SetColor(Color.FromHex("8FCBFF"), pattern);
        var m = carafe.Stream!.renderer!.Material;
        Assert.Same(pattern, m.MainTexture);
        Assert.Equal(Color.White, m.Color);
        carafe.SetColor(Color.FromHex("8FCBFF"), null);
        Assert.Null(m.MainTexture);
        Assert.Equal(Color.FromHex("8FCBFF"), m.Color);
    }

    [Fact]
    public void The_completion_hops_the_jug_onto_its_park_node_and_calls_back_once()
    {
        var carafe = Jug();
        carafe.Show(new GameObject("Display").Transform, new Vector2(1, 0));
        Step(40);
        carafe.Hide(null);
        int calls = 0;
        carafe.CompleteFX(() => calls++);
        // Three seconds of frames run well past the hop, so a callback fired twice would be
        // counted.
        Step(60 * 3);
        Assert.Equal(1, calls);
        Assert.Same(carafe.homeParent, carafe.Transform.Parent);
        var expected = carafe.homeParent!.Position + carafe.RotateSetting!.TableOffset;
        Assert.Equal(expected, carafe.CarafeMove!.Position, new Vector3Comparer(0.01f));
    }

    /// <summary>
    /// Treats two vectors as equal when the distance between them, after wrapping, is within the
    /// tolerance.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float _tolerance;
        public Vector3Comparer(float tolerance) => _tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(Normalize(a), Normalize(b)) <= _tolerance;
        /// <summary>
        /// Nearly equal vectors must not get different hashes, and a constant is the simple way to
        /// guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
        // Euler angles may come back as their 360° equivalents.
        private static Vector3 Normalize(Vector3 v) => new(Wrap(v.X), Wrap(v.Y), Wrap(v.Z));
        /// <summary>
        /// Brings an angle into −180 up to, but not including, 180. For example 270 becomes 810,
        /// then 90, then −90, the same result as for −90 itself.
        /// </summary>
        private static float Wrap(float a) => ((a % 360f) + 540f) % 360f - 180f;
    }
}
