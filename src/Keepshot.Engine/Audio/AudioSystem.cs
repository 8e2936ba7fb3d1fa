namespace Keepshot.Engine;

/// <summary>
/// The game's sound output: the master, effects and music volumes and a record of what was played. Every sound is
/// an effect unless it is played as music; effects sound at master × effects, music at master × music.
/// Plays asked for during a frame are gathered by clip and started at its end: at most
/// <see cref="AudioClip.MaxStartsPerFrame"/> voices a clip, the loudest requests (the first among equals). The ones
/// left out still count: the started voices are raised to the loudness of the whole crowd as sounds that do not
/// line up add (the root of the summed squares), at most <see cref="MaxCrowdGain"/> times and never beyond full
/// volume, so a hundred hits in one frame sound like a crowd and not like a hundred copies of one hit stacked into clipping.
/// </summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    /// <summary>How much louder than its loudest kept requests a crowd of one clip may make them (+6 dB).</summary>
    public const float MaxCrowdGain = 2f;

    private float _master = 1f;
    private float _effects = 1f;
    private float _music = 1f;
    private readonly List<ClipRequests> _pending = new();
    private readonly List<ClipRequests> _spare = new();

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

    /// <summary>Plays asked for, all of them.</summary>
    public long PlayCount { get; private set; }

    /// <summary>Voices handed to the backend: the plays that were started after merging.</summary>
    public long StartedCount { get; private set; }
    public (AudioClip Clip, float Pitch)? LastPlayed { get; private set; }

    /// <summary>Asks for a play; it starts at the end of the frame, merged with the other plays of its clip.</summary>
    /// <param name="music">Played as music: at the music volume, and following it while it plays.</param>
    public void Play(AudioClip clip, float pitch, float volume, bool music = false)
    {
        PlayCount++;
        LastPlayed = (clip, pitch);
        // Music is started even while silent, so that raising the music slider makes it heard.
        if (!(volume > 0f) || clip.Samples.Length == 0 || (!music && _master * _effects <= 0f)) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        RequestsOf(clip, music).Add(Math.Clamp(pitch, 0.05f, 20f), Math.Min(volume, 1f));
    }

    /// <summary>Starts the frame's plays; the game calls it once at the end of each frame.</summary>
    public void EndFrame()
    {
        float effects = _master * _effects, music = MusicGain;
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            float gain = r.KeptEnergy > 0 ? (float)Math.Min(MaxCrowdGain, Math.Sqrt(r.Energy / r.KeptEnergy)) : 1f;
            foreach (var (pitch, volume) in r.Kept)
            {
                StartedCount++;
                // The channel's volume comes first, then the crowd raises it, up to full volume.
                if (r.IsMusic) Backend.PlayMusic(r.Clip!, pitch, Math.Min(1f, volume * gain), music);
                else Backend.Play(r.Clip!, pitch, Math.Min(1f, volume * effects * gain));
            }
            r.Clear();
            _spare.Add(r);
        }
        _pending.Clear();
    }

    /// <summary>Clips with plays asked for this frame and not started yet.</summary>
    public int PendingClipCount => _pending.Count;

    // A handful of clips a frame: a linear search beats a dictionary and keeps the order of first requests.
    private ClipRequests RequestsOf(AudioClip clip, bool music)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (ReferenceEquals(_pending[i].Clip, clip) && _pending[i].IsMusic == music) return _pending[i];
        ClipRequests r;
        if (_spare.Count > 0)
        {
            r = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else r = new ClipRequests();
        r.Begin(clip);
        r.IsMusic = music;
        _pending.Add(r);
        return r;
    }

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
