using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class BodyTypeSwitchTests
{
    /// <summary>
    /// A body whose type changes after it was made still gets exactly one trigger enter through a static trigger:
    /// as kinematic from the engine's own tracking, as dynamic from the physics library's contacts, never both.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic)]
    public void A_switched_body_enters_a_static_trigger_once(RigidbodyType2D first, RigidbodyType2D then)
    {
        var host = new HeadlessHost();
        SceneObject moving = null!;
        ContactRecorder moverLog = null!, targetLog = null!;
        host.Load(scene =>
        {
            moving = Object(scene, "Mover", new Vector2(-3, 0), first);
            Circle(moving, 0.25f);
            moverLog = moving.AddComponent<ContactRecorder>();
            var target = Object(scene, "Target", Vector2.Zero, null);
            Box(target, Vector2.One, trigger: true);
            targetLog = target.AddComponent<ContactRecorder>();
        });
        host.Step(2);
        var body = moving.GetComponent<Rigidbody2D>()!;
        body.BodyType = then;
        body.Velocity = new Vector2(3, 0);
        for (int i = 0; i < 120 && moving.Position.X < 3f; i++)
        {
            if (then == RigidbodyType2D.Kinematic) moving.Transform.Position += new Vector3(0.05f, 0, 0);
            host.Step(1);
        }
        Assert.True(moving.Position.X >= 2.5f, $"the mover passed the target (at {moving.Position.X})");
        Assert.Single(moverLog.Triggers);
        Assert.Single(targetLog.Triggers);
        AssertNoErrors(host);
    }
}
