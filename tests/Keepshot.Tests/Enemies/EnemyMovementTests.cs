/*
 * Checks the walk of a single enemy: straight to the origin, or to a temporary target while it has
 * one. OneEnemy loads a scene with one enemy at a given place and speed, and each test steps it in
 * fixed frames of 0.05 seconds, so positions can be worked out by hand. The other tests cover what
 * holds an enemy still: stop time, a switched-off component and the end of the game.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Enemies;

[Collection(GameCollection.Name)]
public class EnemyMovementTests
{
    public EnemyMovementTests() => GameStatics.Reset();

    private static HeadlessHost OneEnemy(Vector2 at, float speed, out EnemyMovement movement)
    {
        var host = Host();
        EnemyMovement m = null!;
        host.Load(scene =>
        {
            Roster(scene);
            ScoreLabel(scene);
            // Created while the scene loads, so its standing first frame is the first one a test
            // steps.
            m = host.Game.Instantiate(EnemyTemplate(speed: speed), new Vector3(at, 0)).GetComponent<EnemyMovement>()!;
        });
        movement = m;
        return host;
    }

    private static Vector2 Position(EnemyMovement m) => m.Transform.Position.XY();

    [Fact]
    public void An_enemy_stands_still_on_its_first_frame_then_walks_to_the_origin_at_its_speed()
    {
        var host = OneEnemy(new Vector2(3, 4), speed: 1f, out var m);

        host.Step(1, Frame);
        Assert.Equal(new Vector2(3, 4), Position(m));

        // Twenty frames of 0.05 at speed 1 cover one unit, so the distance falls from 5 to 4 along
        // the same line: 4 times (0.6, 0.8) is (2.4, 3.2).
        host.Step(20, Frame);
        Assert.Equal(new Vector2(2.4f, 3.2f).X, Position(m).X, 4);
        Assert.Equal(new Vector2(2.4f, 3.2f).Y, Position(m).Y, 4);
    }

    [Fact]
    public void An_enemy_at_the_origin_does_not_move()
    {
        // There is no direction to walk in from here; dividing by the zero distance would give a
        // position that is not a number.
        var host = OneEnemy(Vector2.Zero, speed: 1f, out var m);

        host.Step(10, Frame);

        Assert.Equal(Vector2.Zero, Position(m));
    }

    [Fact]
    public void Stop_time_freezes_a_moving_enemy_for_just_under_that_long()
    {
        var host = OneEnemy(new Vector2(10, 0), speed: 1f, out var m);
        // The first frame is spent standing, so it takes two to have the enemy walking.
        host.Step(2, Frame);
        var stoppedAt = Position(m);

        m.AddStoppedTime(2f);
        host.StepSeconds(1.9f, Frame);
        Assert.Equal(stoppedAt, Position(m));

        host.StepSeconds(0.2f, Frame);
        Assert.True(Position(m).X < stoppedAt.X, "walks on once the stop time has run out");
    }

    [Fact]
    public void Stop_time_does_not_run_down_while_the_movement_is_switched_off_for_a_pause()
    {
        var host = OneEnemy(new Vector2(10, 0), speed: 1f, out var m);
        host.Step(2, Frame);
        var stoppedAt = Position(m);

        m.Enabled = false;
        m.AddStoppedTime(1f);
        // Five seconds would use up the one second of stop time if it ran while switched off.
        host.StepSeconds(5f, Frame);
        m.Enabled = true;
        host.StepSeconds(0.9f, Frame);
        Assert.Equal(stoppedAt, Position(m));

        host.StepSeconds(0.2f, Frame);
        Assert.True(Position(m).X < stoppedAt.X);
    }

    [Fact]
    public void A_target_within_a_tenth_is_cleared_after_the_next_move_and_the_enemy_heads_home()
    {
        var host = OneEnemy(new Vector2(4, 0), speed: 0.5f, out var m);
        host.Step(1, Frame);
        // Only 0.05 away, which already counts as reached.
        m.SetTemporaryTarget(new Vector3(4.05f, 0, 0));

        host.Step(1, Frame);
        Assert.Equal(4.025f, Position(m).X, 4); // one step of 0.025 toward the target, 0.025 short of it
        // Zero stands for having no target.
        Assert.Equal(Vector3.Zero, m.temporaryTarget);

        host.Step(1, Frame);
        Assert.Equal(4f, Position(m).X, 4); // and back toward the origin
    }

    [Fact]
    public void A_temporary_target_draws_the_enemy_sideways_until_reached()
    {
        var host = OneEnemy(new Vector2(4, 0), speed: 1f, out var m);
        host.Step(1, Frame);
        m.SetTemporaryTarget(new Vector3(4, 1, 0));

        // Ten frames climb 0.5 of the 1 unit, so the target is still out of reach and is kept.
        host.Step(10, Frame);

        Assert.Equal(4f, Position(m).X, 4);
        Assert.Equal(0.5f, Position(m).Y, 4);
        Assert.NotEqual(Vector3.Zero, m.temporaryTarget);
    }

    [Fact]
    public void After_a_catch_the_temporary_target_can_no_longer_change()
    {
        var host = OneEnemy(new Vector2(4, 0), speed: 1f, out var m);
        m.SetTemporaryTarget(new Vector3(1, 1, 0));
        m.SetHasKilledPlayer(true);

        // Ignored: the target set before the catch stays.
        m.SetTemporaryTarget(new Vector3(5, 5, 0));

        Assert.Equal(new Vector3(1, 1, 0), m.temporaryTarget);
    }

    [Fact]
    public void An_ended_game_freezes_an_enemy_that_caught_nobody()
    {
        var host = OneEnemy(new Vector2(4, 0), speed: 1f, out var m);
        host.Step(1, Frame);
        m.SetGameEnded(true);

        // Long enough to walk half a unit if the enemy were not frozen.
        host.Step(10, Frame);

        Assert.Equal(new Vector2(4, 0), Position(m));
    }
}
