using System.Globalization;

namespace Keepshot.Bench;

/// <summary>
/// The slowest played frames against the median one, step by step, with what the game and the runtime did in
/// each: whether a slow frame is more game work (more steps, deaths, bursts), the runtime's (a collection, code
/// compiled), a pool growing (objects cloned) or the machine (wall time well above the thread's processor time).
/// </summary>
internal static class SlowFrames
{
    /// <summary>A frame whose thread ran for less than this share of its wall time waited for a core.</summary>
    private const double PreemptedShare = 0.8;

    public static void Report(string key, FrameRecord[] frames, bool print, Dictionary<string, object> json)
    {
        if (frames.Length == 0) return;
        var byTime = frames.OrderBy(f => f.FrameMs).ToArray();
        int slowCount = Math.Max(1, frames.Length * 15 / 1000);
        var slow = byTime[^slowCount..].Reverse().ToArray();
        var median = byTime[byTime.Length / 2];
        // The middle tenth of the frames, averaged: a steadier picture of a usual frame than one frame.
        var middle = byTime[(byTime.Length * 45 / 100)..Math.Max(byTime.Length * 55 / 100, byTime.Length * 45 / 100 + 1)];

        int withGc = slow.Count(f => f.Gen0 + f.Gen1 + f.Gen2 > 0);
        int withJit = slow.Count(f => f.JitMethods > 0);
        int withClones = slow.Count(f => f.Clones > 0);
        int preempted = slow.Count(f => f.ThreadCpuMs < PreemptedShare * f.FrameMs);
        int twoSteps = slow.Count(f => f.Steps > median.Steps);
        int allocating = frames.Count(f => f.OwnAllocated > 0);
        int collections = frames.Sum(f => f.Gen0 + f.Gen1 + f.Gen2);

        json[key + "median_ms"] = Math.Round(median.FrameMs, 3);
        json[key + "slowest_1_5pct_mean_ms"] = Math.Round(slow.Average(f => f.FrameMs), 3);
        json[key + "slowest_1_5pct_cpu_ms"] = Math.Round(slow.Average(f => f.ThreadCpuMs), 3);
        json[key + "slowest_1_5pct_bare_ms"] = Math.Round(slow.Average(f => f.BareMs), 3);
        json[key + "middle_bare_ms"] = Math.Round(middle.Average(f => f.BareMs), 3);
        json[key + "slow_frames_with_collection"] = withGc;
        json[key + "slow_frames_with_jit"] = withJit;
        json[key + "slow_frames_preempted"] = preempted;
        json[key + "frames_allocating"] = allocating;
        json[key + "collections"] = collections;

        Console.WriteLine($"  slowest {slowCount} frames ({slowCount * 100.0 / frames.Length:F1} %): mean {slow.Average(f => f.FrameMs):F3} ms (thread processor time {slow.Average(f => f.ThreadCpuMs):F3} ms), median frame {median.FrameMs:F3} ms; the bare world's step alongside {slow.Average(f => f.BareMs):F3} ms in them, {middle.Average(f => f.BareMs):F3} ms in the middle tenth; of them {withGc} with a collection, {withJit} with code compiled, {withClones} with objects cloned, {twoSteps} with more physics steps than the median, {preempted} that waited for a core (processor time under {PreemptedShare:P0} of the wall time); {allocating} of {frames.Length} frames allocated, {collections} collections in all");
        if (!print) return;
        Console.WriteLine("    frame     ms    cpu | input first  physics( lib  hits bridge)   bare updates routines anim  destroy sound | draw | refill spawned | steps  own B  lib B gc0/1/2 pause jit(n    ms) clones merges points sounds objects blasts");
        Console.WriteLine(Row("middle", Mean(middle)));
        Console.WriteLine(Row("median", median));
        foreach (var f in slow) Console.WriteLine(Row(f.Index.ToString(CultureInfo.InvariantCulture), f));
    }

