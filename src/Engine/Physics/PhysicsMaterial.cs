namespace Engine.Physics;

/// <summary>Surface response of a collider. A body uses the material of its first collider that has one.</summary>
public sealed class PhysicsMaterial
{
    public PhysicsMaterial(float friction = 0.4f, float bounciness = 0f, string name = "material")
    {
        Friction = friction;
        Bounciness = bounciness;
        Name = name;
    }

    public string Name { get; }
    /// <summary>0 slides freely; larger values resist sliding.</summary>
    public float Friction { get; }
    /// <summary>0 (no bounce) to 1 (fully elastic).</summary>
    public float Bounciness { get; }

    public static PhysicsMaterial Default { get; } = new(0.4f, 0f, "default");
}
