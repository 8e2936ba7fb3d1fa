/*
 * Registers factories that build the shootable bonus objects and the effects they leave when
 * destroyed. Register stores them under paths in a TemplateLibrary; when a special's factory runs,
 * Special loads its death effect from the same library, so the paths used in both places have to
 * agree. Special and Burst both take their colour from Look, which keeps a burst matched to its
 * disc. The kind is passed on to the game as a flag on BonusObjectHealth.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The bonus objects: one template per kind, each with its own picture and colour, a health number, a hit sound and a burst.</summary>
public static class SpecialTemplates
{
    public const string ExplosionEffect = "Effects/SpecialExplosion";

    /// <summary>Drift speed toward the field, world units per second.</summary>
    public const float DriftSpeed = 0.55f;

    public static void Register(TemplateLibrary templates)
    {
        // Registered under a path of its own, since the explosion special leaves this effect
        // instead of a burst.
        templates.Register(ExplosionEffect, () => AreaExplosion(templates));
        foreach (var kind in Enum.GetValues<SpecialKind>())
        {
            // The lambda captures the library because building a special loads another template
            // from it; that path must be registered by the time this factory runs.
            templates.Register(SpecialPaths.Of(kind), () => Special(kind, templates));
            // The explosion kind is skipped here and must stay matched with the choice of
            // deathParticles in Special, or a special would ask for a path that was not
            // registered.
            if (kind != SpecialKind.Explosion) templates.Register(BurstPath(kind), () => Burst(kind));
        }
    }

    /// <summary>The burst a shot-down special leaves, with the pickup sound of its kind.</summary>
    public static string BurstPath(SpecialKind kind) => Effects.BonusBurst + "/" + kind;

    /// <summary>
    /// Builds the effect for one kind. A kind without an arm of its own falls to the last one and
    /// makes no sound, as its volume is 0.
    /// </summary>
    private static SceneObject Burst(SpecialKind kind)
    {
        var sounds = GameArt.Sounds;
        // Each kind is told apart by ear: its own sound, or the power-up run at a pitch of its own.
        // Coins sound their chime where they are counted (the coin label), so their burst is silent.
        var (clip, volume, pitch) = kind switch
        {
            SpecialKind.FortressUpgrade => (sounds.UpgradeFanfare, 0.8f, 1f),
            SpecialKind.StopTime => (sounds.Freeze, 0.8f, 1f),
            SpecialKind.HalfLife => (sounds.Halve, 0.8f, 1f),
            SpecialKind.QuickShot => (sounds.PowerUp, 0.8f, 1.12f),
            SpecialKind.TripleShot => (sounds.PowerUp, 0.8f, 1f),
            SpecialKind.BonusCannons => (sounds.PowerUp, 0.8f, 0.84f),
            SpecialKind.Bomb => (sounds.PowerUp, 0.8f, 0.75f),
            _ => (sounds.CoinPickup, 0f, 1f),
        };
        var burst = Effects.Explosion("BonusBurst", 1.8f, 22, Look(kind).Color, clip, volume);
        // The pitch is set afterwards on the effect's own AudioSource. It is what separates the
        // four kinds sharing the power-up clip, from 0.75 for the bomb to 1.12 for the quick shot.
        burst.GetComponent<AudioSource>()!.Pitch = pitch;
        return burst;
    }

    /// <summary>
    /// Gives picture, colour and starting health together. The explosion kind has no arm and takes
    /// the last one: a star, 6 health and the same seat colour that AreaExplosion uses. A newly
    /// added kind would get that look too until it has its own arm.
    /// </summary>
    private static (IconKind Icon, Color Color, int Health) Look(SpecialKind kind) => kind switch
    {
        SpecialKind.FortressUpgrade => (IconKind.Upgrade, Palette.AccentSuccess, 4),
        SpecialKind.QuickShot => (IconKind.QuickShot, Palette.AccentGold, 5),
        SpecialKind.StopTime => (IconKind.StopTime, Palette.AccentPrimary, 5),
        SpecialKind.TripleShot => (IconKind.TripleShot, Palette.Seat(5), 5),
        SpecialKind.BonusCannons => (IconKind.Cannon, Palette.Seat(0), 6),
        SpecialKind.Bomb => (IconKind.Bomb, Palette.AccentDanger, 5),
        SpecialKind.HalfLife => (IconKind.HalfLife, Palette.AccentMagic, 5),
        SpecialKind.Coin => (IconKind.Coin, Palette.AccentGold, 3),
        _ => (IconKind.Star, Palette.Seat(4), 6),
    };

    private static SceneObject Special(SpecialKind kind, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var (icon, color, health) = Look(kind);
        var root = new SceneObject("Special" + kind);
        root.Layer = Layers.Special;
        // Kinematic, so the movement components added below carry it along rather than forces.
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // Slightly smaller than the disc, whose radius is 1.5 / 2 = 0.75.
        root.AddComponent<CircleCollider2D>().Radius = 0.7f;

        // The pictures sit under a child of their own, apart from the root with its body and
        // collider. HitSquash is given this child's name further down, so the two strings must
        // stay the same.
        var visual = root.CreateChild("Visual");
        var disc = visual.CreateChild("Disc").AddComponent<SpriteRenderer>();
        disc.Sprite = art.RoundButton;
        disc.Color = color;
        disc.Size = new Vector2(1.5f, 1.5f);
        // Orders 14, 15 and 16 stack disc, icon and health number, so the icon isn't hidden behind
        // the disc.
        disc.SortingOrder = 14;
        var pic = visual.CreateChild("Icon").AddComponent<SpriteRenderer>();
        pic.Sprite = art.Icon(icon);
        pic.Size = new Vector2(0.9f, 0.9f);
        pic.SortingOrder = 15;
        var labelObj = visual.CreateChild("Health");
        labelObj.Transform.LocalPosition = new Vector3(0, -1.05f, 0);
        var label = labelObj.AddComponent<TextLabel>();
        label.FontSize = 0.5f;
        label.Color = Palette.TextPrimary;
        label.SortingOrder = 16;

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.BoxHit;
        audio.Volume = 0.5f;
        root.AddComponent<Animator>().Controller = MatchTemplates.HitSquash("Visual");
        root.AddComponent<BonusHitFlag>();

        var bonus = root.AddComponent<BonusObjectHealth>();
        bonus.health = health;
        bonus.halfLifeDamageMask = Layers.EnemyBodies;
        // Mirrors Register: the explosion kind has no burst path, so it has to load the area
        // effect.
        bonus.deathParticles = templates.Load(kind == SpecialKind.Explosion ? ExplosionEffect : BurstPath(kind));
        // One flag is raised per kind. A new kind needs a case here as well as its look and burst,
        // or it would be built with none of these flags set.
        switch (kind)
        {
            case SpecialKind.FortressUpgrade: bonus.isFortressUpgrade = true; break;
            case SpecialKind.QuickShot: bonus.isQuickshot = true; break;
            case SpecialKind.StopTime: bonus.isStopTime = true; break;
            case SpecialKind.TripleShot: bonus.isTripleShot = true; break;
            case SpecialKind.BonusCannons: bonus.isBonusCannons = true; break;
            case SpecialKind.Bomb: bonus.isBomb = true; break;
            case SpecialKind.HalfLife: bonus.isHalfLife = true; break;
            case SpecialKind.Coin: bonus.isCoin = true; break;
            case SpecialKind.Explosion: bonus.isExplosion = true; break;
        }
        root.AddComponent<TranslateInDirection>().speed = DriftSpeed;
        root.AddComponent<DriftTowardField>();
        return root;
    }

    /// <summary>The death effect of the explosion special: a big burst that kills every enemy within its circle.</summary>
    private static SceneObject AreaExplosion(TemplateLibrary templates)
    {
        var root = Effects.Explosion("SpecialExplosion", 3.6f, 36, Palette.Seat(4), GameArt.Sounds.Explosion, 1f);
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = 5f;
        circle.IsTrigger = true;
        circle.Enabled = false; // only its circle is used, by the query
        // The mask limits the blast to enemy bodies; the circle's radius of 5 sets its reach.
        root.AddComponent<ExplosionScript>().damageMask = Layers.EnemyBodies;
        return root;
    }
}
