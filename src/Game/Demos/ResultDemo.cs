/*
 * Opens the result screen on made-up data, with no level played first. Build registers the scenes,
 * creates the scene manager, tops up a poor profile, renders two cakes and passes their textures
 * through the static ResultLevel.Override before it opens the result scene, which needs them in
 * place by then. RenderCake builds a temporary model on its own layer, draws it once by hand and
 * switches the model off, so the texture is what the screen goes on using.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>The result screen over a finished level: two cake pictures rendered from simple meshes, a 86 %
/// match, the coin bar, and the screen's star, compliment and coin animations.</summary>
[Demo("result", "result screen: match bar, stars, compliment, pictures, coin payout")]
public sealed class ResultDemo : IDemo
{
    /// <summary>
    /// The picture camera's mask holds this layer alone, so a part left on another layer would be
    /// missing from the picture.
    /// </summary>
    public const int PictureLayer = 14;

    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        var boot = new GameObject("GameManager");
        var m = boot.AddComponent<SceneManager>();
        m.HideSplash();

        var profile = Profile.Instance;
        if (profile != null)
        {
            // Only low values are raised: 99 coins become 1250, while 100 stay as they are. The
            // write goes to the shared profile.
            if (profile.CoinAmount < 100) profile.CoinAmount = 1250;
            if (profile.Level < 5) profile.Level = 5;
        }
        // The two palettes differ slightly, and the seed turns the second cake's beads, so the
        // pictures look close but not equal.
        var target = RenderCake(new[] { "FFB3C7", "FFF1DA", "B9E6D8" }, cherry: true, seed: 0);
        var mine = RenderCake(new[] { "FFA9C0", "FFEAD0", "A8DCCB" }, cherry: true, seed: 1);
        ResultLevel.Override = new ResultLevelInfo
        {
            Match = 0.86f,
            BackgroundColor = Color.FromHex("F7E3EA"),
            CorrectTexture = target,
            ResultTexture = mine,
        };
        UIGlobal.ShowCoinInfo();
        m.OpenScene(SceneID.Result, true, SceneOpenType.Additive);
        Log.Info("result demo: a level finished at 86 %");
    }

    /// <summary>A three-tier cake on a stand, rendered once into a square picture.</summary>
    public static RenderTexture RenderCake(string[] tiers, bool cherry, int seed, int size = 512)
    {
        var root = new GameObject("PictureCake" + seed);
        // Seed 0 stands at x 40 and seed 1 at x 50, which keeps the models apart from each other
        // and from the origin.
        root.Transform.Position = new Vector3(40 + seed * 10, 0, 0);
        var stand = Material.Create("Lit", Color.FromHex("E2ACC7"));
        Part(root, MeshFactory.Cylinder(1.15f, 0.08f, 64), stand, new Vector3(0, 0.04f, 0));
        // Running top of the stack, starting on the stand: 0.08, then 0.70, 1.22 and 1.66 after
        // the tiers. The cherry's centre lands at 1.78.
        float y = 0.08f;
        float[] radius = { 1f, 0.74f, 0.5f };
        float[] height = { 0.62f, 0.52f, 0.44f };
        // The count is fixed, so tiers needs at least three colours; a shorter array throws and
        // extra entries are ignored.
        for (int i = 0; i < 3; i++)
        {
            Part(root, MeshFactory.Cylinder(radius[i], height[i], 64), Material.Create("Lit", Color.FromHex(tiers[i])), new Vector3(0, y + height[i] / 2, 0));
            var cream = Material.Create("Lit", Color.FromHex("FFFFFF"));
            Part(root, MeshFactory.Torus(radius[i] - 0.02f, 0.05f, 64, 12), cream, new Vector3(0, y + height[i], 0));
            y += height[i];
        }
        if (cherry) Part(root, MeshFactory.Sphere(0.14f, 24, 12), Material.Create("Lit", Color.FromHex("E8506E")), new Vector3(0, y + 0.12f, 0));
        for (int i = 0; i < 8; i++)
        {
            // Eight beads sit 45 degrees apart at radius 0.99, half sunk into the bottom tier of
            // radius 1. Each seed step turns the ring by 0.2 radians.
            float a = i / 8f * MathF.Tau + seed * 0.2f;
            Part(root, MeshFactory.Sphere(0.07f, 16, 8), Material.Create("Lit", Color.FromHex(i % 2 == 0 ? "FFD77E" : "8FCBFF")),
                new Vector3(MathF.Cos(a) * 0.99f, 0.42f, MathF.Sin(a) * 0.99f));
        }

        var sun = new GameObject("PictureLight", root.Transform).AddComponent<Light>();
        sun.Transform.Rotation = MathX.Euler(-50f, -35f, 0f);
        sun.Color = Color.FromHex("FFF6EA");
        sun.Intensity = 0.75f;
        sun.Ambient = new Color(0.55f, 0.5f, 0.55f);
        var camGo = new GameObject("PictureCamera", root.Transform);
        camGo.Transform.LocalPosition = new Vector3(0, 2.6f, 4.6f);
        camGo.Transform.LookAt(root.Transform.Position + new Vector3(0, 0.85f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 34f;
        cam.BackgroundColor = Color.FromHex("FFF8F2");
        cam.CullingMask = 1 << PictureLayer;
        cam.DrawShadows = false;
        var rt = new RenderTexture(size, size) { Name = "cake picture " + seed, Antialiased = true };
        cam.TargetTexture = rt;
        cam.Enabled = false;
        // Runs after the parts are attached, because it reaches only children that already exist,
        // and before Render, because the camera filters by layer.
        root.SetLayerRecursively(PictureLayer);
        cam.Render();
        // Must follow Render. It also takes the picture's light and ambient colour out of the
        // running scene.
        root.SetActive(false);
        return rt;
    }

    private static void Part(GameObject root, Mesh mesh, Material mat, Vector3 pos)
    {
        var r = MeshRenderer.Create("Part", mesh, mat, root.Transform);
        r.Transform.LocalPosition = pos;
    }
}
