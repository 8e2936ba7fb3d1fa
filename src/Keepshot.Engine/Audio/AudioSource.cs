namespace Keepshot.Engine;

/// <summary>A sound emitter on a scene object: a clip, a pitch multiplier and a volume.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>Frequency ratio: 1 plays the clip as recorded, 2 an octave up, 0.5 an octave down.</summary>
    public float Pitch = 1f;
    public float Volume = 1f;

    /// <summary>Played as music (the music volume, not the effects volume).</summary>
    public bool IsMusic;

    public int PlayCount { get; private set; }

    internal override void ResetForReuse(Component template)
    {
        var t = (AudioSource)template;
        Pitch = t.Pitch;
        Volume = t.Volume;
        Clip = t.Clip;
        IsMusic = t.IsMusic;
        PlayCount = t.PlayCount;
    }

    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        PlayCount++;
        Game.Audio.Play(Clip, Pitch, Volume, IsMusic);
    }
}
