namespace TestSupport;

/// <summary>
/// Bytes a steady loop allocates, robust to one-off work the runtime may do on the test's thread at any moment
/// (a method promoted by the tiered JIT, a type initialiser reached late on a loaded machine): the frames run in
/// several equal windows and the smallest window counts. A real per-frame allocation shows in every window, so a
/// leak still fails; a one-off lands in one window only.
/// </summary>
public static class SteadyAllocation
{
    public static long Bytes(Action frame, int framesPerWindow = 100, int windows = 3)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < framesPerWindow; i++) frame();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
