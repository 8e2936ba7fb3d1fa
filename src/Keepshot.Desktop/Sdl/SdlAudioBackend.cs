using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// Plays clips on the default playback device. Each playing sound is a voice: an SDL audio stream bound
/// to the device, so SDL mixes them, and pitch is a real change of playback rate. When every voice is
/// busy, the one that started longest ago is cut for the new sound.
/// </summary>
public sealed unsafe class SdlAudioBackend : IAudioBackend, IDisposable
{
    public const int DefaultVoiceCount = 24;

    private readonly SDL_AudioDeviceID _device;
    private readonly Voice[] _voices;
    private readonly ILog _log;
    private long _started;
    private bool _reportedFailure;

    private sealed class Voice
    {
        public nint Stream;
        public int SampleRate;
        public long StartedAt = -1;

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
            foreach (var v in _voices) if (IsBusy(v)) n++;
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
        if (clip.Samples.Length == 0 || !(volume > 0f)) return;
        var voice = Start(clip, pitch, volume);
        if (voice != null) voice.IsMusic = false;
    }

    public void PlayMusic(AudioClip clip, float pitch, float volume, float gain)
    {
        if (clip.Samples.Length == 0 || !(volume > 0f)) return;
        var voice = Start(clip, pitch, volume * Math.Clamp(gain, 0f, 1f));
        if (voice == null) return;
        voice.IsMusic = true;
        voice.OwnVolume = volume;
    }

    public void SetMusicGain(float gain)
    {
        gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 1f;
        foreach (var v in _voices)
            if (v.IsMusic && IsBusy(v) && !SDL3.SDL_SetAudioStreamGain((SDL_AudioStream*)v.Stream, v.OwnVolume * gain)) Report();
    }

    private Voice? Start(AudioClip clip, float pitch, float volume)
    {
        var voice = PickVoice();
        var stream = (SDL_AudioStream*)voice.Stream;
        SDL3.SDL_ClearAudioStream(stream);
        if (voice.SampleRate != clip.SampleRate)
        {
            var source = MonoSpec(clip.SampleRate);
            if (!SDL3.SDL_SetAudioStreamFormat(stream, &source, null)) { Report(); return null; }
            voice.SampleRate = clip.SampleRate;
        }
        // SDL takes ratios from 0.01 to 100; the game asks for 0.2 to 2.
        float ratio = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 100f) : 1f;
        bool ok = SDL3.SDL_SetAudioStreamFrequencyRatio(stream, ratio);
        ok &= SDL3.SDL_SetAudioStreamGain(stream, Math.Clamp(volume, 0f, 1f));
        fixed (float* samples = clip.Samples)
            ok &= SDL3.SDL_PutAudioStreamData(stream, (nint)samples, clip.Samples.Length * sizeof(float));
        ok &= SDL3.SDL_FlushAudioStream(stream);
        if (!ok) Report();
        voice.StartedAt = _started++;
        return voice;
    }

    /// <summary>A free voice, or else the one playing longest; music is cut only when every voice is music.</summary>
    private Voice PickVoice()
    {
        Voice? oldest = null;
        foreach (var v in _voices)
        {
            if (!IsBusy(v)) return v;
            bool better = oldest == null || (oldest.IsMusic && !v.IsMusic) || (oldest.IsMusic == v.IsMusic && v.StartedAt < oldest.StartedAt);
            if (better) oldest = v;
        }
        return oldest!;
    }

    private static bool IsBusy(Voice v)
    {
        var s = (SDL_AudioStream*)v.Stream;
        return SDL3.SDL_GetAudioStreamQueued(s) > 0 || SDL3.SDL_GetAudioStreamAvailable(s) > 0;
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
