using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Pavo;
using static Pavo.ModelParts;

namespace Kestrova;

/// <summary>
/// The cake box of the counter: an open box whose walls fold up round the cake ("take" on its animator) and a
/// lid with a bow that drops onto it ("put" on the lid's animator). Its look is one of six generated papers,
/// the resources "Boxes/1" to "Boxes/6".
/// </summary>
public static class CakeBoxModel
{
    public const string TexturesFolder = "Boxes/";
    public const int TextureCount = 6;
    public const float Width = 0.95f, Height = 0.55f;

    public static readonly int Put = AnimatorController.StringToHash("put");
    public static readonly int Take = AnimatorController.StringToHash("take");

    public sealed class Parts
    {
        public GameObject Box = null!;
        public Animator BoxAnimator = null!, LidAnimator = null!;
        public Material BoxMaterial = null!, LidMaterial = null!;
    }

    private sealed class Controllers { public AnimatorController? Box, Lid; }

    public static Parts Build(Transform parent, int layer)
    {
        EnsureTextures(Runtime.Current);
        var root = new GameObject("cakeBox", parent) { Layer = layer };
        var parts = new Parts { Box = root };
        var paper = Material.Create("Lit", Color.White, Resources.Load<Texture2D>(TexturesFolder + "1"));
        paper.Name = "cake box";
        paper.SetFloat("_Rim", 0.2f);
        var lidPaper = Material.Create("Lit", Color.White, paper.MainTexture);
        lidPaper.Name = "cake box lid";
        lidPaper.SetFloat("_Rim", 0.2f);
        parts.BoxMaterial = paper;
        parts.LidMaterial = lidPaper;

        var baseRig = new GameObject("BaseRig", root.Transform) { Layer = layer };
        var bottom = new GameObject("Base", baseRig.Transform) { Layer = layer };
        var b = bottom.Transform;
        const float wall = 0.05f, half = Width / 2f;
        Part(b, "Floor", MeshFactory.RoundedBox(new Vector3(Width, wall, Width), 0.02f), paper, new Vector3(0f, wall / 2f, 0f), layer);
        for (int i = 0; i < 4; i++)
        {
            var side = Part(b, "Side" + i, MeshFactory.RoundedBox(new Vector3(Width, Height, wall), 0.02f), paper, Vector3.Zero, layer);
            side.Transform.LocalRotation = MathX.Euler(0f, i * 90f, 0f);
            side.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, Height / 2f, half - wall / 2f), side.Transform.LocalRotation);
        }
        b.LocalScale = new Vector3(1f, 0.02f, 1f);

        var lidRig = new GameObject("LidRig", root.Transform) { Layer = layer };
        var lid = new GameObject("Lid", lidRig.Transform) { Layer = layer };
        var l = lid.Transform;
        Part(l, "Cap", MeshFactory.RoundedBox(new Vector3(Width + 0.08f, 0.16f, Width + 0.08f), 0.04f), lidPaper, new Vector3(0f, 0.05f, 0f), layer);
        var satin = Material.Create("Lit", Color.FromHex("FFFFFF"));
        satin.SetFloat("_Rim", 0.45f);
        Part(l, "RibbonX", MeshFactory.RoundedBox(new Vector3(Width + 0.1f, 0.17f, 0.14f), 0.02f), satin, new Vector3(0f, 0.05f, 0f), layer);
        Part(l, "RibbonZ", MeshFactory.RoundedBox(new Vector3(0.14f, 0.17f, Width + 0.1f), 0.02f), satin, new Vector3(0f, 0.05f, 0f), layer);
        for (int s = -1; s <= 1; s += 2)
        {
            var loop = Part(l, s < 0 ? "LoopL" : "LoopR", MeshFactory.Torus(0.15f, 0.05f, 24, 10), satin, new Vector3(s * 0.15f, 0.24f, 0f), layer);
            loop.Transform.LocalRotation = MathX.Euler(0f, 0f, s * 35f) * MathX.Euler(90f, 0f, 0f);
            loop.Transform.LocalScale = new Vector3(1f, 1f, 0.7f);
        }
        Part(l, "Knot", MeshFactory.Sphere(0.08f, 16, 8), satin, new Vector3(0f, 0.2f, 0f), layer);
        l.LocalPosition = LidHigh;
        l.LocalScale = Vector3.Zero;

        var controllers = Runtime.Current.GetOrAddService(_ => new Controllers());
        controllers.Box ??= BoxController();
        controllers.Lid ??= LidController();
        parts.BoxAnimator = baseRig.AddComponent<Animator>();
        parts.BoxAnimator.Controller = controllers.Box;
        parts.LidAnimator = lidRig.AddComponent<Animator>();
        parts.LidAnimator.Controller = controllers.Lid;
        return parts;
    }

    private static readonly Vector3 LidHigh = new(0f, Height + 1.1f, 0f);
    private static readonly Vector3 LidOn = new(0f, Height, 0f);

    // Waiting flat on the counter; "take" folds the walls up round the cake with a little overshoot.
    private static AnimatorController BoxController()
    {
        var flat = new AnimationClip("flat", AnimationWrap.ClampForever).Scale("Base", (0f, new Vector3(1f, 0.02f, 1f)));
        var take = new AnimationClip("take", AnimationWrap.ClampForever)
            .Scale("Base", (0f, new Vector3(1.08f, 0.02f, 1.08f)), (0.35f, new Vector3(0.97f, 1.1f, 0.97f)), (0.5f, new Vector3(1.02f, 0.96f, 1.02f)), (0.62f, Vector3.One));
        return new AnimatorController().State("flat", flat).TriggerState("take", take, fade: 0f);
    }

    // Out of sight above; "put" grows the lid in the air and drops it onto the box with a small bounce.
    private static AnimatorController LidController()
    {
        var away = new AnimationClip("away", AnimationWrap.ClampForever)
            .Move("Lid", (0f, LidHigh)).Scale("Lid", (0f, Vector3.Zero));
        var put = new AnimationClip("put", AnimationWrap.ClampForever)
            .Scale("Lid", (0f, Vector3.Zero), (0.14f, Vector3.One), (0.4f, Vector3.One))
            .Move("Lid", (0f, LidHigh), (0.12f, LidHigh), (0.3f, LidOn), (0.36f, LidOn + new Vector3(0f, 0.06f, 0f)), (0.4f, LidOn));
        return new AnimatorController().State("away", away).TriggerState("put", put, fade: 0f);
    }

    /// <summary>Puts the box back flat with its lid away (a new cake).</summary>
    public static void Reset(Parts parts)
    {
        parts.BoxAnimator.Play("flat");
        parts.LidAnimator.Play("away");
    }

    /// <summary>Registers the six box papers as "Boxes/1" … "Boxes/6" (once per run).</summary>
    // Kept while the bakery keeps using them: the resource cache is emptied at every level, and each visit
    // repainted its papers (a megabyte of canvas apiece).
    private static readonly TrimmedCache<int, Texture2D> Papers = new();

    public static void EnsureTextures(Runtime rt)
    {
        for (int i = 1; i <= TextureCount; i++)
        {
            string path = TexturesFolder + i.ToString(CultureInfo.InvariantCulture);
            if (rt.Resources.Exists(path)) continue;
            int look = i;
            rt.Resources.Register(path, () => Papers.GetOrAdd(look, static l => new Texture2D(Paint(l, 256), FilterMode.Bilinear, WrapMode.Clamp) { Name = "cake box " + l }));
        }
    }

    private static Color C(string hex) => Color.FromHex(hex);

    private static readonly (string Paper, string Print)[] Looks =
    {
        ("FBD3DF", "FFFFFF"), // pink with white dots
        ("CFEBDD", "FFFFFF"), // mint stripes
        ("FDE9B5", "F7B6C8"), // butter with pink hearts
        ("DCD3F4", "FFFFFF"), // lilac gingham
        ("FFFFFF", "F59AB4"), // white with pink scallops
        ("CFE6F5", "FFF6C8"), // sky with stars
    };

    /// <summary>One box paper: a pastel ground with its print and a round label on a white band.</summary>
    public static Image Paint(int look, int n)
    {
        var (paperHex, printHex) = Looks[(look - 1 + Looks.Length) % Looks.Length];
        var paper = C(paperHex);
        var print = C(printHex);
        var c = new SoftCanvas(n, n, paper);
        float s = n / 256f;
        switch (look)
        {
            case 1:
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                        c.Ellipse((x + 0.5f + (y % 2) * 0.5f) * 32 * s, (y + 0.5f) * 32 * s, 5 * s, 5 * s, print, 1.2f * s);
                break;
            case 2:
                for (int x = 0; x < n; x += (int)(32 * s)) c.RoundRect(x + 8 * s, n * 0.5f, 8 * s, n, 0, print, 1.5f * s, 0.85f);
                break;
            case 3:
                for (int y = 0; y < 5; y++)
                    for (int x = 0; x < 5; x++)
                    {
                        float cx = (x + 0.5f + (y % 2) * 0.5f) * 52 * s, cy = (y + 0.5f) * 52 * s;
                        c.Ellipse(cx - 5 * s, cy + 3 * s, 6 * s, 6 * s, print, 1.2f * s);
                        c.Ellipse(cx + 5 * s, cy + 3 * s, 6 * s, 6 * s, print, 1.2f * s);
                        c.RoundRect(cx, cy - 3 * s, 6 * s, 6 * s, 3 * s, print, 1.2f * s);
                    }
                break;
            case 4:
                for (int x = 0; x < n; x += (int)(32 * s)) c.RoundRect(x + 8 * s, n * 0.5f, 8 * s, n, 0, print, 1f, 0.45f);
                for (int y = 0; y < n; y += (int)(32 * s)) c.RoundRect(n * 0.5f, y + 8 * s, n, 8 * s, 0, print, 1f, 0.45f);
                break;
            case 5:
                for (int row = 0; row < 2; row++)
                    for (int x = 0; x < 9; x++)
                        c.Ellipse((x + 0.5f) * 30 * s, row == 0 ? 0 : n, 15 * s, 12 * s, print, 1.5f * s);
                break;
            default:
                var rng = new Random(look);
                for (int i = 0; i < 26; i++)
                {
                    float cx = (float)rng.NextDouble() * n, cy = (float)rng.NextDouble() * n, r = (3 + (float)rng.NextDouble() * 4) * s;
                    c.RoundRect(cx, cy, r, r * 0.35f, r * 0.3f, print, 1f);
                    c.RoundRect(cx, cy, r * 0.35f, r, r * 0.3f, print, 1f);
                }
                break;
        }
        // The bakery's label: a white band with a round badge and a tiny cake on it.
        c.RoundRect(n * 0.5f, n * 0.5f, n * 0.5f, 22 * s, 0, C("FFFFFF"), 1.5f * s, 0.95f);
        c.Ellipse(n * 0.5f, n * 0.5f, 40 * s, 40 * s, C("FFFFFF"), 2f * s);
        c.Ellipse(n * 0.5f, n * 0.5f, 34 * s, 34 * s, C("F59AB4"), 2f * s);
        c.RoundRect(n * 0.5f, n * 0.5f - 8 * s, 16 * s, 8 * s, 4 * s, C("FFFFFF"), 1.5f * s);
        c.RoundRect(n * 0.5f, n * 0.5f + 6 * s, 11 * s, 6 * s, 3 * s, C("FFF2F6"), 1.5f * s);
        c.Ellipse(n * 0.5f, n * 0.5f + 17 * s, 4 * s, 4 * s, C("E8657E"), 1.2f * s);
        return c.ToImage();
    }
}
