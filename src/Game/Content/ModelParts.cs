using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>The one way the generated models put a mesh in place.</summary>
public static class ModelParts
{
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, int layer)
    {
        var r = MeshRenderer.Create(name, mesh, material, parent);
        r.Transform.LocalPosition = position;
        r.GameObject.Layer = layer;
        return r;
    }
}
