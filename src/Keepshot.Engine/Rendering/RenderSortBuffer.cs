namespace Keepshot.Engine;

/// <summary>
/// Sorts the frame's items by key with a radix sort over the bytes in which the keys differ: the keys are unique, so
/// the order is the one a comparison sort gives, at a few passes over thousands of items instead of n log n
/// comparisons. Buffers are kept from frame to frame.
/// </summary>
internal sealed class RenderSortBuffer
{
    private const int SmallEnough = 48;

    private RenderSortEntry[] _scratch = new RenderSortEntry[256];
    private readonly int[] _counts = new int[8 * 256];

    public void Sort(Span<RenderSortEntry> entries)
    {
        int n = entries.Length;
        if (n <= SmallEnough)
        {
            entries.Sort();
            return;
        }
        if (_scratch.Length < n) _scratch = new RenderSortEntry[Math.Max(n, _scratch.Length * 2)];
        long min = long.MaxValue;
        for (int i = 0; i < n; i++) min = Math.Min(min, entries[i].Key);
        var counts = _counts.AsSpan();
        counts.Clear();
        for (int i = 0; i < n; i++)
        {
            ulong k = (ulong)(entries[i].Key - min);
            for (int d = 0; d < 8; d++, k >>= 8) counts[d * 256 + (int)(k & 0xFF)]++;
        }
        Span<RenderSortEntry> from = entries, to = _scratch.AsSpan(0, n);
        for (int d = 0; d < 8; d++)
        {
            var digit = counts.Slice(d * 256, 256);
            // Every key has the same byte here: nothing to reorder.
            if (digit[(int)((ulong)(from[0].Key - min) >> (d * 8) & 0xFF)] == n) continue;
            int sum = 0;
            for (int b = 0; b < 256; b++)
            {
                int c = digit[b];
                digit[b] = sum;
                sum += c;
            }
            int shift = d * 8;
            for (int i = 0; i < n; i++)
            {
                var e = from[i];
                int b = (int)(((ulong)(e.Key - min) >> shift) & 0xFF);
                to[digit[b]++] = e;
            }
            var swap = from;
            from = to;
            to = swap;
        }
        if (from != entries) from.CopyTo(entries);
    }
}
