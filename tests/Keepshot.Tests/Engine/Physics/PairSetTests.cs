using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>The trigger tracker's pair set answers as a hash set would, across growing and emptying.</summary>
public class PairSetTests
{
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 700)]
    [InlineData(3, 5000)]
    public void Adds_and_lookups_match_a_hash_set_step_after_step(int seed, int perStep)
    {
        var rng = new Random(seed);
        var set = new PairSet();
        var reference = new HashSet<long>();
        for (int step = 0; step < 12; step++)
        {
            set.Clear();
            reference.Clear();
            for (int i = 0; i < perStep; i++)
            {
                // Few distinct ids, so keys repeat and collide; the same shape of key as the tracker's (low id high).
                int a = rng.Next(perStep), b = rng.Next(perStep);
                long key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                Assert.Equal(reference.Contains(key), set.Contains(key));
                Assert.Equal(reference.Add(key), set.Add(key));
            }
            Assert.Equal(reference.Count, set.Count);
            Assert.Equal(reference.Order(), set.Keys().Order());
            Assert.False(set.Contains(-1));
        }
    }
}
