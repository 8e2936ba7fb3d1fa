namespace Keepshot.Tests;

/// <summary>
/// Bytes the current thread allocates over steady frames. The runtime recompiles hot code at a
/// higher tier on a background timer, and taking that code into use can allocate on the calling
/// thread once, at a moment no test controls. A long warm-up and the least of a few windows keep
/// the figure to what the frames themselves allocate: a frame that allocates shows in every window.
/// </summary>
internal static class SteadyAllocation
{
    /// <summary>Runs <paramref name="frame"/> <paramref name="warmUp"/> times, then returns the fewest bytes any of <paramref name="windows"/> runs of <paramref name="frames"/> frames allocated. The frame is given its running index.</summary>
    public static long Least(Action<int> frame, int frames, int warmUp = 300, int windows = 3)
    {
        int index = 0;
        for (; index < warmUp; index++) frame(index);
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame(index++);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
