namespace Keepshot.Art;

/// <summary>A small seeded noise generator (xorshift), so every generated sound is the same on every run.</summary>
public struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A value in −1..1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 8388607.5f - 1f;
    }

    /// <summary>A value in 0..1.</summary>
    public float Next01() => (Next() + 1f) * 0.5f;
}
