namespace Keepshot.Engine;

/// <summary>
/// Spent particle arrays of one game kept for the next burst of the same size: a crowd dying under bombs starts
/// dozens of bursts a frame, and each would otherwise allocate its own array. One game runs on one thread.
/// </summary>
internal sealed class ParticleArrays
{
    private readonly Dictionary<int, Stack<ParticleEmitter.Particle[]>> _free = new();

    public ParticleEmitter.Particle[] Rent(int length)
    {
        if (_free.TryGetValue(length, out var stack) && stack.TryPop(out var array)) return array;
        return new ParticleEmitter.Particle[length];
    }

    public void Return(ParticleEmitter.Particle[] array)
    {
        if (!_free.TryGetValue(array.Length, out var stack)) _free[array.Length] = stack = new Stack<ParticleEmitter.Particle[]>();
        stack.Push(array);
    }

    /// <summary>Arrays waiting to be used again, over all sizes.</summary>
    public int FreeCount
    {
        get
        {
            int n = 0;
            foreach (var s in _free.Values) n += s.Count;
            return n;
        }
    }
}
