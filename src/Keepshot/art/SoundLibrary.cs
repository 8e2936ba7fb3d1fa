/*
 * Builds the effect clips in code: the first read of a property runs its Make method and stores
 * the clip in a field, which later reads return. A Make method takes an empty buffer, mixes tones
 * and noise into it layer by layer, squashes the sum with SoftClip in the loudest cases, and ends
 * with Synth.Finish, which sets the level and the edge fades. Bell and Brass are note recipes
 * shared by several sounds. The t given to a pitch or envelope function counts from that note's
 * own start, not from the start of the clip.
 */
using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// The game's sound effects, synthesised on first use and kept: 44.1 kHz mono, seeded (the same every run),
/// faded in and out so they never click, each normalised to a loudness that suits how often it plays.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>
    /// These lengths size the buffers and set how long the main layers run. Decay times and most
    /// note starts are separate numbers in the Make methods, so a longer constant adds room at the
    /// end without slowing the sound down.
    /// </summary>
    public const float EnemyHitSeconds = 0.14f;
    public const float ExplosionSeconds = 0.55f;
    public const float CannonShotSeconds = 0.07f;
    public const float BombBlastSeconds = 1.1f;
    public const float CoinPickupSeconds = 0.42f;
    public const float PowerUpSeconds = 0.55f;
    public const float UpgradeFanfareSeconds = 1.2f;
    public const float ButtonClickSeconds = 0.05f;
    public const float BoxHitSeconds = 0.2f;
    public const float UnlockRevealSeconds = 1.3f;
    public const float GameOverSeconds = 1.8f;
    public const float CountdownTickSeconds = 0.1f;
    public const float CatchHitSeconds = 1.1f;
    public const float MergeSeconds = 0.38f;
    public const float NewBestSeconds = 1.6f;
    public const float FreezeSeconds = 0.9f;
    public const float HalveSeconds = 0.5f;

    /// <summary>
    /// Null means not made yet. A new sound needs a field here, a property that fills it and a line
    /// in All, or preloading will miss it.
    /// </summary>
    private AudioClip? _enemyHit, _explosion, _cannonShot, _bombBlast, _coin, _powerUp, _fanfare, _click, _boxHit, _unlock, _gameOver, _tick, _catchHit, _merge, _newBest, _freeze, _halve;

    /// <summary>A short round blip at a middle pitch; the game plays it from 0.2× to 2× pitch.</summary>
    public AudioClip EnemyHit => _enemyHit ??= Clip("enemy-hit", MakeEnemyHit());

    /// <summary>An enemy bursting: a filtered noise burst over a low thump.</summary>
    public AudioClip Explosion => _explosion ??= Clip("explosion", MakeExplosion());

    /// <summary>A soft, quiet pop; made to be played many times a second.</summary>
    public AudioClip CannonShot => _cannonShot ??= Clip("cannon-shot", MakeCannonShot());

    public AudioClip BombBlast => _bombBlast ??= Clip("bomb-blast", MakeBombBlast());

    /// <summary>A two-tone chime.</summary>
    public AudioClip CoinPickup => _coin ??= Clip("coin-pickup", MakeCoin());

    /// <summary>A rising arpeggio.</summary>
    public AudioClip PowerUp => _powerUp ??= Clip("power-up", MakePowerUp());

    public AudioClip UpgradeFanfare => _fanfare ??= Clip("upgrade-fanfare", MakeFanfare());

    public AudioClip ButtonClick => _click ??= Clip("button-click", MakeClick());

    /// <summary>A woody knock.</summary>
    public AudioClip BoxHit => _boxHit ??= Clip("box-hit", MakeBoxHit());

    /// <summary>A rising sparkle over a soft shimmering chord.</summary>
    public AudioClip UnlockReveal => _unlock ??= Clip("unlock-reveal", MakeUnlock());

    /// <summary>Four descending tones, the last one long and wavering.</summary>
    public AudioClip GameOver => _gameOver ??= Clip("game-over", MakeGameOver());

    public AudioClip CountdownTick => _tick ??= Clip("countdown-tick", MakeTick());

    /// <summary>An enemy reaching a cannon: a deep, heavy hit that booms away under a dull crunch.</summary>
    public AudioClip CatchHit => _catchHit ??= Clip("catch-hit", MakeCatchHit());

    /// <summary>Two enemies becoming one: a round, rubbery bloop that swells and rises.</summary>
    public AudioClip Merge => _merge ??= Clip("merge", MakeMerge());

    /// <summary>A new best score: a bright rising run that lands on a held major chord.</summary>
    public AudioClip NewBest => _newBest ??= Clip("new-best", MakeNewBest());

    /// <summary>Enemies stopped: a glassy chord falling slowly, with a cold hiss.</summary>
    public AudioClip Freeze => _freeze ??= Clip("freeze", MakeFreeze());

    /// <summary>Every enemy halved: a zap that splits into two falling tones.</summary>
    public AudioClip Halve => _halve ??= Clip("halve", MakeHalve());

    /// <summary>Every sound (generates all of them; for preloading and tools).</summary>
    public IEnumerable<AudioClip> All()
    {
        // The iterator makes a clip only when the caller reaches it, so calling All without
        // enumerating generates nothing, and stopping early leaves the rest for first use.
        yield return EnemyHit;
        yield return Explosion;
        yield return CannonShot;
        yield return BombBlast;
        yield return CoinPickup;
        yield return PowerUp;
        yield return UpgradeFanfare;
        yield return ButtonClick;
        yield return BoxHit;
        yield return UnlockReveal;
        yield return GameOver;
        yield return CountdownTick;
        yield return CatchHit;
        yield return Merge;
        yield return NewBest;
        yield return Freeze;
        yield return Halve;
    }

    /// <summary>
    /// The rate must be the one Synth rendered at; any other would change both pitch and length on
    /// playback.
    /// </summary>
    private static AudioClip Clip(string name, float[] samples) => new(name, samples, Synth.SampleRate);

    private static float[] MakeEnemyHit()
    {
        // Mostly sine with a soft second harmonic: clean when slowed to 0.2×, not shrill at 2×.
        var b = Synth.Buffer(EnemyHitSeconds);
        // At 0.2× pitch the 0.14 s clip lasts 0.7 s and this sweep starts at 164 Hz; at 2× it
        // lasts 0.07 s and starts at 1640 Hz.
        Synth.AddTone(b, 0f, EnemyHitSeconds, t => Synth.Sweep(t, 820f, 460f, 0.07f), t => Synth.Percussive(t, 0.002f, 0.035f));
        // Doubling the same sweep keeps this layer exactly an octave above the first all the way
        // down. Its shorter decay leaves the tail a plain sine.
        Synth.AddTone(b, 0f, EnemyHitSeconds, t => 2f * Synth.Sweep(t, 820f, 460f, 0.07f), t => Synth.Percussive(t, 0.001f, 0.015f), gain: 0.25f);
        Synth.AddNoise(b, 0f, 0.012f, 11, _ => 2600f, t => Synth.Percussive(t, 0.0005f, 0.003f), 0.6f, bandPass: true);
        return Synth.Finish(b, 0.9f, 0.001f, 0.01f);
    }

    private static float[] MakeExplosion()
    {
        var b = Synth.Buffer(ExplosionSeconds);
        Synth.AddNoise(b, 0f, ExplosionSeconds, 21, t => Synth.Sweep(t, 5000f, 260f, 0.4f), t => Synth.Percussive(t, 0.003f, 0.13f), 1.2f);
        Synth.AddTone(b, 0f, ExplosionSeconds, t => Synth.Sweep(t, 120f, 38f, 0.3f), t => Synth.Percussive(t, 0.004f, 0.12f), gain: 0.9f);
        // The layers' gains add up to more than 1, and SoftClip rounds off the peaks. It has to
        // run before Finish, since squashing afterwards would change the level and the fades that
        // Finish has set.
        Synth.SoftClip(b, 1.6f);
        return Synth.Finish(b, 0.95f, 0.002f, 0.04f);
    }

    private static float[] MakeCannonShot()
    {
        var b = Synth.Buffer(CannonShotSeconds);
        Synth.AddTone(b, 0f, CannonShotSeconds, t => Synth.Sweep(t, 430f, 150f, 0.045f), t => Synth.Percussive(t, 0.0015f, 0.014f));
        Synth.AddNoise(b, 0f, 0.03f, 31, _ => 1800f, t => Synth.Percussive(t, 0.001f, 0.006f), 0.8f);
        // 0.4 is the lowest level given to Finish in this class, because these shots pile up; the
        // bomb blast has the highest, 0.97.
        return Synth.Finish(b, 0.4f, 0.001f, 0.012f);
    }

    private static float[] MakeBombBlast()
    {
        var b = Synth.Buffer(BombBlastSeconds);
        // The filter sweep opens at 7000 Hz. MusicLibrary notes that the filter turns unstable
        // near 8 kHz, so there is little room to start it brighter.
        Synth.AddNoise(b, 0f, BombBlastSeconds, 41, t => Synth.Sweep(t, 7000f, 180f, 0.8f), t => Synth.Percussive(t, 0.003f, 0.28f), 1.3f);
        Synth.AddTone(b, 0f, BombBlastSeconds, t => Synth.Sweep(t, 90f, 28f, 0.5f), t => Synth.Percussive(t, 0.005f, 0.25f), gain: 1.1f);
        // Crackle: sparse bright ticks, thinning out as the blast dies away.
        var rnd = new NoiseSource(43);
        for (int k = 0; k < 40; k++)
        {
            // The power crowds the ticks towards the start: a draw of 0.5 gives 0.287, so half of
            // them are expected before about 0.22 s. The latest possible start is 0.72 s, well
            // inside the clip.
            float at = 0.02f + MathF.Pow(rnd.Next01(), 1.8f) * 0.7f;
            // Later ticks are quieter too: about 0.33 at 0.02 s, down to 0.03 at 0.72 s.
            float gain = 0.35f * MathF.Exp(-at / 0.3f);
            // Each tick has its own seed, 100 to 139; with a shared seed they would all be the
            // same burst of noise.
            Synth.AddNoise(b, at, 0.012f, 100u + (uint)k, _ => 3500f, t => Synth.Percussive(t, 0.0005f, 0.003f), gain, bandPass: true);
        }
        Synth.SoftClip(b, 1.8f);
        return Synth.Finish(b, 0.97f, 0.002f, 0.08f);
    }

    private static float[] MakeCoin()
    {
        var b = Synth.Buffer(CoinPickupSeconds);
        // This note lasts until 0.09 s and the next starts at 0.075 s, so the two overlap by 15 ms
        // and leave no gap.
        Bell(b, 0f, 0.09f, 987.8f, 0.05f, 0.8f);   // B5
        Bell(b, 0.075f, CoinPickupSeconds - 0.075f, 1318.5f, 0.11f, 1f); // E6
        return Synth.Finish(b, 0.8f, 0.001f, 0.02f);
    }

    private static float[] MakePowerUp()
    {
        var b = Synth.Buffer(PowerUpSeconds);
        float[] notes = [523.3f, 659.3f, 784f, 1046.5f, 1318.5f];
        for (int i = 0; i < notes.Length; i++)
        {
            // The notes start 75 ms apart, the last at 0.3 s, and all run to the end of the clip.
            // Both f and tau are declared inside the loop, so each note's functions capture their
            // own values.
            float start = i * 0.075f, f = notes[i];
            float len = PowerUpSeconds - start;
            // The last note decays more slowly so that the run lands on it instead of stopping
            // short.
            float tau = i == notes.Length - 1 ? 0.12f : 0.05f;
            // The sine term bends the pitch by 0.4% either way about six times a second (38 / 2π).
            Synth.AddTone(b, start, len, t => f * (1f + 0.004f * MathF.Sin(t * 38f)), t => Synth.Percussive(t, 0.004f, tau), Synth.SoftSquare, 0.5f);
            Synth.AddTone(b, start, len, t => f * 2f, t => Synth.Percussive(t, 0.002f, tau * 0.6f), gain: 0.15f);
        }
        return Synth.Finish(b, 0.75f, 0.002f, 0.03f);
    }

    private static float[] MakeFanfare()
    {
        var b = Synth.Buffer(UpgradeFanfareSeconds);
        float[] lead = [392f, 523.3f, 659.3f];
        for (int i = 0; i < lead.Length; i++)
        {
            float f = lead[i];
            // Each lead note lasts 20 ms longer than the step to the next, and the third ends at
            // 0.32 s, just after the chord enters at 0.3 s.
            Brass(b, i * 0.1f, 0.12f, f, 0.6f);
        }
        float[] chord = [523.3f, 659.3f, 784f, 1046.5f];
        foreach (var f in chord) Brass(b, 0.3f, UpgradeFanfareSeconds - 0.3f, f, 0.4f, hold: true);
        return Synth.Finish(b, 0.85f, 0.003f, 0.06f);
    }

    private static float[] MakeClick()
    {
        var b = Synth.Buffer(ButtonClickSeconds);
        Synth.AddTone(b, 0f, ButtonClickSeconds, t => Synth.Sweep(t, 2100f, 1500f, 0.02f), t => Synth.Percussive(t, 0.001f, 0.006f));
        Synth.AddNoise(b, 0f, 0.01f, 51, _ => 4000f, t => Synth.Percussive(t, 0.0008f, 0.0015f), 0.5f, bandPass: true);
        return Synth.Finish(b, 0.5f, 0.0015f, 0.008f);
    }

    private static float[] MakeBoxHit()
    {
        // A few inharmonic wood modes, each dying quickly, over a dull thud of noise.
        var b = Synth.Buffer(BoxHitSeconds);
        (float F, float Tau, float Gain)[] modes = [(185f, 0.06f, 1f), (420f, 0.035f, 0.7f), (710f, 0.022f, 0.45f), (1150f, 0.012f, 0.3f)];
        // The pitch starts 5% sharp and settles within a few hundredths of a second, like a struck
        // block: the lowest mode falls from about 194 to 185 Hz. Higher modes get shorter decays,
        // so the knock darkens as it fades.
        foreach (var (f, tau, gain) in modes)
            Synth.AddTone(b, 0f, BoxHitSeconds, t => f * (1f + 0.05f * MathF.Exp(-t / 0.01f)), t => Synth.Percussive(t, 0.001f, tau), gain: gain);
        Synth.AddNoise(b, 0f, 0.03f, 61, _ => 900f, t => Synth.Percussive(t, 0.0005f, 0.006f), 1.5f);
        return Synth.Finish(b, 0.85f, 0.001f, 0.02f);
    }

    private static float[] MakeUnlock()
    {
        var b = Synth.Buffer(UnlockRevealSeconds);
        // Shimmering chord that swells and fades.
        float[] chord = [1046.5f, 1318.5f, 1568f];
        // The envelope rises in a straight line for 0.25 s, then decays to 37% by 0.6 s. The last
        // factor swings between 0.5 and 1 about six times a second, which makes the shimmer.
        foreach (var f in chord)
            Synth.AddTone(b, 0f, UnlockRevealSeconds, t => f, t => MathF.Min(t / 0.25f, 1f) * MathF.Exp(-MathF.Max(t - 0.25f, 0f) / 0.35f) * (0.75f + 0.25f * MathF.Sin(t * 40f)), gain: 0.18f);
        // Sparkles climbing a pentatonic scale.
        float[] scale = [1568f, 1760f, 2093f, 2349.3f, 2637f, 3136f, 3520f, 4186f];
        var rnd = new NoiseSource(71);
        // Each sparkle draws three numbers in a fixed order: time, note, gain. Adding, removing or
        // reordering a draw changes all the sparkles after it.
        for (int k = 0; k < 22; k++)
        {
            // The jitter of up to 0.03 s is less than the 0.04 s step, so sparkles stay in order.
            float at = k * 0.04f + rnd.Next01() * 0.03f;
            // The base climbs with k and the draw adds up to two steps: k = 11 gives 4 plus 0..2.
            // From k = 17 the sum can reach 8, past the last index, so Min holds it at 7.
            int note = Math.Min(scale.Length - 1, (int)(k / 22f * scale.Length + rnd.Next01() * 2f));
            Bell(b, at, UnlockRevealSeconds - at, scale[note], 0.09f, 0.35f + 0.2f * rnd.Next01());
        }
        return Synth.Finish(b, 0.8f, 0.003f, 0.1f);
    }

    private static float[] MakeGameOver()
    {
        var b = Synth.Buffer(GameOverSeconds);
        float[] notes = [392f, 370f, 349.2f, 329.6f];
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.32f, f = notes[i];
            bool last = i == notes.Length - 1;
            // The first three notes run 20 ms into the next one; the last takes the remaining 0.84
            // s.
            float len = last ? GameOverSeconds - start : 0.34f;
            // Only the last note moves: it sinks 3% over 0.8 s, from 329.6 to about 320 Hz, while
            // a 1.2% waver fades in over 0.2 s. The others are brought smoothly to zero at 0.34 s,
            // exactly where they end, so they don't click in mid-clip.
            Synth.AddTone(b, start, len,
                t => f * (last ? 1f - 0.03f * MathF.Min(t / 0.8f, 1f) + 0.012f * MathF.Sin(t * 34f) * MathF.Min(t / 0.2f, 1f) : 1f),
                t => MathF.Min(t / 0.015f, 1f) * (last ? MathF.Exp(-t / 0.45f) : MathF.Exp(-t / 0.16f) * (1f - Canvas.SmoothStep(0.26f, 0.34f, t))),
                Synth.SoftSquare, 0.5f);
            // This layer sits an octave below and repeats the fade-out, but holds its pitch steady
            // under the last note's waver.
            Synth.AddTone(b, start, len, t => f * 0.5f,
                t => MathF.Min(t / 0.02f, 1f) * (last ? MathF.Exp(-t / 0.5f) : MathF.Exp(-t / 0.16f) * (1f - Canvas.SmoothStep(0.26f, 0.34f, t))),
                gain: 0.3f);
        }
        return Synth.Finish(b, 0.8f, 0.003f, 0.08f);
    }

    private static float[] MakeTick()
    {
        var b = Synth.Buffer(CountdownTickSeconds);
        Synth.AddTone(b, 0f, CountdownTickSeconds, _ => 1000f, t => Synth.Percussive(t, 0.001f, 0.025f));
        Synth.AddTone(b, 0f, CountdownTickSeconds, _ => 2000f, t => Synth.Percussive(t, 0.001f, 0.01f), gain: 0.3f);
        return Synth.Finish(b, 0.6f, 0.001f, 0.015f);
    }

    private static float[] MakeCatchHit()
    {
        var b = Synth.Buffer(CatchHitSeconds);
        // A body blow: a sub thump falling from 95 to 32 Hz, its octave for weight on small speakers,
        // a short crunch of low noise on top and a long dark rumble underneath.
        Synth.AddTone(b, 0f, CatchHitSeconds, t => Synth.Sweep(t, 95f, 32f, 0.5f), t => Synth.Percussive(t, 0.003f, 0.32f), gain: 1.1f);
        // The soft square adds overtones that small speakers can still play when the thump itself
        // is too low for them.
        Synth.AddTone(b, 0f, CatchHitSeconds, t => Synth.Sweep(t, 190f, 70f, 0.35f), t => Synth.Percussive(t, 0.002f, 0.12f), Synth.SoftSquare, 0.35f);
        Synth.AddNoise(b, 0f, 0.25f, 81, t => Synth.Sweep(t, 1800f, 300f, 0.2f), t => Synth.Percussive(t, 0.001f, 0.05f), 1.1f);
        // This noise rises more slowly and decays over a longer time than the crunch, so it is
        // what remains once the crunch stops at 0.25 s.
        Synth.AddNoise(b, 0f, CatchHitSeconds, 83, _ => 140f, t => Synth.Percussive(t, 0.02f, 0.4f), 1.4f);
        Synth.SoftClip(b, 1.5f);
        return Synth.Finish(b, 0.95f, 0.002f, 0.12f);
    }

    private static float[] MakeMerge()
    {
        var b = Synth.Buffer(MergeSeconds);
        // The 6% wobble, about 14 times a second, gives the rubbery sound; the sweep rises because
        // its first frequency is the lower one.
        Synth.AddTone(b, 0f, MergeSeconds, t => Synth.Sweep(t, 150f, 330f, 0.2f) * (1f + 0.06f * MathF.Sin(t * 90f)),
            t => MathF.Min(t / 0.03f, 1f) * MathF.Exp(-t / 0.12f), Synth.SoftSquare, 0.7f);
        Synth.AddTone(b, 0.02f, MergeSeconds - 0.02f, t => Synth.Sweep(t, 300f, 660f, 0.2f), t => Synth.Percussive(t, 0.02f, 0.08f), gain: 0.3f);
        return Synth.Finish(b, 0.7f, 0.002f, 0.03f);
    }

    private static float[] MakeNewBest()
    {
        var b = Synth.Buffer(NewBestSeconds);
        float[] run = [523.3f, 659.3f, 784f, 1046.5f, 1318.5f, 1568f];
        // The bells start 70 ms apart, the last at 0.35 s, and keep ringing under the chord that
        // enters at 0.45 s.
        for (int i = 0; i < run.Length; i++) Bell(b, i * 0.07f, NewBestSeconds - i * 0.07f, run[i], 0.08f, 0.55f);
        float[] chord = [523.3f, 659.3f, 784f, 1046.5f];
        foreach (var f in chord) Brass(b, 0.45f, NewBestSeconds - 0.45f, f, 0.32f, hold: true);
        Bell(b, 0.45f, NewBestSeconds - 0.45f, 2093f, 0.25f, 0.35f);
        return Synth.Finish(b, 0.85f, 0.003f, 0.1f);
    }

    private static float[] MakeFreeze()
    {
        var b = Synth.Buffer(FreezeSeconds);
        float[] chord = [1318.5f, 1760f, 2217.5f];
        // All three notes fall by the same 25% over the clip, so the chord keeps its intervals as
        // it sinks; the lowest goes from 1318.5 to about 989 Hz.
        foreach (var f in chord)
            Synth.AddTone(b, 0f, FreezeSeconds, t => f * (1f - 0.25f * MathF.Min(t / FreezeSeconds, 1f)), t => Synth.Percussive(t, 0.004f, 0.28f), gain: 0.3f);
        Synth.AddNoise(b, 0f, FreezeSeconds, 91, _ => 6000f, t => MathF.Min(t / 0.05f, 1f) * MathF.Exp(-t / 0.3f), 0.4f, bandPass: true);
        return Synth.Finish(b, 0.7f, 0.003f, 0.08f);
    }

    private static float[] MakeHalve()
    {
        var b = Synth.Buffer(HalveSeconds);
        Synth.AddNoise(b, 0f, 0.08f, 95, t => Synth.Sweep(t, 4000f, 900f, 0.08f), t => Synth.Percussive(t, 0.001f, 0.025f), 0.8f);
        // Both tones start at 0.03 s, while the 0.08 s zap is still sounding, so they seem to come
        // out of it. They begin at a ratio of 4:3 (880 and 660 Hz) and head for 3:2 (330 and 220
        // Hz), drifting apart as they fall.
        Synth.AddTone(b, 0.03f, HalveSeconds - 0.03f, t => Synth.Sweep(t, 880f, 330f, 0.3f), t => Synth.Percussive(t, 0.003f, 0.1f), Synth.SoftSquare, 0.4f);
        Synth.AddTone(b, 0.03f, HalveSeconds - 0.03f, t => Synth.Sweep(t, 660f, 220f, 0.3f), t => Synth.Percussive(t, 0.003f, 0.1f), Synth.SoftSquare, 0.4f);
        return Synth.Finish(b, 0.75f, 0.002f, 0.04f);
    }

    /// <summary>A bell-like ping: a sine with a quieter, faster-dying inharmonic partial.</summary>
    private static void Bell(float[] b, float start, float length, float f, float tau, float gain)
    {
        // The decay used here is twice tau, and the partial below gets half of tau, so it dies
        // four times as fast: tau 0.09 gives 0.18 and 0.045.
        Synth.AddTone(b, start, length, _ => f, t => Synth.Percussive(t, 0.001f, tau * 2f), gain: gain);
        // The highest note used, 4186 Hz, puts this partial near 11.6 kHz. Notes above about 7.9
        // kHz would push it past half the sample rate and make it alias.
        Synth.AddTone(b, start, length, _ => f * 2.76f, t => Synth.Percussive(t, 0.001f, tau * 0.5f), gain: gain * 0.25f);
    }

    /// <summary>A brass-like note: a soft sawtooth with a quick swell; held notes sustain and then fade.</summary>
    private static void Brass(float[] b, float start, float length, float f, float gain, bool hold = false)
    {
        // A short note stays at full level until 60% of its length, then eases to zero at its end:
        // a 0.12 s note starts fading at 0.072 s. A held note only decays, with 13.5% left after
        // 0.9 s, so it has to run to the end of the clip, where Finish fades it out.
        Synth.AddTone(b, start, length, t => f * (1f + 0.003f * MathF.Sin(t * 32f)),
            t => MathF.Min(t / 0.02f, 1f) * (hold ? MathF.Exp(-t / 0.45f) : 1f - Canvas.SmoothStep(length * 0.6f, length, t)),
            Synth.Saw, gain);
    }
}
