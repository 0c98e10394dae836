/*
 * Builds a gift box from rounded boxes, two rings and a ball, coloured by a paper material and a
 * ribbon material. Build makes new meshes and materials on each call, but takes the paper's
 * picture from DottedPaper, which paints it once per colour pair and keeps it in a static
 * dictionary. The cap, its ribbons and the bow all hang under the "Lid" object, so moving that one
 * object lifts them together.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Pavo.ModelParts;
using PixelImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>A wrapped present: a dotted box, a lid that comes off, crossed satin ribbons and a bow.</summary>
public static class GiftBoxModel
{
    /// <summary>Builds the box (about 1.2 units wide) with its lid as the child "Lid", standing on y = 0.</summary>
    public static GameObject Build(Transform parent, int layer, Color paper, Color dots, Color ribbon)
    {
        var root = new GameObject("GiftBox", parent) { Layer = layer };
        var wrap = Material.Create("Lit", Color.White, DottedPaper(paper, dots));
        wrap.Name = "gift paper";
        wrap.SetFloat("_Rim", 0.25f);
        var satin = Material.Create("Lit", ribbon);
        satin.Name = "gift ribbon";
        satin.SetFloat("_Rim", 0.5f);

        Part(root.Transform, "Box", MeshFactory.RoundedBox(new Vector3(1.2f, 1.0f, 1.2f), 0.06f), wrap, new Vector3(0, 0.5f, 0), layer);
        // The ribbons are 0.02 longer than the box, so they stand 0.01 proud of each side instead
        // of sharing its surface.
        Part(root.Transform, "RibbonX", MeshFactory.RoundedBox(new Vector3(1.22f, 1.0f, 0.2f), 0.03f), satin, new Vector3(0, 0.5f, 0), layer);
        Part(root.Transform, "RibbonZ", MeshFactory.RoundedBox(new Vector3(0.2f, 1.0f, 1.22f), 0.03f), satin, new Vector3(0, 0.5f, 0), layer);

        var lid = new GameObject("Lid", root.Transform) { Layer = layer };
        // The lid's origin is the top of the box, so heights below count from there; the cap
        // starts at -0.03 and slips slightly over the box.
        lid.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        Part(lid.Transform, "Cap", MeshFactory.RoundedBox(new Vector3(1.34f, 0.26f, 1.34f), 0.07f), wrap, new Vector3(0, 0.1f, 0), layer);
        Part(lid.Transform, "CapRibbonX", MeshFactory.RoundedBox(new Vector3(1.36f, 0.27f, 0.2f), 0.03f), satin, new Vector3(0, 0.1f, 0), layer);
        Part(lid.Transform, "CapRibbonZ", MeshFactory.RoundedBox(new Vector3(0.2f, 0.27f, 1.36f), 0.03f), satin, new Vector3(0, 0.1f, 0), layer);
        // The bow: two tilted loops and a knot.
        for (int side = -1; side <= 1; side += 2)
        {
            var loop = Part(lid.Transform, side < 0 ? "LoopL" : "LoopR", MeshFactory.Torus(0.2f, 0.07f, 28, 12), satin, new Vector3(side * 0.2f, 0.36f, 0), layer);
            // The right-hand turn applies first: it stands the flat ring upright, then the other
            // leans it 35 degrees to its side. Swapping them gives a different pose.
            loop.Transform.LocalRotation = MathX.Euler(0, 0, side * 35f) * MathX.Euler(90, 0, 0);
            // Scale acts before rotation, so z here is the ring's own axis, which ends up roughly
            // vertical and makes the loop lower than it is wide.
            loop.Transform.LocalScale = new Vector3(1f, 1f, 0.75f);
            var tail = Part(lid.Transform, side < 0 ? "TailL" : "TailR", MeshFactory.RoundedBox(new Vector3(0.12f, 0.32f, 0.05f), 0.025f), satin, new Vector3(side * 0.1f, 0.2f, 0.16f), layer);
            tail.Transform.LocalRotation = MathX.Euler(70, 0, side * 28f);
        }
        Part(lid.Transform, "Knot", MeshFactory.Sphere(0.1f, 20, 10), satin, new Vector3(0, 0.3f, 0), layer);
        return root;
    }

    /// <summary>
    /// The key is paper first, then dots; swapping the two colours makes another entry.
    /// </summary>
    private static readonly Dictionary<(Color, Color), Texture2D> Papers = new();

    /// <summary>Wrapping paper: soft round dots in a staggered grid.</summary>
    public static Texture2D DottedPaper(Color paper, Color dots)
    {
        if (Papers.TryGetValue((paper, dots), out var t)) return t;
        const int n = 256;
        var img = new PixelImage(n, n, paper);
        var px = img.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Two offset dot lattices, 64 px apart, dots of radius 11 with a one-pixel soft edge.
                float best = float.MaxValue;
                for (int k = 0; k < 2; k++)
                {
                    float ox = k * 32f, oy = k * 32f;
                    // The remainder is taken twice because it can be negative: at x 0 with offset
                    // 32 it goes from -32 to 32, giving distance 0, a dot centre. The 256 pixels
                    // hold four whole periods, so the picture repeats without a seam.
                    float fx = ((x - ox) % 64 + 64) % 64 - 32, fy = ((y - oy) % 64 + 64) % 64 - 32;
                    best = MathF.Min(best, MathF.Sqrt(fx * fx + fy * fy));
                }
                // Full dot colour up to distance 10.5, half at 11 and none from 11.5, where the
                // paper fill is left as it is.
                float a = Math.Clamp(11.5f - best, 0f, 1f);
                if (a <= 0f) continue;
                int o = (y * n + x) * 4;
                px[o] = Color.ToByte(paper.R + (dots.R - paper.R) * a);
                px[o + 1] = Color.ToByte(paper.G + (dots.G - paper.G) * a);
                px[o + 2] = Color.ToByte(paper.B + (dots.B - paper.B) * a);
            }
        t = new Texture2D(img, FilterMode.Bilinear, WrapMode.Repeat) { Name = "gift paper" };
        Papers[(paper, dots)] = t;
        return t;
    }
}
