namespace Keepshot.Engine;

/// <summary>What a timed routine can yield: null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Waits of the same length are one shared object (they never change), up to this many lengths.</summary>
    private const int MaxSharedLengths = 64;

    [ThreadStatic] private static Dictionary<float, WaitSeconds>? _shared;

    /// <summary>Resume on the first frame at which this many scaled seconds have passed (never the same frame).</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var shared = _shared ??= new Dictionary<float, WaitSeconds>();
        if (shared.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitSeconds(seconds);
        if (shared.Count < MaxSharedLengths) shared[seconds] = wait;
        return wait;
    }

    /// <summary>Resume on the next frame.</summary>
    public static object? NextFrame => null;
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
