using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Resources of the level play, registered once per runtime on first use: level files, the cake renderer and
/// materials, the chest key and the photo step templates.
/// </summary>
public static class PlayContent
{
    private sealed class Registered { }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        LevelFiles.Register(runtime);
        CakeRenderer.RegisterResources(runtime);
        PhotoManual.RegisterTemplates(runtime);
        if (!runtime.Resources.Exists(CakeSurface.KeyResource))
            runtime.Resources.RegisterTemplate(CakeSurface.KeyResource, BuildKey);
        // The catalogue hands out guide lines to the piping steps.
        var assets = AssetManager.Instance;
        if (assets != null && assets.guideline == null) assets.guideline = Guideline.NewTemplate();
    }

    /// <summary>A small golden key: a ring bow, a shaft and two teeth, lying in its own xy plane.</summary>
    private static GameObject BuildKey(Transform? parent)
    {
        var root = new GameObject(CakeSurface.KeyObjectName, parent);
        var gold = Material.Create("Lit", Color.FromHex("FFC93C"));
        gold.Name = "key gold";
        gold.SetFloat("_Rim", 0.35f);
        var bow = MeshRenderer.Create("Bow", MeshFactory.Torus(0.12f, 0.035f, 24, 10), gold, root.Transform);
        bow.Transform.LocalPosition = new Vector3(0f, 0.16f, 0f);
        bow.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var shaft = MeshRenderer.Create("Shaft", MeshFactory.RoundedBox(new Vector3(0.05f, 0.32f, 0.05f), 0.02f, 2), gold, root.Transform);
        shaft.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        for (int i = 0; i < 2; i++)
        {
            var tooth = MeshRenderer.Create("Tooth", MeshFactory.RoundedBox(new Vector3(0.09f, 0.045f, 0.05f), 0.015f, 2), gold, root.Transform);
            tooth.Transform.LocalPosition = new Vector3(0.06f, -0.2f + i * 0.08f, 0f);
        }
        return root;
    }
}
