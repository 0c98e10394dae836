using System.Numerics;

namespace Engine.Physics;

/// <summary>The result of a ray or sphere cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    /// <summary>Texture coordinate at the hit, for mesh colliders with uvs; zero otherwise.</summary>
    public Vector2 TextureCoord;
    /// <summary>Weights of the hit triangle's three corners; zero when not a mesh hit.</summary>
    public Vector3 Barycentric;
    /// <summary>Index of the hit triangle (its first index is at 3 × this), or -1.</summary>
    public int TriangleIndex;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly GameObject GameObject => Collider.GameObject;
    public readonly Transform Transform => Collider.Transform;
    public readonly string Name => Collider.GameObject.Name;
    public readonly string Tag => Collider.GameObject.Tag;

    public override readonly string ToString() =>
        FormattableString.Invariant($"hit '{Collider?.GameObject.Name}' at {Point} d={Distance:0.###} uv={TextureCoord}");
}
