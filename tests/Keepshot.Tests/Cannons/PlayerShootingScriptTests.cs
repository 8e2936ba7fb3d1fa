/*
 * Runs a cannon in a headless host and checks when its shots leave, how they fly, how its ball
 * pool grows, and how power-ups, upgrades and a change to bot control act on it. Nearly every test
 * calls OneCannon, which runs the first frame and hands back that frame's clock time. Tests then
 * move the clock with RunUntil to moments measured from it and count BallsInFlight. The timing
 * checks sit shortly before and after an expected shot, so they pin it down without depending on
 * the exact frame. Unless a test passes its own levels, the interval is 0.4 s.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

/// <summary>
/// The tests share static game state, so the class joins the game collection: xUnit runs the
/// classes of one collection one after another, not in parallel.
/// </summary>
[Collection(GameCollection.Name)]
public class PlayerShootingScriptTests
{
    /// <summary>
    /// xUnit builds a new instance for every test and every theory row, so each one starts from
    /// reset statics.
    /// </summary>
    public PlayerShootingScriptTests() => GameStatics.Reset();

    /// <summary>One cannon at the origin; the first frame has run when this returns, at <paramref name="firstFrame"/>.</summary>
    private static HeadlessHost OneCannon(out PlayerShootingScript cannon, out double firstFrame, float[]? levels = null,
        float rotation = 0f, float power = 600f, float mass = 1f)
    {
        var host = Host();
        // A lambda can't capture an out parameter, so the scene callback fills this local and it
        // is copied to the parameter afterwards.
        PlayerShootingScript c = null!;
        host.Load(scene =>
        {
            Roster(scene);
            c = Cannon(scene, "Cannon", Vector2.Zero, rotation, seat: 1, BallTemplate(mass), levels, power);
        });
        // This frame builds the pool and starts the first wait; without it ballPool would not yet
        // hold the balls that tests peek at, and the times measured from firstFrame would not fit.
        host.Step(1, Frame);
        cannon = c;
        firstFrame = host.Game.Clock.Time;
        return host;
    }

    /// <summary>
    /// Atan2 gives degrees from -180 to 180, so an expected heading has to be written in that
    /// range.
    /// </summary>
    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;

    [Fact]
    public void The_first_frame_builds_a_pool_of_ten_in_a_container_named_after_the_cannon()
    {
        var host = OneCannon(out var cannon, out _, levels: new[] { 0.4f, 0.3f });

        Assert.Equal("Cannon_ballPool", cannon.poolObjParent!.Name);
        Assert.Equal(Vector3.Zero, cannon.poolObjParent.Transform.Position);
        Assert.Equal(10, cannon.ballPool.Count);
        Assert.Equal(10, cannon.poolObjParent.Transform.ChildCount);
        Assert.All(cannon.ballPool, b => Assert.False(b.ActiveSelf));
        Assert.All(cannon.ballPool, b => Assert.Same(cannon, b.GetComponent<BallScript>()!.myShootingScript));
        Assert.Equal(0.4f, cannon.firingSpeed);
        AssertNoErrors(host);
    }

    [Fact]
    public void The_first_ball_leaves_one_interval_after_the_first_frame()
    {
        // Shots are due at 0.4 s and 0.8 s, so the checks at 0.35, 0.45 and 0.85 s see 0, 1 and 2
        // balls.
        var host = OneCannon(out var cannon, out double t0);

        RunUntil(host, t0 + 0.35);
        Assert.Empty(BallsInFlight(cannon));
        RunUntil(host, t0 + 0.45);
        Assert.Single(BallsInFlight(cannon));
        RunUntil(host, t0 + 0.85);
        Assert.Equal(2, BallsInFlight(cannon).Count);
    }

    [Fact]
    public void A_boost_granted_during_a_wait_halves_only_the_waits_that_follow()
    {
        var host = OneCannon(out var cannon, out double t0);
        RunUntil(host, t0 + 0.1);
        cannon.AddShootingBoostTime(8f);

        RunUntil(host, t0 + 0.35);
        Assert.Empty(BallsInFlight(cannon)); // the running wait keeps its 0.4 s
        // The first wait ends at 0.4 s, then halved waits of 0.2 s put shots at 0.6, 0.8 and 1.0
        // s. The check at 0.55 s still sees one ball.
        foreach (var (at, shots) in new[] { (0.45, 1), (0.55, 1), (0.65, 2), (0.85, 3), (1.05, 4) })
        {
            RunUntil(host, t0 + at);
            Assert.Equal(shots, BallsInFlight(cannon).Count);
        }
        Assert.True(cannon.hasTemporaryShootingBoost);
    }

    /// <summary>
    /// The power-ups are granted at 0.1 s and the shot falls at 0.4 s. Eight seconds outlast it,
    /// while 0.2 s runs out at about 0.3 s and leaves a single plain ball.
    /// </summary>
    [Theory]
    [InlineData(8f, 0f, 3, false)]
    [InlineData(8f, 8f, 3, true)]
    [InlineData(0f, 8f, 1, true)]
    [InlineData(0.2f, 0f, 1, false)] // run out before the shot
    public void Triple_and_bomb_balls_granted_during_a_wait_already_shape_the_shot_that_ends_it(
        float tripleSeconds, float bombSeconds, int balls, bool bombs)
    {
        var host = OneCannon(out var cannon, out double t0);
        RunUntil(host, t0 + 0.1);
        cannon.AddTripleBallsTime(tripleSeconds);
        cannon.AddBombBallsTime(bombSeconds);

        RunUntil(host, t0 + 0.45);

        var flying = BallsInFlight(cannon);
        Assert.Equal(balls, flying.Count);
        Assert.All(flying, b => Assert.Equal(bombs, b.GetComponent<BallScript>()!.isBomb));
    }

    [Fact]
    public void Power_up_timers_add_up_and_run_down_with_the_frames()
    {
        // A 100 s interval keeps shots out of the test, so only the passing frames change the
        // timers.
        var host = OneCannon(out var cannon, out double t0, levels: new[] { 100f });

        cannon.AddTripleBallsTime(8f);
        cannon.AddTripleBallsTime(8f);
        // No frame has run between the two grants, so the sum is exactly 16.
        Assert.Equal(16f, cannon.tripleBallsTimer);

        cannon.AddBombBallsTime(8f);
        RunUntil(host, t0 + 3);
        cannon.AddBombBallsTime(8f);
        // Three of the first 8 seconds have run down when the second grant comes: 5 + 8 = 13.
        Assert.Equal(13f, cannon.bombBallsTimer, 3);
    }

    [Theory]
    [InlineData(600f, 1f, 0f)]
    [InlineData(600f, 2f, 30f)]
    [InlineData(250f, 0.5f, 135f)]
    public void A_ball_leaves_the_muzzle_at_power_times_the_physics_step_over_its_mass(float power, float mass, float facing)
    {
        var host = OneCannon(out var cannon, out double t0, rotation: facing, power: power, mass: mass);
        // Peek leaves the ball in the pool; it is the next one to be fired, so the test can watch
        // it become active.
        var ball = cannon.ballPool.Peek();
        // The loop stops on the very frame of the shot, before physics moves the ball; the limit
        // of 20 frames keeps a cannon that never fires from hanging the test.
        for (int i = 0; i < 20 && !ball.ActiveSelf; i++) host.Step(1, Frame);
        Assert.Equal(t0 + 0.4, host.Game.Clock.Time, 4);
        Assert.Equal(cannon.gunEnd!.Transform.Position, ball.Transform.Position); // placed at the muzzle, not yet moved

        // The launch force shows in the velocity only after a physics step, which these two frames
        // allow for.
        host.Step(2, Frame);

        var v = ball.GetComponent<Rigidbody2D>()!.Velocity;
        // With a step of 0.02 s the rows give 600 × 0.02 / 1 = 12, 600 × 0.02 / 2 = 6 and 250 ×
        // 0.02 / 0.5 = 10.
        Assert.Equal(power * GameClock.FixedDeltaTime / mass, v.Length(), 3);
        Assert.Equal(facing, Angle(v), 2);
    }

    [Fact]
    public void A_triple_shot_launches_straight_then_ten_degrees_clockwise_then_counter_clockwise()
    {
        var host = OneCannon(out var cannon, out double t0, rotation: 30f);
        cannon.AddTripleBallsTime(8f);
        // Copied before the shot, while the three balls are still pooled; their order here is the
        // order in which they are launched.
        var order = cannon.ballPool.Take(3).ToArray();

        RunUntil(host, t0 + 0.41);
        host.Step(2, Frame);

        var angles = order.Select(b => Angle(b.GetComponent<Rigidbody2D>()!.Velocity)).ToArray();
        // Facing 30°, the second ball turns clockwise to 20° and the third the other way to 40°.
        Assert.Equal(30f, angles[0], 2);
        Assert.Equal(20f, angles[1], 2);
        Assert.Equal(40f, angles[2], 2);
        Assert.All(order, b => Assert.Equal(12f, b.GetComponent<Rigidbody2D>()!.Velocity.Length(), 3));
    }

    [Fact]
    public void The_eleventh_ball_in_flight_grows_the_pool_to_twenty_and_it_never_shrinks()
    {
        var host = OneCannon(out var cannon, out double t0, levels: new[] { 0.1f });

        // Shots come every 0.1 s, so the tenth leaves at 1.0 s and empties the pool. It grows only
        // when the eleventh, at 1.1 s, finds nothing to take.
        RunUntil(host, t0 + 1.02); // ten shots
        Assert.Equal(10, BallsInFlight(cannon).Count);
        Assert.Equal(10, cannon.PoolSize);
        Assert.Empty(cannon.ballPool);

        RunUntil(host, t0 + 1.12);
        Assert.Equal(11, BallsInFlight(cannon).Count);
        Assert.Equal(20, cannon.PoolSize);
        // Ten new balls were added and one was fired at once, which leaves nine.
        Assert.Equal(9, cannon.ballPool.Count);

        foreach (var ball in BallsInFlight(cannon)) ball.GetComponent<BallScript>()!.DestroyBall();
        // DestroyBall returns a ball without waiting for a frame: 9 + 11 = 20. The nine shots up
        // to 2.0 s then fit in the pool, so it need not grow again.
        Assert.Equal(20, cannon.ballPool.Count);
        RunUntil(host, t0 + 2.02);
        Assert.Equal(20, cannon.PoolSize);
        Assert.Equal(20, cannon.poolObjParent!.Transform.ChildCount);
    }

    [Theory]
    [InlineData(2, 0.3f)]
    [InlineData(3, 0.2f)]
    [InlineData(7, 0.2f)] // beyond the four entries: the last one
    public void Upgrading_sets_the_level_and_its_interval_and_levels_beyond_the_table_use_the_last(int level, float interval)
    {
        // Levels index the table from zero: level 2 reads the third entry, 0.3. Level 7 reads the
        // last entry, yet myLevel stays 7.
        OneCannon(out var cannon, out _, levels: new[] { 0.5f, 0.4f, 0.3f, 0.2f });

        cannon.UpgradeGun(level);

        Assert.Equal(level, cannon.myLevel);
        Assert.Equal(interval, cannon.firingSpeed);
    }

    [Fact]
    public void An_upgrade_during_a_wait_applies_from_the_next_wait()
    {
        var host = OneCannon(out var cannon, out double t0, levels: new[] { 0.4f, 0.2f });
        RunUntil(host, t0 + 0.1);

        cannon.UpgradeGun(1);

        // The running 0.4 s wait is kept, and the next one takes 0.2 s, so the shots fall at 0.4 s
        // and 0.6 s.
        RunUntil(host, t0 + 0.35);
        Assert.Empty(BallsInFlight(cannon));
        RunUntil(host, t0 + 0.45);
        Assert.Single(BallsInFlight(cannon));
        RunUntil(host, t0 + 0.65);
        Assert.Equal(2, BallsInFlight(cannon).Count);
    }

    [Fact]
    public void Clearing_isFiring_stops_the_shots_and_StartShooting_resumes_one_interval_later()
    {
        var host = OneCannon(out var cannon, out double t0);
        RunUntil(host, t0 + 0.1);
        cannon.isFiring = false;

        // The wait that was running ends at 0.4 s without a shot. A restart at 2 s begins a full
        // new wait, so the next ball is due at 2.4 s.
        RunUntil(host, t0 + 2);
        Assert.Empty(BallsInFlight(cannon));

        cannon.StartShooting();
        RunUntil(host, t0 + 2.35);
        Assert.Empty(BallsInFlight(cannon));
        RunUntil(host, t0 + 2.45);
        Assert.Single(BallsInFlight(cannon));
    }

    [Fact]
    public void StartShooting_on_a_cannon_that_fires_starts_no_second_routine()
    {
        var host = OneCannon(out var cannon, out double t0);

        // A second routine started here would add its own shots to those at 0.4 s and 0.8 s, and
        // the count would exceed two.
        cannon.StartShooting();
        RunUntil(host, t0 + 0.85);

        Assert.Equal(2, BallsInFlight(cannon).Count);
    }

    [Fact]
    public void A_cannon_turned_into_a_bot_hides_its_joystick_turns_white_and_keeps_firing()
    {
        var host = Host();
        PlayerShootingScript cannon = null!;
        PlayerControl own = null!, other = null!;
        host.Load(scene =>
        {
            Roster(scene);
            var canvas = Canvas(scene);
            own = Joystick(canvas, seat: 1, 100, 100);
            other = Joystick(canvas, seat: 2, 1400, 100);
            cannon = Cannon(scene, "Cannon", Vector2.Zero, 0f, seat: 1, BallTemplate());
        });
        host.Step(1, Frame);
        // The joystick must be linked to this cannon before the switch, or hiding it would prove
        // nothing; seat 2's joystick is there to show that only the cannon's own is hidden.
        Assert.Same(cannon.SceneObject, own.playerToControl);
        // Gives the bot something to aim at, which the hasTarget check below relies on.
        Enemy(host, new Vector2(0, 5));

        cannon.TurnIntoBot();
        RunUntil(host, host.Game.Clock.Time + 1);

        Assert.False(own.SceneObject.ActiveSelf);
        Assert.True(other.SceneObject.ActiveSelf);
        Assert.Equal(Color.White, Tint(cannon));
        Assert.Equal(Color.White, cannon.SceneObject.FindChild("Barrel")!.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(IsBot(cannon));
        Assert.True(cannon.GetComponent<BotShootingScript>()!.hasTarget);
        Assert.True(cannon.isFiring);
        Assert.NotEmpty(BallsInFlight(cannon));
        AssertNoErrors(host);
    }
}
