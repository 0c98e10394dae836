namespace Engine.Physics;

public static class CollisionMeshExtensions
{
    /// <summary>A collision mesh with a copy of a render mesh's positions, triangles and uvs (same local space).</summary>
    public static CollisionMesh ToCollisionMesh(this Engine.Rendering.Mesh mesh)
    {
        var uvs = mesh.HasUvs ? mesh.Uvs.ToArray() : null;
        return new CollisionMesh(mesh.Positions.ToArray(), mesh.Indices.ToArray(), uvs, mesh.Name ?? "mesh");
    }
}
