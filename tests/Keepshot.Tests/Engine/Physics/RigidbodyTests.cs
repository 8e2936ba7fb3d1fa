/*
 * Checks how a rigidbody's settings and transform show up in the simulation: pushes, gravity,
 * switching simulation off and on, child colliders and scaling. Each test builds a small headless
 * scene, steps it and reads back velocity, position or query hits. Where a result depends on
 * elapsed time, the frame is given the length of one fixed step, so the expected value can be
 * worked out from that step alone.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class RigidbodyTests
{
    /// <summary>The mass is the rigidbody's, whatever the shape's area; the collider may come alive before the rigidbody.</summary>
    public static TheoryData<bool, float, float, bool> Pushes => new()
    {
        { false, 1f, 0.5f, false },
        { false, 2f, 0.25f, false },
        { false, 0.5f, 2f, true },
        { true, 1f, 0.5f, false },
        { true, 4f, 1.5f, true },
    };

    /// <summary>
    /// An impulse adds its size over mass at once: (10, −4) at mass 4 gives (2.5, −1). A force is
    /// also multiplied by the fixed step, so at mass 2 the same push gives (5, −2) times the step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_changes_velocity_by_its_size_over_mass(bool impulse, float mass, float radius, bool colliderFirst)
    {
        var host = new HeadlessHost();
        Rigidbody2D rb = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("Ball");
            if (colliderFirst) Circle(o, radius);
            rb = o.AddComponent<Rigidbody2D>();
            if (!colliderFirst) Circle(o, radius);
            // The mass is set after the collider in both orders, and radii differ between rows, so
            // a mass worked out from the circle's area would show up as a wrong velocity.
            rb.Mass = mass;
        });
        var push = new Vector2(10f, -4f);
        if (impulse) rb.AddImpulse(push);
        else rb.AddForce(push);

        host.Step(1, GameClock.FixedDeltaTime);

        var expected = impulse ? push / mass : push * GameClock.FixedDeltaTime / mass;
        Assert.Equal(expected.X, rb.Velocity.X, 4);
        Assert.Equal(expected.Y, rb.Velocity.Y, 4);
        host.Step(3, GameClock.FixedDeltaTime);
        Assert.Equal(expected.X, rb.Velocity.X, 4); // a force lasts one step only
    }

    /// <summary>
    /// Mass has no part in the expected value: scale 0.5 with mass 3 gives −5 times the fixed step,
    /// and scale 0 leaves the ball at rest.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 3f)]
    [InlineData(0f, 1f)]
    public void Gravity_is_scaled_per_body_and_independent_of_mass(float gravityScale, float mass)
    {
        var host = new HeadlessHost();
        Rigidbody2D rb = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("Ball");
            rb = o.AddComponent<Rigidbody2D>();
            rb.Mass = mass;
            rb.GravityScale = gravityScale;
            Circle(o, 0.25f);
        });
        // Gravity is zero until it is set, which is why bodies in the other tests here do not
        // fall.
        Assert.Equal(Vector2.Zero, host.Game.Physics.Gravity);
        host.Game.Physics.Gravity = new Vector2(0, -10);

        host.Step(1, GameClock.FixedDeltaTime);

        Assert.Equal(-10f * gravityScale * GameClock.FixedDeltaTime, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Not_simulated_keeps_the_velocity_and_resumes_it_exactly()
    {
        var host = new HeadlessHost();
        Rigidbody2D rb = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("Ball");
            rb = o.AddComponent<Rigidbody2D>();
            Circle(o, 0.25f);
            rb.Velocity = new Vector2(3f, 1f);
        });
        host.Step(10);
        var velocity = rb.Velocity;
        // From here the body must stand still and drop out of queries, while its velocity stays
        // readable as it was.
        rb.Simulated = false;
        var stoppedAt = rb.SceneObject.Position;

        host.Step(30);

        Assert.Equal(stoppedAt, rb.SceneObject.Position);
        Assert.Equal(velocity, rb.Velocity);
        Assert.False(rb.IsSimulating);
        Assert.Empty(host.Game.Physics.OverlapCircleAll(stoppedAt.XY(), 0.1f));

        rb.Simulated = true;
        Assert.Equal(velocity, rb.Velocity);
        host.Step(1, GameClock.FixedDeltaTime);
        // One step's travel and no more: the thirty frames spent switched off are not made up for.
        Assert.Equal(stoppedAt.X + velocity.X * GameClock.FixedDeltaTime, rb.SceneObject.Position.X, 4);
    }

    /// <summary>
    /// The child sits at local (2, 0). A quarter turn makes that (0, 2), and the parent's move to
    /// (5, 1) brings it to (5, 3). The two places that must be empty are where it started, (2, 0),
    /// and where it would be if it moved without turning, (7, 1).
    /// </summary>
    [Fact]
    public void Child_collider_of_a_kinematic_parent_moves_and_turns_with_it()
    {
        var host = new HeadlessHost();
        SceneObject parent = null!;
        CircleCollider2D child = null!;
        host.Load(scene =>
        {
            parent = Object(scene, "Enemy", Vector2.Zero, RigidbodyType2D.Kinematic);
            child = Circle(Object(scene, "KillArea", new Vector2(2, 0), null, parent), 0.25f, trigger: true);
        });
        var physics = host.Game.Physics;
        Assert.Same(parent.GetComponent<Rigidbody2D>(), child.AttachedRigidbody);
        // The child collider hangs on its parent's body; a static body of its own would make the
        // count two.
        Assert.Equal(1, physics.BodyCount);

        parent.Position = new Vector3(5, 1, 0);
        parent.Transform.Rotation = 90f;
        host.Step(2);

        Assert.Contains(child, physics.OverlapCircleAll(new Vector2(5, 3), 0.1f));
        Assert.DoesNotContain(child, physics.OverlapCircleAll(new Vector2(2, 0), 0.1f));
        Assert.DoesNotContain(child, physics.OverlapCircleAll(new Vector2(7, 1), 0.1f));
        var (center, extents) = child.Bounds;
        Assert.Equal(5f, center.X, 4);
        Assert.Equal(3f, center.Y, 4);
        Assert.Equal(0.25f, extents.X, 4);
    }

    [Fact]
    public void Scale_changes_rebuild_the_shape_only_when_the_scale_really_changes()
    {
        var host = new HeadlessHost();
        BoxCollider2D wall = null!;
        host.Load(scene => wall = Box(Object(scene, "Wall", Vector2.Zero, null), Vector2.One));
        var physics = host.Game.Physics;
        // The unit box ends at x = 0.5, so this point is free until the scale of 8 stretches the
        // half width to 4.
        Assert.Empty(physics.OverlapCircleAll(new Vector2(3, 0), 0.1f));

        wall.Transform.LocalScale = new Vector3(8, 1, 1);
        host.Step(2);
        Assert.Contains(wall, physics.OverlapCircleAll(new Vector2(3, 0), 0.1f));
        var (_, extents) = wall.Bounds;
        Assert.Equal(new Vector2(4f, 0.5f), extents);

        // Kept to compare by reference: writing an equal scale, even together with a move, must
        // leave the same fixture in place.
        var fixture = wall.Fixture;
        wall.Transform.LocalScale = new Vector3(8, 1, 1); // the screen fitting re-stretches every frame
        wall.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        host.Step(2);
        Assert.Same(fixture, wall.Fixture);
        // The box now spans y from 0 to 1. Before the move its top was at 0.5, so this hit also
        // proves that the kept fixture followed the transform.
        Assert.Contains(wall, physics.OverlapCircleAll(new Vector2(3, 0.9f), 0.1f));

        wall.Transform.LocalScale = Vector3.One;
        host.Step(2);
        Assert.Empty(physics.OverlapCircleAll(new Vector2(3, 0.5f), 0.1f));
    }
}
