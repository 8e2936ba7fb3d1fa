using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Keepshot.Engine;

// Changes asked for while the physics library steps (it is locked then) wait until the step is over.
// Each lambda lives in its own method: a lambda that captures a method's parameters makes that method
// allocate its closure on every call, locked or not, and these methods run for every ball every frame.
public sealed partial class PhysicsWorld
{
    private void DeferRigidbodyCreated(Rigidbody2D rb) => Defer(() => OnRigidbodyCreated(rb));
    private void DeferRefreshEnabled(PhysicsBody body) => Defer(() => RefreshEnabled(body));
    private void DeferRemoveBody(PhysicsBody body) => Defer(() => RemoveBody(body));
    private void DeferSetVelocity(PhysicsBody body, Vector2 velocity) => Defer(() => SetVelocity(body, velocity));
    private void DeferAddForce(PhysicsBody body, Vector2 force) => Defer(() => AddForce(body, force));
    private void DeferAddImpulse(PhysicsBody body, Vector2 impulse) => Defer(() => AddImpulse(body, impulse));
    private void DeferBodyTypeChanged(PhysicsBody body) => Defer(() => OnBodyTypeChanged(body));
    private void DeferDampingChanged(PhysicsBody body) => Defer(() => OnDampingChanged(body));
    private void DeferFixedRotationChanged(PhysicsBody body) => Defer(() => OnFixedRotationChanged(body));
    private void DeferApplyMass(PhysicsBody body) => Defer(() => ApplyMass(body));
    private void DeferAttach(Collider2D c) => Defer(() => { if (c.IsActiveAndEnabled) Attach(c); });
    private void DeferDetach(Collider2D c) => Defer(() => Detach(c));
    private void DeferRebuildShape(Collider2D c) => Defer(() => RebuildShape(c));
    private void DeferTriggerFlagChanged(Collider2D c) => Defer(() => { if (c.Body != null) OnTriggerFlagChanged(c); });
    private void DeferMaterialChanged(Collider2D c) => Defer(() => OnMaterialChanged(c));
    private void DeferApplyFilter(Collider2D c, Fixture f) => Defer(() => { if (c.Fixture == f) ApplyFilter(c, f); });
}
