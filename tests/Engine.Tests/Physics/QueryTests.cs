/*
 * Checks the answers of the world's spatial queries: raycasts, sphere casts, overlaps, and the
 * layer names and masks that filter them. Each test builds its own scene through the fixture's
 * helpers and compares hits with distances worked out by hand from the box and mesh sizes. Most
 * query right after building, without a step; the turning-mesh test steps on purpose, because it
 * is about poses that change between frames.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class QueryTests : PhysicsFixture
{
    /// <summary>
    /// These are layer numbers; queries take bit masks, hence the shift 1 &lt;&lt; Cake.
    /// </summary>
    private const int Cake = 15, Pieces = 8;

    [Fact]
    public void RaycastWithMaskIgnoresOtherLayersAndReturnsTheTriangleUv()
    {
        var ground = MeshGround("Cake", 4, layer: Cake);
        ground.Transform.Position = new Vector3(0, 1, 0);
        Box("Piece", new Vector3(0.5f, 2, 0.5f), new Vector3(0.2f), dynamic: false, layer: Pieces);
        var down = -Vector3.UnitY;

        // Without a mask the nearest collider wins: the piece's top is at 2.1, above the plane at
        // 1.
        Assert.True(World.Raycast(new Vector3(0.5f, 5, 0.5f), down, out var any));
        Assert.Equal("Piece", any.Name);

        Assert.True(World.Raycast(new Vector3(0.5f, 5, 0.5f), down, out var hit, 20f, 1 << Cake));
        Assert.Equal("Cake", hit.Name);
        Assert.Equal(4f, hit.Distance, 3);
        Assert.Equal(new Vector3(0.5f, 1, 0.5f), hit.Point);
        // The plane's uvs run 0..1 over x, z in -2..2.
        Assert.Equal(0.625f, hit.TextureCoord.X, 3);
        // Both coordinates come from (0.5 + 2) / 4 = 0.625.
        Assert.Equal(0.625f, hit.TextureCoord.Y, 3);
        // 4 x 4 cells of two triangles each give 32 triangles, indexed 0 to 31.
        Assert.InRange(hit.TriangleIndex, 0, 31);
        Assert.Equal(1f, hit.Normal.Y, 3);

        // The plane is 4 away, so a reach of 3.9 ends short of it; the next line has the reach but
        // asks for a layer nothing is on.
        Assert.False(World.Raycast(new Vector3(0.5f, 5, 0.5f), down, out _, 3.9f, 1 << Cake));
        Assert.False(World.Raycast(new Vector3(0.5f, 5, 0.5f), down, out _, 20f, 1 << 3));
    }

    [Theory]
    [InlineData(0f, 0f)]      // a vertex shared by six triangles
    [InlineData(0.5f, 0.5f)]  // on the diagonal shared by two triangles
    [InlineData(1f, 0.25f)]   // on a grid line
    public void RaysAlongSharedEdgesStillHit(float x, float z)
    {
        MeshGround("Cake", 4, layer: Cake);
        Assert.True(World.Raycast(new Vector3(x, 3, z), -Vector3.UnitY, out var hit, 10f, 1 << Cake));
        Assert.Equal(3f, hit.Distance, 3);
        // And a grazing ray lying in the edge's vertical plane.
        Assert.True(World.Raycast(new Vector3(x - 1, 1, z - 1), new Vector3(1, -1, 1), out var slanted, 10f, 1 << Cake));
        // The ray starts one unit up and one back in x and z, so along (1, -1, 1) it meets height
        // 0 at exactly (x, z).
        Assert.Equal(x, slanted.Point.X, 3);
    }

    [Fact]
    public void MeshColliderFollowsItsMovedAndScaledTransform()
    {
        var cake = new GameObject("Tier") { Layer = Cake };
        cake.AddComponent<MeshCollider>().Mesh = CollisionMesh.CreateCylinder(1f, 1f, 32);
        cake.Transform.Position = new Vector3(3, 0, 0);
        // The scale turns radius 1 into 2 and height 1 into 0.5. The top is therefore at y = 0.5
        // and the side facing the second ray at x = 3 + 2 = 5.
        cake.Transform.LocalScale = new Vector3(2, 0.5f, 2);
        Assert.True(World.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var top, 10, 1 << Cake));
        Assert.Equal(0.5f, top.Point.Y, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), top.TextureCoord);
        Assert.True(World.Raycast(new Vector3(10, 0.25f, 0), -Vector3.UnitX, out var side, 20, 1 << Cake));
        Assert.Equal(5f, side.Point.X, 2);
        // The ray runs at y = 0.25, half of the scaled height, so v is 0.5: uvs stay tied to the
        // mesh, not to world size.
        Assert.Equal(0.5f, side.TextureCoord.Y, 2);
    }

    [Fact]
    public void RaycastAllReturnsEveryColliderNearestFirst()
    {
        MeshGround("Floor", 10);
        Box("Low", new Vector3(0, 1, 0), Vector3.One, dynamic: false);
        Box("High", new Vector3(0, 3, 0), Vector3.One, dynamic: false);
        var hits = World.RaycastAll(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 100f);
        // The scene was built from the bottom up, so this order can only come from sorting by
        // distance. High's top face is at 3.5, which is 6.5 below the start.
        Assert.Equal(new[] { "High", "Low", "Floor" }, hits.Select(h => h.Name).ToArray());
        Assert.Equal(6.5f, hits[0].Distance, 3);
    }

    [Fact]
    public void RaycastAgainstOneColliderIgnoresTheRest()
    {
        var far = Box("Far", new Vector3(0, 0, -10), Vector3.One, dynamic: false);
        Box("Near", new Vector3(0, 0, -5), Vector3.One, dynamic: false);
        var col = far.GetComponent<BoxCollider>()!;
        // Near stands in the way with its face at z = -4.5, yet only the collider asked is tested.
        // Far's front face is at -9.5, so the reach of 9 below misses it.
        Assert.True(col.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 100f, out var hit));
        Assert.Equal("Far", hit.Name);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(col.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), 9f, out _));
        Assert.False(col.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, out _));
    }

    [Fact]
    public void TriggersAreSkippedWhenAsked()
    {
        var zone = Box("Zone", new Vector3(0, 2, 0), Vector3.One, dynamic: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        Box("Solid", new Vector3(0, 0, 0), Vector3.One, dynamic: false);
        // From y = 5 the ray meets the zone's top at 2.5 before the solid's at 0.5; both are in
        // reach, so the trigger option alone decides the answer.
        Assert.True(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h1, 10f, triggers: QueryTriggers.Collide));
        Assert.Equal("Zone", h1.Name);
        Assert.True(World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var h2, 10f, triggers: QueryTriggers.Ignore));
        Assert.Equal("Solid", h2.Name);
    }

    [Fact]
    public void SphereCastAndOverlapSphereFindShapesAndQueryOnlyMeshes()
    {
        MeshGround("Cake", 4, layer: Cake, queryOnly: true);
        Box("Table", new Vector3(5, -0.5f, 0), new Vector3(4, 1, 4), dynamic: false, layer: 10);
        int mask = (1 << 10) | (1 << Cake);

        // An unlimited reach must work too, so infinity is passed here on purpose.
        Assert.True(World.SphereCast(new Vector3(0, 3, 0), 0.2f, -Vector3.UnitY, out var onCake, float.PositiveInfinity, mask));
        Assert.Equal("Cake", onCake.Name);
        // Distance is how far the sphere's centre travels: it stops 0.2 above the plane, 3 - 0.2 =
        // 2.8.
        Assert.Equal(2.8f, onCake.Distance, 2);
        Assert.True(World.SphereCast(new Vector3(5, 3, 0), 0.2f, -Vector3.UnitY, out var onTable, 10f, mask));
        Assert.Equal("Table", onTable.Name);
        Assert.Equal(0f, onTable.Point.Y, 2);
        Assert.False(World.SphereCast(new Vector3(5, 3, 0), 0.2f, -Vector3.UnitY, out _, 10f, 1 << Cake));

        // The mesh ends at x = 2 and the table starts at x = 3. The centre at 2.5 is 0.5 from
        // each, so a radius of 0.6 touches both.
        var found = World.OverlapSphere(new Vector3(2.5f, 0, 0), 0.6f);
        Assert.Equal(new[] { "Cake", "Table" }, found.Select(c => c.GameObject.Name).ToArray());
        Assert.Empty(World.OverlapSphere(new Vector3(2.5f, 2, 0), 0.6f));
    }

    [Fact]
    public void AQueryOnlyMeshThatTurnsEveryFrameIsFoundWhereItIsNowByEveryQuery()
    {
        // A turning cake tier: the Jitter pose of its triangles is only pushed when a sphere or overlap query asks.
        var cake = MeshGround("Cake", 2, layer: Cake, queryOnly: true);
        var body = cake.GetComponent<MeshCollider>()!.Body!;
        // Kept to show below that moving the transform and stepping leave the Jitter body where it
        // was.
        var origin = body.J.Position;
        for (int i = 1; i <= 10; i++)
        {
            cake.Transform.Position = new Vector3(i, 0, 0);
            cake.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
            Step();
        }
        Assert.Equal(origin, body.J.Position);

        // The raycast comes before any sphere query, while the Jitter pose is still the old one,
        // so it must work from the transform.
        Assert.True(World.Raycast(new Vector3(10, 3, 0), -Vector3.UnitY, out var ray, 10f, 1 << Cake));
        Assert.Equal(3f, ray.Distance, 3);
        // The old place is probed first: a stale pose would give a hit here and a miss at x = 10.
        Assert.False(World.SphereCast(new Vector3(0, 3, 0), 0.2f, -Vector3.UnitY, out _, 10f, 1 << Cake));
        Assert.True(World.SphereCast(new Vector3(10, 3, 0), 0.2f, -Vector3.UnitY, out var sphere, 10f, 1 << Cake));
        Assert.Equal(2.8f, sphere.Distance, 2);
        Assert.Empty(World.OverlapSphere(new Vector3(0, 0, 0), 0.3f, 1 << Cake));

        cake.Transform.Position = new Vector3(-4, 1, 0);
        Step();
        // The mesh now lies at y = 1, 0.1 below the sphere's centre. A second move proves that the
        // pose is refreshed again, not just once.
        Assert.Equal("Cake", Assert.Single(World.OverlapSphere(new Vector3(-4, 1.1f, 0), 0.3f, 1 << Cake)).GameObject.Name);
        Assert.Empty(World.OverlapSphere(new Vector3(10, 0, 0), 0.3f, 1 << Cake));
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        var layers = World.Layers;
        layers.SetName(15, "CakeSurface");
        layers.SetName(10, "Table");
        Assert.Equal(15, layers.NameToLayer("CakeSurface"));
        Assert.Equal("Table", layers.LayerToName(10));
        // Bit 10 is 0x400 and bit 15 is 0x8000; together they make 0x8400, whatever the order of
        // the names.
        Assert.Equal(0x8400, layers.GetMask("Table", "CakeSurface"));
        Assert.Equal(-1, layers.NameToLayer("Nope"));
        // No names give an empty mask. The full name is needed because plain Physics means this
        // test namespace here.
        Assert.Equal(0, Engine.Physics.Physics.GetMask());
    }
}
