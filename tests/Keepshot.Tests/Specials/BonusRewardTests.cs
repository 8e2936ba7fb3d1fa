/*
 * Checks what a special gives when it is shot down, and when it gives nothing. Most of the checks
 * compare numbers before and after a hit: Table.Read takes a snapshot of the values a reward can
 * touch, and RewardOf states the expected change for each flag. Some tests call DecreaseHealth
 * directly to leave out flight and timing, while others send real balls through the physics. Each
 * test resets the game statics first and then builds its own table, whose two enemies stand on
 * either side of the half-life range.
 */
using System.Numerics;
using System.Reflection;
using Keepshot.Engine;

namespace Keepshot.Tests.Specials;

[Collection(GameCollection.Name)]
public class BonusRewardTests
{
    private static readonly Vector2 SpecialAt = new(0f, 5f);

    /// <summary>Where nothing but the special stands between a ball and the edge of the field.</summary>
    private static readonly Vector2 OutOfTheWay = new(6f, 6f);

    /// <summary>Two cannons, an enemy near the special and one far away, a spawner, the bonus cannons and the indicators.</summary>
    private sealed class Table
    {
        public required SpecialsKit.Table T;
        public required EnemyHealth Near;
        public required EnemyHealth Far;
        public HeadlessHost Host => T.Host;
        public MatchKit.Match M => T.Match;

        /// <summary>Every number a reward can change, by name.</summary>
        public Dictionary<string, float> Read()
        {
            // Timers shared by the cannons are read as the minimum, so a reward that missed even
            // one cannon shows up as no change. The flag for the cannons being out becomes 1 or 0
            // so that it can be subtracted like the rest.
            var d = new Dictionary<string, float>
            {
                ["fortress level"] = M.Fortress.fortressLevel,
                ["quick shot s"] = M.Cannons.Min(c => c.shootingBoostTimer),
                ["triple shot s"] = M.Cannons.Min(c => c.tripleBallsTimer),
                ["bomb s"] = M.Cannons.Min(c => c.bombBallsTimer),
                ["enemy stop s"] = Near.GetComponent<EnemyMovement>()!.StoppedTimeRemaining,
                ["spawner stop s"] = M.Spawner.GetStopTimeRemaining(),
                ["bonus cannon s"] = T.BonusCannons.bonusCannonTime,
                ["bonus cannons out"] = T.BonusCannons.cannonsActivated ? 1 : 0,
                ["near enemy health"] = Near.health,
                ["far enemy health"] = Far.health,
                ["coins"] = Host.Game.Prefs.GetInt(PrefKeys.Coins, 0),
            };
            // Indicator names share this dictionary with the names above, so they must differ from
            // them or they would overwrite those values.
            foreach (var (name, indicator) in T.Indicators) d[name] = indicator.timeRemaining;
            return d;
        }
    }

    private static Table StartTable()
    {
        var t = SpecialsKit.Start();
        t.Host.Step();
        // Two units from the special at (0, 5), well inside the eight-unit range. The far enemy at
        // (0, -5) is ten units away and must keep its 9 health.
        var near = t.Match.SpawnEnemy(new Vector2(0f, 3f), health: 9f);
        var far = t.Match.SpawnEnemy(new Vector2(0f, -5f), health: 9f);
        t.Host.Step();
        return new Table { T = t, Near = near, Far = far };
    }

    private static BonusObjectHealth SpawnKind(Table table, int health, params string[] flags) => SpawnKindAt(table, SpecialAt, health, flags);

    private static BonusObjectHealth SpawnKindAt(Table table, Vector2 at, int health, params string[] flags)
    {
        var template = SpecialsKit.SpecialTemplate(health, b =>
        {
            // The flag is looked up by name, so the strings in RewardOf and in the test data must
            // match public fields of BonusObjectHealth exactly. A misspelt or renamed one fails
            // here with a null reference.
            foreach (var flag in flags)
                typeof(BonusObjectHealth).GetField(flag, BindingFlags.Public | BindingFlags.Instance)!.SetValue(b, true);
        });
        var special = table.T.SpawnSpecial(template, at);
        table.Host.Step();
        return special;
    }

