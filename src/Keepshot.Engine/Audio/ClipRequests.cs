namespace Keepshot.Engine;

/// <summary>One clip's plays asked for in the current frame: the loudest few kept in the order asked, the loudness of all summed.</summary>
internal sealed class ClipRequests
{
    private (float Pitch, float Volume)[] _kept = new (float, float)[2];

    public AudioClip? Clip { get; private set; }
    public int Count { get; private set; }

    /// <summary>Sum of the squared volumes of every request: how loud the crowd of them is.</summary>
    public double Energy { get; private set; }

    /// <summary>Sum of the squared volumes of the kept requests.</summary>
    public double KeptEnergy { get; private set; }

    public ReadOnlySpan<(float Pitch, float Volume)> Kept => _kept.AsSpan(0, Count);

    public void Begin(AudioClip clip)
    {
        Clip = clip;
        Count = 0;
        Energy = KeptEnergy = 0;
        if (_kept.Length < clip.MaxStartsPerFrame) _kept = new (float, float)[clip.MaxStartsPerFrame];
    }

    /// <summary>Keeps the request when there is room or it is louder than the quietest kept one (the first wins a tie).</summary>
    public void Add(float pitch, float volume)
    {
        Energy += volume * (double)volume;
        if (Count < Clip!.MaxStartsPerFrame)
        {
            _kept[Count++] = (pitch, volume);
            KeptEnergy += volume * (double)volume;
            return;
        }
        int quietest = 0;
        for (int i = 1; i < Count; i++)
            if (_kept[i].Volume < _kept[quietest].Volume) quietest = i;
        float dropped = _kept[quietest].Volume;
        if (volume <= dropped) return;
        KeptEnergy += volume * (double)volume - dropped * (double)dropped;
        // The kept ones stay in the order they were asked for.
        for (int i = quietest; i < Count - 1; i++) _kept[i] = _kept[i + 1];
        _kept[Count - 1] = (pitch, volume);
    }

    public void Clear() => Clip = null;
}
