using System.Runtime;

namespace Engine;

/// <summary>
/// A full, compacting collection for the moments between levels, under a cover: it also compacts the large
/// object heap, where meshes and pictures of earlier levels otherwise leave holes that keep the process
/// growing level after level.
/// </summary>
public static class MemoryTrim
{
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
