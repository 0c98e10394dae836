namespace Engine.Physics;

/// <summary>
/// Named object layers (0-31, the same numbers as <see cref="GameObject.Layer"/>) and the collision matrix
/// saying which layer pairs collide. All pairs collide until told otherwise. Changing the matrix takes
/// effect on the next physics step.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;
    /// <summary>Layer 2 is left out of queries that pass no mask.</summary>
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly string[] _names = new string[Count];
    private readonly int[] _collides = new int[Count];

    public PhysicsLayers()
    {
        for (int i = 0; i < Count; i++) { _names[i] = ""; _collides[i] = AllLayers; }
        _names[0] = "Default";
        _names[IgnoreRaycastLayer] = "Ignore Raycast";
    }

    /// <summary>Bumped on every change, so caches keyed on the matrix can tell they are stale.</summary>
    public int Version { get; private set; }

    public void SetName(int layer, string name)
    {
        Check(layer);
        _names[layer] = name ?? "";
        Version++;
    }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names are skipped with a warning.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"Physics layer '{n}' is not defined."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public void SetCollision(int layerA, int layerB, bool collide)
    {
        Check(layerA); Check(layerB);
        if (collide) { _collides[layerA] |= 1 << layerB; _collides[layerB] |= 1 << layerA; }
        else { _collides[layerA] &= ~(1 << layerB); _collides[layerB] &= ~(1 << layerA); }
        Version++;
    }

    public void IgnoreCollision(int layerA, int layerB, bool ignore = true) => SetCollision(layerA, layerB, !ignore);

    public bool Collides(int layerA, int layerB) => (_collides[layerA & 31] & (1 << (layerB & 31))) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMask(int layer) => _collides[layer & 31];

    private static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0-31.");
    }
}
