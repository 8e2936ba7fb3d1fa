/*
 * Runs a match through warm-up and timed frames, then reduces sums and counter differences to
 * per-frame averages. Measure drives the whole sequence and Print only formats the finished
 * figures. The timed loop leaves one record per frame, which SlowFrames reads afterwards for the
 * optional CSV log and for its report, whose entries go into the caller's json.
 */
using System.Diagnostics;
using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>
/// Measures one variant of the played frame. After the warm-up a bare world is built from the match's snapshot
/// and, frame by frame, stepped as many times as the match stepped in that frame, so both see the same machine
/// at the same moment and the ratio does not swing with the load of other programs.
/// </summary>
internal static class PlayedRun
{
    /// <summary>
    /// The frames argument must be positive, since it divides the averages.
    /// </summary>
    public static PlayedFigures Measure(PlayedVariant variant, int enemies, int balls, int warmup, int frames, bool printSlowFrames, string? frameLog, Dictionary<string, object> json)
    {
        using var match = new PlayedMatch(variant, enemies, balls);
        for (int i = 0; i < warmup; i++)
        {
            double ms = match.Frame();
            if (i % 200 == 0) Console.Error.WriteLine($"{variant} warm-up frame {i}: {ms:F1} ms, {match.EnemyCount} enemies, {match.BallCount} balls");
        }
        // Taken once, after the warm-up: from here on the loop gives the bare world nothing but
        // Step calls.
        var (spots, flying, cannons) = match.Snapshot();
        var bare = new BareWorld(spots, flying, cannons);
        // These steps' times are thrown away, so the cost of the bare world's first steps stays
        // out of bareMs.
        for (int i = 0; i < 60; i++) bare.Step();

        var physics = match.Game.Physics;
        var audio = match.Game.Audio;
        var combiner = match.Game.Scene.FindFirst<EnemyCombinationManager>();
        var times = new double[frames];
        var records = new FrameRecord[frames];
        double library = 0, bareMs = 0, draw = 0;
        long steps = 0;
        // The counters already include the warm-up, so their values are kept here and subtracted
        // at the end. Without a combiner in the scene, merges come out as 0.
        long requestsBefore = audio.PlayCount, startedBefore = audio.StartedCount;
        int killedBefore = match.Killed, takenOffBefore = match.TakenOff, mergedBefore = combiner?.MergeCount ?? 0;
        long libraryAllocatedBefore = physics.LibraryAllocatedBytes;
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            times[i] = match.Frame();
            allocated += match.LastFrameAllocated;
            draw += match.LastDrawMs;
            library += physics.LastFrameLibraryMilliseconds;
            // Frames that step 1, 2, 1 and 2 times make the bare world step 6 times, for 1.5 steps
            // a frame; a frame without a step adds no bare time.
            int n = physics.LastFrameStepCount;
            steps += n;
            double bareFrame = 0;
            for (int s = 0; s < n; s++) bareFrame += bare.Step();
            bareMs += bareFrame;
            records[i] = match.LastRecord with { BareMs = bareFrame };
        }
        long libraryAllocated = physics.LibraryAllocatedBytes - libraryAllocatedBefore;
        // The library's bytes are part of the allocated total: 5,000 bytes with 3,000 from the
        // library leave 2,000 as our own. Enemy and ball counts are those at the end, not
        // averages.
        var figures = new PlayedFigures(variant, frames, match.EnemyCount, match.BallCount, FrameStats.Of(times),
            library / frames, draw / frames, bareMs / frames, steps / (double)frames,
            (allocated - libraryAllocated) / (double)frames, libraryAllocated / (double)frames,
            (audio.PlayCount - requestsBefore) / (double)frames, (audio.StartedCount - startedBefore) / (double)frames,
            match.Killed - killedBefore, (combiner?.MergeCount ?? 0) - mergedBefore, match.TakenOff - takenOffBefore,
            match.SoundThroughSdl, match.Log.Problems, MatchStateHash.Of(match.Game));
        PlayedRun.Print(figures);
        if (frameLog != null) SlowFrames.WriteLog($"{frameLog}-{figures.Key}.csv", records);
        // Called even when printSlowFrames is false, because the flag only adds the table; the
        // summary line and json entries come regardless.
        SlowFrames.Report("played_" + figures.Key + "_", records, printSlowFrames, json);
        return figures;
    }

    public static void Print(PlayedFigures f)
    {
        Console.WriteLine($"played {f.Key}: {f.Frames} frames, {f.Enemies} enemies, {f.Balls} balls, {f.StepsPerFrame:F2} physics steps a frame, sound {(f.SoundThroughSdl ? "through SDL (dummy driver)" : "silent (SDL audio did not open)")}");
        Console.WriteLine($"  played frame (simulation + draw list + sound): mean {f.Frame.MeanMs:F3} ms, p99 {f.Frame.P99Ms:F3} ms; our code allocated {f.AllocatedPerFrame:F0} bytes per frame, the physics library {f.LibraryAllocatedPerFrame:F0}");
        Console.WriteLine($"  the match's own library step: {f.LibraryStepMsPerFrame:F3} ms a frame, the draw list {f.DrawMsPerFrame:F3} ms (frame over it {f.RatioOwnStep:F2}; the simulation {f.SimulationMsPerFrame:F3} ms, over the library step {f.SimulationRatioOwnStep:F2}); the bare world of its snapshot alongside: {f.BareMsPerFrame:F3} ms a frame (frame over it {f.RatioBare:F2})");
        Console.WriteLine($"  sound: {f.SoundRequestsPerFrame:F1} plays asked for a frame, {f.VoicesStartedPerFrame:F2} voices started; enemies: {f.Killed} points scored, {f.Merged} merges, {f.TakenOff} taken off near the fortress; problems logged: {f.Problems}; state hash at the end {f.StateHash:x16}");
    }
}
