/*
 * Checks how the master, effects and music volumes combine in what reaches the backend. An effect
 * arrives with everything multiplied into its one volume; music arrives with its own volume and a
 * separate gain, so that the gain can be changed while it plays. The recording backend keeps
 * effects, music starts and later gain changes in separate lists, which lets each test show that
 * one kind of sound did not take the other's path.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Audio;

/// <summary>The three volumes on the audio system: effects at master × effects, music at master × music and following it while it plays.</summary>
public class AudioVolumeTests
{
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<(string Clip, float Volume)> Effects = new();
        public readonly List<(string Clip, float Volume, float Gain)> Music = new();
        /// <summary>
        /// Holds only gains sent through SetMusicGain; the gain a piece starts with is kept in
        /// Music.
        /// </summary>
        public readonly List<float> MusicGains = new();

        public void Play(AudioClip clip, float pitch, float volume) => Effects.Add((clip.Name, volume));
        public void PlayMusic(AudioClip clip, float pitch, float volume, float gain) => Music.Add((clip.Name, volume, gain));
        public void SetMusicGain(float gain) => MusicGains.Add(gain);
    }

    private static readonly AudioClip Hit = new("hit", new float[8]);
    private static readonly AudioClip Song = new("song", new float[8]);

    /// <summary>
    /// In the second row the effect is 0.5 × 0.8 × 1 = 0.4 and the music gain 0.5 × 0.25 = 0.125.
    /// An effectHeard of -1 stands for no effect at all, since 0 could be mistaken for one played
    /// silently.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f, 0.5f, 1f)]
    [InlineData(0.5f, 0.8f, 0.25f, 1f, 0.4f, 0.125f)]
    [InlineData(0f, 1f, 1f, 1f, -1f, 0f)]         // master 0: no effect plays; music still starts, silent, and follows the sliders later
    [InlineData(1f, 0f, 1f, 1f, -1f, 1f)]         // effects 0: no effect plays, music unchanged
    [InlineData(float.NaN, 2f, -1f, 1f, 1f, 0f)]  // nonsense: NaN means full, the rest is clamped to 0..1
    public void Effects_and_music_sound_at_their_share_of_the_master(float master, float effects, float music, float clipVolume, float effectHeard, float musicGain)
    {
        var backend = new RecordingBackend();
        var audio = new AudioSystem(backend) { MasterVolume = master, EffectsVolume = effects, MusicVolume = music };

        audio.Play(Hit, 1f, clipVolume);
        audio.Play(Song, 1f, clipVolume, music: true);
        audio.EndFrame();

        if (effectHeard < 0) Assert.Empty(backend.Effects);
        else Assert.Equal(effectHeard, Assert.Single(backend.Effects).Volume, 4);
        var played = Assert.Single(backend.Music);
        // The clip's own volume arrives unscaled next to the gain. Were the gain multiplied in
        // here too, it would count twice.
        Assert.Equal(clipVolume, played.Volume, 4);
        Assert.Equal(musicGain, played.Gain, 4);
    }

    [Fact]
    public void Moving_the_master_or_music_volume_changes_music_that_is_playing_and_the_effects_volume_does_not()
    {
        var backend = new RecordingBackend();
        var audio = new AudioSystem(backend);
        audio.Play(Song, 1f, 1f, music: true);
        audio.EndFrame();
        // Drops any gain sent while the music was starting, so that the list holds only what the
        // three changes below cause.
        backend.MusicGains.Clear();

        audio.MusicVolume = 0.5f;
        audio.MasterVolume = 0.5f;
        audio.EffectsVolume = 0.1f;

        // The order of the changes gives the numbers: music at 0.5 under a full master is 0.5,
        // then the master at 0.5 makes it 0.25. The effects change adds no third entry.
        Assert.Equal([0.5f, 0.25f], backend.MusicGains);
    }

    [Fact]
    public void An_audio_source_marked_as_music_plays_as_music()
    {
        var backend = new RecordingBackend();
        var host = new HeadlessHost();
        // The backend is set on the running game here, so it has to be in place before the source
        // plays.
        host.Game.Audio.Backend = backend;
        host.Game.Audio.MusicVolume = 0.3f;
        AudioSource source = null!;
        host.Load(scene =>
        {
            source = scene.CreateObject("Music").AddComponent<AudioSource>();
            source.Clip = Song;
            source.IsMusic = true;
        });
        host.Step();

        source.Play();
        // Requests wait for the end of the frame, so it is ended by hand to pass the music on
        // without another step.
        host.Game.Audio.EndFrame();

        Assert.Equal(0.3f, Assert.Single(backend.Music).Gain, 4);
        Assert.Empty(backend.Effects);
    }
}