    /// <summary>What one reward of each kind changes; every number not named stays as it was.</summary>
    private static readonly Dictionary<string, Dictionary<string, float>> RewardOf = new()
    {
        ["isFortressUpgrade"] = new() { ["fortress level"] = 1 },
        ["isQuickshot"] = new() { ["quick shot s"] = 8, [SpecialsKit.Quickshot] = 8 },
        ["isStopTime"] = new() { ["enemy stop s"] = 8, ["spawner stop s"] = 8, [SpecialsKit.StopTime] = 8 },
        ["isTripleShot"] = new() { ["triple shot s"] = 8, [SpecialsKit.TripleShot] = 8 },
        ["isBonusCannons"] = new() { ["bonus cannon s"] = 8, ["bonus cannons out"] = 1, [SpecialsKit.BonusCannon] = 8 },
        ["isBomb"] = new() { ["bomb s"] = 8, [SpecialsKit.Bomb] = 8 },
        ["isHalfLife"] = new() { ["near enemy health"] = -4.5f },
        ["isCoin"] = new() { ["coins"] = 4 },
        ["isExplosion"] = new(),
    };

    /// <summary>
    /// The single-flag rows pin each reward down alone, and the last two show that flags on one
    /// special add up without disturbing each other. The isExplosion row expects no change at all
    /// in the numbers read.
    /// </summary>
    [Theory]
    [InlineData("isFortressUpgrade")]
    [InlineData("isQuickshot")]
    [InlineData("isStopTime")]
    [InlineData("isTripleShot")]
    [InlineData("isBonusCannons")]
    [InlineData("isBomb")]
    [InlineData("isHalfLife")]
    [InlineData("isCoin")]
    [InlineData("isExplosion")]
    [InlineData("isQuickshot,isStopTime,isCoin,isFortressUpgrade")]
    [InlineData("isTripleShot,isBomb,isBonusCannons,isHalfLife")]
    public void Shooting_a_special_down_grants_exactly_the_rewards_of_its_flags(string kinds)
    {
        GameStatics.Reset();
        var table = StartTable();
        var flags = kinds.Split(',');
        var special = SpawnKind(table, 1, flags);
        var before = table.Read();

        // No frame is stepped between the two snapshots, so no timer runs down and the tolerance
        // can be as tight as 0.0001.
        special.DecreaseHealth(1);
        var after = table.Read();

        foreach (var (name, value) in before)
        {
            // A name missing from a kind's entry counts as 0, so side effects fail too. For the
            // four-flag row with isCoin, coins must change by 0 + 0 + 4 + 0.
            float expected = flags.Sum(f => RewardOf[f].GetValueOrDefault(name));
            Assert.True(Math.Abs(after[name] - value - expected) < 1e-4f, $"{name}: {value} → {after[name]}, expected a change of {expected}");
        }
        // Only the timed kinds have indicators; keys such as coins are filtered out.
        foreach (var flag in flags)
            foreach (var name in RewardOf[flag].Keys.Where(SpecialsKit.IndicatorNames.Contains))
                Assert.True(table.T.Indicators[name].GetComponent<SpriteRenderer>()!.Enabled, $"{name} is shown");
        table.Host.Step();
        Assert.True(special.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// The total is 16 s less what the first reward has used up: 3 s apart leaves 5 s, and 5 + 8 =
    /// 13.
    /// </summary>
    [Theory]
    [InlineData(0f, 16f)]
    [InlineData(3f, 13f)]
    public void Two_rewards_of_a_kind_add_up(float secondsApart, float total)
    {
        GameStatics.Reset();
        var table = StartTable();
        var first = SpawnKind(table, 1, "isQuickshot");
        // Both specials are spawned before either is hit, because spawning steps a frame that
        // would otherwise eat into the first reward's time.
        var second = SpawnKind(table, 1, "isQuickshot");

        first.DecreaseHealth(1);
        table.Host.StepSeconds(secondsApart);
        second.DecreaseHealth(1);

        Assert.All(table.M.Cannons, c => Assert.InRange(c.shootingBoostTimer, total - 0.05f, total + 0.001f));
        Assert.InRange(table.T.Indicators[SpecialsKit.Quickshot].timeRemaining, total - 0.05f, total + 0.001f);
    }

    [Fact]
    public void Half_life_halves_the_enemies_within_eight_units_and_kills_the_weakest_for_their_points()
    {
        GameStatics.Reset();
        var table = StartTable();
        var m = table.M;
        // 7.5 units from the special, just inside the range, so its 9 health becomes 4.5.
        var inRange = m.SpawnEnemy(SpecialAt + new Vector2(7.5f, 0f), health: 9f);
        var outOfRange = m.SpawnEnemy(SpecialAt + new Vector2(-8.75f, 0f), health: 9f); // its edge (the real body) is 8.13 away
        // Half of 1 would leave 0.5, yet this enemy must die. Its 4 points are checked as the
        // whole score, so no other enemy may have been killed for points.
        var weak = m.SpawnEnemy(SpecialAt + new Vector2(1f, 1f), health: 1f, points: 4);
        var special = SpawnKind(table, 1, "isHalfLife");

        special.DecreaseHealth(1);
        table.Host.Step();

        Assert.Equal(4.5f, inRange.health);
        Assert.Equal(9f, outOfRange.health);
        Assert.True(weak.SceneObject.IsDestroyed);
        Assert.Equal(4, m.Score.currentScore);
    }

    [Fact]
    public void A_special_of_health_three_needs_three_ball_hits()
    {
        GameStatics.Reset();
        var table = StartTable();
        // At the usual spot the ball would start at (0, 3.5), almost on top of the near enemy at
        // (0, 3).
        var special = SpawnKindAt(table, OutOfTheWay, 3, "isCoin");
        var shown = new List<string>();

        for (int hit = 0; hit < 3; hit++)
        {
            // Checked before each shot, so the coins can only have come from the third hit.
            Assert.Equal(0, table.Host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
            ShootBallAt(table, special);
            shown.Add(special.myTextMesh!.Text);
        }

        Assert.Equal(new[] { "2", "1", "0" }, shown);
        Assert.Equal(4, table.Host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.True(special.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_special_of_health_zero_grants_its_reward_on_the_first_hit()
    {
        GameStatics.Reset();
        var table = StartTable();
        // The hit takes health from 0 to -1, so a reward tied to reaching exactly 0 would never be
        // granted.
        var special = SpawnKindAt(table, OutOfTheWay, 0, "isCoin");

        ShootBallAt(table, special);

        Assert.Equal(4, table.Host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.True(special.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Two_balls_that_hit_a_special_in_the_same_step_grant_its_rewards_once()
    {
        GameStatics.Reset();
        var table = StartTable();
        var special = SpawnKindAt(table, OutOfTheWay, 1, "isCoin", "isFortressUpgrade");

        foreach (var side in new[] { -1f, 1f }) // mirror images: both touch it in the same physics step
        {
            // The balls start at x = 4.5 and x = 7.5 and fly towards each other at the same speed,
            // with the special midway between them.
            var ball = table.Host.Game.Instantiate(table.M.BallTemplate, new Vector3(OutOfTheWay + new Vector2(1.5f * side, 0f), 0f));
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(-6f * side, 0f);
        }
        table.Host.StepSeconds(1f);

        Assert.True(special.SceneObject.IsDestroyed);
        // A second grant would show as 8 coins and, below, as fortress level 2.
        Assert.Equal(4, table.Host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
        Assert.Equal(1, table.M.Fortress.fortressLevel);
    }

    [Fact]
    public void A_special_set_to_zero_health_goes_without_a_reward_even_if_hit_before_it_is_gone()
    {
        GameStatics.Reset();
        var table = StartTable();
        var special = SpawnKindAt(table, OutOfTheWay, 5, "isCoin");

        // Zero health alone does not rule out a reward, since a special spawned with zero still
        // pays when hit. Here it is SetHealth that removes the special, and the hit that follows
        // must not pay.
        special.SetHealth(0);
        special.DecreaseHealth(1); // a ball in the same frame
        table.Host.Step();

        Assert.True(special.SceneObject.IsDestroyed);
        Assert.Equal(0, table.Host.Game.Prefs.GetInt(PrefKeys.Coins, 0));
    }

    /// <summary>A ball flying up into the special from below; it bounces off and leaves.</summary>
    private static void ShootBallAt(Table table, BonusObjectHealth special)
    {
        int before = special.health;
        var at = special.Transform.Position - new Vector3(0f, 1.5f, 0f);
        var ball = table.Host.Game.Instantiate(table.M.BallTemplate, at);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 6f);
        // Stops at the first change in health. The ball has 1.5 units to cover at 6 units a
        // second, about a quarter of a second, so 60 frames leave ample room and a miss ends in
        // the assertion below.
        for (int i = 0; i < 60 && special.health == before; i++) table.Host.Step();
        Assert.Equal(before - 1, special.health);
        // Gives the ball time to get clear, so that the next shot's hit is not mixed up with this
        // one.
        table.Host.StepSeconds(0.5f);
    }
}
