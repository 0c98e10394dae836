using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrova;

/// <summary>
/// The mirror-glaze liquid: an N × N grid over the cake's texture space. Cell (x, y) covers uv
/// ((x + 0.5) / N, (y + 0.5) / N) and has index x + y × N, in the colour buffer and in the velocity map alike.
/// <para>Each cell holds an amount of glaze. Up to <c>fill</c> of it is a coating that stays where it is;
/// only the excess moves. Per step the excess runs along the velocity map (donor-cell fluxes) and spreads
/// to the four neighbours (explicit diffusion, rate diff × N² per second, as in grid fluid solvers); a cell
/// that receives glaze keeps the first <c>fill</c> of it as its coating. The grid's edges are walls: no glaze
/// leaves the grid. The moving excess is damped: every 1/90 s it keeps <c>dim</c> of itself (the glaze
/// sets), so mass is conserved exactly with dim = 1 and otherwise lost only from excess above the coating;
/// a coated cell never loses its coating.</para>
/// <para>Pouring adds pourRate at the cell it hits, falling off smoothly to 0 at pourRadius cells; cells of
/// the disc outside the grid receive nothing; no cell is poured above maxPour.</para>
/// <para>Image: every pixel is (c, c, c, c) with c = 255 × min(amount / fill, 1), so coverage can be read
/// from any channel.</para>
/// </summary>
internal sealed class LiquidSolver
{
    public const float ReferenceStep = 1f / 90f;
    /// <summary>Map speed to grid speed: a map value of 0.1 (the most an 8-bit baked map holds) moves glaze
    /// 0.4 texture widths per second, enough to run down a tier's side in about a second.</summary>
    public const float FlowGain = 4f;
    /// <summary>Largest step one update simulates; a long hitch is not caught up.</summary>
    public const float MaxDelta = 0.1f;

    public int Resolution { get; private set; }
    public float Diffusion { get; private set; }
    public int PourRadius { get; private set; }
    public float PourRate { get; private set; }
    public float MaxPour { get; private set; }
    public float Damping { get; private set; }
    public float Fill { get; private set; }

    private float[] _amount = [];
    private float[] _delta = [];
    private float[] _mobile = [];
    private float[] _velX = [];
    private float[] _velY = [];
    private bool _hasFlow;
    private float _maxSpeed;
    private Color32[]? _pixels;

    public ReadOnlySpan<float> Amount => _amount;

    public bool HasFlow => _hasFlow;

    public LiquidSolver() => Init(128, 0.0002f, 10, 0.6f, 1000f, 0.99f, 0.5f);

    public void Init(int resolution, float diff, int pourRadius, float pourRate, float maxPour, float dim, float fill)
    {
        if (resolution < 2 || resolution > 2048)
        {
            Diagnostics.Report($"liquid resolution {resolution} is out of range; using 128");
            resolution = 128;
        }
        Resolution = resolution;
        Diffusion = Finite(diff, 0.0002f, 0, float.MaxValue);
        PourRadius = Math.Clamp(pourRadius, 0, resolution);
        PourRate = Finite(pourRate, 0.6f, 0, float.MaxValue);
        MaxPour = Finite(maxPour, 1000f, 0, float.MaxValue);
        Damping = Finite(dim, 0.99f, 0, 1);
        Fill = Finite(fill, 0.5f, 1e-6f, float.MaxValue);
        int cells = resolution * resolution;
        _amount = new float[cells];
        _delta = new float[cells];
        _mobile = new float[cells];
        _velX = new float[cells];
        _velY = new float[cells];
        _hasFlow = false;
        _maxSpeed = 0;
    }

    private static float Finite(float value, float fallback, float min, float max)
    {
        if (!float.IsFinite(value))
        {
            Diagnostics.Report($"liquid setting {value} is not finite; using {fallback}");
            return fallback;
        }
        return Math.Clamp(value, min, max);
    }

    /// <summary>The buffer the image goes to; it must hold at least N × N pixels.</summary>
    public void SetPixels(Color32[]? pixels)
    {
        int cells = Resolution * Resolution;
        if (pixels is not null && pixels.Length < cells)
        {
            Diagnostics.Report($"liquid buffer of {pixels.Length} pixels is smaller than {cells}; not used");
            pixels = null;
        }
        _pixels = pixels;
        WriteImage();
    }

    public void Reset()
    {
        Array.Clear(_amount);
        WriteImage();
    }

