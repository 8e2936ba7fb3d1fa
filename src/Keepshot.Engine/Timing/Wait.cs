namespace Keepshot.Engine;

/// <summary>What a timed routine can yield: null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Waits of the same length are one shared object (they never change), up to this many lengths.</summary>
    private const int MaxSharedLengths = 64;

    [ThreadStatic] private static Dictionary<float, WaitSeconds>? _shared;

    // Lengths past the shared ones (a random pause each time) all come in this one: the routine runner reads a
    // wait's length the moment it is yielded and keeps none, so a new object each time would only be garbage.
    [ThreadStatic] private static WaitSeconds? _passing;

    /// <summary>
    /// Resume on the first frame at which this many scaled seconds have passed (never the same frame). Yield it at
    /// once: a length past the shared ones is told in an object the next such call reuses.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var shared = _shared ??= new Dictionary<float, WaitSeconds>();
        if (shared.TryGetValue(seconds, out var wait)) return wait;
        if (shared.Count < MaxSharedLengths)
        {
            wait = new WaitSeconds(seconds);
            shared[seconds] = wait;
            return wait;
        }
        wait = _passing ??= new WaitSeconds(seconds);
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