    /// <summary>Every frame's figures, one line each, for comparing two runs frame by frame (a slow frame of the game's own comes back at the same number).</summary>
    public static void WriteLog(string path, FrameRecord[] frames)
    {
        using var w = new StreamWriter(path);
        w.WriteLine("frame,ms,cpu_ms,bare_ms,draw_ms,physics_ms,library_ms,hits_ms,updates_ms,animation_ms,destroy_ms,steps,own_bytes,library_bytes,collections,jit_methods,clones,merges,points,sounds,objects,spawned,first_bytes,physics_bytes,updates_bytes,routines_bytes,animation_bytes,destroy_bytes,sound_bytes,draw_bytes");
        foreach (var f in frames)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{f.Index},{f.FrameMs:F3},{f.ThreadCpuMs:F3},{f.BareMs:F3},{f.DrawMs:F3},{f.Phases.PhysicsMs:F3},{f.LibraryMs:F3},{f.EventsMs:F3},{f.Phases.UpdatesMs:F3},{f.Phases.AnimationMs:F3},{f.Phases.DestroyedMs:F3},{f.Steps},{f.OwnAllocated},{f.LibraryAllocated},{f.Gen0 + f.Gen1 + f.Gen2},{f.JitMethods},{f.Clones},{f.Merges},{f.Points},{f.SoundRequests},{f.Objects},{f.Spawned},{f.Phases.FirstFramesBytes},{f.Phases.PhysicsBytes - f.LibraryAllocated},{f.Phases.UpdatesBytes},{f.Phases.RoutinesBytes},{f.Phases.AnimationBytes},{f.Phases.DestroyedBytes},{f.Phases.SoundBytes},{f.DrawBytes}"));
    }

    private static string Row(string name, FrameRecord f)
    {
        var p = f.Phases;
        return string.Create(CultureInfo.InvariantCulture,
            $"    {name,6} {f.FrameMs,6:F2} {f.ThreadCpuMs,6:F2} | {p.InputMs,5:F2} {p.FirstFramesMs,5:F2} {p.PhysicsMs,8:F2}({f.LibraryMs,5:F2} {f.EventsMs,5:F2} {f.PhysicsBridgeMs,6:F2}) {f.BareMs,6:F2} {p.UpdatesMs,7:F2} {p.RoutinesMs,8:F2} {p.AnimationMs,4:F2} {p.DestroyedMs,8:F2} {p.SoundMs,5:F2} | {f.DrawMs,4:F2} | {f.RefillMs,6:F2} {f.Spawned,7} | {f.Steps,5} {f.OwnAllocated,6} {f.LibraryAllocated,6} {f.Gen0}/{f.Gen1}/{f.Gen2}   {f.GcPauseMs,5:F2} {f.JitMethods,6} {f.JitMs,5:F1}) {f.Clones,6} {f.Merges,6} {f.Points,6} {f.SoundRequests,6} {f.Objects,7} {f.BlastsOnShow,6}");
    }

    /// <summary>The frames' figures averaged (times and counts rounded), shown as one row.</summary>
    private static FrameRecord Mean(FrameRecord[] fs)
    {
        double M(Func<FrameRecord, double> v) => fs.Average(v);
        int I(Func<FrameRecord, double> v) => (int)Math.Round(fs.Average(v));
        var phases = Keepshot.Engine.FramePhaseTimes.Averaged(fs.Select(f => f.Phases).ToArray());
        return new FrameRecord(-1, M(f => f.FrameMs), M(f => f.ThreadCpuMs), M(f => f.DrawMs), phases, M(f => f.LibraryMs),
            M(f => f.EventsMs), I(f => f.Steps), I(f => f.Allocated), I(f => f.LibraryAllocated), I(f => f.Gen0), I(f => f.Gen1),
            I(f => f.Gen2), M(f => f.GcPauseMs), I(f => f.JitMethods), M(f => f.JitMs), I(f => f.Clones), I(f => f.Merges),
            I(f => f.Points), I(f => f.SoundRequests), I(f => f.Objects), I(f => f.BlastsOnShow), I(f => f.Spawned), M(f => f.RefillMs))
        { BareMs = M(f => f.BareMs) };
    }
}
