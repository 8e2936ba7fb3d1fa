using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>What one played frame was made of: its times step by step, what the game did in it and what the runtime did.</summary>
internal readonly record struct FrameRecord(
    int Index,
    double FrameMs,
    double ThreadCpuMs,
    double DrawMs,
    FramePhaseTimes Phases,
    double LibraryMs,
    double EventsMs,
    int Steps,
    long Allocated,
    long LibraryAllocated,
    int Gen0,
    int Gen1,
    int Gen2,
    double GcPauseMs,
    long JitMethods,
    double JitMs,
    long Clones,
    int Merges,
    int Points,
    long SoundRequests,
    int Objects,
    int BlastsOnShow,
    int Spawned,
    double RefillMs)
{
    /// <summary>The bare world's steps taken right after the frame (as many as the frame's): the machine's pace at that moment, as a yardstick.</summary>
    public double BareMs { get; init; }

    /// <summary>Bytes the draw list's build allocated.</summary>
    public long DrawBytes { get; init; }

    /// <summary>Bytes our code allocated in the frame (the physics library's own apart).</summary>
    public long OwnAllocated => Allocated - LibraryAllocated;

    /// <summary>The simulation apart from the library's own step, its hit handlers and the draw list.</summary>
    public double PhysicsBridgeMs => Phases.PhysicsMs - LibraryMs - EventsMs;
}
