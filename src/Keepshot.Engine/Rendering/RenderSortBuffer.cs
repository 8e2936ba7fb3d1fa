using System.Numerics;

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
        long min = long.MaxValue, max = long.MinValue;
        for (int i = 0; i < n; i++)
        {
            min = Math.Min(min, entries[i].Key);
            max = Math.Max(max, entries[i].Key);
        }
        // Only the low bytes in which keys above the smallest can differ are counted and sorted by.
        int digits = Math.Max(1, (64 - BitOperations.LeadingZeroCount((ulong)(max - min)) + 7) / 8);
        var counts = _counts.AsSpan();
        counts.Slice(0, digits * 256).Clear();
        for (int i = 0; i < n; i++)
        {
            ulong k = (ulong)(entries[i].Key - min);
            for (int d = 0; d < digits; d++, k >>= 8) counts[d * 256 + (int)(k & 0xFF)]++;
        }
        Span<RenderSortEntry> from = entries, to = _scratch.AsSpan(0, n);
        for (int d = 0; d < digits; d++)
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
