namespace Keepshot.Engine;

/// <summary>The seedable random source of the game. Its whole state can be read and put back (replays).</summary>
public sealed class RandomSource
{
    private SubtractiveGenerator _random;

    public RandomSource(int seed)
    {
        Seed = seed;
        _random = new SubtractiveGenerator(seed);
    }

    /// <summary>The seed the source was last started from: with the frame count, what it takes to play a run again.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new SubtractiveGenerator(seed);
    }

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A real number in [min, max], both bounds included.</summary>
    public float Range(float min, float max)
    {
        const long steps = 1 << 24;
        double t = _random.NextInt64(0, steps + 1) / (double)steps;
        return (float)(min + (max - min) * t);
    }

    /// <summary>A real number in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>The generator's whole state (58 numbers), for a replay's start.</summary>
    public int[] CaptureState() => _random.Capture();

    /// <summary>Puts back a state from <see cref="CaptureState"/> with the seed it came from; false for a malformed one.</summary>
    public bool RestoreState(int seed, ReadOnlySpan<int> state)
    {
        var generator = new SubtractiveGenerator(seed);
        if (!generator.Restore(state)) return false;
        Seed = seed;
        _random = generator;
        return true;
    }
}
