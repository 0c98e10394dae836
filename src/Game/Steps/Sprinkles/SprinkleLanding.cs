using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Marks the solid body that sprinkle pieces land on for a cake tier: a convex collider (a cylinder for a round
/// tier, a box for a square one) fitted to the tier's mesh. Thin triangle meshes let crumb-sized pieces through,
/// so the pieces never land on the mesh itself. Pieces tell the cake from the table and the stand by this mark.
/// </summary>
public sealed class SprinkleLanding : Component
{
    public const string ObjectName = "SprinkleLanding";

    /// <summary>Whether a collider belongs to a cake tier's landing body.</summary>
    public static bool IsCake(Collider? collider) => collider != null && collider.GetComponent<SprinkleLanding>() != null;

    /// <summary>The landing body of <paramref name="cake"/>, made on first use; null when the tier has no mesh.</summary>
    public static Collider? Ensure(Cake? cake)
    {
        var renderer = cake?.CakeRenderer?.cake;
        var mesh = renderer?.Mesh;
        if (renderer == null || mesh == null || mesh.VertexCount == 0) return null;
        var host = renderer.Transform;
        for (int i = 0; i < host.ChildCount; i++)
        {
            var child = host.GetChild(i).GameObject;
            if (child.Name == ObjectName && child.GetComponent<Collider>() is { } existing) return existing;
        }
        return Build(host, mesh);
    }

    /// <summary>A landing body fitted to <paramref name="mesh"/>, as a child of <paramref name="host"/>.</summary>
    public static Collider Build(Transform host, Mesh mesh)
    {
        var b = mesh.Bounds;
        var go = new GameObject(ObjectName, host) { Layer = SprinkleObject.SurfaceLayer };
        go.AddComponent<SprinkleLanding>();
        // Reaching below the tier's base into what it stands on: a face flush with the table would squeeze
        // pieces lying against the side in under the cake.
        const float Sink = 0.3f;
        go.Transform.LocalPosition = b.Center - new Vector3(0, Sink / 2, 0);
        var size = b.Size + new Vector3(0, Sink, 0);
        var frosting = new PhysicsMaterial(0.9f, 0.05f, "frosting");
        if (IsRound(mesh))
        {
            var c = go.AddComponent<CylinderCollider>();
            c.Radius = MathF.Max(size.X, size.Z) * 0.5f;
            c.Height = size.Y;
            c.Material = frosting;
            return c;
        }
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = frosting;
        return box;
    }

    /// <summary>A round tier has no vertex near the corners of its bounding square.</summary>
    public static bool IsRound(Mesh mesh)
    {
        var b = mesh.Bounds;
        float ex = MathF.Max(b.Extents.X, 1e-5f), ez = MathF.Max(b.Extents.Z, 1e-5f);
        float most = 0;
        foreach (var p in mesh.Positions)
            most = MathF.Max(most, MathF.Abs(p.X - b.Center.X) / ex + MathF.Abs(p.Z - b.Center.Z) / ez);
        return most < 1.7f;
    }
}
