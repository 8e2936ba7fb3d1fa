namespace Keepshot.Engine;

/// <summary>
/// The game's sound output: the master, effects and music volumes and a record of what was played.
/// Every sound is an effect unless it is played as music; effects sound at master × effects, music at master × music.
/// </summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    private float _master = 1f;
    private float _effects = 1f;
    private float _music = 1f;

    public IAudioBackend Backend { get; set; } = backend;

    /// <summary>Master volume 0..1; 0 silences every sound.</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Volume(value);
            Backend.SetMusicGain(MusicGain);
        }
    }

    /// <summary>Volume of the sound effects 0..1 (everything not played as music).</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Volume(value);
    }

    /// <summary>Volume of the music 0..1; music already playing follows a change.</summary>
    public float MusicVolume
    {
        get => _music;
        set
        {
            _music = Volume(value);
            Backend.SetMusicGain(MusicGain);
        }
    }

    /// <summary>What music sounds at: master × music.</summary>
    public float MusicGain => _master * _music;

    public long PlayCount { get; private set; }
    public (AudioClip Clip, float Pitch)? LastPlayed { get; private set; }

    /// <param name="music">Played as music: at the music volume, and following it while it plays.</param>
    public void Play(AudioClip clip, float pitch, float volume, bool music = false)
    {
        PlayCount++;
        LastPlayed = (clip, pitch);
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        pitch = Math.Clamp(pitch, 0.05f, 20f);
        if (!(volume > 0f)) return;
        volume = Math.Min(volume, 1f);
        if (music)
        {
            // Started even while silent, so that raising the music slider makes it heard.
            Backend.PlayMusic(clip, pitch, volume, MusicGain);
            return;
        }
        float gain = _master * _effects;
        if (gain <= 0f) return;
        Backend.Play(clip, pitch, volume * gain);
    }

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
