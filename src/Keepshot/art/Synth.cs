namespace Keepshot.Art;

/// <summary>
/// Building blocks for the game's sounds: oscillators with sweeping pitch, envelopes, noise filters and the
/// finishing pass (no DC, short fades at both ends so nothing clicks, normalised peak).
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Whether <see cref="Quiet"/> was called: tones and noise add nothing, and every buffer keeps its length.</summary>
    public static bool IsQuiet { get; private set; }

    /// <summary>
    /// For a process that never plays a sound (one that checks replays): every clip is made silent at its full length,
    /// without the work of synthesising it (a third of a replay check's start). Nothing in a match reads a sample, so
    /// it plays the same. One way, for the whole process: call it before the first sound is made.
    /// </summary>
    public static void Quiet() => IsQuiet = true;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    public static int Index(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Exponential sweep from f0 to f1 over duration seconds (then holding f1).</summary>
    public static float Sweep(float t, float f0, float f1, float duration) =>
        t >= duration ? f1 : f0 * MathF.Pow(f1 / f0, t / duration);

    /// <summary>Linear attack over attack seconds, then exponential decay with time constant tau.</summary>
    public static float Percussive(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    /// <summary>Adds a tone whose frequency follows freq(t), shaped by env(t), between start and start + length.</summary>
    public static void AddTone(float[] buffer, float start, float length, Func<float, float> freq, Func<float, float> env,
        Func<float, float>? wave = null, float gain = 1f)
    {
        if (IsQuiet) return;
        wave ??= MathF.Sin;
        int i0 = Math.Max(Index(start), 0), i1 = Math.Min(Index(start + length), buffer.Length);
        double phase = 0;
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / (float)SampleRate;
            buffer[i] += wave((float)phase) * env(t) * gain;
            phase += 2 * Math.PI * freq(t) / SampleRate;
            if (phase > 2 * Math.PI * 1024) phase -= 2 * Math.PI * 1024;
        }
    }

    /// <summary>A soft square: rounder than a square, brighter than a sine.</summary>
    public static float SoftSquare(float phase) => MathF.Tanh(2.2f * MathF.Sin(phase));

    /// <summary>A band-limited sawtooth of the first few harmonics (brass-like when filtered).</summary>
    public static float Saw(float phase)
    {
        float s = 0f;
        for (int k = 1; k <= 7; k++) s += MathF.Sin(phase * k) / k;
        return s * 0.55f;
    }

    /// <summary>
    /// Adds filtered noise: a state-variable low-pass whose cutoff follows cutoff(t), shaped by env(t).
    /// Set bandPass to take the band around the cutoff instead.
    /// </summary>
    public static void AddNoise(float[] buffer, float start, float length, uint seed, Func<float, float> cutoff, Func<float, float> env,
        float gain = 1f, bool bandPass = false, float resonance = 0.7f)
    {
        if (IsQuiet) return;
        var noise = new NoiseSource(seed);
        int i0 = Math.Max(Index(start), 0), i1 = Math.Min(Index(start + length), buffer.Length);
        float low = 0f, band = 0f;
        float damp = 1f / MathF.Max(resonance, 0.1f);
        for (int i = i0; i < i1; i++)
        {
            float t = (i - i0) / (float)SampleRate;
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff(t), SampleRate * 0.2f) / SampleRate);
            float input = noise.Next();
            low += f * band;
            float high = input - low - damp * band;
            band += f * high;
            buffer[i] += (bandPass ? band : low) * env(t) * gain;
        }
    }

    /// <summary>Gentle saturation that rounds off peaks.</summary>
    public static void SoftClip(float[] buffer, float drive)
    {
        float k = MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) / k;
    }

    /// <summary>
    /// Removes any DC offset, fades the first fadeIn and last fadeOut seconds with half-cosines, and scales
    /// the loudest sample to peak.
    /// </summary>
    public static float[] Finish(float[] buffer, float peak, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        // A one-pole high-pass at about 20 Hz takes out DC without touching what can be heard.
        float prevIn = 0f, prevOut = 0f;
        const float r = 0.997f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            prevOut = x - prevIn + r * prevOut;
            prevIn = x;
            buffer[i] = prevOut;
        }
        int fi = Math.Min(Index(fadeIn), buffer.Length), fo = Math.Min(Index(fadeOut), buffer.Length);
        for (int i = 0; i < fi; i++) buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fi);
        for (int i = 0; i < fo; i++) buffer[buffer.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fo);
        float max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-9f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        }
        return buffer;
    }
}
