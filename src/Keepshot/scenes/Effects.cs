/*
 * Builds the short-lived effect objects and registers their factories under string paths. Register
 * must run before a path is loaded; each factory then returns a new root object with its sprites,
 * emitters and sound already attached. Explosion serves three of the templates through its
 * parameters, while Blast and ConfettiBurst build their own. Explosions and confetti end through
 * WaitAndDestroy, but the blast leaves its sound and its end to BlastEffect because it is reused.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The effect templates: explosions, the bomb blast, bursts of sparks. Each removes itself when done.</summary>
public static class Effects
{
    /// <summary>
    /// These constants are the lookup paths, and a name may differ from its path: SmallExplosion
    /// holds "Effects/EnemyBurst". Load by constant, not by typed text.
    /// </summary>
    public const string DeathExplosion = ObjectNames.DeathExplosionPath;
    public const string SmallExplosion = "Effects/EnemyBurst";
    public const string BombBlast = "Effects/BombBlast";
    public const string BonusBurst = "Effects/BonusBurst";
    public const string Confetti = "Effects/Confetti";

    public static void Register(TemplateLibrary templates)
    {
        // The arguments sit inside the lambda, so the colour and the clip are read when the
        // template is built, not when it is registered.
        templates.Register(DeathExplosion, () => Explosion("DeathExplosion", 2.4f, 28, Palette.AccentGold, GameArt.Sounds.Explosion, 1f));
        templates.Register(SmallExplosion, () => Explosion("EnemyBurst", 1.4f, 14, Color.White, GameArt.Sounds.Explosion, 0.45f));
        templates.Register(BombBlast, Blast);
        templates.Register(BonusBurst, () => Explosion("BonusBurst", 1.8f, 22, Palette.AccentMagic, GameArt.Sounds.PowerUp, 0.8f));
        templates.Register(Confetti, ConfettiBurst);
    }

    /// <summary>
    /// Layers three parts by sorting order: dust at 59, flash at 60, sparks at 61. Speeds and
    /// particle sizes are multiples of size, so one number scales the whole effect.
    /// </summary>
    public static SceneObject Explosion(string name, float size, int sparks, Color tint, AudioClip sound, float volume)
    {
        var art = GameArt.Library;
        var root = new SceneObject(name);
        var flash = root.CreateChild("Flash");
        flash.AddComponent<SpriteRenderer>().Sprite = art.Flash;
        flash.GetComponent<SpriteRenderer>()!.Color = tint.WithAlpha(0.9f);
        flash.GetComponent<SpriteRenderer>()!.SortingOrder = 60;
        flash.GetComponent<SpriteRenderer>()!.Size = new Vector2(size, size);
        flash.AddComponent<Animator>().Controller = Animations.Pop;
        var burst = root.AddComponent<ParticleEmitter>();
        burst.Sprite = art.Spark;
        burst.BurstCount = sparks;
        // With size 2.4 the sparks fly at 3.6 to 10.8 and shrink from 0.384 to 0.072.
        burst.MinSpeed = size * 1.5f;
        burst.MaxSpeed = size * 4.5f;
        burst.StartSize = size * 0.16f;
        burst.EndSize = size * 0.03f;
        burst.Stretch = 0.08f;
        burst.StartColor = Color.Lerp(tint, Color.White, 0.5f);
        // Ends on the tint with zero alpha, so a spark fades out in its own colour instead of
        // shifting towards another.
        burst.EndColor = tint.WithAlpha(0);
        burst.SortingOrder = 61;
        var dust = root.CreateChild("Dust").AddComponent<ParticleEmitter>();
        dust.Sprite = art.Particle;
        // Integer division: 28 sparks give 14 puffs of dust, and a count of 1 would give none.
        dust.BurstCount = sparks / 2;
        dust.MinSpeed = size * 0.4f;
        dust.MaxSpeed = size * 1.4f;
        dust.StartSize = size * 0.45f;
        dust.EndSize = size * 0.2f;
        dust.MinLife = 0.4f;
        dust.MaxLife = 0.9f;
        dust.StartColor = tint.WithAlpha(0.6f);
        dust.EndColor = tint.WithAlpha(0);
        dust.SortingOrder = 59;
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = sound;
        audio.Volume = volume;
        root.AddComponent<PlaySoundOnStart>();
        // Must outlast the dust's longest life of 0.9, or the last puffs are cut off with the
        // root.
        root.AddComponent<WaitAndDestroy>().waitingTime = 1.2f;
        return root;
    }

    private static SceneObject Blast()
    {
        var art = GameArt.Library;
        var root = new SceneObject("BombBlast");
        var ring = root.CreateChild("Ring");
        var r = ring.AddComponent<SpriteRenderer>();
        // The plain shockwave is used only when both flags are off; either one alone selects
        // BlastRing. The flags are read when the object is built.
        r.Sprite = BlastRingLook.Thin || BlastRingLook.Sharp ? art.BlastRing(BlastRingLook.Thin, BlastRingLook.Sharp) : art.Shockwave;
        r.Color = Palette.AccentDanger.WithAlpha(0.85f);
        r.SortingOrder = 58;
        // The ring grows to the blast's reach: radius 4 world units.
        r.Size = new Vector2(BallScript.BlastRadius * 2f / 1.6f, BallScript.BlastRadius * 2f / 1.6f);
        // A blast radius of 4 gives the ring a size of 8 / 1.6 = 5, so it reaches the full 8 only
        // if Pop enlarges it 1.6 times. Change the divisor and the animation together.
        ring.AddComponent<Animator>().Controller = Animations.Pop;
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.BombBlast;
        audio.Volume = 0.6f;
        // Shown again and again from a pool: one component plays the sound and ends the show.
        root.AddComponent<BlastEffect>().lifetime = 0.6f;
        return root;
    }

    private static SceneObject ConfettiBurst()
    {
        var root = new SceneObject("Confetti");
        // Four colours of paper, each its own burst; under the revealed look (order 70), so the look stays clear.
        Color[] colours = { Palette.AccentGold, Palette.AccentMagic, Palette.AccentPrimary, Palette.AccentSuccess };
        // Colour 0 puts its emitter on the root and colours 1 to 3 go on children Confetti1 to
        // Confetti3, so four bursts of 16 make 64 pieces.
        for (int i = 0; i < colours.Length; i++)
            ConfettiColour(i == 0 ? root : root.CreateChild("Confetti" + i), colours[i]);
        var audio = root.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.UnlockReveal;
        root.AddComponent<PlaySoundOnStart>();
        // Leaves 0.4 after the longest paper life of 1.6, so no piece vanishes in flight.
        root.AddComponent<WaitAndDestroy>().waitingTime = 2f;
        return root;
    }

    private static void ConfettiColour(SceneObject o, Color colour)
    {
        var burst = o.AddComponent<ParticleEmitter>();
        burst.Sprite = GameArt.Library.Confetti;
        burst.BurstCount = 16;
        burst.MinSpeed = 3;
        burst.MaxSpeed = 9;
        burst.StartSize = 0.3f;
        burst.EndSize = 0.2f;
        burst.MinLife = 0.8f;
        burst.MaxLife = 1.6f;
        burst.Drag = 1.2f;
        burst.StartColor = colour;
        burst.EndColor = colour.WithAlpha(0);
        burst.SortingOrder = 66;
    }
}
