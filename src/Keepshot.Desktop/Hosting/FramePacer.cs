using System.Diagnostics;

namespace Keepshot.Desktop;

/// <summary>
/// Holds the loop to a number of frames per second when nothing else paces it (vsync off or refused), so the
/// game does not spin a core drawing frames nobody can see. Sleeps for most of the wait and yields for the rest.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _next;

    /// <summary>Waits until the next frame of <paramref name="framesPerSecond"/> is due.</summary>
    public void Wait(int framesPerSecond)
    {
        long period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        long now = _watch.ElapsedTicks;
        // Late by more than a frame (a stall): start counting again instead of rushing to catch up.
        if (_next < now - period) _next = now;
        _next += period;
        while (true)
        {
            long left = _next - _watch.ElapsedTicks;
            if (left <= 0) return;
            double ms = left * 1000.0 / Stopwatch.Frequency;
            if (ms > 2) Thread.Sleep((int)(ms - 1));
            else Thread.Yield();
        }
    }
}
