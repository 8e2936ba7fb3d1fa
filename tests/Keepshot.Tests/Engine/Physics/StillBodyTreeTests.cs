using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class StillBodyTreeTests
{
    /// <summary>
    /// Field-wide lines come first, then a crowd of bodies that never move: the broad phase's tree, built around
    /// the lines, fits the crowd badly until the still bodies' boxes are put back in afresh.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Still_bodies_added_after_field_lines_end_up_in_a_fitting_tree(bool followQuality)
    {
        var host = new HeadlessHost();
        host.Game.Physics.TreeRefreshFollowsQuality = followQuality;
        host.Load(scene =>
        {
            foreach (var (at, size) in new[] { (new Vector2(0, 9.5f), new Vector2(34, 1)), (new Vector2(0, -9.5f), new Vector2(34, 1)), (new Vector2(-16.5f, 0), new Vector2(1, 20)), (new Vector2(16.5f, 0), new Vector2(1, 20)) })
                Box(Object(scene, "Line", at, null), size, trigger: true);
        });
        host.Step();
        for (int row = 0; row < 15; row++)
            for (int col = 0; col < 20; col++)
            {
                var enemy = Object(host.Scene, "Enemy", new Vector2(-15f + col * 1.5f, -8f + row * 1.1f), RigidbodyType2D.Kinematic);
                Circle(enemy, 0.62f);
                Circle(Object(host.Scene, "KillArea", Vector2.Zero, null, enemy), 0.68f, trigger: true);
            }
        host.Step();
        float arrived = host.Game.Physics.BroadPhaseTreeQuality;
        host.Step(200);
        float settled = host.Game.Physics.BroadPhaseTreeQuality;
        Assert.True(settled < arrived * 0.9f, $"tree quality {arrived:F0} on arrival, {settled:F0} after 200 steps");

        // Following the fit, a tree that fits is left alone: no more re-insertions while nothing moves.
        long refreshes = host.Game.Physics.StillBoxRefreshes;
        host.Step(200);
        if (followQuality) Assert.Equal(refreshes, host.Game.Physics.StillBoxRefreshes);
        else Assert.True(host.Game.Physics.StillBoxRefreshes > refreshes);
        Assert.True(host.Game.Physics.BroadPhaseTreeQuality <= settled * 1.05f);
        AssertNoErrors(host);
    }

    /// <summary>Re-inserting a still body's boxes never ends a touch: a ball resting inside enters once in 300 frames (many rounds).</summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Static, false)]
    [InlineData(null, false)]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    public void A_ball_resting_in_a_still_trigger_enters_it_once(RigidbodyType2D? stillBody, bool followQuality)
    {
        var host = new HeadlessHost();
        host.Game.Physics.TreeRefreshFollowsQuality = followQuality;
        ContactRecorder still = null!, ball = null!;
        host.Load(scene =>
        {
            var s = Object(scene, "Still", Vector2.Zero, stillBody);
            Circle(s, 0.7f, trigger: true);
            still = s.AddComponent<ContactRecorder>();
            var b = Object(scene, "Ball", new Vector2(0.3f, 0), RigidbodyType2D.Dynamic);
            Circle(b, 0.2f, trigger: false);
            ball = b.AddComponent<ContactRecorder>();
        });
        host.Step(300);
        Assert.Single(still.Triggers);
        Assert.Single(ball.Triggers);
        AssertNoErrors(host);
    }
}
