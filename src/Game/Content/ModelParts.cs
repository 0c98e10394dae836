using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>The one way the generated models put a mesh in place, and the pieces the soft characters
/// (pets, customers) share: their lit material and the patch of a head sphere that carries a face picture.</summary>
public static class ModelParts
{
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, int layer)
    {
        var r = MeshRenderer.Create(name, mesh, material, parent);
        r.Transform.LocalPosition = position;
        r.GameObject.Layer = layer;
        return r;
    }

    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, int layer, Vector3? scale, Quaternion? rotation = null)
    {
        var r = Part(parent, name, mesh, material, position, layer);
        if (scale is { } s) r.Transform.LocalScale = s;
        if (rotation is { } q) r.Transform.LocalRotation = q;
        return r;
    }

    /// <summary>The characters' soft lit look: light wraps round the shadow side, with a little rim.</summary>
    public static Material SoftLit(Color c, Texture? tex = null, string name = "character")
    {
        var m = Material.Create("Lit", c, tex);
        m.Name = name;
        m.SetFloat("_Wrap", 0.55f);
        m.SetFloat("_Rim", 0.2f);
        return m;
    }

    /// <summary>A point on a sphere: yaw and pitch in degrees from straight ahead (+z).</summary>
    public static Vector3 SurfacePoint(float radius, float yaw, float pitch, float scale)
    {
        float y = yaw * MathF.PI / 180f, p = pitch * MathF.PI / 180f;
        return radius * scale * new Vector3(MathF.Sin(y) * MathF.Cos(p), MathF.Sin(p), MathF.Cos(y) * MathF.Cos(p));
    }

    /// <summary>The front of a head, as a patch of a sphere carrying the face picture: u across, v up.</summary>
    public static Mesh FacePatch(float radius, float halfYaw = 46f, float lowPitch = -40f, float highPitch = 36f, int cols = 20, int rows = 16, string name = "face")
    {
        var pos = new Vector3[(cols + 1) * (rows + 1)];
        var nrm = new Vector3[pos.Length];
        var uv = new Vector2[pos.Length];
        for (int j = 0; j <= rows; j++)
            for (int i = 0; i <= cols; i++)
            {
                float u = i / (float)cols, v = j / (float)rows;
                var p = SurfacePoint(1f, -halfYaw + 2f * halfYaw * u, lowPitch + (highPitch - lowPitch) * v, 1f);
                int n = i + j * (cols + 1);
                pos[n] = p * radius;
                nrm[n] = p;
                uv[n] = new Vector2(u, 1f - v);
            }
        var idx = new int[cols * rows * 6];
        int w = 0;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                int a = i + j * (cols + 1), b = a + 1, c = a + cols + 1, d = c + 1;
                idx[w++] = a; idx[w++] = b; idx[w++] = c;
                idx[w++] = b; idx[w++] = d; idx[w++] = c;
            }
        return Mesh.Create(pos, idx, nrm, uv, name: name);
    }

    /// <summary>The material of a face patch: a transparent picture over the head, drawn after it.</summary>
    public static Material FaceMaterial(Texture face, string name = "face")
    {
        var m = Material.Create("Lit", Color.White, face);
        m.Name = name;
        m.Blend = BlendMode.Alpha;
        m.RenderQueue = RenderQueues.TransparentStart + 10;
        m.ZWrite = false;
        m.SetFloat("_Wrap", 0.6f);
        return m;
    }
}
