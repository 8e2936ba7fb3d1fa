/*
 * Checks how an enemy loses health, when it bursts, and which deaths pay points. MatchWithScore
 * gives each test a running scene with a score label, and the test then adds enemies and hurts
 * them by balls, bombs, area kills or direct calls. Outcomes are read from the enemy's health, the
 * score and the number of "Boom" and "Blast" objects in the scene. Damage that takes health below
 * one pays the score value; SetHealth(0) and area kills burst the enemy without paying.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Enemies;

[Collection(GameCollection.Name)]
public class EnemyHealthTests
{
    /// <summary>
    /// The test runner makes a new instance for each case, so static game state is reset before
    /// every one.
    /// </summary>
    public EnemyHealthTests() => GameStatics.Reset();

    private static HeadlessHost MatchWithScore(out ScoreText score)
    {
        var host = Host();
        // A lambda cannot capture an out parameter, so the label passes through this local.
        ScoreText s = null!;
        host.Load(scene =>
        {
            Roster(scene);
            s = ScoreLabel(scene);
        });
        host.Step();
        score = s;
        return host;
    }

    /// <summary>Steps until the enemy's health changes or it is gone (at most two seconds).</summary>
    private static void StepUntilHit(HeadlessHost host, EnemyHealth enemy)
    {
        // The wait ends on any change of health, and the check after it fails if two seconds pass
        // without a hit.
        float before = enemy.health;
        for (int i = 0; i < 120 && enemy.health == before && !enemy.SceneObject.IsDestroyed; i++) host.Step();
        Assert.NotEqual(before, enemy.health);
    }

    /// <summary>
    /// Traced: 1.6 shows "2" and drops to 0.6, below one, so the enemy bursts and pays 7. 2.6 shows
    /// "3" and drops to 1.6, so it lives on, shows "2" and pays nothing. The label rounds, but
    /// death goes by the exact value.
    /// </summary>
    [Theory]
    [InlineData(1.6f, "2", true)]
    [InlineData(1.4f, "1", true)]
    [InlineData(2.6f, "3", false)]
    public void A_ball_takes_one_point_off_and_an_enemy_below_one_bursts_and_pays(float health, string shown, bool dies)
    {
        var host = MatchWithScore(out var score);
        var enemy = Enemy(host, Vector2.Zero, health: 0f, scoreValue: 7);
        enemy.AddHealth(health);
        Assert.Equal(shown, Label(enemy));

        // Three units at 8 units a second takes under half a second, well inside the two seconds
        // StepUntilHit allows.
        FreeBall(host, new Vector2(-3, 0), new Vector2(8, 0));
        StepUntilHit(host, enemy);
        // One more frame lets the destruction of a burst enemy complete before it is checked.
        host.Step();

        Assert.Equal(health - 1f, enemy.health, 4);
        Assert.Equal(dies, enemy.SceneObject.IsDestroyed);
        Assert.Equal(dies ? 7 : 0, score.currentScore);
        Assert.Equal(dies ? 1 : 0, CountNamed(host, "Boom"));
        if (!dies) Assert.Equal("2", Label(enemy)); // 1.6 in "F0"
        AssertNoErrors(host);
    }

    /// <summary>
    /// These texts are also the keys of the switch in the test. A text without a case of its own
    /// runs the default branch, so a new entry needs a new case.
    /// </summary>
    public static TheoryData<string> QuietKills => new() { "SetHealth(0)", "ExplosionScript", "KillEnemiesInArea" };

    [Theory]
    [MemberData(nameof(QuietKills))]
    public void Kills_other_than_by_damage_leave_an_explosion_and_pay_nothing(string how)
    {
        var host = MatchWithScore(out var score);
        var enemy = Enemy(host, new Vector2(1, 0), health: 5f, scoreValue: 7);
        host.Step();

        switch (how)
        {
            case "SetHealth(0)":
                enemy.SetHealth(0);
                break;
            case "ExplosionScript":
                // The explosion kills without being told to, in the step after the switch.
                host.Game.Instantiate(AreaTemplate<ExplosionScript>(radius: 2f), Vector3.Zero);
                break;
            default:
                var area = host.Game.Instantiate(AreaTemplate<KillEnemiesInArea>(radius: 2f), Vector3.Zero);
                // This area must be told to kill, so it gets a frame in the scene before the call.
                host.Step();
                area.GetComponent<KillEnemiesInArea>()!.KillEnemies();
                break;
        }
        host.Step();

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(1, CountNamed(host, "Boom"));
        Assert.Equal(0, score.currentScore);
        AssertNoErrors(host);
    }

    /// <summary>
    /// Builds a template to be instantiated, not an object in the scene. The circle is added and
    /// sized before T, so T finds it complete. It is a trigger, so it pushes nothing away, and its
    /// layer is the one for objects that queries ignore.
    /// </summary>
    private static SceneObject AreaTemplate<T>(float radius, float scale = 1f) where T : Component, new()
    {
        var o = new SceneObject("Area") { Layer = Layers.IgnoreQueries };
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var circle = o.AddComponent<CircleCollider2D>();
        circle.Radius = radius;
        circle.IsTrigger = true;
        o.AddComponent<T>();
        return o;
    }

    [Fact]
    public void An_area_kill_uses_the_configured_radius_and_only_hits_enemies_with_health()
    {
        var host = MatchWithScore(out _);
        // The first two enemies are 1.5 from the centre, inside the radius of 2.
        var inside = Enemy(host, new Vector2(1.5f, 0));
        var immune = Enemy(host, new Vector2(0, -1.5f));
        immune.isImmune = true;
        // Inside the scaled circle (radius 6) but outside the configured one (radius 2).
        var beyondRadius = Enemy(host, new Vector2(4, 0));
        // One unit from the centre, so only the missing tag can save it.
        var notTagged = Enemy(host, new Vector2(-1, 0));
        notTagged.SceneObject.Tag = "Untagged";
        // The reverse case: the right tag, but no EnemyHealth to kill.
        var tagOnly = host.Game.Instantiate(new SceneObject("Crate") { Tag = Tags.Enemy }, new Vector3(0, 1, 0));
        tagOnly.AddComponent<CircleCollider2D>();
        host.Step();

        host.Game.Instantiate(AreaTemplate<ExplosionScript>(radius: 2f, scale: 3f), Vector3.Zero);
        host.Step(2);

        Assert.True(inside.SceneObject.IsDestroyed);
        Assert.True(immune.SceneObject.IsDestroyed, "an area kill ignores immunity");
        Assert.False(beyondRadius.SceneObject.IsDestroyed, "the object's scale does not widen the circle");
        Assert.False(notTagged.SceneObject.IsDestroyed, "only objects tagged Enemy are hit");
        Assert.False(tagOnly.IsDestroyed);
        // One burst each for the two enemies killed, and none for the three objects spared.
        Assert.Equal(2, CountNamed(host, "Boom"));
        AssertNoErrors(host);
    }

    [Fact]
    public void An_immune_enemy_survives_balls_bombs_and_halving_but_not_SetHealth_zero()
    {
        var host = MatchWithScore(out var score);
        var enemy = Enemy(host, Vector2.Zero, health: 1f);
        enemy.isImmune = true;

        FreeBall(host, new Vector2(-3, 0), new Vector2(8, 0), bomb: true);
        host.StepSeconds(1f);
        enemy.HalfHealth();
        // Five points would kill an enemy with health 1, and halving would leave 0.5, also below
        // one; immunity has to stop both.
        enemy.DecreaseHealth(5);

        Assert.Equal(1f, enemy.health);
        Assert.False(enemy.SceneObject.IsDestroyed);
        Assert.Equal(1, CountNamed(host, "Blast")); // the bomb went off next to it

        // Setting health to zero goes past immunity, but like other kills without damage it pays
        // nothing.
        enemy.SetHealth(0);
        host.Step();
        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(0, score.currentScore);
        AssertNoErrors(host);
    }

    [Theory]
    [InlineData(0f, 0.2f)]     // full health
    [InlineData(50f, 1.1f)]    // half
    [InlineData(99f, 1.982f)]  // 1 of 100
    public void The_hit_sound_rises_in_pitch_as_health_falls(float damage, float pitch)
    {
        var host = MatchWithScore(out _);
        var enemy = Enemy(host, Vector2.Zero, health: 0f);
        enemy.AddHealth(100f);
        var audio = enemy.GetComponent<AudioSource>()!;

        // Pitch is 2 minus 1.8 times the share of health left: 50 of 100 gives 2 - 0.9 = 1.1. A
        // hit of 0 still plays the sound and sets the damaged flag.
        enemy.DecreaseHealth(damage);

        Assert.Equal(pitch, audio.Pitch, 4);
        Assert.Equal(1, audio.PlayCount);
        Assert.True(enemy.GetComponent<Animator>()!.GetBool(PanelFlags.IsDamaged));
    }

    [Fact]
    public void Health_that_was_never_set_counts_as_out_of_100_once_damaged()
    {
        var host = MatchWithScore(out _);
        var enemy = Enemy(host, Vector2.Zero, health: 50f);
        Assert.Equal("50", Label(enemy));
        // -1 marks a maximum not set yet: health given at creation does not set it.
        Assert.Equal(-1f, enemy.MaxHealth);

        enemy.DecreaseHealth(1);

        Assert.Equal(100f, enemy.MaxHealth);
        // 49 of the assumed 100 is left, a share of 0.49, so the pitch is 2 - 0.882 = 1.118. The
        // colour below uses the same share.
        Assert.Equal(2f - 1.8f * 0.49f, enemy.GetComponent<AudioSource>()!.Pitch, 4);
        Assert.Equal(Color.Lerp(MinHealthColor, MaxHealthColor, 0.49f), enemy.healthRenderer!.Color);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(7, 4)] // beyond the five colours: the last one
    public void A_threat_level_picks_its_colour_and_levels_beyond_the_list_show_the_last(int level, int colourIndex)
    {
        var host = MatchWithScore(out _);
        var enemy = Enemy(host, Vector2.Zero);
        Assert.Equal(ThreatColors[0], enemy.threatRenderer!.Color);

        enemy.SetThreatLevel(level);

        // Only the colour stops at the last entry; the level itself stays 7.
        Assert.Equal(level, enemy.GetThreatLevel());
        Assert.Equal(ThreatColors[colourIndex], enemy.threatRenderer.Color);
    }

    [Fact]
    public void Halving_an_enemy_below_two_kills_it_and_pays()
    {
        var host = MatchWithScore(out var score);
        var enemy = Enemy(host, Vector2.Zero, health: 0f, scoreValue: 3);
        // Half of 1.8 is 0.9, below one, so halving counts as a paying kill.
        enemy.AddHealth(1.8f);

        enemy.HalfHealth();
        host.Step();

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(3, score.currentScore);
    }

    [Fact]
    public void A_bomb_that_kills_on_impact_does_not_kill_the_same_enemy_again_in_its_blast()
    {
        var host = MatchWithScore(out var score);
        var enemy = Enemy(host, Vector2.Zero, health: 0f, scoreValue: 3);
        // Stands 1.5 above the line the bomb flies along, so only the blast can reach it.
        var neighbour = Enemy(host, new Vector2(0, 1.5f), health: 0f, scoreValue: 5);
        enemy.AddHealth(1f);
        neighbour.AddHealth(1f);

        FreeBall(host, new Vector2(-3, 0), new Vector2(8, 0), bomb: true);
        StepUntilHit(host, enemy);

        Assert.Equal(0f, enemy.health); // the impact killed it; the blast finds it bursting and leaves it
        Assert.Equal(0f, neighbour.health); // the blast still kills what it reaches
        // Paying twice for the first enemy would make this 11.
        Assert.Equal(3 + 5, score.currentScore);
        Assert.Equal(2, CountNamed(host, "Boom")); // one burst each
        Assert.Equal(1, CountNamed(host, "Blast"));
        AssertNoErrors(host);
    }

    public static TheoryData<string> SecondKills => new() { "DecreaseHealth", "HalfHealth", "SetHealth(0)" };

    [Theory]
    [MemberData(nameof(SecondKills))]
    public void An_enemy_that_burst_this_frame_bursts_and_pays_only_once(string how)
    {
        var host = MatchWithScore(out var score);
        var enemy = Enemy(host, Vector2.Zero, health: 0f, scoreValue: 4);
        enemy.AddHealth(1f);

        // Health goes from 1 to 0 here, which pays the 4 points. No frame passes before the second
        // kill, so the enemy is still there to receive it and has to refuse it.
        enemy.DecreaseHealth(1);
        switch (how)
        {
            case "DecreaseHealth": enemy.DecreaseHealth(1); break;
            case "HalfHealth": enemy.HalfHealth(); break;
            default: enemy.SetHealth(0); break;
        }
        host.Step();

        Assert.True(enemy.SceneObject.IsDestroyed);
        // A second payment would show as 8.
        Assert.Equal(4, score.currentScore);
        Assert.Equal(1, CountNamed(host, "Boom"));
        AssertNoErrors(host);
    }

    [Fact]
    public void SetHealth_rewrites_the_label_and_resets_the_colour_scale()
    {
        var host = MatchWithScore(out _);
        var enemy = Enemy(host, Vector2.Zero, health: 3f);

        enemy.SetHealth(12);

        Assert.Equal("12", Label(enemy));
        // The new health is also the new maximum, so the share is 12 of 12 and the colour is that
        // of full health. It does not count as damage, so the damaged flag stays off.
        Assert.Equal(12f, enemy.MaxHealth);
        Assert.Equal(MaxHealthColor, enemy.healthRenderer!.Color);
        Assert.False(enemy.GetComponent<Animator>()!.GetBool(PanelFlags.IsDamaged));
    }
}
