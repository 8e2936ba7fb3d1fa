namespace Keepshot.Engine;

/// <summary>
/// The subtractive generator that a seeded <see cref="System.Random"/> runs (Knuth's, as .NET has always seeded it),
/// written out so that its whole state can be read, kept in a replay and put back. Same seed, same numbers as
/// <c>new Random(seed)</c> for the draws the game makes (tests compare them).
/// </summary>
internal sealed class SubtractiveGenerator
{
    public const int StateLength = 56;

    private readonly int[] _table = new int[StateLength];
    private int _next;
    private int _nextP;

    public SubtractiveGenerator(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        _table[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            ii += 21;
            if (ii >= 55) ii -= 55;
            _table[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = _table[ii];
        }
        for (int round = 1; round < 5; round++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                _table[i] -= _table[1 + n];
                if (_table[i] < 0) _table[i] += int.MaxValue;
            }
        }
        _next = 0;
        _nextP = 21;
    }

    /// <summary>A whole number in [0, int.MaxValue).</summary>
    public int NextSample()
    {
        int a = _next + 1;
        if (a >= StateLength) a = 1;
        int b = _nextP + 1;
        if (b >= StateLength) b = 1;
        int value = _table[a] - _table[b];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _table[a] = value;
        _next = a;
        _nextP = b;
        return value;
    }

    private double Sample() => NextSample() * (1.0 / int.MaxValue);

    /// <summary>As <see cref="System.Random.Next(int, int)"/>.</summary>
    public int Next(int min, int maxExclusive)
    {
        long range = (long)maxExclusive - min;
        if (range <= int.MaxValue) return (int)(Sample() * range) + min;
        return (int)((long)(LargeRangeSample() * range) + min);
    }

    /// <summary>As <see cref="System.Random.NextInt64(long, long)"/>.</summary>
    public long NextInt64(long min, long maxExclusive)
    {
        ulong range = (ulong)(maxExclusive - min);
        if (range <= 1) return min;
        int bits = System.Numerics.BitOperations.Log2(range - 1) + 1;
        while (true)
        {
            ulong result = NextUInt64() >> (64 - bits);
            if (result < range) return (long)result + min;
        }
    }

    private ulong NextUInt64() =>
        (ulong)(uint)(int)(Sample() * (1 << 22)) |
        ((ulong)(uint)(int)(Sample() * (1 << 22)) << 22) |
        ((ulong)(uint)(int)(Sample() * (1 << 20)) << 44);

    private double LargeRangeSample()
    {
        int result = NextSample();
        if (NextSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2u * int.MaxValue - 1;
        return d;
    }

    /// <summary>The whole state: the table, then the two positions.</summary>
    public int[] Capture()
    {
        var state = new int[StateLength + 2];
        Array.Copy(_table, state, StateLength);
        state[StateLength] = _next;
        state[StateLength + 1] = _nextP;
        return state;
    }

    /// <summary>Puts back a state from <see cref="Capture"/>; false (and nothing changed) for one that cannot be.</summary>
    public bool Restore(ReadOnlySpan<int> state)
    {
        if (state.Length != StateLength + 2) return false;
        int next = state[StateLength], nextP = state[StateLength + 1];
        if (next < 0 || next >= StateLength || nextP < 0 || nextP >= StateLength) return false;
        // Every number the generator keeps lies in [0, int.MaxValue); others would draw numbers out of range.
        foreach (int v in state[1..StateLength])
            if (v < 0 || v == int.MaxValue) return false;
        state[..StateLength].CopyTo(_table);
        _next = next;
        _nextP = nextP;
        return true;
    }
}
