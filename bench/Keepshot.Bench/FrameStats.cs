namespace Keepshot.Bench;

/// <summary>Mean and 99th percentile of a set of frame times, in milliseconds.</summary>
internal readonly record struct FrameStats(double MeanMs, double P99Ms)
{
    public static FrameStats Of(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        int p99 = Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1);
        return new FrameStats(sorted.Average(), sorted[p99]);
    }
}
