using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Keepshot.Engine;

// Contact notifications: recorded while the physics library steps (it is locked then), delivered after.
public sealed partial class PhysicsWorld
{
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is Collider2D a && fb.Tag is Collider2D b)
        {
            var relative = (fa.Body.LinearVelocity - fb.Body.LinearVelocity).ToNumerics();
            _events.Add(new ContactEvent(a, a.Id, b, b.Id, fa.IsSensor || fb.IsSensor, relative));
        }
        return true;
    }

    /// <summary>
    /// Delivers the step's enters in the order they began. A pair is skipped when either collider left the
    /// simulation since (an earlier handler deactivated it, say); once a pair starts, both sides hear of it.
    /// </summary>
    private void DeliverEvents()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (!IsLive(e.A, e.IdA) || !IsLive(e.B, e.IdB)) continue;
            if (e.IsTrigger)
            {
                SendTrigger(e.A, e.B);
                SendTrigger(e.B, e.A);
            }
            else
            {
                SendCollision(e.A, e.B, e.RelativeVelocity);
                SendCollision(e.B, e.A, -e.RelativeVelocity);
            }
        }
        _events.Clear();
    }

    private static bool IsLive(Collider2D c, int id) => c.Id == id && c.Fixture != null && c.Body is { IsRemoved: false } b && b.Aether.Enabled;

    /// <summary>To the collider's object and, once more, to its rigidbody's object when that is another one.</summary>
    private void SendTrigger(Collider2D self, Collider2D other)
    {
        var obj = self.SceneObject;
        var rbObject = self.Body?.Rigidbody?.SceneObject;
        SendTrigger(obj, other);
        if (rbObject != null && rbObject != obj) SendTrigger(rbObject, other);
    }

    private void SendTrigger(SceneObject obj, Collider2D other)
    {
        // Components are only ever added: an object none of whose components handles enters has nobody to tell.
        if (!obj.HandlesTriggers) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !ContactHooks.HandlesTrigger(c)) continue;
            try { c.InvokeTriggerEnter(other); }
            catch (Exception e) { CallbackGuard.Report(_log, c, "in its trigger-enter call", e); }
        }
    }

    private void SendCollision(Collider2D self, Collider2D other, Vector2 relativeVelocity)
    {
        var obj = self.SceneObject;
        var rbObject = self.Body?.Rigidbody?.SceneObject;
        Collision2D? collision = null;
        SendCollision(obj, self, other, relativeVelocity, ref collision);
        if (rbObject != null && rbObject != obj) SendCollision(rbObject, self, other, relativeVelocity, ref collision);
    }

    private void SendCollision(SceneObject obj, Collider2D self, Collider2D other, Vector2 relativeVelocity, ref Collision2D? collision)
    {
        if (!obj.HandlesCollisions) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !ContactHooks.HandlesCollision(c)) continue;
            if (collision == null)
            {
                collision = self.ReceivedCollision ??= new Collision2D(self, other, relativeVelocity);
                collision.Set(self, other, relativeVelocity);
            }
            try { c.InvokeCollisionEnter(collision); }
            catch (Exception e) { CallbackGuard.Report(_log, c, "in its collision-enter call", e); }
        }
    }
}
