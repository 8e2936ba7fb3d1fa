using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The bonus objects: one template per kind, each with its own picture and colour, a health number, a hit sound and a burst.</summary>
public static class SpecialTemplates
{
    public enum Kind { FortressUpgrade, QuickShot, StopTime, TripleShot, BonusCannons, Bomb, HalfLife, Coin, Explosion }

    public static string PathOf(Kind kind) => "Specials/" + kind;

    public const string ExplosionEffect = "Effects/SpecialExplosion";

    /// <summary>Drift speed toward the field, world units per second.</summary>
    public const float DriftSpeed = 0.55f;

    public static void Register(TemplateLibrary templates)
    {
        templates.Register(ExplosionEffect, () => AreaExplosion(templates));
        foreach (Kind kind in Enum.GetValues<Kind>())
            templates.Register(PathOf(kind), () => Special(kind, templates));
    }

    private static (IconKind Icon, Color Color, int Health) Look(Kind kind) => kind switch
    {
        Kind.FortressUpgrade => (IconKind.Upgrade, Palette.AccentSuccess, 4),
        Kind.QuickShot => (IconKind.QuickShot, Palette.AccentGold, 5),
        Kind.StopTime => (IconKind.StopTime, Palette.AccentPrimary, 5),
        Kind.TripleShot => (IconKind.TripleShot, Palette.Seat(5), 5),
        Kind.BonusCannons => (IconKind.Cannon, Palette.Seat(0), 6),
        Kind.Bomb => (IconKind.Bomb, Palette.AccentDanger, 5),
        Kind.HalfLife => (IconKind.HalfLife, Palette.AccentMagic, 5),
        Kind.Coin => (IconKind.Coin, Palette.AccentGold, 3),
        _ => (IconKind.Star, Palette.Seat(4), 6),
    };

    private static SceneObject Special(Kind kind, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var (icon, color, health) = Look(kind);
        var root = new SceneObject("Special" + kind);
        root.Layer = Layers.Special;
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        root.AddComponent<CircleCollider2D>().Radius = 0.7f;

        var visual = root.CreateChild("Visual");
        var disc = visual.CreateChild("Disc").AddComponent<SpriteRenderer>();
        disc.Sprite = art.RoundButton;
        disc.Color = color;
        disc.Size = new Vector2(1.5f, 1.5f);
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
        bonus.deathParticles = templates.Load(kind == Kind.Explosion ? ExplosionEffect : Effects.BonusBurst);
        switch (kind)
        {
            case Kind.FortressUpgrade: bonus.isFortressUpgrade = true; break;
            case Kind.QuickShot: bonus.isQuickshot = true; break;
            case Kind.StopTime: bonus.isStopTime = true; break;
            case Kind.TripleShot: bonus.isTripleShot = true; break;
            case Kind.BonusCannons: bonus.isBonusCannons = true; break;
            case Kind.Bomb: bonus.isBomb = true; break;
            case Kind.HalfLife: bonus.isHalfLife = true; break;
            case Kind.Coin: bonus.isCoin = true; break;
            case Kind.Explosion: bonus.isExplosion = true; break;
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
        root.AddComponent<ExplosionScript>().damageMask = Layers.EnemyBodies;
        return root;
    }
}
