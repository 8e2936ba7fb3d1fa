using System.Globalization;

namespace Keepshot.Bench;

/// <summary>
/// Processor time spent by Mesa's software rasteriser threads (llvmpipe-N) of this process, from the kernel's
/// per-thread counts. Frame times under a loaded machine swing with the cores the threads get; the work they do
/// does not, so this compares two builds fairly. NaN where the counts cannot be read (not Linux, no such threads).
/// </summary>
internal sealed class RasteriserClock
{
    private readonly List<string> _files = new();

    private RasteriserClock() { }

    /// <summary>The rasteriser threads alive now (they start with the first frame drawn).</summary>
    public static RasteriserClock Find()
    {
        var clock = new RasteriserClock();
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                string comm = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                if (comm.StartsWith("llvmpipe", StringComparison.Ordinal)) clock._files.Add(Path.Combine(task, "schedstat"));
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return clock;
    }

    public int Threads => _files.Count;

    /// <summary>Milliseconds the rasteriser threads have run so far, all together.</summary>
    public double Milliseconds()
    {
        if (_files.Count == 0) return double.NaN;
        long ns = 0;
        try
        {
            foreach (var f in _files)
            {
                // First field: nanoseconds on a core.
                string text = File.ReadAllText(f);
                ns += long.Parse(text.AsSpan(0, text.IndexOf(' ')), CultureInfo.InvariantCulture);
            }
        }
        catch (IOException) { return double.NaN; }
        return ns / 1e6;
    }
}
