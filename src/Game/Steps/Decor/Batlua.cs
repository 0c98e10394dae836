using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The candle lighter. It has no logic: its origin is the tip of its long neck, where a small flame burns and a
/// trigger tagged <see cref="Tag"/> lights what it touches. Its first child is the model, its second the
/// sparkle shown when every candle burns.
/// </summary>
public sealed class Batlua : Component
{
    public const string Tag = "Batlua";
    public const float TipRadius = 0.13f;

    public static GameObject Build(Transform? parent, int layer)
    {
        var root = new GameObject("Lighter", parent) { Layer = layer, Tag = Tag };
        root.AddComponent<Batlua>();
        var model = new GameObject("Model", root.Transform) { Layer = layer };
        var body = DecorArt.Lit("F48FB1", 0.4f, 30f);
        var metal = DecorArt.Lit("CFD8DC", 0.8f, 60f);
        // The neck runs from the tip back toward the player and up to the grip.
        var neck = new GameObject("Neck", model.Transform) { Layer = layer };
        neck.Transform.LocalRotation = MathX.Euler(-35, 0, 0);
        ModelParts.Part(neck.Transform, "Tube", MeshFactory.Cylinder(0.03f, 0.9f, 16), metal, new Vector3(0, 0, 0.45f), layer).Transform.LocalRotation = MathX.Euler(90, 0, 0);
        ModelParts.Part(neck.Transform, "Nozzle", MeshFactory.Cylinder(0.042f, 0.06f, 16), metal, new Vector3(0, 0, 0.02f), layer).Transform.LocalRotation = MathX.Euler(90, 0, 0);
        ModelParts.Part(neck.Transform, "Grip", MeshFactory.RoundedBox(new Vector3(0.16f, 0.2f, 0.55f), 0.07f), body, new Vector3(0, -0.02f, 1.1f), layer);
        ModelParts.Part(neck.Transform, "Trigger", MeshFactory.RoundedBox(new Vector3(0.06f, 0.1f, 0.12f), 0.03f), DecorArt.Lit("FFFFFF"), new Vector3(0, -0.13f, 0.95f), layer);
        var flame = new GameObject("Flame", model.Transform) { Layer = layer };
        var outer = MeshRenderer.Create("Outer", DecorArt.FlameMesh(0.12f), DecorArt.Glow(Color.FromHex("82B1FF")), flame.Transform);
        outer.CastShadows = false;
        outer.GameObject.Layer = layer;
        var core = MeshRenderer.Create("Core", DecorArt.FlameMesh(0.07f), DecorArt.Glow(Color.FromHex("E3F2FD")), flame.Transform);
        core.CastShadows = false;
        core.GameObject.Layer = layer;

        var done = ParticlePresets.Sparkles(new Vector3(0, 0.3f, 0), root.Transform);
        done.GameObject.Name = "Done";
        done.Transform.LocalScale = new Vector3(0.4f);
        done.GameObject.SetActive(false);

        var tip = root.AddComponent<SphereCollider>();
        tip.Radius = TipRadius;
        tip.IsTrigger = true;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        return root;
    }
}
