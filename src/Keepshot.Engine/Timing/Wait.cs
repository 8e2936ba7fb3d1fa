namespace Keepshot.Engine;

/// <summary>What a timed routine can yield: null waits for the next frame.</summary>
public static class Wait
{
    /// <summary>Resume on the first frame at which this many scaled seconds have passed (never the same frame).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Resume on the next frame.</summary>
    public static object? NextFrame => null;
}

public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
