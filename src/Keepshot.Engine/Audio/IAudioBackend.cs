namespace Keepshot.Engine;

/// <summary>
/// Plays clips. Pitch is a frequency ratio (0.2 to 2 at least); volume already includes the master volume. The
/// audio system calls it at the end of a frame with at most <see cref="AudioClip.MaxStartsPerFrame"/> plays a clip;
/// a backend keeps at most <see cref="AudioClip.MaxVoices"/> of one clip sounding.
/// </summary>
public interface IAudioBackend
{
    void Play(AudioClip clip, float pitch, float volume);
}

public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(AudioClip clip, float pitch, float volume) { }
}
