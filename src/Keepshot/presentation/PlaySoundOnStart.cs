using Keepshot.Engine;

namespace Keepshot;

/// <summary>Plays the audio source on its object once, on its first frame (effects that come with a sound).</summary>
public sealed class PlaySoundOnStart : Component
{
    protected override void OnFirstFrame() => GetComponent<AudioSource>()?.Play();
}
