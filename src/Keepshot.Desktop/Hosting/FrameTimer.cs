using System.Diagnostics;

namespace Keepshot.Desktop;

/// <summary>The real time between frames, or exactly 1/60 s each when the run asks for fixed steps.</summary>
public sealed class FrameTimer(bool fixedStep)
{
    public const float FixedDelta = 1f / 60f;

    /// <summary>Longest real step handed to the game: a stall (a dragged window, a debugger) is not played out at once.</summary>
    public const float MaxDelta = 0.25f;

    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _last;

    public float Next()
    {
        if (fixedStep) return FixedDelta;
        long now = _watch.ElapsedTicks;
        float dt = (float)((now - _last) / (double)Stopwatch.Frequency);
        _last = now;
        return Math.Clamp(dt, 0f, MaxDelta);
    }
}
