/*
 * Checks that a pause freezes a busy match, that a resume sets it going again, and that the speed
 * settings reach the clock. RunningTable builds a match in which many things move or count at
 * once, and Running.Take reads them into a Snapshot. The pause tests compare snapshots from before
 * and after stepping the host: equal while paused, changed by about one second's worth after a
 * resume. The remaining tests look at the time scale alone.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Match;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the game
/// keeps static state that these tests reset at their start.
/// </summary>
[Collection(GameCollection.Name)]
public class PauseAndSpeedTests
{
    /// <summary>What a pause must hold still, read off the running table.</summary>
    private sealed record Snapshot(
        Vector3[] BallPositions, Vector3 EnemyPosition, float SpawnerClock, float SpecialClock,
        float IndicatorTime, float BonusTime, float BonusTurn, int BonusBalls, int Launched, int Score);

    private sealed class Running
    {
        public required SpecialsKit.Table Table;
        public required EnemyHealth Walker;
        public required SpecialSpawner Specials;
        /// <summary>
        /// The list is fixed when the table is built, so the same balls are compared by index in
        /// each snapshot; balls launched later count only in the totals.
        /// </summary>
        public required List<SceneObject> Balls;
        public MatchKit.Match M => Table.Match;

        public Snapshot Take() => new(
            Balls.Select(b => b.Transform.Position).ToArray(),
            Walker.Transform.Position,
            M.Spawner.currentTime,
            Specials.currentTime,
            Table.Indicators[SpecialsKit.Quickshot].timeRemaining,
            Table.BonusCannons.bonusCannonTime,
            Table.BonusCannons.Transform.Rotation,
            Table.BonusBallCount,
            M.Cannons.Sum(MatchKit.Match.Launched),
            M.Score.currentScore);
    }

    /// <summary>Two seats (the second a bot), balls in flight, an enemy walking, bonus cannons out, a countdown shown.</summary>
    private static Running RunningTable()
    {
        // Both are filled in by the Extra callback while the scene is built, hence the null start
        // and the null-forgiving use at the end.
        SceneObject? upgrade = null;
        SpecialSpawner? specials = null;
        var t = SpecialsKit.Start(new SpecialsKit.Options
        {
            Cannons = 2,
            Bots = 1,
            Extra = (scene, _) =>
            {
                upgrade = SpecialsKit.SpecialTemplate(5, b => b.isFortressUpgrade = true);
                specials = SpecialsKit.SpecialSpawner(scene, upgrade, new[] { upgrade }, 60f, 60f);
            },
        });
        var m = t.Match;
        m.Host.Step();
        var walker = m.SpawnEnemy(new Vector2(0f, -6f), health: 40f, speed: 1f);
        // Eight seconds outlast the test: 1.3 pass here and one more after a resume, so neither
        // countdown runs out before it is compared.
        t.BonusCannons.AddBonusCannonTime(8f);
        t.Indicators[SpecialsKit.Quickshot].AddTime(8f);
        m.Host.StepSeconds(1.3f);
        var balls = m.Scene.FindAllWithTag(Tags.Ball);
        Assert.NotEmpty(balls);
        // A resting ball would make the later checks on saved and restored velocities pass without
        // showing anything.
        Assert.All(balls, b => Assert.NotEqual(Vector2.Zero, b.GetComponent<Rigidbody2D>()!.Velocity));
        return new Running { Table = t, Walker = walker, Specials = specials!, Balls = balls };
    }

    [Fact]
    public void A_pause_holds_every_moving_and_counting_part_of_the_match()
    {
        GameStatics.Reset();
        var r = RunningTable();
        var m = r.M;
        // Taken before the pause, because the pause moves each ball's velocity into
        // movementDirectionSaved.
        var velocities = r.Balls.Select(b => b.GetComponent<Rigidbody2D>()!.Velocity).ToArray();
        // The pair has to exist before the pause, so that the combine call below is refused
        // because of the pause and not for want of enemies.
        var a = m.SpawnEnemy(new Vector2(-5f, 5f));
        var b = m.SpawnEnemy(new Vector2(-4f, 5f));

        m.Pause.PauseGame(true);
        var before = r.Take();
        m.Host.StepSeconds(2.5f);
        // The score and the combiner are called directly while paused. The score is part of the
        // snapshot, so five points that got through would make the comparison fail.
        m.Score.IncreaseScore(5);
        m.Combiner.CombineEnemies(a.SceneObject, b.SceneObject);
        m.Host.Step();
        var after = r.Take();

        Assert.Equal(before.BallPositions, after.BallPositions);
        // Record equality compares an array by reference, so two snapshots with equal positions
        // would still differ. The positions are compared item by item above, and here both sides
        // get the same array so that only the other values decide.
        Assert.Equal(before with { BallPositions = after.BallPositions }, after);
        for (int i = 0; i < r.Balls.Count; i++)
            Assert.Equal(velocities[i], r.Balls[i].GetComponent<BallScript>()!.movementDirectionSaved.XY());
        Assert.False(a.SceneObject.IsDestroyed || b.SceneObject.IsDestroyed);
        Assert.False(r.Table.Indicators[SpecialsKit.Quickshot].GetComponent<SpriteRenderer>()!.Enabled);
        // The clock keeps its normal match speed: the pause does not work by setting the time
        // scale to zero, so each part has to stop by itself.
        Assert.Equal(1.2f, m.Clock.TimeScale);
        Assert.All(m.Cannons, c => Assert.False(c.isFiring));
    }

    [Fact]
    public void A_resume_sets_everything_going_again_and_hands_the_bot_seat_back_to_its_bot()
    {
        GameStatics.Reset();
        var r = RunningTable();
        var m = r.M;
        var velocities = r.Balls.Select(b => b.GetComponent<Rigidbody2D>()!.Velocity).ToArray();
        m.Pause.PauseGame(true);
        foreach (var bot in m.Scene.FindAll<BotShootingScript>()) bot.Enabled = false; // as a catch does
        m.Host.StepSeconds(2f);

        m.Pause.PauseGame(false);
        // No frame is stepped between the resume and this reading, so the velocities checked next
        // must be back as soon as PauseGame returns.
        var resumed = r.Take();
        for (int i = 0; i < r.Balls.Count; i++)
            Assert.Equal(velocities[i], r.Balls[i].GetComponent<Rigidbody2D>()!.Velocity);
        m.Host.StepSeconds(1f);
        var later = r.Take();

        for (int i = 0; i < r.Balls.Count; i++)
        {
            var moved = (later.BallPositions[i] - resumed.BallPositions[i]).XY();
            // Over one scaled second a ball should travel its velocity times one; the 0.1 allows
            // for frame rounding.
            Assert.InRange(Vector2.Distance(moved, velocities[i] * 1f), 0f, 0.1f);
        }
        Assert.NotEqual(resumed.EnemyPosition, later.EnemyPosition);
        // A frame is 1/60 s at speed 1.2, or 0.02 scaled seconds, so 0.05 either way leaves room
        // for about two frames.
        Assert.InRange(later.SpawnerClock - resumed.SpawnerClock, 0.95f, 1.05f);
        Assert.InRange(later.SpecialClock - resumed.SpecialClock, 0.95f, 1.05f);
        // This clock counts down, so the earlier reading is the larger one.
        Assert.InRange(resumed.IndicatorTime - later.IndicatorTime, 0.95f, 1.05f);
        Assert.False(r.Table.Indicators[SpecialsKit.Quickshot].GetComponent<SpriteRenderer>()!.Enabled); // only a new reward shows it
        Assert.InRange(resumed.BonusTime - later.BonusTime, 0.95f, 1.05f);
        // The bonus cannons turn by about 20 degrees per scaled second.
        Assert.InRange(later.BonusTurn - resumed.BonusTurn, 19f, 21f);
        Assert.True(later.BonusBalls > resumed.BonusBalls);
        Assert.True(later.Launched > resumed.Launched);
        m.Score.IncreaseScore(5);
        Assert.Equal(5, m.Score.currentScore);

        // All bots were switched off during the pause, so an enabled one was switched on by the
        // resume, and only in the seat that belongs to a bot.
        Assert.True(m.Cannons[1].GetComponent<BotShootingScript>()!.Enabled);
        Assert.False(m.Cannons[0].GetComponent<BotShootingScript>()!.Enabled);
        Assert.All(m.Cannons, c => Assert.True(c.isFiring));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_speed_button_toggles_between_normal_and_fast_speed(int presses, bool fast)
    {
        GameStatics.Reset();
        var m = MatchKit.Start();
        m.Host.Game.Clock.TimeScale = 1.8f; // left over from an earlier scene
        m.Host.Step();
        // An odd number of presses ends on fast. With none, the match itself must have replaced
        // the leftover 1.8 by 1.2 in its first frame.
        for (int i = 0; i < presses; i++) m.Speed.SwitchFastForward();

        Assert.Equal(fast, m.Speed.isFastForward);
        Assert.Equal(fast ? 1.8f : 1.2f, m.Clock.TimeScale);
        Assert.Equal(fast ? MatchKit.FastTint : MatchKit.NormalTint, m.SpeedImage.Color);
    }

    [Fact]
    public void A_scene_that_sets_its_speed_on_start_runs_at_that_speed_whatever_came_before()
    {
        GameStatics.Reset();
        var host = new HeadlessHost();
        host.Game.Clock.TimeScale = 1.8f;
        // No speed is set on the component, so the expected 1 is its default.
        host.Load(s => s.CreateObject("Menu").AddComponent<SetTimeScaleOnStart>());
        host.Step();
        Assert.Equal(1f, host.Game.Clock.TimeScale);
    }
}
