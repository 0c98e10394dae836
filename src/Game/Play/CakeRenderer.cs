/*
 * Holds the three drawn objects of a cake layer and registers the resources they are made from.
 * RegisterResources has to run before the template can be used: it stores three material factories
 * and the template callback under fixed paths. That callback, Build, puts together a root with
 * Cake, Mask and Edge children that share one material. Build assigns no meshes, so SetMesh has to
 * supply them for each part afterwards.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>The drawn part of a cake layer: body, stencil mask and edge outline, with their colliders.</summary>
public class CakeRenderer : Behaviour
{
    public MeshRenderer? cake;
    public MeshRenderer? mask;
    public MeshRenderer? edge;
    public MeshFilter? cakeMesh;
    public MeshFilter? maskMesh;
    public MeshFilter? edgeMesh;
    /// <summary>
    /// Build adds neither collider, so both fields stay null until other code assigns them.
    /// </summary>
    public MeshCollider? meshCollider;
    public MeshCollider? mirrorCollider;

    public MeshRenderer? Cake => cake;
    public MeshRenderer? Mask => mask;
    public MeshRenderer? Edge => edge;
    public MeshFilter? CakeMesh => cakeMesh;
    public MeshFilter? MaskMesh => maskMesh;
    public MeshFilter? EdgeMesh => edgeMesh;
    public MeshCollider? MeshCollider => meshCollider;
    public MeshCollider? MirrorCollider => mirrorCollider;

    public const string TemplatePath = "CakeRenderer";
    public const string ShaderName = "Cake";
    public const string MirrorShaderName = "MirrorGlaze";

    /// <summary>The layer's mesh goes into both the filter and the renderer that draws it.</summary>
    public static void SetMesh(MeshFilter? filter, MeshRenderer? renderer, Mesh? mesh)
    {
        if (filter != null) filter.Mesh = mesh;
        if (renderer != null) renderer.Mesh = mesh;
    }

    /// <summary>Registers the renderer template and the cake materials with the runtime (once).</summary>
    public static void RegisterResources(Runtime runtime)
    {
        var res = runtime.Resources;
        // The template is registered last and stands for the whole set: once its path exists, a
        // repeated call returns without registering the materials again.
        if (res.Exists(TemplatePath)) return;
        res.Register<Material>("Materials/Cake", () => NewCakeMaterial(false));
        res.Register<Material>("Materials/CakeGlitter", () => NewCakeMaterial(true));
        res.Register<Material>("Materials/MirrorGlaze", () =>
        {
            var m = new Material(Shader.Find(MirrorShaderName)) { Name = "mirror glaze" };
            m.SetTexture("_Pattern", Texture2D.White);
            // Fully glazed until a play gives the material its own liquid texture (previews show the finished cake).
            m.SetTexture("_Liquid", Texture2D.White);
            return m;
        });
        res.RegisterTemplate(TemplatePath, parent => Build(parent));
    }

    /// <summary>
    /// Both variants use the same shader and differ only in name and in _Glitter, 1 or 0. White
    /// textures fill the slots until real ones are set.
    /// </summary>
    private static Material NewCakeMaterial(bool glitter)
    {
        var m = new Material(Shader.Find(ShaderName)) { Name = glitter ? "cake glitter" : "cake" };
        m.SetTexture("_CakeTex", Texture2D.White);
        m.SetTexture("_ToppingTex", Texture2D.White);
        m.SetTexture("_Liquid", Texture2D.White);
        m.SetFloat("_Diameter", 5f);
        m.SetFloat("_Glitter", glitter ? 1f : 0f);
        return m;
    }

    private static GameObject Build(Transform? parent)
    {
        var root = new GameObject("CakeRenderer", parent);
        var r = root.AddComponent<CakeRenderer>();
        // Loaded once and assigned as the shared material of all three renderers, so a change made
        // to that material itself shows on body, mask and edge alike. Without it the objects are
        // still built, just with no material assigned.
        var mat = Resources.Load<Material>("Materials/Cake");
        var cakeGo = new GameObject("Cake", root.Transform);
        r.cakeMesh = cakeGo.AddComponent<MeshFilter>();
        r.cake = cakeGo.AddComponent<MeshRenderer>();
        if (mat != null) r.cake.SharedMaterial = mat;
        var maskGo = new GameObject("Mask", root.Transform);
        r.maskMesh = maskGo.AddComponent<MeshFilter>();
        r.mask = maskGo.AddComponent<MeshRenderer>();
        if (mat != null) r.mask.SharedMaterial = mat;
        // The mask starts switched off, so code that wants it drawn has to activate its object
        // first.
        maskGo.SetActive(false);
        var edgeGo = new GameObject("Edge", root.Transform);
        r.edgeMesh = edgeGo.AddComponent<MeshFilter>();
        r.edge = edgeGo.AddComponent<MeshRenderer>();
        if (mat != null) r.edge.SharedMaterial = mat;
        return root;
    }
}
