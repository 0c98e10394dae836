/*
 * Tests the glaze puddle, a square grid of vertices that rise towards target heights taken from a
 * mask. The constructor configures the library and fills the shared arrays once per test; each
 * test then updates, previews or resets them through Native and reads the vertices back.
 * Configuration comes before initialisation, which computes the targets. Blob positions are
 * fractions of FillSize, while blob radii and vertices use grid units.
 */
using System.Numerics;
using Kestrova;

namespace Kestrova.Tests;

public sealed class GlazeTests : LibraryTest
{
    private const int N = 51;
    private const float Cell = 3.735f / 100;
    /// <summary>
    /// Height of an unfilled vertex. It lies far below the targets, so a Y above Depth means that
    /// glaze has arrived there.
    /// </summary>
    private const float Depth = -2000;
    /// <summary>
    /// The share of the height still missing at the start, 0.3 * (1 - 0.651), divided by the rate
    /// 0.04: about 2.62. It has to agree with the arguments of configureGalze and with the 0.04
    /// passed to updateGlaze.
    /// </summary>
    private const float Tau = 0.3f * 0.349f / 0.04f;

    private readonly Vector3[] _vertices = new Vector3[N * N];
    private readonly Vector3[] _normals = new Vector3[N * N];
    private readonly Vector2[] _uvs = new Vector2[N * N];
    private readonly float[] _targets = new float[N * N];
    private readonly Color32[] _mask;
    private const int MaskSize = 64;

    /// <summary>
    /// 51 vertices in a row leave 50 gaps, so the side is 50 * 0.03735 = 1.8675.
    /// </summary>
    private static float FillSize => Cell * (N - 1);

    public GlazeTests()
    {
        Native.configureGalze(0.3f, 0.651f, new float[256], 256f);
        // A disc of opaque pixels in the middle of the mask.
        _mask = new Color32[MaskSize * MaskSize];
        for (int y = 0; y < MaskSize; y++)
            for (int x = 0; x < MaskSize; x++)
            {
                // The half pixel measures from pixel centres, which keeps the disc symmetric. Its
                // radius of 24 in a half width of 32 leaves a transparent border.
                float dx = x + 0.5f - MaskSize / 2f, dy = y + 0.5f - MaskSize / 2f;
                _mask[x + y * MaskSize] = dx * dx + dy * dy < 24 * 24 ? new Color32(255, 255, 255, 255) : default;
            }
        Native.initGlazeVertices(N, N, Cell, _vertices, _normals, _uvs, _mask, MaskSize, MaskSize, MaskSize, Depth, _targets);
    }

    private bool MaskOpaqueAt(int k)
    {
        Vector2 uv = _uvs[k];
        // A uv of 1 gives 64, one past the last pixel, and is clamped to 63.
        int px = Math.Min((int)(uv.X * MaskSize), MaskSize - 1), py = Math.Min((int)(uv.Y * MaskSize), MaskSize - 1);
        return _mask[px + py * MaskSize].A != 0;
    }

    [Fact]
    public void Targets_are_positive_exactly_where_the_mask_is_opaque_and_everything_starts_unfilled()
    {
        for (int k = 0; k < N * N; k++)
        {
            Assert.Equal(MaskOpaqueAt(k), _targets[k] > 0);
            Assert.Equal(Depth, _vertices[k].Y);
            Assert.True(_targets[k] <= 0.3f + 1e-6f);
        }
        // Grid centred on the node with side FillSize; the rim is lower than the middle.
        Assert.Equal(-FillSize / 2, _vertices[0].X, 4);
        Assert.Equal(FillSize / 2, _vertices[^1].Z, 4);
        int centre = N / 2 + N / 2 * N;
        Assert.Equal(0.3f, _targets[centre], 5);
        float rim = Enumerable.Range(0, N * N).Where(k => _targets[k] > 0).Min(k => _targets[k]);
        Assert.True(rim < 0.25f);
    }

