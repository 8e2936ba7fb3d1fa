/*
 * Sorts random render entries with RenderSortBuffer and requires the same array that Array.Sort
 * produces from a copy.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Rendering;

public class RenderSortBufferTests
{
    /// <summary>The frame's sort gives the order a comparison sort gives, for small and large frames and any sorting orders.</summary>
    [Theory]
    [InlineData(0, 5, 100)]
    [InlineData(1, 40, 100)]
    [InlineData(2, 49, 3)]
    [InlineData(3, 3000, 4)]
    [InlineData(4, 5000, 1_000_000)]
    [InlineData(5, 2000, int.MaxValue)]
    public void Sorts_as_a_comparison_sort_does(int seed, int count, int orderSpread)
    {
        var random = new Random(seed);
        var sorter = new RenderSortBuffer();
        // One sorter serves all three rounds, so state left from an earlier sort must not leak
        // into the next.
        for (int round = 0; round < 3; round++)
        {
            var used = new HashSet<long>();
            var entries = new RenderSortEntry[count];
            for (int i = 0; i < count; i++)
            {
                long key;
                // Repeated keys are drawn again, because entries with equal keys would have no
                // single right order to compare.
                do
                {
                    // The bounds are long so that int.MaxValue + 1 does not overflow. Later rounds
                    // narrow the range: a spread of 100 gives -50 to 50 in the second.
                    int order = (int)(random.NextInt64(-(long)orderSpread, orderSpread + 1L) / (round + 1));
                    int sequence = round == 2 ? random.Next(1, int.MaxValue) : random.Next(1, 20_000);
                    key = RenderSortEntry.MakeKey(order, sequence);
                } while (!used.Add(key));
                entries[i] = new RenderSortEntry(key, i);
            }
            var expected = (RenderSortEntry[])entries.Clone();
            Array.Sort(expected);
            sorter.Sort(entries);
            Assert.Equal(expected, entries);
        }
    }
}
