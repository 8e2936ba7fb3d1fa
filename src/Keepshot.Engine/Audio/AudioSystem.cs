namespace Keepshot.Engine;

/// <summary>The game's sound output: the master volume and a record of what was played.</summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    private float _master = 1f;

    public IAudioBackend Backend { get; set; } = backend;

    /// <summary>Master volume 0..1; 0 silences every sound.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public long PlayCount { get; private set; }
    public (AudioClip Clip, float Pitch)? LastPlayed { get; private set; }

    public void Play(AudioClip clip, float pitch, float volume)
    {
        PlayCount++;
        LastPlayed = (clip, pitch);
        if (_master <= 0f || volume <= 0f) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        Backend.Play(clip, Math.Clamp(pitch, 0.05f, 20f), Math.Clamp(volume, 0f, 1f) * _master);
    }
}
