using System.Diagnostics.Tracing;

namespace Keepshot.Bench;

/// <summary>Marks each measured frame's start and end in a trace, so a trace's allocations can be told inside the frames from outside.</summary>
[EventSource(Name = "Keepshot-Bench-Frames")]
internal sealed class FrameMarks : EventSource
{
    public static readonly FrameMarks Log = new();

    [Event(1)]
    public void FrameStart(int frame) => WriteEvent(1, frame);

    [Event(2)]
    public void FrameStop(int frame) => WriteEvent(2, frame);
}
