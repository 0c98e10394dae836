/*
 * Forwards static calls from game code to the physics world of whichever runtime is current. It
 * keeps no state: queries and settings go through World, and layer calls go on through Layers to
 * that world's names and collision matrix. A change made here therefore reaches only the world
 * that is current at the time of the call.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Static access to the current runtime's <see cref="PhysicsWorld"/> for game code.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each access, so a PhysicsWorld kept by the caller can differ from this
    /// one once Runtime.Current changes.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);
    public static PhysicsLayers Layers => World.Layers;

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>
    /// The default mask is ~(1 &lt;&lt; 2), or -5: every bit set except that of layer 2.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.RaycastAll(ray, maxDistance, layerMask, triggers);

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.RaycastAll(ray, results, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Unlike the casts above, the default mask here is AllLayers, so it does not leave out layer
    /// 2.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) => World.OverlapSphere(center, radius, layerMask, triggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryTriggers triggers = QueryTriggers.UseGlobal) => World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>A mask of the named layers.</summary>
    public static int GetMask(params string[] layerNames) => Layers.GetMask(layerNames);
    /// <summary>
    /// Gives -1 for a null, empty or unknown name. Check before shifting: C# uses only the low five
    /// bits of the count, so 1 &lt;&lt; -1 selects layer 31.
    /// </summary>
    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);
    /// <summary>
    /// Symmetric: (8, 9) clears bit 9 in row 8 and bit 8 in row 9, and ignore = false sets both
    /// again. A layer outside 0-31 throws.
    /// </summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Layers.IgnoreCollision(a, b, ignore);
}
