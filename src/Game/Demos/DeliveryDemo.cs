using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>The cake delivery with a three-tier cake: the bride carries it to the bench, the receiver eats it,
/// it slips, and the result screen opens.</summary>
[Demo("delivery", "cake delivery: a customer hands the cake over, the receiver eats it")]
public sealed class DeliveryDemo : IDemo
{
    public void Build(Runtime runtime)
    {
        GameScenes.RegisterAll(runtime);
        var boot = new GameObject("GameManager");
        var m = boot.AddComponent<SceneManager>();
        m.HideSplash();
        var cake = Cake(runtime);
        ResultLevel.Override = new ResultLevelInfo { Match = 0.9f, FreeStyle = true, LevelObject = cake, BackgroundColor = Color.FromHex("F7E3EA") };
        AssetManager.Instance!.ClientName = "Bride";
        m.OpenScene(SceneID.GiveCake, null, SceneOpenType.Additive);
        Log.Info("delivery demo: the bride brings a cake");
    }

    /// <summary>A cake the size of a level's: a plate and three tiers with cream borders and a cherry.</summary>
    public static GameObject Cake(Runtime runtime)
    {
        var root = new GameObject("DemoCake");
        var plate = Material.Create("Lit", Color.FromHex("FFFFFF"));
        Part(root, MeshFactory.Cylinder(3f, 0.2f, 64), plate, new Vector3(0, 0.1f, 0));
        float y = 0.2f;
        float[] radius = { 2.5f, 1.85f, 1.25f };
        float[] height = { 1.4f, 1.2f, 1f };
        string[] colours = { "FFD1DC", "FFF1DA", "C9EBDD" };
        var cream = Material.Create("Lit", Color.FromHex("FFFFFF"));
        for (int i = 0; i < 3; i++)
        {
            Part(root, MeshFactory.Cylinder(radius[i], height[i], 64), Material.Create("Lit", Color.FromHex(colours[i])), new Vector3(0, y + height[i] / 2, 0));
            Part(root, MeshFactory.Torus(radius[i] - 0.05f, 0.13f, 64, 12), cream, new Vector3(0, y + height[i], 0));
            y += height[i];
        }
        Part(root, MeshFactory.Sphere(0.35f, 24, 12), Material.Create("Lit", Color.FromHex("E8506E")), new Vector3(0, y + 0.3f, 0));
        return root;
    }

    private static void Part(GameObject root, Mesh mesh, Material mat, Vector3 pos)
    {
        var r = MeshRenderer.Create("Part", mesh, mat, root.Transform);
        r.Transform.LocalPosition = pos;
    }
}
