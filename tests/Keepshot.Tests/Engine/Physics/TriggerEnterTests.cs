/*
 * Counts the trigger notifications that two colliders receive as one travels through the other and
 * back. A table lists combinations of body type, trigger flag and collider placement, and Pass
 * drives the mover across while recorders on both sides collect what they are told. A separate
 * test holds two overlapping kinematic solids still and expects silence.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class TriggerEnterTests
{
    /// <summary>
    /// The first kind has its position written each frame; the second gets a velocity once and is
    /// carried by the simulation.
    /// </summary>
    public enum Mover { KinematicByTransform, DynamicByVelocity }

    /// <summary>
    /// A mover (circle) passes a target (1×1 box at the origin) from x = −3 to +3 and back. Each pass must give
    /// exactly one trigger enter on both sides: once while inside, again only after leaving.
    /// Target body null = a lone collider (its own static body).
    /// </summary>
    public static TheoryData<string, Mover, bool, RigidbodyType2D?, bool, bool> Pairs => new()
    {
        { "kinematic solid through static trigger", Mover.KinematicByTransform, false, null, true, false },
        { "kinematic trigger through static solid", Mover.KinematicByTransform, true, null, false, false },
        { "kinematic trigger through static-body trigger", Mover.KinematicByTransform, true, RigidbodyType2D.Static, true, false },
        { "kinematic trigger through kinematic solid", Mover.KinematicByTransform, true, RigidbodyType2D.Kinematic, false, false },
        { "kinematic solid through kinematic trigger", Mover.KinematicByTransform, false, RigidbodyType2D.Kinematic, true, false },
        { "kinematic trigger through kinematic trigger", Mover.KinematicByTransform, true, RigidbodyType2D.Kinematic, true, false },
        { "kinematic parent's child trigger through static solid", Mover.KinematicByTransform, true, null, false, true },
        { "dynamic solid through static trigger", Mover.DynamicByVelocity, false, null, true, false },
        { "dynamic trigger through static solid", Mover.DynamicByVelocity, true, null, false, false },
        { "dynamic solid through kinematic trigger", Mover.DynamicByVelocity, false, RigidbodyType2D.Kinematic, true, false },
        { "dynamic trigger through static trigger", Mover.DynamicByVelocity, true, null, true, false },
        { "dynamic trigger through kinematic trigger", Mover.DynamicByVelocity, true, RigidbodyType2D.Kinematic, true, false },
        { "dynamic trigger through dynamic trigger", Mover.DynamicByVelocity, true, RigidbodyType2D.Dynamic, true, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Trigger_enter_fires_once_per_pass(string name, Mover mover, bool moverIsTrigger, RigidbodyType2D? targetBody, bool targetIsTrigger, bool moverColliderOnChild)
    {
        _ = name;
        var host = new HeadlessHost();
        ContactRecorder moverLog = null!, moverBodyLog = null!, targetLog = null!;
        SceneObject moving = null!;
        host.Load(scene =>
        {
            var type = mover == Mover.KinematicByTransform ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
            moving = Object(scene, "Mover", new Vector2(-3, 0), type);
            moverBodyLog = moving.AddComponent<ContactRecorder>();
            // In the child case the collider sits below the body's object, and both objects are
            // expected to hear of the trigger.
            var colliderObject = moverColliderOnChild ? Object(scene, "KillArea", Vector2.Zero, null, moving) : moving;
            Circle(colliderObject, 0.25f, moverIsTrigger);
            // Without a child, both variables hold the same recorder, so the body's own check is
            // needed only in the child case.
            moverLog = moverColliderOnChild ? colliderObject.AddComponent<ContactRecorder>() : moverBodyLog;

            var target = Object(scene, "Target", Vector2.Zero, targetBody);
            Box(target, Vector2.One, targetIsTrigger);
            targetLog = target.AddComponent<ContactRecorder>();
        });

        Pass(host, moving, mover, +3f);
        Assert.Single(moverLog.Triggers);
        Assert.Single(targetLog.Triggers);
        if (moverColliderOnChild) Assert.Single(moverBodyLog.Triggers);

        Pass(host, moving, mover, -3f);
        // The recorders are not emptied between passes, so two means one enter per pass.
        Assert.Equal(2, moverLog.Triggers.Count);
        Assert.Equal(2, targetLog.Triggers.Count);
        // The target is told of the collider that touched it, which is the child's and not the
        // body's when there is a child.
        Assert.All(targetLog.Triggers, c => Assert.Equal(moverColliderOnChild ? "KillArea" : "Mover", c.Name));
        Assert.All(moverLog.Triggers, c => Assert.Equal("Target", c.Name));
        // In every row at least one side is a trigger, so no pair may be reported as a solid
        // collision.
        Assert.Empty(targetLog.Collisions);
        AssertNoErrors(host);
    }

    /// <summary>
    /// Moves the object until it reaches or passes toX. The direction is fixed at the start and
    /// multiplied into the remaining distance, so one condition serves both ways: 6 · 1 going
    /// right, −6 · −1 going left. At 0.1 a frame a kinematic pass takes about 60 frames; the cap of
    /// 600 ends the loop if the mover never arrives.
    /// </summary>
    private static void Pass(HeadlessHost host, SceneObject moving, Mover mover, float toX)
    {
        float dir = MathF.Sign(toX - moving.Position.X);
        var rb = moving.GetComponent<Rigidbody2D>()!;
        if (mover == Mover.DynamicByVelocity) rb.Velocity = new Vector2(6f * dir, 0);
        for (int frame = 0; frame < 600 && (toX - moving.Position.X) * dir > 0; frame++)
        {
            // The step of 0.1 is small against the target's width of 1, so the mover spends
            // several frames inside and a repeated enter would be counted.
            if (mover == Mover.KinematicByTransform) moving.Position += new Vector3(0.1f * dir, 0, 0);
            host.Step();
        }
        if (mover == Mover.DynamicByVelocity) rb.Velocity = Vector2.Zero;
        // The mover is stopped first so that it does not drift on, then a few more frames let any
        // late notification reach the recorders before the caller counts.
        host.Step(3);
    }

    /// <summary>
    /// The circles of radius 0.5 have centres 0.5 apart, so they overlap from the start. With no
    /// trigger and no dynamic body between them, ten frames must bring no notification.
    /// </summary>
    [Fact]
    public void Kinematic_solids_touching_each_other_get_no_notifications()
    {
        var host = new HeadlessHost();
        ContactRecorder a = null!, b = null!;
        host.Load(scene =>
        {
            var one = Object(scene, "A", Vector2.Zero, RigidbodyType2D.Kinematic);
            Circle(one, 0.5f);
            a = one.AddComponent<ContactRecorder>();
            var two = Object(scene, "B", new Vector2(0.5f, 0), RigidbodyType2D.Kinematic);
            Circle(two, 0.5f);
            b = two.AddComponent<ContactRecorder>();
        });
        host.Step(10);
        Assert.Empty(a.Triggers);
        Assert.Empty(b.Triggers);
        Assert.Empty(a.Collisions);
    }
}
