using System.Diagnostics;
using System.Runtime.InteropServices;
using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>
/// The draw list of the played frame alone (--draw-only): after the warm-up, each frame is simulated once and its
/// draw list built several times over the same state; the fastest build of each frame is kept (and the first apart, which does what a changed state asks). The fastest
/// of a few is what the code costs with the machine's other work taken out, so two builds can be compared on a busy machine.
/// </summary>
internal static class DrawRun
{
    public static void Measure(PlayedVariant variant, int enemies, int balls, int warmup, int frames, int repeats, bool hash, Dictionary<string, object> json)
    {
        ulong listHash = 14695981039346656037UL;
        using var match = new PlayedMatch(variant, enemies, balls);
        for (int i = 0; i < warmup; i++) match.Frame();
        var renderer = new NullRenderBackend();
        var best = new double[frames];
        var first = new double[frames];
        long allocated = 0, quads = 0, items = 0;
        double cpu = 0;
        for (int i = 0; i < frames; i++)
        {
            match.Frame();
            best[i] = double.MaxValue;
            for (int r = 0; r < repeats; r++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double cpuStart = ThreadClock.Milliseconds();
                long start = Stopwatch.GetTimestamp();
                match.Game.Render(renderer);
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu += ThreadClock.Milliseconds() - cpuStart;
                if (r == 0) first[i] = ms;
                best[i] = Math.Min(best[i], ms);
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            }
            quads += match.Game.Renderer.DrawList.IndexCount / 6;
            if (hash) listHash = HashOf(match.Game.Renderer.DrawList, listHash);
            items += match.Game.Renderer.LastItemCount;
        }
        var stats = FrameStats.Of(best);
        var firstStats = FrameStats.Of(first);
        Array.Sort(best);
        double median = best[frames / 2];
        Console.WriteLine($"draw list of the played frame ({variant}), fastest of {repeats} builds a frame over {frames} frames: mean {stats.MeanMs:F3} ms, median {median:F3} ms, p99 {stats.P99Ms:F3} ms (the first build of each frame: mean {firstStats.MeanMs:F3} ms); processor time {cpu / (frames * repeats):F3} ms a build; {items / (double)frames:F0} items and {quads / (double)frames:F0} quads a frame; {allocated / (double)(frames * repeats):F0} bytes allocated a build");
        string k = "draw_only_" + variant.ToString().ToLowerInvariant() + "_";
        if (hash)
        {
            Console.WriteLine($"draw lists of those frames hash to {listHash:x16}");
            json[k + "draw_list_hash"] = listHash.ToString("x16");
        }
        json[k + "best_mean_ms"] = Math.Round(stats.MeanMs, 3);
        json[k + "best_median_ms"] = Math.Round(median, 3);
        json[k + "first_mean_ms"] = Math.Round(firstStats.MeanMs, 3);
        json[k + "thread_cpu_ms_per_build"] = Math.Round(cpu / (frames * repeats), 3);
        json[k + "quads_per_frame"] = quads / frames;
        json[k + "alloc_bytes_per_build"] = Math.Round(allocated / (double)(frames * repeats), 1);
    }

    /// <summary>
    /// Folds a draw list into a hash: every vertex bit for bit, the indices and each batch (texture, range, clip,
    /// opacity), so two builds that draw the same frame the same way hash alike.
    /// </summary>
    private static ulong HashOf(DrawList list, ulong h)
    {
        static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;
        foreach (ulong v in MemoryMarshal.Cast<Vertex, ulong>(list.Vertices)) h = Mix(h, v);
        foreach (int i in list.Indices) h = Mix(h, (uint)i);
        foreach (var b in list.Batches)
        {
            foreach (char ch in b.Texture?.Name ?? "") h = Mix(h, ch);
            h = Mix(h, ((ulong)(uint)b.IndexStart << 32) | (uint)b.IndexCount);
            h = Mix(h, b.OpaqueColor ? 1UL : 0UL);
            if (b.Clip is { } c)
                h = Mix(Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(c.X) << 32) | BitConverter.SingleToUInt32Bits(c.Y)),
                    ((ulong)BitConverter.SingleToUInt32Bits(c.W) << 32) | BitConverter.SingleToUInt32Bits(c.H));
        }
        return Mix(h, ((ulong)(uint)list.Width << 32) | (uint)list.Height);
    }
}
