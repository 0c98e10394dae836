using Engine;

namespace Pavo;

/// <summary>
/// A level that will not be played again (the finished cake on the bakery's counter, the target's preview copy)
/// lets go of what only playing needs: the sprinkle pieces still waiting in their pools and the room its cream
/// meshes kept for growing. The heaviest levels carried tens of megabytes of both into the bakery.
/// </summary>
public static class FinishedLevel
{
    /// <summary>Returns the mesh bytes let go (pieces released are not counted).</summary>
    public static long Shed(GameObject level)
    {
        foreach (var sprinkles in level.GetComponentsInChildren<Sprinkles>(true)) sprinkles.ReleasePool();
        long freed = 0;
        foreach (var stroke in level.GetComponentsInChildren<StrokeDisplay>(true)) freed += stroke.Compact();
        return freed;
    }
}
