namespace Keepshot.Engine;

/// <summary>
/// The game's sound output: the master volume and a record of what was played. Plays asked for during a frame
/// are gathered by clip and started at its end: at most <see cref="AudioClip.MaxStartsPerFrame"/> voices a clip,
/// the loudest requests (the first among equals). The ones left out still count: the started voices are raised
/// to the loudness of the whole crowd as sounds that do not line up add (the root of the summed squares), at
/// most <see cref="MaxCrowdGain"/> times and never beyond full volume, so a hundred hits in one frame sound like
/// a crowd and not like a hundred copies of one hit stacked into clipping.
/// </summary>
public sealed class AudioSystem(IAudioBackend backend)
{
    /// <summary>How much louder than its loudest kept requests a crowd of one clip may make them (+6 dB).</summary>
    public const float MaxCrowdGain = 2f;

    private float _master = 1f;
    private readonly List<ClipRequests> _pending = new();
    private readonly List<ClipRequests> _spare = new();

    public IAudioBackend Backend { get; set; } = backend;

    /// <summary>Master volume 0..1; 0 silences every sound.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Plays asked for, all of them.</summary>
    public long PlayCount { get; private set; }

    /// <summary>Voices handed to the backend: the plays that were started after merging.</summary>
    public long StartedCount { get; private set; }
    public (AudioClip Clip, float Pitch)? LastPlayed { get; private set; }

    /// <summary>Asks for a play; it starts at the end of the frame, merged with the other plays of its clip.</summary>
    public void Play(AudioClip clip, float pitch, float volume)
    {
        PlayCount++;
        LastPlayed = (clip, pitch);
        if (_master <= 0f || !(volume > 0f) || clip.Samples.Length == 0) return;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        RequestsOf(clip).Add(Math.Clamp(pitch, 0.05f, 20f), Math.Min(volume, 1f) * _master);
    }

    /// <summary>Starts the frame's plays; the game calls it once at the end of each frame.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            float gain = r.KeptEnergy > 0 ? (float)Math.Min(MaxCrowdGain, Math.Sqrt(r.Energy / r.KeptEnergy)) : 1f;
            foreach (var (pitch, volume) in r.Kept)
            {
                StartedCount++;
                Backend.Play(r.Clip!, pitch, Math.Min(1f, volume * gain));
            }
            r.Clear();
            _spare.Add(r);
        }
        _pending.Clear();
    }

    /// <summary>Clips with plays asked for this frame and not started yet.</summary>
    public int PendingClipCount => _pending.Count;

    // A handful of clips a frame: a linear search beats a dictionary and keeps the order of first requests.
    private ClipRequests RequestsOf(AudioClip clip)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (ReferenceEquals(_pending[i].Clip, clip)) return _pending[i];
        ClipRequests r;
        if (_spare.Count > 0)
        {
            r = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else r = new ClipRequests();
        r.Begin(clip);
        _pending.Add(r);
        return r;
    }
}
