using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// The game's music, synthesised on first use like its sounds: loops cut into bars, each bar a clip of its
/// own with a short tail that rings into the next, so a player starting bar after bar makes a seamless loop.
/// Three tracks in A minor: a calm menu loop, a match loop in four layers that build up (pad and bass,
/// then drums, then an arpeggio, then a lead), and a slow game-over loop.
/// </summary>
public sealed class MusicLibrary
{
    /// <summary>Seconds of one bar: four beats at 100 beats a minute.</summary>
    public const float BarSeconds = 2.4f;

    /// <summary>How long a bar's clip rings on past the bar.</summary>
    public const float TailSeconds = 0.8f;

    public const int MatchLayers = 4;
    public const float Beat = BarSeconds / 4f;

    // A minor: Am, F, C, G (root, third, fifth; roots in the bass octave).
    private static readonly float[][] Chords =
    [
        [220f, 261.63f, 329.63f],
        [174.61f, 220f, 261.63f],
        [196f, 261.63f, 329.63f],
        [196f, 246.94f, 293.66f],
    ];
    private static readonly float[] Roots = [110f, 87.31f, 130.81f, 98f];

    // The game-over loop: Am, Dm, Am, E.
    private static readonly float[][] SadChords =
    [
        [220f, 261.63f, 329.63f],
        [220f, 293.66f, 349.23f],
        [220f, 261.63f, 329.63f],
        [207.65f, 246.94f, 329.63f],
    ];
    private static readonly float[] SadRoots = [110f, 73.42f, 110f, 82.41f];

    private AudioClip[]? _menu, _gameOver;
    private AudioClip[][]? _match;

    public AudioClip[] Menu => _menu ??= Bars("music-menu", 4, MakeMenuBar);

    public AudioClip[] GameOver => _gameOver ??= Bars("music-game-over", 4, MakeGameOverBar);

    /// <summary>The match loop by layer count: [0] pad and bass only, [3] every layer.</summary>
    public AudioClip[][] Match
    {
        get
        {
            if (_match != null) return _match;
            var layers = new AudioClip[MatchLayers][];
            for (int level = 0; level < MatchLayers; level++)
            {
                int l = level;
                layers[level] = Bars("music-match-" + level, 4, bar => MakeMatchBar(bar, l));
            }
            return _match = layers;
        }
    }

    /// <summary>Every music clip (generates all of them).</summary>
    public IEnumerable<AudioClip> All()
    {
        foreach (var c in Menu) yield return c;
        foreach (var layer in Match)
            foreach (var c in layer) yield return c;
        foreach (var c in GameOver) yield return c;
    }

    private static AudioClip[] Bars(string name, int count, Func<int, float[]> make)
    {
        var bars = new AudioClip[count];
        for (int i = 0; i < count; i++) bars[i] = new AudioClip(name + "-" + i, make(i), Synth.SampleRate);
        return bars;
    }

    private static float[] NewBar() => Synth.Buffer(BarSeconds + TailSeconds);

    private static float[] MakeMenuBar(int bar)
    {
        var b = NewBar();
        Pad(b, Chords[bar], 0.16f);
        Synth.AddTone(b, 0f, BarSeconds + 0.4f, _ => Roots[bar], t => Swell(t, 0.05f, BarSeconds, 0.3f), gain: 0.22f);
        // A slow bell figure over the chord: root, fifth, third, fifth, an octave up.
        int[] order = [0, 2, 1, 2];
        for (int i = 0; i < 4; i++)
            Pluck(b, i * Beat, Chords[bar][order[i]] * 2f, 0.5f, 0.07f);
        return Done(b);
    }

