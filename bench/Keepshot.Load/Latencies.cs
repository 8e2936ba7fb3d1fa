namespace Keepshot.Load;

/// <summary>Request durations in milliseconds, one list per simulated player (no locks on the hot path).</summary>
public sealed class Latencies
{
    private readonly List<double> _millis = new(4096);

    public void Add(double millis) => _millis.Add(millis);

    public static (int Count, double P50, double P99, double Max) Summarise(IEnumerable<Latencies> all)
    {
        var merged = all.SelectMany(l => l._millis).ToArray();
        if (merged.Length == 0) return (0, 0, 0, 0);
        Array.Sort(merged);
        return (merged.Length, merged[(int)(merged.Length * 0.50)], merged[Math.Min(merged.Length - 1, (int)(merged.Length * 0.99))], merged[^1]);
    }
}
