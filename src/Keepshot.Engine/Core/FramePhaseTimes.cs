using System.Diagnostics;

namespace Keepshot.Engine;

/// <summary>
/// Where the last frame's time went, in the frame's own order: a timestamp at each step's edge (a few tens of
/// nanoseconds a frame), so a benchmark can tell what a slow frame was made of without a profiler.
/// </summary>
public struct FramePhaseTimes
{
    internal long Start, Input, FirstFrames, Physics, Updates, Routines, Animation, Destroyed, Sound;

    // Bytes allocated on the frame's thread so far, at the same edges.
    internal long BytesStart, BytesFirstFrames, BytesPhysics, BytesUpdates, BytesRoutines, BytesAnimation, BytesDestroyed, BytesSound;

    /// <summary>Bytes each step allocated (the physics library's own within the physics step).</summary>
    public readonly long FirstFramesBytes => BytesFirstFrames - BytesStart;
    public readonly long PhysicsBytes => BytesPhysics - BytesFirstFrames;
    public readonly long UpdatesBytes => BytesUpdates - BytesPhysics;
    public readonly long RoutinesBytes => BytesRoutines - BytesUpdates;
    public readonly long AnimationBytes => BytesAnimation - BytesRoutines;
    public readonly long DestroyedBytes => BytesDestroyed - BytesAnimation;
    public readonly long SoundBytes => BytesSound - BytesDestroyed;

    /// <summary>Input and the interface's events.</summary>
    public readonly double InputMs => Ms(Start, Input);
    public readonly double FirstFramesMs => Ms(Input, FirstFrames);

    /// <summary>The fixed steps with their contact notifications (the library's own step within it: <see cref="PhysicsWorld.LastFrameLibraryMilliseconds"/>).</summary>
    public readonly double PhysicsMs => Ms(FirstFrames, Physics);
    public readonly double UpdatesMs => Ms(Physics, Updates);
    public readonly double RoutinesMs => Ms(Updates, Routines);
    public readonly double AnimationMs => Ms(Routines, Animation);

    /// <summary>End-of-frame removal of destroyed objects.</summary>
    public readonly double DestroyedMs => Ms(Animation, Destroyed);

    /// <summary>The sound asked for in the frame handed to the backend.</summary>
    public readonly double SoundMs => Ms(Destroyed, Sound);
    public readonly double TotalMs => Ms(Start, Sound);

    /// <summary>The frames' steps averaged, as one frame (for showing a usual frame beside slow ones).</summary>
    public static FramePhaseTimes Averaged(ReadOnlySpan<FramePhaseTimes> frames)
    {
        var m = new FramePhaseTimes();
        if (frames.Length == 0) return m;
        long input = 0, first = 0, physics = 0, updates = 0, routines = 0, animation = 0, destroyed = 0, sound = 0;
        foreach (var f in frames)
        {
            input += f.Input - f.Start;
            first += f.FirstFrames - f.Start;
            physics += f.Physics - f.Start;
            updates += f.Updates - f.Start;
            routines += f.Routines - f.Start;
            animation += f.Animation - f.Start;
            destroyed += f.Destroyed - f.Start;
            sound += f.Sound - f.Start;
        }
        int n = frames.Length;
        m.Input = input / n;
        m.FirstFrames = first / n;
        m.Physics = physics / n;
        m.Updates = updates / n;
        m.Routines = routines / n;
        m.Animation = animation / n;
        m.Destroyed = destroyed / n;
        m.Sound = sound / n;
        return m;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