    private static float[] MakeMatchBar(int bar, int level)
    {
        var b = NewBar();
        Pad(b, Chords[bar], 0.12f);
        // Bass on every eighth note, a little accent on the beat.
        for (int i = 0; i < 8; i++)
        {
            float f = Roots[bar] * (i == 7 ? 1.5f : 1f);
            Synth.AddTone(b, i * Beat / 2f, Beat / 2f + 0.05f, _ => f, t => Synth.Percussive(t, 0.004f, 0.09f) * (i % 2 == 0 ? 1f : 0.7f), Synth.SoftSquare, 0.16f);
        }
        if (level >= 1)
        {
            for (int beat = 0; beat < 4; beat++)
            {
                Kick(b, beat * Beat, 0.5f);
                Hat(b, beat * Beat + Beat / 2f, 0.1f, 100u + (uint)(bar * 8 + beat));
            }
        }
        if (level >= 2)
        {
            // Sixteenth-note arpeggio up and down the chord, two octaves up.
            int[] steps = [0, 1, 2, 1];
            for (int i = 0; i < 16; i++)
                Pluck(b, i * Beat / 4f, Chords[bar][steps[i % 4]] * 2f * (i >= 8 ? 2f : 1f), 0.12f, 0.06f);
            Hat(b, BarSeconds - Beat / 4f, 0.07f, 200u + (uint)bar);
        }
        if (level >= 3)
        {
            // A lead answering on the off-beats, and a snare on two and four.
            float[] lead = [Chords[bar][2] * 2f, Chords[bar][1] * 2f, Chords[bar][0] * 4f];
            for (int i = 0; i < lead.Length; i++)
            {
                float f = lead[i];
                Synth.AddTone(b, (i * 2 + 1) * Beat / 2f, Beat * 0.9f, t => f * (1f + 0.004f * MathF.Sin(t * 34f)),
                    t => MathF.Min(t / 0.02f, 1f) * MathF.Exp(-t / 0.25f), Synth.Saw, 0.06f);
            }
            Snare(b, Beat, 0.22f, 300u + (uint)bar);
            Snare(b, 3 * Beat, 0.22f, 310u + (uint)bar);
        }
        return Done(b);
    }

    private static float[] MakeGameOverBar(int bar)
    {
        var b = NewBar();
        Pad(b, SadChords[bar], 0.14f);
        Synth.AddTone(b, 0f, BarSeconds + 0.5f, _ => SadRoots[bar], t => Swell(t, 0.1f, BarSeconds, 0.4f), gain: 0.2f);
        Pluck(b, 0f, SadChords[bar][2] * 2f, 0.9f, 0.06f);
        Pluck(b, 2f * Beat, SadChords[bar][1] * 2f, 0.9f, 0.05f);
        return Done(b);
    }

    /// <summary>A soft, slightly detuned chord that swells in and holds through the bar, then rings out.</summary>
    private static void Pad(float[] b, float[] chord, float gain)
    {
        foreach (var f in chord)
        {
            Synth.AddTone(b, 0f, BarSeconds + TailSeconds, _ => f * 1.003f, t => Swell(t, 0.25f, BarSeconds, 0.35f), gain: gain);
            Synth.AddTone(b, 0f, BarSeconds + TailSeconds, _ => f * 0.997f, t => Swell(t, 0.25f, BarSeconds, 0.35f), gain: gain);
        }
    }

    /// <summary>Fades in over attack seconds, holds until hold, then dies away with time constant release.</summary>
    private static float Swell(float t, float attack, float hold, float release) =>
        MathF.Min(t / attack, 1f) * (t < hold ? 1f : MathF.Exp(-(t - hold) / release));

    private static void Pluck(float[] b, float start, float f, float tau, float gain)
    {
        Synth.AddTone(b, start, tau * 5f, _ => f, t => Synth.Percussive(t, 0.002f, tau), gain: gain);
        Synth.AddTone(b, start, tau * 3f, _ => f * 2f, t => Synth.Percussive(t, 0.001f, tau * 0.4f), gain: gain * 0.3f);
    }

    private static void Kick(float[] b, float start, float gain) =>
        Synth.AddTone(b, start, 0.3f, t => Synth.Sweep(t, 140f, 45f, 0.08f), t => Synth.Percussive(t, 0.002f, 0.08f), gain: gain);

    private static void Hat(float[] b, float start, float gain, uint seed) =>
        Synth.AddNoise(b, start, 0.06f, seed, _ => 5200f, t => Synth.Percussive(t, 0.0005f, 0.015f), gain, bandPass: true); // the filter turns unstable near 8 kHz

    private static void Snare(float[] b, float start, float gain, uint seed)
    {
        Synth.AddNoise(b, start, 0.2f, seed, _ => 2500f, t => Synth.Percussive(t, 0.001f, 0.05f), gain, bandPass: true);
        Synth.AddTone(b, start, 0.12f, t => Synth.Sweep(t, 260f, 180f, 0.05f), t => Synth.Percussive(t, 0.001f, 0.03f), gain: gain * 0.6f);
    }

    /// <summary>No clicks at either end, a fixed level for every bar (so layers add up), and no sample past full scale.</summary>
    private static float[] Done(float[] b)
    {
        int fi = Synth.Index(0.004f), fo = Synth.Index(0.05f);
        for (int i = 0; i < fi; i++) b[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) b[b.Length - 1 - i] *= i / (float)fo;
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * 1.1f) * 0.55f; // room under full scale for the effects on top
        return b;
    }
}
