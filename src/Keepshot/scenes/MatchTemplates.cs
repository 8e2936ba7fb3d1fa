/*
 * Describes the objects that a match clones: the basic enemy, five alternative shapes, the ball
 * and the bonus ball. Register ties each path to a factory, and the scene builders later load by
 * path, so registration has to come first. The factories in turn load explosions from the same
 * library. The hit animation is kept in a static cache, which the enemies share with the menu's
 * practice targets.
 */
using System.Numerics;
using Keepshot.Art;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>The templates of a match: the enemies, the ball and the bonus ball. Built once per game and cloned at run time.</summary>
public static class MatchTemplates
{
    public const string BasicEnemy = "Enemies/Basic";
    public const string Ball = "Balls/Standard";
    public const string BonusBall = "Balls/Bonus";

    /// <summary>The alternative shapes, index 0 first (never drawn by the spawner), with their start health.</summary>
    public static readonly (EnemyShape Shape, float Health)[] Alternatives =
    {
        (EnemyShape.Circle, 1f),
        (EnemyShape.Triangle, 1f),
        (EnemyShape.Square, 2f),
        (EnemyShape.Hexagon, 3f),
        (EnemyShape.Star, 2f),
    };

    /// <summary>
    /// Register and AlternativeEnemies both go through this method and loop over the same array, so
    /// a new entry in Alternatives reaches both. Index 3 is "Enemies/Alternative3", the hexagon
    /// with 3 health.
    /// </summary>
    public static string AlternativePath(int index) => "Enemies/Alternative" + index;

    public static void Register(TemplateLibrary templates)
    {
        // The enemy and ball factories load SmallExplosion and BombBlast, so the effects are
        // registered before them.
        Effects.Register(templates);
        templates.Register(BasicEnemy, () => Enemy("Enemy", EnemyShape.Circle, 1f, templates));
        for (int i = 0; i < Alternatives.Length; i++)
        {
            // These two are declared inside the loop, so each factory captures its own pair. A
            // factory that captured i instead would see the loop's final value when run later,
            // which is past the end of the array.
            var (shape, health) = Alternatives[i];
            templates.Register(AlternativePath(i), () => Enemy("Enemy" + shape, shape, health, templates));
        }
        templates.Register(Ball, () => BallTemplate("Ball", templates, MatchTuning.BallRadius));
        // The bonus ball has a radius of 0.17 × 0.8 = 0.136; its picture shrinks with it, as the
        // size is worked out from the radius.
        templates.Register(BonusBall, () => BallTemplate("BonusBall", templates, MatchTuning.BallRadius * 0.8f));
    }

