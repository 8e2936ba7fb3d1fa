namespace Keepshot.Engine;

/// <summary>A sound in memory: mono float samples in −1..1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate > 0 ? sampleRate : 44100;
    public float Length => Samples.Length / (float)SampleRate;
    public override string ToString() => Name;
}
