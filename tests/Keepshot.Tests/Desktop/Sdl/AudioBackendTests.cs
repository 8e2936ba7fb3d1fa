/*
 * Checks how the SDL audio backend shares a fixed number of voices between clips, by starting more
 * sounds than fit and counting the voices each clip still holds. Limits are tested per clip and
 * for the whole pool, with music kept from being cut by effects. Each test opens its own backend
 * on a named driver, and the last one asks for a driver that does not exist to get the silent
 * fallback.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Sdl;

/// <summary>The SDL audio backend, on SDL's dummy driver (a device that plays in real time into nothing).</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class AudioBackendTests
{
    private static AudioClip Tone(float seconds, int rate = 44100)
    {
        // The sample count is seconds times rate, rounded down: 5 seconds at 44100 gives 220500
        // samples.
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.3f * MathF.Sin(i * 2 * MathF.PI * 440f / rate);
        return new AudioClip("tone", samples, rate);
    }

    [Fact]
    public void Clips_play_at_any_pitch_and_a_full_pool_takes_over_its_oldest_voice()
    {
        var log = new MemoryLog();
        var backend = SdlAudioBackend.OpenOrSilent(log, driver: "dummy", voices: 4);
        var sdl = Assert.IsType<SdlAudioBackend>(backend);
        try
        {
            Assert.Equal("dummy", sdl.Driver);
            // Five seconds of sound outlasts the calls below, so no voice should fall free by
            // itself and change the counts.
            var clip = Tone(5f);
            sdl.Play(clip, 0.2f, 1f);
            sdl.Play(Tone(5f, rate: 22050), 2f, 0.5f);
            Assert.Equal(2, sdl.BusyVoices);

            // Two of the four voices are taken, so two of these ten plays fill the pool and the
            // other eight must each take over a voice.
            for (int i = 0; i < 10; i++) sdl.Play(clip, 1f, 1f);
            Assert.Equal(4, sdl.BusyVoices);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        }
        finally { sdl.Dispose(); }
    }

    [Fact]
    public void A_clip_keeps_to_its_own_voices_and_leaves_the_others_playing()
    {
        var log = new MemoryLog();
        var sdl = Assert.IsType<SdlAudioBackend>(SdlAudioBackend.OpenOrSilent(log, driver: "dummy", voices: 8));
        try
        {
            var music = Tone(5f);
            var hit = new AudioClip("hit", Tone(5f).Samples) { MaxVoices = 2 };
            sdl.Play(music, 1f, 1f);
            // Twenty plays at pitches from 1 to 1.95 may hold only two voices, although five of
            // the eight would still be free.
            for (int i = 0; i < 20; i++) sdl.Play(hit, 1f + i * 0.05f, 0.5f);

            Assert.Equal(2, sdl.VoicesOf(hit));
            Assert.Equal(1, sdl.VoicesOf(music)); // the crowd of hits never cuts another clip
            Assert.Equal(3, sdl.BusyVoices);
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        }
        finally { sdl.Dispose(); }
    }

    [Fact]
    public void A_full_pool_of_effects_cuts_an_older_effect_and_leaves_the_music_playing()
    {
        var log = new MemoryLog();
        var sdl = Assert.IsType<SdlAudioBackend>(SdlAudioBackend.OpenOrSilent(log, driver: "dummy", voices: 4));
        try
        {
            var bar = new AudioClip("bar", Tone(5f).Samples);
            sdl.PlayMusic(bar, 1f, 0.7f, 1f);
            // Music holds one of the four voices, leaving three: hit0 to hit2 fill them, then hit3
            // to hit5 replace them, oldest first.
            var effects = Enumerable.Range(0, 6).Select(i => new AudioClip($"hit{i}", Tone(5f).Samples)).ToArray();
            foreach (var e in effects) sdl.Play(e, 1f, 0.5f);

            Assert.Equal(1, sdl.VoicesOf(bar)); // the oldest voice, yet never the one cut
            Assert.Equal(4, sdl.BusyVoices);
            Assert.Equal(0, sdl.VoicesOf(effects[0]));
            Assert.Equal(1, sdl.VoicesOf(effects[5]));

            var nextBar = new AudioClip("next bar", Tone(5f).Samples);
            sdl.PlayMusic(nextBar, 1f, 0.7f, 1f); // music itself takes the oldest voice
            Assert.Equal(0, sdl.VoicesOf(bar));
            Assert.Equal(1, sdl.VoicesOf(nextBar));
            Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        }
        finally { sdl.Dispose(); }
    }

    [Fact]
    public void Without_a_usable_driver_the_game_runs_silent_after_one_warning()
    {
        var log = new MemoryLog();
        var backend = SdlAudioBackend.OpenOrSilent(log, driver: "no-such-driver");

        Assert.IsType<NullAudioBackend>(backend);
        // Playing on the silent backend must log nothing, or the single-line check below fails.
        backend.Play(Tone(0.1f), 1f, 1f);
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("No sound:", warning.Message);
    }
}
