namespace Keepshot.Engine;

/// <summary>A pass over many independent items that <see cref="FrameWorkers"/> may split across threads.</summary>
public interface IChunkJob
{
    /// <summary>
    /// Handles the items from <paramref name="start"/> up to (not including) <paramref name="end"/>. Chunks of one run
    /// may run at the same time: each writes only what belongs to its own items, and none allocates.
    /// </summary>
    void Run(int start, int end);
}
