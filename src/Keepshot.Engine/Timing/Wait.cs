namespace Keepshot.Engine;

/// <summary>What a timed routine can yield: null waits for the next frame.</summary>
public static class Wait
{
    // The routine runner reads a wait's length the moment it is yielded and keeps none, so every wait is told in
    // this one object: a new one each time (a random pause, a cannon's rate after an upgrade) was only garbage.
    [ThreadStatic] private static WaitSeconds? _wait;

    /// <summary>
    /// Resume on the first frame at which this many scaled seconds have passed (never the same frame). Yield it at
    /// once: the next call on this thread reuses the object for its own length.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var wait = _wait ??= new WaitSeconds(seconds);
        wait.Seconds = seconds;
        return wait;
    }

    /// <summary>Resume on the next frame.</summary>
    public static object? NextFrame => null;
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; internal set; } = seconds;
}
