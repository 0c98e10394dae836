/*
 * Assembles a chest from simple meshes as a tree of child objects and returns its root. Each call
 * to Build makes new objects, but takes meshes from Shared and materials from Lit, which create an
 * entry on first request and hand back the stored one afterwards. Both caches are static and
 * nothing here empties them, so altering a returned mesh or material changes every chest that uses
 * it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Pavo.ModelParts;

namespace Pavo;

/// <summary>A small treasure chest in candy colours: a rounded body with gold bands and a lock plate, and a
/// domed lid hinged at the back. Built closed, or open with a heap of gold coins glowing inside.</summary>
public static class TreasureChestModel
{
    public const float Width = 1.2f;

    public static GameObject Build(Transform parent, int layer, Color wood, bool open)
    {
        var root = new GameObject(open ? "Opened" : "Closed", parent) { Layer = layer };
        var body = Lit("chest wood", wood, 0.2f);
        var trim = Lit("chest gold", Color.FromHex("FFC93C"), 0.55f);
        var dark = Lit("chest dark", Color.FromHex("5A3A4A"), 0f);

        Part(root.Transform, "Body", Shared("1", () => MeshFactory.RoundedBox(new Vector3(Width, 0.7f, 0.8f), 0.08f)), body, new Vector3(0, 0.35f, 0), layer);
        // Slightly larger than the body (0.72 against 0.7 high, 0.83 against 0.8 deep), so the
        // gold stands proud instead of sharing its faces.
        Part(root.Transform, "BandL", Shared("2", () => MeshFactory.RoundedBox(new Vector3(0.12f, 0.72f, 0.83f), 0.03f)), trim, new Vector3(-0.36f, 0.35f, 0), layer);
        Part(root.Transform, "BandR", Shared("3", () => MeshFactory.RoundedBox(new Vector3(0.12f, 0.72f, 0.83f), 0.03f)), trim, new Vector3(0.36f, 0.35f, 0), layer);
        Part(root.Transform, "Rim", Shared("4", () => MeshFactory.RoundedBox(new Vector3(Width + 0.04f, 0.08f, 0.84f), 0.03f)), trim, new Vector3(0, 0.7f, 0), layer);

        // The lid turns about its back edge.
        var hinge = new GameObject("Hinge", root.Transform) { Layer = layer };
        hinge.Transform.LocalPosition = new Vector3(0, 0.72f, -0.4f);
        var lid = new GameObject("Lid", hinge.Transform) { Layer = layer };
        // Cancels the hinge's -0.4, so the closed lid is centred over the body while still turning
        // about the back edge.
        lid.Transform.LocalPosition = new Vector3(0, 0, 0.4f);
        var dome = Part(lid.Transform, "Dome", Shared("5", () => MeshFactory.Cylinder(0.4f, Width, 40)), body, new Vector3(0, 0.02f, 0), layer);
        dome.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        // The quarter turn lays the cylinder along the chest's width, so local X now points
        // vertically: 0.4 * 0.75 makes the dome 0.3 high.
        dome.Transform.LocalScale = new Vector3(0.75f, 1f, 1f);
        for (int s = -1; s <= 1; s += 2)
        {
            var band = Part(lid.Transform, "LidBand", Shared("6", () => MeshFactory.Cylinder(0.42f, 0.12f, 40)), trim, new Vector3(s * 0.36f, 0.02f, 0), layer);
            band.Transform.LocalRotation = MathX.Euler(0, 0, 90);
            band.Transform.LocalScale = new Vector3(0.76f, 1f, 1.02f);
        }

        if (open)
        {
            hinge.Transform.LocalRotation = MathX.Euler(-105, 0, 0);
            var heap = Part(root.Transform, "Treasure", Shared("7", () => MeshFactory.Sphere(0.3f, 28, 14)), Lit("chest coins", Color.FromHex("FFD75E"), 0.9f), new Vector3(0, 0.7f, 0), layer);
            // Half sizes become 0.57 by 0.12 by 0.39, just within the body's 0.6 and 0.4; the top
            // reaches 0.82, where the coins begin.
            heap.Transform.LocalScale = new Vector3(1.9f, 0.4f, 1.3f);
            heap.CastShadows = false;
            // The fixed seed gives every open chest the same coins. Each coin takes five draws in
            // order, so adding or moving one rearranges the rest.
            var rng = new Random(7);
            for (int i = 0; i < 7; i++)
            {
                var coin = Part(root.Transform, "Coin", Shared("8", () => MeshFactory.Cylinder(0.1f, 0.03f, 20)), trim,
                    new Vector3((float)rng.NextDouble() * 0.8f - 0.4f, 0.82f + (float)rng.NextDouble() * 0.06f, (float)rng.NextDouble() * 0.4f - 0.2f), layer);
                coin.Transform.LocalRotation = MathX.Euler((float)rng.NextDouble() * 60 - 30, 0, (float)rng.NextDouble() * 60 - 30);
            }
        }
        else
        {
            Part(root.Transform, "Lock", Shared("9", () => MeshFactory.RoundedBox(new Vector3(0.26f, 0.3f, 0.08f), 0.05f)), trim, new Vector3(0, 0.62f, 0.42f), layer);
            Part(root.Transform, "Keyhole", Shared("10", () => MeshFactory.RoundedBox(new Vector3(0.06f, 0.12f, 0.03f), 0.02f)), dark, new Vector3(0, 0.6f, 0.465f), layer);
        }
        return root;
    }

    private static readonly Dictionary<string, Mesh> Meshes = new();

    // Nine chests in two looks share one set of meshes.
    private static Mesh Shared(string key, Func<Mesh> build)
    {
        // The key alone decides the mesh: once it is stored, build is ignored, so a different
        // shape needs its own key.
        if (!Meshes.TryGetValue(key, out var m)) Meshes[key] = m = build();
        return m;
    }

    private static readonly Dictionary<(string, Color), Material> Materials = new();

    /// <summary>
    /// The rim is not part of the key; a different rim under the same name and colour would return
    /// the earlier material.
    /// </summary>
    private static Material Lit(string name, Color c, float rim)
    {
        if (Materials.TryGetValue((name, c), out var m)) return m;
        m = Material.Create("Lit", c);
        m.Name = name;
        m.SetFloat("_Rim", rim);
        Materials[(name, c)] = m;
        return m;
    }
}