    public static List<SceneObject> AlternativeEnemies(TemplateLibrary templates)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < Alternatives.Length; i++) list.Add(templates.Load(AlternativePath(i)));
        return list;
    }

    /// <summary>
    /// An enemy carries three concentric circles: the body (0.62), the kill area (0.68) and the
    /// death area (0.34). The last two are children because a layer and a tag belong to a whole
    /// object.
    /// </summary>
    private static SceneObject Enemy(string name, EnemyShape shape, float startHealth, TemplateLibrary templates)
    {
        var art = GameArt.Library;
        var root = new SceneObject(name) { Tag = Tags.Enemy };
        root.Layer = Layers.Enemy;
        root.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        root.AddComponent<CircleCollider2D>().Radius = MatchTuning.EnemyBodyRadius;

        // The picture lives on a child so the hit squash never resizes the colliders.
        var visual = root.CreateChild("Visual");
        var size = new Vector2(MatchTuning.EnemySize, MatchTuning.EnemySize);
        var ring = visual.CreateChild("Threat").AddComponent<SpriteRenderer>();
        ring.Sprite = art.EnemyRing(shape);
        ring.Size = size;
        ring.SortingOrder = 10;
        var fill = visual.CreateChild("Body").AddComponent<SpriteRenderer>();
        fill.Sprite = art.EnemyFill(shape);
        fill.Size = size;
        fill.SortingOrder = 11;
        var label = visual.CreateChild("Health").AddComponent<TextLabel>();
        label.FontSize = 0.54f;
        label.Bold = true;
        label.Color = Palette.TextDark;
        label.SortingOrder = 12;
        label.RichText = false;

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = GameArt.Sounds.EnemyHit;
        audio.Volume = 0.35f;
        var anim = root.AddComponent<Animator>();
        // The animation finds its target by name, so this must match the name of the child created
        // above.
        anim.Controller = EnemyHitOn("Visual");

        var health = root.AddComponent<EnemyHealth>();
        health.health = startHealth;
        health.threatRenderer = ring;
        // Added in order, so the position in the list is the threat level.
        for (int i = 0; i < Palette.ThreatLevelCount; i++) health.threatColors.Add(Palette.Threat(i));
        health.healthRenderer = fill;
        health.minHealthColor = Palette.HealthMin;
        health.maxHealthColor = Palette.HealthMax;
        health.deathExplosion = templates.Load(Effects.SmallExplosion);
        root.AddComponent<EnemyMovement>().movementSpeed = MatchTuning.TemplateSpeed;

        var kill = root.CreateChild("KillArea");
        kill.Layer = Layers.KillArea;
        var killCircle = kill.AddComponent<CircleCollider2D>();
        // Reaching 0.06 beyond the body, this circle touches another enemy's body shortly before
        // the two bodies meet.
        killCircle.Radius = MatchTuning.KillAreaRadius;
        killCircle.IsTrigger = true;
        kill.AddComponent<EnemyKillScript>().enemyLayer = Layers.EnemyBodies;

        var inner = root.CreateChild("DeathArea");
        inner.Tag = Tags.DeathArea;
        inner.Layer = Layers.DeathArea;
        var innerCircle = inner.AddComponent<CircleCollider2D>();
        // This circle lies 0.28 inside the body's edge, so only something that deeply overlaps the
        // enemy reaches it.
        innerCircle.Radius = MatchTuning.DeathAreaRadius;
        innerCircle.IsTrigger = true;
        return root;
    }

    /// <summary>
    /// One controller per child name, kept as long as the program runs. Users of the same name get
    /// the same object, so changing a returned controller changes it for all of them.
    /// </summary>
    private static readonly Dictionary<string, AnimatorController> HitControllers = new();

    /// <summary>The hit squash, played on a child of the enemy.</summary>
    private static AnimatorController EnemyHitOn(string child)
    {
        if (HitControllers.TryGetValue(child, out var c)) return c;
        c = new AnimatorController("enemy-hit-" + child).Flag(PanelFlags.IsDamaged);
        c.State("Idle").With(new AnimTrack(AnimProperty.Scale, child).Key(0, 1, 1));
        // The picture starts wide and flat, swings to narrow and tall, and is back to normal at
        // 0.14. For an enemy 1.4 wide the first key gives about 1.65 by 1.20.
        c.State("Hit")
            .With(new AnimTrack(AnimProperty.Scale, child).Key(0, 1.18f, 0.86f).Key(0.06f, 0.9f, 1.1f).Key(0.14f, 1, 1))
            .WhenEntered(new SetValueFalse(PanelFlags.IsDamaged));
        // With no source state this fires from any state, and canEnterSelf lets a second hit
        // restart a running squash. Entering Hit clears the flag; if it stayed set, the squash
        // would keep restarting and never reach Idle.
        c.Transition(null, "Hit", canEnterSelf: true).When(PanelFlags.IsDamaged, true);
        c.Transition("Hit", "Idle", afterFinish: true);
        HitControllers[child] = c;
        return c;
    }

    /// <summary>
    /// Lets MenuScene give its practice targets the same squash, provided they have a child of that
    /// name.
    /// </summary>
    public static AnimatorController HitSquash(string child) => EnemyHitOn(child);

    private static SceneObject BallTemplate(string name, TemplateLibrary templates, float radius)
    {
        var art = GameArt.Library;
        var root = new SceneObject(name) { Tag = Tags.Ball };
        root.Layer = Layers.Ball;
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Mass = MatchTuning.BallMass;
        var circle = root.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        // Full bounciness and zero friction are meant to keep a ball's speed through its bounces.
        circle.Bounciness = MatchTuning.BallBounciness;
        circle.Friction = 0f;
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.Ball(0);
        // The picture is a tenth wider than the collider: 0.374 against a diameter of 0.34 for the
        // standard ball.
        sprite.Size = new Vector2(radius * 2.2f, radius * 2.2f);
        sprite.SortingOrder = 20;
        var ball = root.AddComponent<BallScript>();
        ball.bombExplosionPrefab = templates.Load(Effects.BombBlast);
        // Balls and an enemy's own areas never carry its health: the blast need not look at them.
        ball.blastMask = new LayerMask(LayerMask.AllButIgnored.Bits & ~LayerMask.Of(Layers.Ball, Layers.KillArea, Layers.DeathArea).Bits);
        root.AddComponent<BombBallLook>();
        return root;
    }
}