    /// <summary>
    /// Velocity map: 2 × M × M little-endian 32-bit floats, first the x component of every cell, then the y
    /// component, cells in the grid's order (index x + y × M, y growing with v). Units: texture widths per
    /// second ÷ <see cref="FlowGain"/>. Empty means no flow. A map of another size is resampled to the grid; a length that is not
    /// 8 × M × M, or non-finite values, are reported and read as no flow there.
    /// </summary>
    public void SetVelocityMap(ReadOnlySpan<byte> bytes)
    {
        Array.Clear(_velX);
        Array.Clear(_velY);
        _hasFlow = false;
        _maxSpeed = 0;
        if (bytes.IsEmpty)
            return;
        int floats = bytes.Length / 4;
        int side = (int)MathF.Round(MathF.Sqrt(floats / 2f));
        if (bytes.Length % 8 != 0 || side < 1 || 2 * side * side != floats)
        {
            Diagnostics.Report($"velocity map of {bytes.Length} bytes is not 2 x M x M floats; liquid has no flow");
            return;
        }
        int n = Resolution;
        int plane = side * side;
        bool bad = false;
        for (int y = 0; y < n; y++)
        {
            int sy = Math.Min(y * side / n, side - 1);
            for (int x = 0; x < n; x++)
            {
                int sx = Math.Min(x * side / n, side - 1);
                int src = sx + sy * side;
                float vx = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(src * 4, 4));
                float vy = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice((plane + src) * 4, 4));
                if (!float.IsFinite(vx) || !float.IsFinite(vy))
                {
                    bad = true;
                    vx = vy = 0;
                }
                _velX[x + y * n] = vx;
                _velY[x + y * n] = vy;
                if (vx != 0 || vy != 0)
                    _hasFlow = true;
                _maxSpeed = Math.Max(_maxSpeed, MathF.Abs(vx) + MathF.Abs(vy));
            }
        }
        if (bad)
            Diagnostics.Report("velocity map has non-finite values; read as no flow there");
    }

    public void Pour(int cx, int cy)
    {
        int n = Resolution;
        int r = PourRadius;
        if (cx < -r || cy < -r || cx >= n + r || cy >= n + r)
            return;
        float rate = PourRate, max = MaxPour;
        float r2 = (r + 1) * (float)(r + 1);
        int x0 = Math.Max(cx - r, 0), x1 = Math.Min(cx + r, n - 1);
        int y0 = Math.Max(cy - r, 0), y1 = Math.Min(cy + r, n - 1);
        float[] amount = _amount;
        for (int y = y0; y <= y1; y++)
        {
            int dy = y - cy;
            for (int x = x0; x <= x1; x++)
            {
                int dx = x - cx;
                float d2 = dx * dx + dy * dy;
                if (d2 >= r2)
                    continue;
                float f = 1 - d2 / r2;
                int k = x + y * n;
                float a = amount[k];
                if (a < max)
                    amount[k] = Math.Min(a + rate * f * f, max);
            }
        }
    }

    public void Update(float dt)
    {
        if (!(dt > 0))
        {
            WriteImage();
            return;
        }
        dt = Math.Min(dt, MaxDelta);
        int n = Resolution;
        // Keep every step's transfers below one cell's worth (stability of the explicit scheme).
        float maxSpeed = _hasFlow ? _maxSpeed * n * FlowGain : 0;
        float diffRate = Diffusion * n * n;
        int steps = (int)MathF.Ceiling(Math.Max(maxSpeed * dt / 0.9f, diffRate * dt / 0.2f));
        steps = Math.Clamp(steps, 1, 64);
        float h = dt / steps;
        float keep = Damping >= 1 ? 1 : MathF.Pow(Damping, h / ReferenceStep);
        for (int s = 0; s < steps; s++)
            Step(h, Math.Min(diffRate * h, 0.2f), keep);
        WriteImage();
    }

    private unsafe void Step(float h, float diffuse, float keep)
    {
        int n = Resolution;
        int cells = n * n;
        float fill = Fill;
        float flowScale = n * h * FlowGain;
        bool flow = _hasFlow;
        fixed (float* a = _amount, d = _delta, m = _mobile, vx = _velX, vy = _velY)
        {
            // Only glaze above the coating moves.
            var vFill = new Vector<float>(fill);
            int k0 = 0;
            for (; k0 <= cells - W; k0 += W)
            {
                Store(m + k0, Vector.Max(Load(a + k0) - vFill, Vector<float>.Zero));
                Store(d + k0, Vector<float>.Zero);
            }
            for (; k0 < cells; k0++)
            {
                float e = a[k0] - fill;
                m[k0] = e > 0 ? e : 0;
                d[k0] = 0;
            }
            // Spreading: every edge between neighbours carries diffuse × the difference of their excess, so a
            // cell gives away at most 4 × diffuse (≤ 0.8) of its excess and a coated-only cell gives nothing.
            // Across a row each cell gets what its left edge brings less what its right edge takes: computed
            // per cell, in the same float operations as edge by edge (the deltas start at zero).
            if (diffuse > 0 && n > 1)
            {
                var vDiffuse = new Vector<float>(diffuse);
                for (int y = 0; y < n; y++)
                {
                    float* mr = m + y * n, dr = d + y * n;
                    dr[0] = -((mr[0] - mr[1]) * diffuse);
                    int x = 1;
                    for (; x <= n - 1 - W; x += W)
                    {
                        var left = (Load(mr + x - 1) - Load(mr + x)) * vDiffuse;
                        var right = (Load(mr + x) - Load(mr + x + 1)) * vDiffuse;
                        Store(dr + x, left - right);
                    }
                    for (; x < n - 1; x++)
                        dr[x] = (mr[x - 1] - mr[x]) * diffuse - (mr[x] - mr[x + 1]) * diffuse;
                    dr[n - 1] = (mr[n - 2] - mr[n - 1]) * diffuse;
                }
                for (int y = 0; y < n - 1; y++)
                {
                    float* mr = m + y * n, mu = mr + n, dr = d + y * n, du = dr + n;
                    int x = 0;
                    for (; x <= n - W; x += W)
                    {
                        var f = (Load(mr + x) - Load(mu + x)) * vDiffuse;
                        Store(dr + x, Load(dr + x) - f);
                        Store(du + x, Load(du + x) + f);
                    }
                    for (; x < n; x++)
                    {
                        float f = (mr[x] - mu[x]) * diffuse;
                        dr[x] -= f;
                        du[x] += f;
                    }
                }
            }
            // Running along the map: donor-cell fluxes out of what spreading leaves; walls at the edges.
            if (flow)
            {
                float budgetShare = 1 - 4 * diffuse;
                for (int y = 0; y < n; y++)
                {
                    int row = y * n;
                    for (int x = 0; x < n; x++)
                    {
                        int k = row + x;
                        float budget = m[k] * budgetShare;
                        if (budget <= 0)
                            continue;
                        float fx = vx[k] * flowScale, fy = vy[k] * flowScale;
                        float ax = MathF.Abs(fx), ay = MathF.Abs(fy);
                        float share = ax + ay;
                        if (share <= 0)
                            continue;
                        float scale = share > 0.9f ? 0.9f / share : 1;
                        if (fx > 0 ? x < n - 1 : x > 0)
                        {
                            float q = budget * ax * scale;
                            d[k] -= q;
                            d[fx > 0 ? k + 1 : k - 1] += q;
                        }
                        if (fy > 0 ? y < n - 1 : y > 0)
                        {
                            float q = budget * ay * scale;
                            d[k] -= q;
                            d[fy > 0 ? k + n : k - n] += q;
                        }
                    }
                }
            }
            int k1 = 0;
            if (keep < 1)
            {
                var vKeep = new Vector<float>(keep);
                for (; k1 <= cells - W; k1 += W)
                {
                    var v = Vector.Max(Load(a + k1) + Load(d + k1), Vector<float>.Zero);
                    Store(a + k1, Vector.ConditionalSelect(Vector.GreaterThan(v, vFill), vFill + (v - vFill) * vKeep, v));
                }
            }
            else
            {
                for (; k1 <= cells - W; k1 += W)
                    Store(a + k1, Vector.Max(Load(a + k1) + Load(d + k1), Vector<float>.Zero));
            }
            for (; k1 < cells; k1++)
            {
                float v = a[k1] + d[k1];
                if (v < 0)
                    v = 0;
                if (keep < 1 && v > fill)
                    v = fill + (v - fill) * keep;
                a[k1] = v;
            }
        }
    }

    private static readonly int W = Vector<float>.Count;

    private static unsafe Vector<float> Load(float* p) => Unsafe.ReadUnaligned<Vector<float>>(p);

    private static unsafe void Store(float* p, Vector<float> v) => Unsafe.WriteUnaligned(p, v);

    private void WriteImage()
    {
        Color32[]? pixels = _pixels;
        float[] a = _amount;
        if (pixels is null || pixels.Length < a.Length)
            return;
        float scale = 255f / Fill;
        for (int k = 0; k < a.Length; k++)
        {
            float c = a[k] * scale;
            byte b = c >= 255f ? (byte)255 : (byte)c;
            pixels[k] = new Color32(b, b, b, b);
        }
    }
}
