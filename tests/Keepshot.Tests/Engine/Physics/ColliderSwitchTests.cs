/*
 * Checks what happens when colliders, objects or bodies are switched off, moved, destroyed or
 * created, both before the first step and from inside a trigger handler. The first test sends a
 * ball through a zone towards a wall with one participant off, and expects neither contacts nor
 * query hits for it until it is on again. The second takes an action and a check from
 * HandlerActions: the zone's ContactRecorder runs the action during the enter notification, and
 * the check runs once that step has returned.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class ColliderSwitchTests
{
    /// <summary>
    /// The first three turn off the collider and leave its object active; ZoneObject deactivates
    /// the whole object.
    /// </summary>
    public enum Switched { ZoneCollider, WallCollider, BallCollider, ZoneObject }

    [Theory]
    [InlineData(Switched.ZoneCollider)]
    [InlineData(Switched.WallCollider)]
    [InlineData(Switched.BallCollider)]
    [InlineData(Switched.ZoneObject)]
    public void Switched_off_colliders_get_no_contacts_and_are_not_found(Switched off)
    {
        var host = new HeadlessHost();
        SceneObject ball = null!, zone = null!, wall = null!;
        ContactRecorder ballLog = null!;
        host.Load(scene =>
        {
            zone = Object(scene, "Zone", new Vector2(-1, 0), null);
            Box(zone, Vector2.One, trigger: true);
            wall = Object(scene, "Wall", new Vector2(2, 0), null);
            Box(wall, new Vector2(1, 4));
            ball = Object(scene, "Ball", new Vector2(-3, 0), RigidbodyType2D.Dynamic);
            Circle(ball, 0.25f);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
            ballLog = ball.AddComponent<ContactRecorder>();
        });
        var target = off switch
        {
            Switched.ZoneCollider or Switched.ZoneObject => zone,
            Switched.WallCollider => wall,
            _ => ball,
        };
        // Done after loading but before the first step, so the collider must not have any effect
        // from the very start.
        var collider = target.GetComponent<Collider2D>()!;
        if (off == Switched.ZoneObject) zone.SetActive(false);
        else collider.Enabled = false;

        host.StepSeconds(2f);

        // The ball needs its own collider for either log. With the wall off it logs one trigger
        // and no collision; with the zone off, no trigger and one collision; with its own off,
        // neither.
        Assert.Equal(off == Switched.ZoneCollider || off == Switched.ZoneObject || off == Switched.BallCollider ? 0 : 1, ballLog.Triggers.Count);
        Assert.Equal(off == Switched.WallCollider || off == Switched.BallCollider ? 0 : 1, ballLog.Collisions.Count);
        var center = collider.Bounds.Center;
        Assert.DoesNotContain(collider, host.Game.Physics.OverlapCircleAll(center, 0.2f, LayerMask.All));

        // Both switches are set, so the same lines undo either way of switching off.
        collider.Enabled = true;
        target.SetActive(true);
        host.Step(1);
        // The centre is read again because a ball whose collider was off has kept flying.
        Assert.Contains(collider, host.Game.Physics.OverlapCircleAll(collider.Bounds.Center, 0.2f, LayerMask.All));
    }

    /// <summary>
    /// Each row holds a label, an action and a check. The action receives the zone, the zone's own
    /// collider and the ball's collider; the check receives the host and the ball's object.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, Collider2D, Collider2D>, Action<HeadlessHost, SceneObject>> HandlerActions => new()
    {
        {
            "deactivate the ball (back to its pool)",
            (zone, own, ball) => ball.SceneObject.SetActive(false),
            (host, ball) =>
            {
                var at = ball.Position;
                host.Step(10);
                Assert.Equal(at, ball.Position);
                Assert.False(ball.GetComponent<Rigidbody2D>()!.IsSimulating);
                Assert.DoesNotContain(ball.GetComponent<Collider2D>()!, host.Game.Physics.OverlapCircleAll(at.XY(), 0.3f));
                ball.Position = new Vector3(-3, 0, 0); // respawned away from the zone
                ball.SetActive(true);
                // The velocity set before the ball was deactivated is still there when it comes
                // back.
                Assert.Equal(5f, ball.GetComponent<Rigidbody2D>()!.Velocity.X, 4);
                host.Step(6);
                // Six steps must move the ball again, yet leave it short of the zone, because the
                // test expects no second trigger enter at its end.
                Assert.InRange(ball.Position.X, -2.9f, -2f);
            }
        },
        {
            "destroy the ball",
            (zone, own, ball) => zone.Game!.Destroy(ball.SceneObject),
            (host, ball) =>
            {
                host.Step(2);
                Assert.True(ball.IsDestroyed);
                // The zone and the wall remain; each counts as a body though neither was given a
                // Rigidbody2D type.
                Assert.Equal(2, host.Game.Physics.BodyCount);
            }
        },
        {
            "stop simulating the ball",
            (zone, own, ball) => ball.AttachedRigidbody!.Simulated = false,
            (host, ball) =>
            {
                var at = ball.Position;
                host.Step(10);
                Assert.Equal(at, ball.Position);
            }
        },
        {
            "send the ball back",
            (zone, own, ball) => ball.AttachedRigidbody!.Velocity = new Vector2(-5, 0),
            (host, ball) =>
            {
                host.Step(30);
                Assert.True(ball.Position.X < -2f);
            }
        },
        {
            "push the ball with a force",
            (zone, own, ball) => ball.AttachedRigidbody!.AddForce(new Vector2(0, 50)),
            (host, ball) =>
            {
                host.Step(1);
                // A force given inside the handler must act exactly once: if it were lost the
                // speed would stay 0, and if applied twice it would be 2.
                Assert.Equal(1f, ball.GetComponent<Rigidbody2D>()!.Velocity.Y, 3);
            }
        },
        {
            "switch the zone's own collider off",
            (zone, own, ball) => own.Enabled = false,
            (host, ball) => host.Step(10)
        },
        {
            "spawn another ball",
            (zone, own, ball) =>
            {
                var spawned = zone.Scene!.CreateObject("Spawned");
                spawned.Position = new Vector3(0, 3, 0);
                // The new body gets its velocity before its collider, still inside the handler;
                // both must have taken effect when the steps go on.
                spawned.AddComponent<Rigidbody2D>().Velocity = new Vector2(0, 2);
                Circle(spawned, 0.25f);
            },
            (host, ball) =>
            {
                host.Step(30);
                var spawned = host.Scene.Find("Spawned")!;
                Assert.True(spawned.Position.Y > 3.5f);
                // Zone, wall, first ball and spawned ball.
                Assert.Equal(4, host.Game.Physics.BodyCount);
            }
        },
    };

    [Theory]
    [MemberData(nameof(HandlerActions))]
    public void Changes_made_inside_a_trigger_handler_are_applied_safely(string name, Action<SceneObject, Collider2D, Collider2D> action, Action<HeadlessHost, SceneObject> check)
    {
        // The name only labels the case in the test results.
        _ = name;
        var host = new HeadlessHost();
        SceneObject ball = null!;
        ContactRecorder zoneLog = null!;
        host.Load(scene =>
        {
            var zone = Object(scene, "Zone", Vector2.Zero, null);
            var own = Box(zone, Vector2.One, trigger: true);
            zoneLog = zone.AddComponent<ContactRecorder>();
            zoneLog.OnTrigger = other => action(zone, own, other);
            var wall = Object(scene, "Wall", new Vector2(0, -3), null);
            Box(wall, new Vector2(1, 1));
            ball = Object(scene, "Ball", new Vector2(-3, 0), RigidbodyType2D.Dynamic);
            Circle(ball, 0.25f);
            ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        });
        // Stops after the first step that logged a trigger, so the check starts from the state the
        // handler left. The limit of 300 steps ends the loop if the ball never arrives.
        for (int i = 0; i < 300 && zoneLog.Triggers.Count == 0; i++) host.Step();
        Assert.Single(zoneLog.Triggers);

        check(host, ball);

        AssertNoErrors(host);
        // Asked again because the steps inside the check must not report the same entry a second
        // time.
        Assert.Single(zoneLog.Triggers);
    }
}
