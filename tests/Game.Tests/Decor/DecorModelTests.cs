/*
 * Checks the shapes of the decoration models built in code: the small pieces, the big toppers and
 * the revolved meshes. Models() feeds each known id with its size limits to one theory, which
 * measures the built object through BoundsOf and then inspects its fire node. Unknown ids and the
 * raw output of MeshFactory.Revolve have tests of their own.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Decor;

public class DecorModelTests : FrameworkTest
{
    /// <summary>
    /// Starts from the first renderer's box, not an empty one, which would pull the origin into the
    /// result. Inactive children are left out, so hidden flames do not add to the height. The model
    /// needs at least one active renderer.
    /// </summary>
    private static Bounds BoundsOf(GameObject go)
    {
        var rs = go.GetComponentsInChildren<MeshRenderer>(false);
        var b = rs[0].WorldBounds;
        foreach (var r in rs) { b.Encapsulate(r.WorldBounds.Min); b.Encapsulate(r.WorldBounds.Max); }
        return b;
    }

    /// <summary>
    /// The cases come from the id lists, so a newly listed model is tested without a change here.
    /// The numbers are the least and greatest height.
    /// </summary>
    public static TheoryData<string, bool, float, float> Models()
    {
        var d = new TheoryData<string, bool, float, float>();
        foreach (var id in MiniDecorModels.Ids) d.Add(id, true, 0.08f, 0.85f);
        foreach (var id in BigDecorModels.Ids) d.Add(id, false, 0.7f, 1.7f);
        return d;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_model_stands_on_its_base_within_its_size_and_only_burning_pieces_carry_the_four_fires(string id, bool mini, float minHeight, float maxHeight)
    {
        var go = mini ? MiniDecorModels.Build(id, null) : BigDecorModels.Build(id, null);
        var b = BoundsOf(go);
        Assert.InRange(b.Min.Y, -0.13f, 0.03f);
        Assert.InRange(b.Max.Y - b.Min.Y, minHeight, maxHeight);
        Assert.True(b.Max.X - b.Min.X < (mini ? 0.5f : 1.4f), $"{id} is {b.Max.X - b.Min.X} wide");
        var fire = go.Transform.Find(MiniDecorModels.FireNode);
        // The node must exist exactly for small pieces that burn; a big topper must have none.
        Assert.Equal(mini && MiniDecorModels.Burns(id), fire != null);
        if (fire == null) return;
        var kinds = fire.GameObject.GetComponentsInChildren<CandlesFireType>(true).Select(f => f.typeFire).OrderBy(k => k);
        // Equality with the sorted enum values means one fire of each type, none missing and none
        // twice.
        Assert.Equal(Enum.GetValues<TypeFire>(), kinds);
        // Hidden until lit, and the wick's flame sits at the top of the piece.
        Assert.All(fire.GameObject.GetComponentsInChildren<CandlesFireType>(true), f => Assert.False(f.GameObject.ActiveSelf));
        Assert.True(fire.Position.Y > b.Max.Y - 0.12f, $"{id}: fire at {fire.Position.Y}, top at {b.Max.Y}");
    }

    [Fact]
    public void An_unknown_id_builds_a_stand_in_and_says_so()
    {
        var go = MiniDecorModels.Build("candle_number_x", null);
        Assert.NotNull(go.Transform.Find(MiniDecorModels.FireNode));
        BigDecorModels.Build("dragon", null);
        Assert.Equal(2, LogLines.Lines.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("is not one of")));
    }

    [Fact]
    public void A_revolved_profile_faces_outward_and_closes_at_radius_zero()
    {
        // Points are (radius, height). The outline starts and ends on the axis and runs from
        // height 0 to 1, so the solid is closed and centred on (0, 0.5, 0).
        var profile = new[] { new Vector2(0, 0), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.8f), new Vector2(0, 1) };
        foreach (var mesh in new[] { MeshFactory.Revolve(profile, 24), MeshFactory.Revolve(profile, 24, lobes: 3, lobeDepth: 0.2f, twistTurns: 1.5f) })
        {
            var p = mesh.Positions;
            var n = mesh.Normals;
            var idx = mesh.Indices;
            for (int i = 0; i < p.Length; i++)
            {
                // Points from that centre to the vertex, so a positive dot product means the
                // normal faces outward.
                var radial = new Vector3(p[i].X, p[i].Y - 0.5f, p[i].Z);
                Assert.True(Vector3.Dot(n[i], radial) > 0, $"normal {n[i]} at {p[i]} points inward");
            }
            // Front faces wind counter-clockwise seen from outside.
            for (int t = 0; t < idx.Length; t += 3)
            {
                var f = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
                // Triangles that collapse on the axis have no area and so no facing to test.
                if (f.LengthSquared() < 1e-12f) continue;
                var c = (p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]]) / 3;
                Assert.True(Vector3.Dot(f, new Vector3(c.X, c.Y - 0.5f, c.Z)) > 0);
            }
            Assert.Equal(0f, mesh.Bounds.Min.Y, 4);
            Assert.Equal(1f, mesh.Bounds.Max.Y, 4);
        }
    }
}
