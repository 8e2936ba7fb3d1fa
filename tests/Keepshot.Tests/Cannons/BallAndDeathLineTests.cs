/*
 * Checks what happens to a ball in flight: pausing and resuming, a bomb's blast, and the end of
 * the flight at a death line, which sends the ball back to its cannon's pool or destroys it. Each
 * test builds a headless match with the MatchKit helpers, steps it frame by frame and then reads
 * the ball, the enemies or the cannon's queue. Field gives a scene without cannons for balls
 * placed by hand, while tests that need cannons or death lines load their own.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Cannons;

/// <summary>
/// Classes in one xUnit collection do not run at the same time, which matters here because the game
/// keeps static state that they would otherwise change under each other.
/// </summary>
[Collection(GameCollection.Name)]
public class BallAndDeathLineTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one and no static state
    /// carries over.
    /// </summary>
    public BallAndDeathLineTests() => GameStatics.Reset();

    private static HeadlessHost Field()
    {
        var host = Host();
        host.Load(scene =>
        {
            Roster(scene);
            ScoreLabel(scene);
        });
        host.Step(1, Frame);
        return host;
    }

    [Fact]
    public void A_paused_ball_stands_still_touches_nothing_and_resumes_with_its_exact_velocity()
    {
        var host = Field();
        var ball = FreeBall(host, new Vector2(-6, 0), new Vector2(3.25f, 1.5f));
        var body = ball.GetComponent<Rigidbody2D>()!;
        host.Step(4, Frame);
        // Read from the body rather than taken from the starting values, so the later checks
        // compare with the exact velocity held at the moment of the pause.
        var velocity = body.Velocity;

        ball.SetPaused(true);
        var pausedAt = ball.Transform.Position;
        var enemy = Enemy(host, pausedAt.XY(), health: 5f); // right on top of the paused ball
        host.Step(20, Frame);

        Assert.Equal(pausedAt, ball.Transform.Position);
        Assert.Equal(5f, enemy.health);
        // While the ball is paused its velocity waits here, with z = 0, and SetPaused(false)
        // writes it back to the body.
        Assert.Equal(new Vector3(velocity, 0), ball.movementDirectionSaved);
        Assert.False(ball.GetComponent<Collider2D>()!.Enabled);

        // The enemy has to be out of the way before the resume: with its collider back on, the
        // ball would otherwise start inside the enemy and the hit could change the velocity being
        // compared.
        enemy.Transform.Position = new Vector3(0, 8, 0);
        host.Step(1, Frame);
        ball.SetPaused(false);
        Assert.Equal(velocity, body.Velocity);
        Assert.True(ball.GetComponent<Collider2D>()!.Enabled);
        host.Step(4, Frame);
        Assert.Equal(velocity, body.Velocity);
        Assert.NotEqual(pausedAt, ball.Transform.Position);
    }

    [Fact]
    public void Resuming_a_ball_that_was_never_paused_gives_it_the_velocity_kept_aside_which_is_none()
    {
        var host = Field();
        var ball = FreeBall(host, Vector2.Zero, new Vector2(2, 0));
        host.Step(2, Frame);

        // SetPaused(false) writes back the saved velocity even when no pause has filled it. It is
        // still zero here, so a ball moving at (2, 0) stops.
        ball.SetPaused(false);

        Assert.Equal(Vector2.Zero, ball.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void A_second_pause_request_resumes_the_ball()
    {
        var host = Field();
        var ball = FreeBall(host, Vector2.Zero, new Vector2(2, 0));
        host.Step(2, Frame);

        ball.SetPaused(true);
        // On a paused ball SetPaused(true) works as a toggle, so a caller that repeats it sets the
        // ball moving again with the (2, 0) saved by the first call.
        ball.SetPaused(true);

        Assert.False(ball.isPaused);
        Assert.True(ball.GetComponent<Rigidbody2D>()!.IsSimulating);
        Assert.Equal(new Vector2(2, 0), ball.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void A_bomb_blast_takes_a_point_off_every_enemy_within_four_units_and_the_ball_flies_on()
    {
        var host = Field();
        var struck = Enemy(host, Vector2.Zero, health: 3f);
        // The blast starts near the origin, where the ball strikes. This enemy at 2.5 units is
        // inside the reach of four, the next one at 6 units is outside.
        var near = Enemy(host, new Vector2(0, 2.5f), health: 2f);
        var far = Enemy(host, new Vector2(0, -6f), health: 2f);
        var ball = FreeBall(host, new Vector2(-3, 0), new Vector2(8, 0), bomb: true);

        // Ends with the frame in which the struck enemy first loses health, so the ball is still
        // close to the blast when the distance is checked. The cap of 60 frames turns a miss into
        // a failed assert instead of an endless loop.
        for (int i = 0; i < 60 && struck.health == 3f; i++) host.Step(1, Frame);

        Assert.Equal(1f, struck.health); // the impact and the blast
        Assert.Equal(1f, near.health);   // the blast only
        Assert.Equal(2f, far.health);
        var blast = Assert.Single(host.Scene.Objects, o => o.Name == "Blast");
        Assert.True(Vector3.Distance(ball.Transform.Position, blast.Transform.Position) < 0.5f);
        Assert.True(ball.SceneObject.ActiveSelf);
        Assert.NotEqual(Vector2.Zero, ball.GetComponent<Rigidbody2D>()!.Velocity);
        AssertNoErrors(host);
    }

    [Fact]
    public void An_enemy_collider_whose_health_sits_on_a_parent_takes_no_blast_damage()
    {
        var host = Field();
        var enemy = Enemy(host, new Vector2(0, 2f), health: 5f);
        // A second collider within the blast's reach, on a child object. Health is looked up on
        // the collider's own object and not on its parents, so the enemy drops from 5 to 4 and not
        // to 3.
        var horn = host.Scene.CreateObject("Horn", enemy.SceneObject);
        horn.Transform.LocalPosition = new Vector3(0, 1, 0);
        horn.AddComponent<CircleCollider2D>().Radius = 0.3f;
        var ball = FreeBall(host, Vector2.Zero, Vector2.Zero, bomb: true);
        host.Step(1, Frame);

        ball.Explode();

        Assert.Equal(4f, enemy.health); // once, for its own collider; the child's collider carries no health
    }

    [Fact]
    public void A_ball_crossing_a_death_line_goes_to_the_back_of_its_cannons_queue()
    {
        var host = Host();
        PlayerShootingScript cannon = null!;
        host.Load(scene =>
        {
            Roster(scene);
            cannon = Cannon(scene, "Cannon", Vector2.Zero, 0f, seat: 1, BallTemplate(), levels: new[] { 0.3f });
            DeathLine(scene, new Vector2(6, 0), new Vector2(1, 20));
        });
        host.Step(1, Frame);
        // The front of the queue is fired next, so both balls are noted before the first shot
        // changes the order.
        var first = cannon.ballPool.Peek();
        var second = cannon.ballPool.ElementAt(1);
        // Just past one firing interval of 0.3 s and well short of two, so a single ball has left
        // when firing is switched off.
        RunUntil(host, host.Game.Clock.Time + 0.32);
        cannon.isFiring = false;
        Assert.True(first.ActiveSelf);

        RunUntil(host, host.Game.Clock.Time + 1);

        Assert.False(first.ActiveSelf);
        Assert.Equal(10, cannon.ballPool.Count);
        Assert.Same(first, cannon.ballPool.Last());
        Assert.Same(second, cannon.ballPool.Peek()); // fired next, ahead of the returned ball
        Assert.Equal(10, cannon.PoolSize);
        AssertNoErrors(host);
    }

    [Fact]
    public void A_death_line_removes_a_ball_without_a_cannon_and_lets_other_bodies_pass()
    {
        var host = Host();
        host.Load(scene =>
        {
            Roster(scene);
            DeathLine(scene, new Vector2(3, 0), new Vector2(1, 20));
        });
        host.Step(1, Frame);
        var ball = FreeBall(host, Vector2.Zero, new Vector2(10, 0));
        // The crate has the ball's layer and speed but no ball component, so it shows that the
        // layer alone does not make a death line act.
        var crate = host.Game.Instantiate(new SceneObject("Crate") { Layer = Layers.Ball }, new Vector3(0, 2, 0));
        crate.AddComponent<Rigidbody2D>().GravityScale = 0f;
        crate.AddComponent<CircleCollider2D>().Radius = 0.2f;
        crate.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(10, 0);

        // At 10 units a second the crate ends near x = 10, far beyond the line at x = 3; without
        // gravity it stays at y = 2, within the line's height.
        host.StepSeconds(1f, Frame);

        // A ball no cannon owns has no pool to go back to: it is removed instead of flying on for ever.
        Assert.True(ball.SceneObject.IsDestroyed);
        Assert.True(crate.ActiveSelf);
        Assert.True(crate.Transform.Position.X > 5f, "flew through the line");
        AssertNoErrors(host);
    }

    [Fact]
    public void A_fired_ball_kills_an_enemy_pays_its_points_and_comes_home_through_a_death_line()
    {
        var host = Host();
        PlayerShootingScript cannon = null!;
        ScoreText score = null!;
        host.Load(scene =>
        {
            Roster(scene);
            score = ScoreLabel(scene);
            cannon = Cannon(scene, "Cannon", Vector2.Zero, 0f, seat: 1, BallTemplate(), levels: new[] { 0.2f });
            // The hit on the enemy can turn the ball back, so a death line stands on either side
            // of the cannon.
            DeathLine(scene, new Vector2(-10, 0), new Vector2(1, 30));
            DeathLine(scene, new Vector2(10, 0), new Vector2(1, 30));
        });
        host.Step(1, Frame);
        var enemy = Enemy(host, new Vector2(4, 0), health: 1f, scoreValue: 2);
        var ball = cannon.ballPool.Peek();
        RunUntil(host, host.Game.Clock.Time + 0.22);
        cannon.isFiring = false;

        RunUntil(host, host.Game.Clock.Time + 3);

        Assert.True(enemy.SceneObject.IsDestroyed);
        Assert.Equal(2, score.currentScore);
        Assert.Equal("2", host.Scene.Find(ObjectNames.ScoreText)!.GetComponent<TextLabel>()!.Text);
        Assert.False(ball.ActiveSelf);
        Assert.Same(ball, cannon.ballPool.Last());
        Assert.Equal(10, cannon.ballPool.Count);
        AssertNoErrors(host);
    }
}
