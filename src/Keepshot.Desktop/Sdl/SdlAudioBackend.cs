using System.Diagnostics;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// Plays clips on the default playback device. Each playing sound is a voice: an SDL audio stream bound
/// to the device, so SDL mixes them, and pitch is a real change of playback rate. A clip keeps at most
/// <see cref="AudioClip.MaxVoices"/> voices: one more cuts its oldest. Otherwise a free voice plays it, and when
/// every voice is busy, the one that started longest ago is cut for the new sound. Whether a voice is busy is
/// known from when its sound ends (its length at its pitch, plus the device's buffer), not asked of SDL, so
/// choosing a voice costs no call into SDL however many voices there are. A sound effect never cuts the music
/// while an effect can be cut instead, so a big fight does not leave gaps in the music.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    public const int DefaultVoiceCount = 24;

    private readonly SDL_AudioDeviceID _device;
    private readonly Voice[] _voices;
    private readonly ILog _log;
    private long _started;
    private bool _reportedFailure;

    /// <summary>Time a voice stays busy after its sound should have ended: the device's buffer and SDL's resampling.</summary>
    private static readonly long Slack = Stopwatch.Frequency / 10;

    private sealed class Voice
    {
        public nint Stream;
        public int SampleRate;
        public long StartedAt = -1;
        public long EndsAt;
        public AudioClip? Clip;
        public float Ratio = 1f, Gain = 1f;

        /// <summary>Music: its own volume, kept so that the music channel's gain can change while it plays.</summary>
        public bool IsMusic;
        public float OwnVolume;
    }

    private SdlAudioBackend(SDL_AudioDeviceID device, Voice[] voices, ILog log)
    {
        _device = device;
        _voices = voices;
        _log = log;
    }

    /// <summary>Name of SDL's audio driver in use.</summary>
    public string? Driver { get; private init; }

    public int VoiceCount => _voices.Length;

    /// <summary>Voices that still have sound to play.</summary>
    public int BusyVoices
    {
        get
        {
            int n = 0;
            long now = Stopwatch.GetTimestamp();
            foreach (var v in _voices) if (v.EndsAt > now) n++;
            return n;
        }
    }

    /// <summary>
    /// Opens the default playback device, or, if there is none, logs one warning and returns a backend
    /// that plays nothing. <paramref name="driver"/> forces an SDL audio driver (as SDL_AUDIO_DRIVER would).
    /// </summary>
    public static IAudioBackend OpenOrSilent(ILog log, string? driver = null, int voices = DefaultVoiceCount)
    {
        var backend = TryOpen(driver, voices, log, out string reason);
        if (backend != null) return backend;
        log.Warning($"No sound: {reason}");
        return new NullAudioBackend();
    }

    private static SdlAudioBackend? TryOpen(string? driver, int voiceCount, ILog log, out string reason)
    {
        reason = "";
        if (driver != null) SDL3.SDL_SetHintWithPriority(SDL3.SDL_HINT_AUDIO_DRIVER, driver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        try
        {
            if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
            {
                reason = $"audio could not start ({SDL3.SDL_GetError()})";
                return null;
            }
        }
        finally
        {
            if (driver != null) SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
        }

        var device = SDL3.SDL_OpenAudioDevice(SDL3.SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            reason = $"no playback device could be opened ({SDL3.SDL_GetError()})";
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        SDL_AudioSpec output;
        int frames;
        if (!SDL3.SDL_GetAudioDeviceFormat(device, &output, &frames))
            output = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2, freq = 48000 };

        var voices = new Voice[Math.Max(1, voiceCount)];
        for (int i = 0; i < voices.Length; i++)
        {
            var source = MonoSpec(44100);
            var stream = SDL3.SDL_CreateAudioStream(&source, &output);
            if (stream == null || !SDL3.SDL_BindAudioStream(device, stream))
            {
                reason = $"audio streams could not be made ({SDL3.SDL_GetError()})";
                if (stream != null) SDL3.SDL_DestroyAudioStream(stream);
                for (int j = 0; j < i; j++) SDL3.SDL_DestroyAudioStream((SDL_AudioStream*)voices[j].Stream);
                SDL3.SDL_CloseAudioDevice(device);
                SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return null;
            }
            voices[i] = new Voice { Stream = (nint)stream, SampleRate = 44100 };
        }
        SDL3.SDL_ResumeAudioDevice(device);
        string? name = SDL3.SDL_GetCurrentAudioDriver();
        log.Info($"Sound on {SDL3.SDL_GetAudioDeviceName(device) ?? "the default device"} ({name} driver, {output.freq} Hz, {output.channels} channels, {voices.Length} voices).");
        return new SdlAudioBackend(device, voices, log) { Driver = name };
    }

    public void Play(AudioClip clip, float pitch, float volume)
    {
        var voice = Start(clip, pitch, volume, music: false);
        if (voice != null) voice.IsMusic = false;
    }

    public void PlayMusic(AudioClip clip, float pitch, float volume, float gain)
    {
        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 1f;
        // Started even at no gain (a slider at 0 may be raised while it plays).
        var voice = Start(clip, pitch, volume * gain, music: true, allowSilent: true);
        if (voice == null) return;
        voice.IsMusic = true;
        voice.OwnVolume = volume;
    }

    public void SetMusicGain(float gain)
    {
        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 1f;
        long now = Stopwatch.GetTimestamp();
        foreach (var v in _voices)
        {
            if (!v.IsMusic || v.EndsAt <= now) continue;
            float g = Math.Clamp(v.OwnVolume * gain, 0f, 1f);
            if (g == v.Gain) continue;
            if (!SDL3.SDL_SetAudioStreamGain((SDL_AudioStream*)v.Stream, g)) Report();
            v.Gain = g;
        }
    }

    private Voice? Start(AudioClip clip, float pitch, float volume, bool music, bool allowSilent = false)
    {
        if (clip.Samples.Length == 0 || !(volume > 0f || (allowSilent && volume == 0f))) return null;
        long now = Stopwatch.GetTimestamp();
        var voice = PickVoice(clip, music, now);
        var stream = (SDL_AudioStream*)voice.Stream;
        bool ok = SDL3.SDL_ClearAudioStream(stream);
        if (voice.SampleRate != clip.SampleRate)
        {
            var source = MonoSpec(clip.SampleRate);
            if (!SDL3.SDL_SetAudioStreamFormat(stream, &source, null)) { Report(); return null; }
            voice.SampleRate = clip.SampleRate;
        }
        // SDL takes ratios from 0.01 to 100; the game asks for 0.2 to 2.
        float ratio = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 100f) : 1f;
        float gain = Math.Clamp(volume, 0f, 1f);
        if (ratio != voice.Ratio)
        {
            ok &= SDL3.SDL_SetAudioStreamFrequencyRatio(stream, ratio);
            voice.Ratio = ratio;
        }
        if (gain != voice.Gain)
        {
            ok &= SDL3.SDL_SetAudioStreamGain(stream, gain);
            voice.Gain = gain;
        }
        fixed (float* samples = clip.Samples)
            ok &= SDL3.SDL_PutAudioStreamData(stream, (nint)samples, clip.Samples.Length * sizeof(float));
        ok &= SDL3.SDL_FlushAudioStream(stream);
        if (!ok) Report();
        voice.StartedAt = _started++;
        voice.Clip = clip;
        voice.EndsAt = now + (long)(clip.Samples.Length / (clip.SampleRate * (double)ratio) * Stopwatch.Frequency) + Slack;
        return voice;
    }

    /// <summary>
    /// The clip's oldest voice when it has all it may; else a free voice, or else the one playing longest, which for
    /// a sound effect is the oldest effect (music only when every busy voice is music).
    /// </summary>
    private Voice PickVoice(AudioClip clip, bool music, long now)
    {
        Voice? free = null, oldest = null, oldestEffect = null, oldestOfClip = null;
        int ofClip = 0;
        foreach (var v in _voices)
        {
            if (v.EndsAt <= now)
            {
                free ??= v;
                continue;
            }
            if (oldest == null || v.StartedAt < oldest.StartedAt) oldest = v;
            if (!v.IsMusic && (oldestEffect == null || v.StartedAt < oldestEffect.StartedAt)) oldestEffect = v;
            if (!ReferenceEquals(v.Clip, clip)) continue;
            ofClip++;
            if (oldestOfClip == null || v.StartedAt < oldestOfClip.StartedAt) oldestOfClip = v;
        }
        if (ofClip >= clip.MaxVoices) return oldestOfClip!;
        return free ?? (music ? oldest : oldestEffect ?? oldest)!;
    }

    /// <summary>Voices now sounding the given clip.</summary>
    public int VoicesOf(AudioClip clip)
    {
        long now = Stopwatch.GetTimestamp();
        int n = 0;
        foreach (var v in _voices) if (v.EndsAt > now && ReferenceEquals(v.Clip, clip)) n++;
        return n;
    }

    private void Report()
    {
        if (_reportedFailure) return;
        _reportedFailure = true;
        _log.Warning($"A sound could not be played: {SDL3.SDL_GetError()}");
    }

    private static SDL_AudioSpec MonoSpec(int rate) =>
        new() { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = rate };

    public void Dispose()
    {
        if (_voices.Length == 0 || _voices[0].Stream == 0) return;
        foreach (var v in _voices)
        {
            SDL3.SDL_DestroyAudioStream((SDL_AudioStream*)v.Stream);
            v.Stream = 0;
        }
        SDL3.SDL_CloseAudioDevice(_device);
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
