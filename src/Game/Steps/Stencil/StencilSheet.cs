using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>The stencil's meshes round a round tier: the sheet (an open band just off the side) and its edge (a
/// thin lip at the band's top and bottom). The band's uv matches the cake shader's: u round the tier from the −x
/// side (atan2(z, x) / 2π + 0.5), v the height over the tier's height.</summary>
public static class StencilSheet
{
    public const int Segments = 96;

    public static Mesh Band(float radius, float bottom, float top, float tierHeight)
    {
        int cols = Segments + 1;
        var pos = new Vector3[cols * 2];
        var nor = new Vector3[cols * 2];
        var uv = new Vector2[cols * 2];
        for (int c = 0; c < cols; c++)
        {
            float u = c / (float)Segments, a = u * MathF.Tau - MathF.PI;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int r = 0; r < 2; r++)
            {
                float y = r == 0 ? bottom : top;
                int i = r * cols + c;
                pos[i] = n * radius + new Vector3(0, y, 0);
                nor[i] = n;
                uv[i] = new Vector2(u, y / tierHeight);
            }
        }
        return Mesh.Create(pos, Quads(cols, 1), nor, uv, name: "stencil sheet");
    }

    /// <summary>Two lips, each a short band with a rounded outward bulge.</summary>
    public static Mesh Lips(float radius, float bottom, float top)
    {
        const int rows = 4;
        const float half = 0.025f, bulge = 0.02f;
        int cols = Segments + 1;
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var idx = new List<int>();
        foreach (float y0 in new[] { bottom, top })
        {
            int start = pos.Count;
            for (int r = 0; r <= rows; r++)
            {
                float t = r / (float)rows * MathF.PI;
                float y = y0 - half * MathF.Cos(t), out_ = bulge * MathF.Sin(t);
                for (int c = 0; c < cols; c++)
                {
                    float a = c / (float)Segments * MathF.Tau - MathF.PI;
                    var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    pos.Add(n * (radius + out_) + new Vector3(0, y, 0));
                    nor.Add(Vector3.Normalize(n * MathF.Sin(t) - Vector3.UnitY * MathF.Cos(t) + n * 0.2f));
                }
            }
            foreach (int i in Quads(cols, rows)) idx.Add(start + i);
        }
        return Mesh.Create(pos.ToArray(), idx.ToArray(), nor.ToArray(), default, name: "stencil edge");
    }

    // Counter-clockwise seen from outside, rows going up, columns going round +x → +z.
    private static int[] Quads(int cols, int rows)
    {
        var idx = new int[(cols - 1) * rows * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols - 1; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                idx[k++] = a; idx[k++] = d; idx[k++] = b;
                idx[k++] = b; idx[k++] = d; idx[k++] = e;
            }
        return idx;
    }
}
