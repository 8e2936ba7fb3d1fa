/*
 * Switches colliders, bodies and whole objects off and on, and checks that the collider comes back
 * with the right shape and still causes collisions. One test compares the fixture before and after
 * a change made while off, then probes the edge with queries. Another fires one ball at a wall
 * three times in the manner of a pool, and the last checks the data that two collision notices
 * carry during their calls.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>A collider switched off and on again (a pooled ball) gets its fixture back only while that fixture still fits.</summary>
public class ColliderReuseTests
{
    /// <summary>
    /// What happens to the ball while it is off. A move keeps the shape, so the fixture can stay; a
    /// new radius, scale or offset alters the shape relative to the body, so a new fixture is
    /// expected.
    /// </summary>
    public enum WhileOff { Nothing, Moved, RadiusGrown, ScaleGrown, OffsetMoved }

    [Theory]
    [InlineData(WhileOff.Nothing, true)]
    [InlineData(WhileOff.Moved, true)]
    [InlineData(WhileOff.RadiusGrown, false)]
    [InlineData(WhileOff.ScaleGrown, false)]
    [InlineData(WhileOff.OffsetMoved, false)]
    public void A_ball_switched_back_on_has_the_shape_it_has_now(WhileOff change, bool sameFixture)
    {
        var host = new HeadlessHost();
        SceneObject ball = null!;
        CircleCollider2D circle = null!;
        host.Load(scene =>
        {
            ball = Object(scene, "Ball", Vector2.Zero, RigidbodyType2D.Dynamic);
            circle = Circle(ball, 0.5f);
        });
        host.Step(2);
        var before = circle.Fixture;
        Assert.NotNull(before);

        ball.SetActive(false);
        // The step lets the engine run with the ball off before the change is made, so the change
        // meets a collider already switched off.
        host.Step(1);
        switch (change)
        {
            case WhileOff.Moved: ball.Transform.Position = new Vector3(5, 0, 0); break;
            case WhileOff.RadiusGrown: circle.Radius = 1f; break;
            case WhileOff.ScaleGrown: ball.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case WhileOff.OffsetMoved: circle.Offset = new Vector2(0.5f, 0); break;
        }
        ball.SetActive(true);
        host.Step(2);

        Assert.Equal(sameFixture, ReferenceEquals(before, circle.Fixture));
        // The shape as it should be now, probed by a tiny query just inside and just outside its edge.
        var (center, extents) = circle.Bounds;
        // For a radius of 1 around the origin the probes sit at x = 0.95 and 1.05. A fixture left
        // at radius 0.5 would miss the first, and one that is too large would be hit by the
        // second.
        Assert.Contains(circle, host.Game.Physics.OverlapCircleAll(center + new Vector2(extents.X - 0.05f, 0), 0.01f));
        Assert.DoesNotContain(circle, host.Game.Physics.OverlapCircleAll(center + new Vector2(extents.X + 0.05f, 0), 0.01f));
        AssertNoErrors(host);
    }

    [Fact]
    public void A_pooled_ball_hits_again_after_every_reuse_and_a_collider_switched_off_alone_touches_nothing()
    {
        var host = new HeadlessHost();
        SceneObject ball = null!;
        ContactRecorder wallLog = null!;
        host.Load(scene =>
        {
            var wall = Object(scene, "Wall", new Vector2(3, 0), RigidbodyType2D.Kinematic);
            Box(wall, new Vector2(1, 10));
            wallLog = wall.AddComponent<ContactRecorder>();
            ball = Object(scene, "Ball", Vector2.Zero, RigidbodyType2D.Dynamic);
            Circle(ball, 0.25f);
        });
        for (int shot = 1; shot <= 3; shot++)
        {
            ball.SetActive(false);
            // Moved while off, so the ball does not come back on at the spot by the wall where the
            // last shot ended.
            ball.Transform.Position = Vector3.Zero;
            ball.SetActive(true);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);
            host.StepSeconds(1f);
            // The log is not cleared between shots, so the total must equal the shot number: a
            // missed hit or a doubled one both show.
            Assert.Equal(shot, wallLog.Collisions.Count);
        }

        // The body stays on with its collider off: it flies through the wall.
        ball.Transform.Position = Vector3.Zero;
        ball.GetComponent<CircleCollider2D>()!.Enabled = false;
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);
        host.StepSeconds(1f);
        Assert.Equal(3, wallLog.Collisions.Count);
        // In one second at speed 6 the ball can get to about x = 6, so being past 4 means that the
        // wall at 3 did not hold it.
        Assert.True(ball.Position.X > 4f, "no fixture is left on the body");
        AssertNoErrors(host);
    }

    [Fact]
    public void Each_collision_notice_carries_its_own_contact_during_the_call()
    {
        var host = new HeadlessHost();
        NoticeReader wall = null!;
        host.Load(scene =>
        {
            var w = Object(scene, "Wall", Vector2.Zero, RigidbodyType2D.Kinematic);
            Box(w, new Vector2(1, 10));
            wall = w.AddComponent<NoticeReader>();
            // Near starts 2 units away and Far 6 at the same speed, so their hits come one after
            // the other, and both fit into the two seconds. The different heights keep Far from
            // running into Near.
            foreach (var (name, x, y, speed) in new[] { ("Near", -2f, 0f, 4f), ("Far", -6f, 2f, 4f) })
            {
                var b = Object(scene, name, new Vector2(x, y), RigidbodyType2D.Dynamic);
                Circle(b, 0.25f);
                b.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(speed, 0);
            }
        });
        host.StepSeconds(2f);
        // Relative velocity is the receiver's own minus the other's: 0 - 4 = -4 for the resting
        // wall.
        Assert.Equal(new[] { ("Wall", "Near", -4f), ("Wall", "Far", -4f) }, wall.Seen.Select(s => (s.Self, s.Other, MathF.Round(s.Vx, 2))));
        AssertNoErrors(host);
    }

    /// <summary>Reads what it needs during the call, as a handler must: the notice object itself is reused.</summary>
    private sealed class NoticeReader : Component
    {
        public readonly List<(string Self, string Other, float Vx)> Seen = new();

        protected override void OnCollisionEnter(Collision2D collision) =>
            Seen.Add((collision.Collider.Name, collision.Other.Name, collision.RelativeVelocity.X));
    }
}
