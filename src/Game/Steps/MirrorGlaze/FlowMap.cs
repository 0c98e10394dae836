using System.Buffers.Binary;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The liquid's velocity map of a mirror-glaze tier, baked from the mesh and stored as a file of
/// 2 × N × N little-endian 32-bit floats: the x component of every cell, then the y component, cells in the
/// liquid grid's order (index x + y × N, y growing with v). Each component lies within ±<see cref="MaxSpeed"/>
/// (a flow map picture's channel c gives (c − 0.5) × 0.2). The shipped maps live in content/FlowMaps, one per
/// tier shape; the level loader hands them to the layers.
/// </summary>
public static class FlowMap
{
    public const int Size = Kestrova.Plugin.LiquidResolution;
    public const float MaxSpeed = 0.1f;
    /// <summary>Speed over the level top; the steep side runs at <see cref="MaxSpeed"/>.</summary>
    public const float TopSpeed = 0.035f;
    public const string Folder = "FlowMaps";

    /// <summary>The file bytes of a map: <paramref name="vx"/> then <paramref name="vy"/>, each N × N.</summary>
    public static byte[] Encode(ReadOnlySpan<float> vx, ReadOnlySpan<float> vy)
    {
        if (vx.Length != vy.Length) throw new ArgumentException("the two components differ in length");
        var bytes = new byte[(vx.Length + vy.Length) * 4];
        for (int i = 0; i < vx.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), vx[i]);
        for (int i = 0; i < vy.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan((vx.Length + i) * 4), vy[i]);
        return bytes;
    }

    /// <summary>
    /// Bakes the map of a tier mesh: per triangle, the direction in uv in which the glaze goes downhill (out from
    /// the tier's axis and down its side: the uv gradient of |xz| − y), at a speed that grows with the slope.
    /// Cells whose centre no triangle covers stay still.
    /// </summary>
    public static (float[] Vx, float[] Vy) Bake(Mesh mesh, int size = Size)
    {
        var vx = new float[size * size];
        var vy = new float[size * size];
        var pos = mesh.Positions;
        var uv = mesh.Uvs;
        var idx = mesh.Indices;
        if (uv.Length != pos.Length) throw new ArgumentException($"mesh '{mesh.Name}' has no uv per vertex");
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int ia = idx[t], ib = idx[t + 1], ic = idx[t + 2];
            Vector2 a = uv[ia] * size, b = uv[ib] * size, c = uv[ic] * size;
            var e1 = b - a;
            var e2 = c - a;
            float det = e1.X * e2.Y - e1.Y * e2.X;
            if (MathF.Abs(det) < 1e-9f) continue;
            float pa = Downhill(pos[ia]), pb = Downhill(pos[ib]), pc = Downhill(pos[ic]);
            // Gradient g of the potential in uv: g·e1 = pb − pa, g·e2 = pc − pa.
            float d1 = pb - pa, d2 = pc - pa;
            var g = new Vector2(d1 * e2.Y - d2 * e1.Y, d2 * e1.X - d1 * e2.X) / det;
            if (g.LengthSquared() < 1e-12f) continue;
            var normal = Vector3.Cross(pos[ib] - pos[ia], pos[ic] - pos[ia]);
            float steep = normal.LengthSquared() > 0 ? 1f - MathF.Abs(Vector3.Normalize(normal).Y) : 0f;
            var v = Vector2.Normalize(g) * (TopSpeed + (MaxSpeed - TopSpeed) * steep);
            Fill(vx, vy, size, a, b, c, det, v);
        }
        return (vx, vy);
    }

    private static float Downhill(Vector3 p) => new Vector2(p.X, p.Z).Length() - p.Y;

    // Every cell whose centre lies inside the triangle (edges included) takes the triangle's velocity.
    private static void Fill(float[] vx, float[] vy, int size, Vector2 a, Vector2 b, Vector2 c, float det, Vector2 v)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)))), x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)))), y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        const float eps = -1e-4f;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - a;
                float u = (p.X * (c - a).Y - p.Y * (c - a).X) / det;
                float w = ((b - a).X * p.Y - (b - a).Y * p.X) / det;
                if (u < eps || w < eps || u + w > 1 - eps) continue;
                vx[x + y * size] = Math.Clamp(v.X, -MaxSpeed, MaxSpeed);
                vy[x + y * size] = Math.Clamp(v.Y, -MaxSpeed, MaxSpeed);
            }
    }

    /// <summary>The shipped map of a tier shape (content/FlowMaps/&lt;shape&gt;.bytes); null, with a warning, when
    /// the file is missing or not a map, so the glaze then only spreads.</summary>
    public static byte[]? ForShape(string shape)
    {
        var asset = Resources.LoadText($"{Folder}/{shape}");
        if (asset == null) return null;
        if (asset.Bytes.Length != 8 * Size * Size)
        {
            Log.Warning($"Flow map '{Folder}/{shape}.bytes' holds {asset.Bytes.Length} bytes, not {8 * Size * Size}; the glaze on {shape} tiers only spreads");
            return null;
        }
        return asset.Bytes;
    }

    /// <summary>Bakes the map of every tier shape into <paramref name="folder"/> as &lt;shape&gt;.bytes; returns the files.</summary>
    public static List<string> BakeAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var shape in CakeMeshes.Shapes)
        {
            // The polar layout is the same for every size, so one standard tier stands for the shape.
            var (vx, vy) = Bake(CakeMeshes.BuildMirror(shape, 5f, 1.4f));
            var path = Path.Combine(folder, shape + ".bytes");
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, Encode(vx, vy));
            File.Move(tmp, path, overwrite: true);
            written.Add(path);
        }
        return written;
    }
}
