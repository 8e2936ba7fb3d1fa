/*
 * Draws the same mixed sequence from RandomSource and from a seeded System.Random and expects
 * equal numbers throughout. The OldRange methods hold the reference formulas, and the draws must
 * be made in step, since one draw too many on either side shifts the numbers after it. The second
 * test saves a state midway, continues it in another source and feeds in damaged states.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Core;

/// <summary>The random source keeps the numbers a seeded System.Random gave it before, and its state can be taken and put back.</summary>
public sealed class RandomSourceStateTests
{
    // The draws the source made with System.Random before it ran its own generator.
    private static int OldRange(Random r, int min, int max) => max <= min ? min : r.Next(min, max);

    /// <summary>
    /// Draws a whole step from 0 to 16,777,216, both included, so max itself can come up. For -2.5
    /// to 7.5, step 8,388,608 gives t = 0.5 and the result 2.5.
    /// </summary>
    private static float OldRange(Random r, float min, float max)
    {
        const long steps = 1 << 24;
        double t = r.NextInt64(0, steps + 1) / (double)steps;
        return (float)(min + (max - min) * t);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-5)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_seed_gives_the_numbers_a_seeded_system_random_gives(int seed)
    {
        var old = new Random(seed);
        var source = new RandomSource(seed);
        // Any seed's state can be kept and put back.
        Assert.True(new RandomSource(0).RestoreState(seed, source.CaptureState()));
        // Includes a span too wide for an int, and the empty range (3, 3), for which the reference
        // returns 3 without drawing.
        var ranges = new (int Min, int Max)[] { (0, 2), (0, 4), (-10, 10), (5, 6), (0, 1000), (int.MinValue, int.MaxValue), (0, int.MaxValue), (3, 3) };
        for (int i = 0; i < 20_000; i++)
        {
            if (i % 3 == 0) Assert.Equal(OldRange(old, -2.5f, 7.5f), source.Range(-2.5f, 7.5f));
            else
            {
                // Because 3 and 8 share no factor, each range gets its turn among the draws that
                // are not floats.
                var (min, max) = ranges[i % ranges.Length];
                Assert.Equal(OldRange(old, min, max), source.Range(min, max));
            }
        }
    }

    [Fact]
    public void A_state_put_back_goes_on_with_the_same_numbers_and_a_malformed_one_is_refused()
    {
        var source = new RandomSource(42);
        // Moves the source away from its starting point, so the state alone, not the seed, can
        // give the right continuation.
        for (int i = 0; i < 100; i++) source.Range(0, 100);
        int[] state = source.CaptureState();
        var expected = Enumerable.Range(0, 200).Select(_ => source.Range(0, 1_000_000)).ToArray();

        var other = new RandomSource(1);
        Assert.True(other.RestoreState(42, state));
        Assert.Equal(expected, Enumerable.Range(0, 200).Select(_ => other.Range(0, 1_000_000)));
        Assert.Equal(42, other.Seed);

        Assert.False(other.RestoreState(3, state[..10]));
        var outOfRange = (int[])state.Clone();
        outOfRange[7] = -5;
        Assert.False(other.RestoreState(3, outOfRange));
        var badIndex = (int[])state.Clone();
        badIndex[^1] = 99;
        Assert.False(other.RestoreState(3, badIndex));
        // The refused calls passed seed 3, so 42 here shows that a refusal leaves the seed as it
        // was.
        Assert.Equal(42, other.Seed);
    }
}
