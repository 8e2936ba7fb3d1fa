namespace Keepshot.Engine;

/// <summary>
/// Plays clips. Pitch is a frequency ratio (0.2 to 2 at least); volume already includes the master volume. The
/// audio system calls it at the end of a frame with at most <see cref="AudioClip.MaxStartsPerFrame"/> plays a clip;
/// a backend keeps at most <see cref="AudioClip.MaxVoices"/> of one clip sounding.
/// </summary>
public interface IAudioBackend
{
    void Play(AudioClip clip, float pitch, float volume);

    /// <summary>
    /// Plays a clip as music: <paramref name="volume"/> is the sound's own volume and <paramref name="gain"/> the music
    /// channel's gain now (master × music). A backend that keeps the two apart lets <see cref="SetMusicGain"/>
    /// change the music while it plays; one that does not plays it at their product.
    /// </summary>
    void PlayMusic(AudioClip clip, float pitch, float volume, float gain) => Play(clip, pitch, volume * gain);

    /// <summary>The music channel's gain changed (a volume slider moved): music already playing follows it.</summary>
    void SetMusicGain(float gain) { }
}

public sealed class NullAudioBackend : IAudioBackend
{
    public void Play(AudioClip clip, float pitch, float volume) { }
}
