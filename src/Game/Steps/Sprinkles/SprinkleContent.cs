using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Resources of the sprinkle tools, registered once per runtime: the shaker skins, the piece templates of every
/// kind (with their in-shaker variants), the seven icon arrangements, and the physics layers the pieces fall on.
/// </summary>
public static class SprinkleContent
{
    public const string PresetFolder = AssetManager.SprinklesPreviewPresetFolder;

    private sealed class Pieces
    {
        public readonly Dictionary<string, SprinkleObject> ByKind = new();
    }

    public static void Ensure(Runtime runtime)
    {
        if (runtime.GetService<Pieces>() != null) return;
        runtime.GetOrAddService(_ => new Pieces());
        BottleSkinFactory.Register(runtime);
        SprinklePreviewPresets.Register(runtime);
        var layers = PhysicsWorld.Of(runtime).Layers;
        layers.SetName(SprinkleObject.PhysicsLayer, "SprinklePhysics");
        layers.SetName(SprinkleObject.SimulateLayer, "SprinkleSimulate");
        layers.SetName(SprinkleObject.NewObjectLayer, "SprinklePlaced");
        // Pieces do not push each other: hundreds of crumbs settle on the cake, not on a pile of crumbs.
        int[] pieces = { SprinkleObject.PhysicsLayer, SprinkleObject.SimulateLayer, SprinkleObject.NewObjectLayer };
        foreach (int a in pieces)
            foreach (int b in pieces)
                layers.IgnoreCollision(a, b);
        // Pooled pieces wait out of play and touch nothing.
        layers.SetName(SprinkleObject.PoolLayer, "SprinklePool");
        for (int l = 0; l < PhysicsLayers.Count; l++) layers.IgnoreCollision(SprinkleObject.PoolLayer, l);
    }

    public static SprinkleObject Template(SprinklePieceKind kind) => Template(kind.ToString().ToLowerInvariant());

    /// <summary>The template of a piece kind (made on first use and kept, switched off, for the run).</summary>
    public static SprinkleObject Template(string kind)
    {
        var runtime = Runtime.Current;
        Ensure(runtime);
        var pieces = runtime.GetService<Pieces>()!;
        if (!Array.Exists(SprinklePieceMeshes.Kinds, k => k == kind)) kind = SprinklePieceMeshes.Kinds[0];
        if (pieces.ByKind.TryGetValue(kind, out var t) && t.IsAlive()) return t;
        t = BuildTemplate(kind);
        pieces.ByKind[kind] = t;
        return t;
    }

    private static SprinkleObject BuildTemplate(string kind)
    {
        var holder = new GameObject("Sprinkle templates " + kind);
        GameObject.DontDestroyOnLoad(holder);
        holder.SetActive(false);
        var mesh = SprinklePieceMeshes.Build(kind);
        var (specular, gloss) = SprinklePieceMeshes.Finish(kind);
        var material = Material.Create(SprinklePieceMeshes.Shader(kind), Color.White);
        material.Name = "sprinkle " + kind;
        material.SetFloat("_Specular", specular);
        material.SetFloat("_Gloss", gloss);
        if (kind != "pearls") material.SetFloat("_Wrap", 0.5f);
        if (kind == "curls") material.Cull = CullMode.Off;

        var piece = Piece(holder.Transform, "Sprinkle " + kind, mesh, material, physical: true);
        var inBottle = Piece(holder.Transform, "Sprinkle in bottle " + kind, mesh, material, physical: false);
        piece.kind = inBottle.kind = kind;
        piece.inBottleObj = inBottle;
        piece.Init();
        return piece;
    }

    private static SprinkleObject Piece(Transform parent, string name, Mesh mesh, Material material, bool physical)
    {
        var r = MeshRenderer.Create(name, mesh, material, parent);
        // Crumbs cast no shadows: hundreds of tiny shadow casters cost more than they show.
        r.CastShadows = false;
        var go = r.GameObject;
        var s = go.AddComponent<SprinkleObject>();
        s.meshRenderer = r;
        s.meshFilter = go.AddComponent<MeshFilter>();
        s.meshFilter.Mesh = mesh;
        if (!physical) return s;
        var box = go.AddComponent<BoxCollider>();
        box.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.2f));
        box.Center = mesh.Bounds.Center;
        box.Material = new PhysicsMaterial(0.8f, 0.25f, "sprinkle");
        s.boxCollider = box;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 0.01f;
        body.AngularDrag = 3f;
        // Light crumbs: air and frosting slow them quickly, so they settle instead of creeping.
        body.Drag = 1f;
        s.rigidbody = body;
        return s;
    }
}
