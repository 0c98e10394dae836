using Engine;

namespace Game.Tests.Perf;

/// <summary>Steps a game frame by frame while a state holds and notes each frame that allocated.</summary>
public static class AllocatingFrames
{
    /// <summary>Up to <paramref name="maxFrames"/> frames, stopping at the first after which <paramref name="holds"/>
    /// is false (that frame is not counted). Returns how many were counted and those that allocated.</summary>
    public static (int Measured, List<string> Allocating) While(Runtime rt, int maxFrames, Func<bool> holds)
    {
        var allocating = new List<string>();
        int measured = 0;
        for (int i = 0; i < maxFrames; i++)
        {
            rt.Step(1f / 60f);
            if (!holds()) break;
            measured++;
            long bytes = rt.Stats.LastFrameAllocatedBytes;
            if (bytes > 0) allocating.Add($"frame {Time.FrameCount}: {bytes} B");
        }
        return (measured, allocating);
    }
}