    [Fact]
    public void Indices_cover_the_grid_and_face_up()
    {
        var indices = new int[(N - 1) * (N - 1) * 6];
        Native.initGlazeIndices(N, N, indices);
        // Lifts the shape first, so the winding is tested on a filled grid; the loop then sets Y
        // to 0 and judges the triangles by their layout in the plane alone.
        Native.previewGlaze(_vertices, _targets, N * N);

        for (int t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = _vertices[indices[t]] with { Y = 0 }, b = _vertices[indices[t + 1]] with { Y = 0 }, c = _vertices[indices[t + 2]] with { Y = 0 };
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
        // As many distinct indices as vertices: no vertex is left out of the triangles.
        Assert.Equal(N * N, indices.Distinct().Count());
    }

    [Fact]
    public void Heights_only_rise_under_active_blobs_and_never_pass_their_targets()
    {
        // A fixed seed makes each run use the same blobs.
        var rng = new Random(7);
        var blobs = new GlazeElementInfo[15];
        var before = new float[N * N];
        for (int frame = 0; frame < 120; frame++)
        {
            // The blobs jump to new places each frame, so glaze left behind by an earlier blob
            // must keep its height without one above it.
            for (int b = 0; b < blobs.Length; b++)
                blobs[b] = new GlazeElementInfo(new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.6f, 0.2f + 0.2f * rng.NextSingle(), frame / 60f);
            // Runs from 1 to 15 and starts over. Entries past this count hold valid blobs that the
            // update must ignore, which is why UnderAny gets only the active slice.
            int active = 1 + frame % blobs.Length;
            for (int k = 0; k < before.Length; k++)
                before[k] = _vertices[k].Y;

            Native.updateGlaze(_vertices, _targets, N * N, blobs, active, FillSize, Tau, 0.04f);

            for (int k = 0; k < before.Length; k++)
            {
                float h = _vertices[k].Y;
                Assert.True(h >= before[k], $"vertex {k} sank");
                Assert.True(h <= Math.Max(_targets[k], Depth), $"vertex {k} above its target");
                if (h > before[k])
                    Assert.True(UnderAny(k, blobs.AsSpan(0, active)), $"vertex {k} rose away from every blob");
            }
        }
        // Guards against an empty success: the checks above would also pass if nothing had risen.
        Assert.Contains(_vertices, v => v.Y > 0);
    }

    [Fact]
    public void Glaze_under_a_blob_reaches_its_target_and_spreads_with_time()
    {
        var blob = new[] { new GlazeElementInfo(Vector2.Zero, 0.4f, 0) };
        Native.updateGlaze(_vertices, _targets, N * N, blob, 1, FillSize, Tau, 0.04f);
        int centre = N / 2 + N / 2 * N;
        float start = _vertices[centre].Y;
        int coveredAtStart = _vertices.Count(v => v.Y > Depth);

        // Past Tau by a fifth, so the rise must be complete, whereas a lifetime of 0 gave only the
        // starting share, 0.3 * 0.651 = 0.1953.
        blob[0].Lifetime = Tau * 1.2f;
        Native.updateGlaze(_vertices, _targets, N * N, blob, 1, FillSize, Tau, 0.04f);

        Assert.Equal(0.3f * 0.651f, start, 3);
        Assert.Equal(_targets[centre], _vertices[centre].Y, 5);
        // Every vertex well inside the blob is full.
        for (int k = 0; k < N * N; k++)
            if (new Vector2(_vertices[k].X, _vertices[k].Z).Length() < 0.15f)
                Assert.Equal(_targets[k], _vertices[k].Y, 5);
        Assert.True(_vertices.Count(v => v.Y > Depth) > coveredAtStart, "the puddle spreads outwards");
    }

    [Fact]
    public void Reset_unfills_and_preview_fills_the_shape_only()
    {
        Native.previewGlaze(_vertices, _targets, N * N);
        // Vertices outside the shape have a target of 0 but must stay at Depth; raising them to 0
        // would show a flat sheet around the glaze.
        for (int k = 0; k < N * N; k++)
            Assert.Equal(_targets[k] > 0 ? _targets[k] : Depth, _vertices[k].Y);

        Native.resetGlaze(_vertices, _targets, N * N);
        Assert.All(_vertices, v => Assert.Equal(Depth, v.Y));
    }

    [Fact]
    public void A_mask_smaller_than_its_square_is_centred_on_the_grid()
    {
        // A 32 x 64 fully opaque mask in a 64 square covers the middle half of the grid's width.
        var tall = Enumerable.Repeat(new Color32(0, 0, 0, 255), 32 * 64).ToArray();
        Native.initGlazeVertices(N, N, Cell, _vertices, _normals, _uvs, tall, 32, 64, 64, Depth, _targets);

        for (int k = 0; k < N * N; k++)
        {
            float u = _uvs[k].X;
            // The 32 columns sit in a square of 64 with a margin of (64 - 32) / 2 = 16 on each
            // side, so they cover 16 up to, but not including, 48.
            bool inside = u * 64 >= 16 && u * 64 < 48;
            Assert.Equal(inside, _targets[k] > 0);
        }
    }

    [Fact]
    public void Mismatched_arrays_are_reported_and_left_alone()
    {
        var small = new Vector3[10];
        Native.initGlazeVertices(N, N, Cell, small, _normals, _uvs, _mask, MaskSize, MaskSize, MaskSize, Depth, _targets);
        // The width of 69 does not fit the 64 * 64 pixels. Unlike the short vertex array, which
        // stops the call, this one still writes the targets, replacing the constructor's positive
        // values with 0.
        Native.initGlazeVertices(N, N, Cell, _vertices, _normals, _uvs, _mask, MaskSize, MaskSize + 5, MaskSize, Depth, _targets);

        Assert.All(small, v => Assert.Equal(Vector3.Zero, v));
        Assert.All(_targets, t => Assert.Equal(0f, t));   // a mask that does not match its pixels counts as empty
        Assert.Equal(2, Messages.Count);
    }

    [Fact]
    public void Updating_allocates_nothing()
    {
        var blobs = Enumerable.Range(0, 15).Select(i => new GlazeElementInfo(new Vector2(i / 30f - 0.25f, 0), 0.3f, i * 0.1f)).ToArray();
        // One call before the measurement keeps first-call costs out of it.
        Native.updateGlaze(_vertices, _targets, N * N, blobs, blobs.Length, FillSize, Tau, 0.04f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            Native.updateGlaze(_vertices, _targets, N * N, blobs, blobs.Length, FillSize, Tau, 0.04f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private bool UnderAny(int k, ReadOnlySpan<GlazeElementInfo> blobs)
    {
        var p = new Vector2(_vertices[k].X, _vertices[k].Z);
        foreach (var b in blobs)
        {
            // A blob widens by 0.04 per second until Tau: radius 0.2 at one second reaches 0.24,
            // and the growth ends at about 0.105. The small slack below absorbs rounding.
            float reach = b.Radius + 0.04f * Math.Min(b.Lifetime, Tau);
            if (Vector2.Distance(p, b.Position * FillSize) < reach + 1e-4f)
                return true;
        }
        return false;
    }
}
