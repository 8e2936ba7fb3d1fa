/*
 * Sends balls into walls and checks who is notified, how speed survives a bounce and how the layer
 * matrix filters pairs. ContactRecorder components log the notifications, and the assertions
 * compare those logs with where the ball ended up. Layer rules are set after the scene has loaded
 * and before the steps that bring the pair together, and they are tested for collisions as well as
 * for triggers between bodies that are not dynamic.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class CollisionTests
{
    [Fact]
    public void Ball_hitting_a_kinematic_box_notifies_both_sides_once_including_the_rigidbody_object()
    {
        var host = new HeadlessHost();
        ContactRecorder ballBody = null!, ballShape = null!, box = null!;
        host.Load(scene =>
        {
            var ball = Object(scene, "Ball", new Vector2(-3, 0), RigidbodyType2D.Dynamic);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
            ballBody = ball.AddComponent<ContactRecorder>();
            // The collider sits on a child while the Rigidbody2D is on the parent, so a hit has
            // two objects to notify on the ball's side.
            var shape = Object(scene, "BallShape", Vector2.Zero, null, ball);
            Circle(shape, 0.25f);
            ballShape = shape.AddComponent<ContactRecorder>();

            var wall = Object(scene, "Box", Vector2.Zero, RigidbodyType2D.Kinematic);
            Box(wall, Vector2.One);
            box = wall.AddComponent<ContactRecorder>();
        });

        host.StepSeconds(2f);

        var seenByBall = Assert.Single(ballShape.Collisions);
        // Child and parent receive the very same notice object, which names the child as the
        // collider.
        Assert.Same(seenByBall, Assert.Single(ballBody.Collisions));
        Assert.Equal("BallShape", seenByBall.Collider.Name);
        Assert.Equal("Box", seenByBall.Other.Name);
        Assert.Equal(5f, seenByBall.RelativeVelocity.X, 3);

        var seenByBox = Assert.Single(box.Collisions);
        Assert.Equal("BallShape", seenByBox.Other.Name);
        // Each side sees its own velocity minus the other's: 5 - 0 for the ball, 0 - 5 for the
        // box.
        Assert.Equal(-5f, seenByBox.RelativeVelocity.X, 3);
        Assert.Empty(box.Triggers);
        // The box's face is at x = -0.5 and the ball's radius is 0.25, so the ball's centre should
        // stop near -0.75.
        Assert.True(host.Scene.Find("Ball")!.Position.X < -0.7f, "the kinematic box stops the ball");
        AssertNoErrors(host);
    }

    [Fact]
    public void Bounciness_one_keeps_the_speed_between_walls()
    {
        var host = new HeadlessHost();
        Rigidbody2D ball = null!;
        ContactRecorder log = null!;
        host.Load(scene =>
        {
            foreach (var x in new[] { -5f, 5f })
            {
                var wall = Box(Object(scene, "Wall", new Vector2(x, 0), null), new Vector2(1, 10));
                // Without friction a hit cannot turn speed into spin, so the speed can be compared
                // with its starting value.
                wall.Friction = 0f;
                wall.Bounciness = 1f;
            }
            var o = Object(scene, "Ball", Vector2.Zero, RigidbodyType2D.Dynamic);
            var c = Circle(o, 0.25f);
            c.Friction = 0f;
            c.Bounciness = 1f;
            ball = o.GetComponent<Rigidbody2D>()!;
            ball.Velocity = new Vector2(5, 0);
            log = o.AddComponent<ContactRecorder>();
        });

        host.StepSeconds(10f);

        // Ten seconds at speed 5 make 50 units of travel, with about 8.5 between hits, so around
        // six bounces are expected and four leaves room.
        Assert.True(log.Collisions.Count >= 4, $"bounced {log.Collisions.Count} times");
        Assert.Equal(5f, ball.Velocity.Length(), 3);
        Assert.InRange(ball.SceneObject.Position.X, -4.5f, 4.5f);
    }

    /// <summary>
    /// Label, whether layers 8 and 9 collide, and whether the ball changes to layer 10 on its way.
    /// </summary>
    public static TheoryData<string, bool, bool> LayerCases => new()
    {
        { "layers that collide", true, false },
        { "layer pair switched off", false, false },
        { "ball moved to a layer that does not collide", true, true },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Layer_matrix_decides_whether_a_pair_collides(string name, bool layersCollide, bool moveBallToLayer10)
    {
        _ = name;
        var host = new HeadlessHost();
        SceneObject ball = null!;
        ContactRecorder log = null!;
        host.Load(scene =>
        {
            ball = Object(scene, "Ball", new Vector2(-3, 0), RigidbodyType2D.Dynamic);
            ball.Layer = 8;
            Circle(ball, 0.25f);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
            log = ball.AddComponent<ContactRecorder>();
            var wall = Object(scene, "Wall", Vector2.Zero, null);
            wall.Layer = 9;
            Box(wall, new Vector2(1, 4));
        });
        var physics = host.Game.Physics;
        physics.SetLayerCollision(8, 9, layersCollide);
        physics.SetLayerCollision(10, 9, false);
        // Five steps leave the ball short of the wall, so in the third case the layer changes on a
        // collider already in use and before any contact.
        host.Step(5);
        if (moveBallToLayer10) ball.Layer = 10;

        host.StepSeconds(2f);

        bool expectCollision = layersCollide && !moveBallToLayer10;
        Assert.Equal(expectCollision ? 1 : 0, log.Collisions.Count);
        // The ball ends beyond the wall exactly when no collision is expected, so a hit that is
        // blocked but not logged also fails.
        Assert.Equal(!expectCollision, ball.Position.X > 1f);
        // Set as (8, 9) and read as (9, 8): the order of the layers must not matter.
        Assert.Equal(layersCollide, physics.GetLayerCollision(9, 8));
    }

    /// <summary>
    /// A kinematic trigger and a static box get no contact from the physics library, which needs a
    /// dynamic body, so the layer rule has to hold in the engine's own tracking of such pairs.
    /// </summary>
    [Fact]
    public void Layer_matrix_also_filters_tracked_trigger_pairs()
    {
        var host = new HeadlessHost();
        ContactRecorder log = null!;
        host.Load(scene =>
        {
            var enemy = Object(scene, "Enemy", new Vector2(-2, 0), RigidbodyType2D.Kinematic);
            enemy.Layer = 8;
            Circle(enemy, 0.25f, trigger: true);
            log = enemy.AddComponent<ContactRecorder>();
            var cannon = Object(scene, "Cannon", Vector2.Zero, null);
            cannon.Layer = 9;
            Box(cannon, Vector2.One);
        });
        host.Game.Physics.SetLayerCollision(8, 9, false);
        var enemyObject = host.Scene.Find("Enemy")!;
        // Forty moves of 0.1 carry the enemy from x = -2 to 2, right across the cannon.
        for (int i = 0; i < 40; i++)
        {
            enemyObject.Position += new Vector3(0.1f, 0, 0);
            host.Step();
        }
        Assert.Empty(log.Triggers);
    }
}
