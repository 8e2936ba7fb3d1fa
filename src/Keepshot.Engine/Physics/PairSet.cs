namespace Keepshot.Engine;

/// <summary>
/// A set of pair keys, emptied every step: open addressing over a power-of-two table, and a stamp per slot so
/// emptying it is one increment. Cheaper than a general hash set for the thousands of overlapping trigger pairs a
/// crowded step looks up twice each.
/// </summary>
internal sealed class PairSet
{
    private long[] _keys = new long[256];
    private int[] _stamps = new int[256];
    private int _stamp = 1;
    private int _shift = 64 - 8;

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_stamps);
        _stamp = 1;
    }

    /// <summary>True when the key was not in the set.</summary>
    public bool Add(long key)
    {
        if (Count * 2 >= _keys.Length) Grow();
        int i = Slot(key);
        if (_stamps[i] == _stamp) return false;
        _keys[i] = key;
        _stamps[i] = _stamp;
        Count++;
        return true;
    }

    public bool Contains(long key) => _stamps[Slot(key)] == _stamp;

    /// <summary>The slot holding the key, or the free slot where it would go.</summary>
    private int Slot(long key)
    {
        int mask = _keys.Length - 1;
        int i = (int)((ulong)key * 0x9E3779B97F4A7C15UL >> _shift);
        while (_stamps[i] == _stamp && _keys[i] != key) i = (i + 1) & mask;
        return i;
    }

    private void Grow()
    {
        var keys = _keys;
        var stamps = _stamps;
        int stamp = _stamp;
        _keys = new long[keys.Length * 2];
        _stamps = new int[keys.Length * 2];
        _shift--;
        _stamp = 1;
        Count = 0;
        for (int i = 0; i < keys.Length; i++)
            if (stamps[i] == stamp) Add(keys[i]);
    }

    /// <summary>The keys now in the set, in no particular order.</summary>
    public IEnumerable<long> Keys()
    {
        for (int i = 0; i < _keys.Length; i++)
            if (_stamps[i] == _stamp) yield return _keys[i];
    }
}
