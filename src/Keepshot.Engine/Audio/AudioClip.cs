namespace Keepshot.Engine;

/// <summary>A sound in memory: mono float samples in −1..1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    private readonly int _startsPerFrame = 2, _voices = 4;

    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : 44100;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>
    /// Voices of this clip started in one frame at most (at least 1): asked for more often, the loudest requests play
    /// and the others are heard in their loudness (see <see cref="AudioSystem"/>).
    /// </summary>
    public int MaxStartsPerFrame { get => _startsPerFrame; init => _startsPerFrame = Math.Max(1, value); }

    /// <summary>Voices of this clip sounding at once at most (at least 1): a further start cuts this clip's oldest voice.</summary>
    public int MaxVoices { get => _voices; init => _voices = Math.Max(1, value); }

    public override string ToString() => Name;
}
