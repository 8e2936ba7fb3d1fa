using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

// Bodies and fixtures: created when their components come alive, switched off with them, removed when destroyed.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> _colliderScratch = new();

    /// <summary>Each slot's body is dynamic: passes over the bodies that are not (a few hundred among a thousand balls) skip the balls without reading them.</summary>
    private bool[] _dynamicBySlot = new bool[64];

    // ---- rigidbodies ----

    internal void OnRigidbodyCreated(Rigidbody2D rb)
    {
        if (_world.IsLocked)
        {
            DeferRigidbodyCreated(rb);
            return;
        }
        var body = EnsureBody(rb);
        // Colliders that came alive before this rigidbody sit on other bodies: move them over.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c.Body == null || c.Body == body) continue;
            if (c.SceneObject.GetComponentInParent<Rigidbody2D>() != rb) continue;
            Detach(c);
            Attach(c);
        }
        _colliderScratch.Clear();
    }

    private PhysicsBody EnsureBody(Rigidbody2D rb)
    {
        if (rb.Body is { IsRemoved: false } existing) return existing;
        var t = rb.SceneObject.Transform;
        var velocity = rb.Velocity;
        var retired = rb.RetiredBody;
        rb.RetiredBody = null;
        var a = retired != null ? Rejoin(retired.Aether, t, rb) : _world.CreateBody(t.Position.XY().ToAether(), t.Rotation * MathUtil.Deg2Rad, rb.BodyType.ToAether());
        a.SleepingAllowed = false; // a sleeping body can miss the start of a contact
        a.IgnoreGravity = true;    // gravity is applied per body, scaled
        a.FixedRotation = rb.FixedRotation;
        a.LinearDamping = rb.LinearDamping;
        var body = retired ?? new PhysicsBody(this, a, rb.SceneObject, rb);
        body.IsDynamic = a.BodyType == BodyType.Dynamic;
        InitSyncState(body, t);
        AddToList(body);
        t.AddBodyWatch(body);
        rb.Body = body;
        a.LinearVelocity = velocity.ToAether();
        a.Enabled = rb.WantsSimulation;
        ApplyMass(body);
        if (rb.PendingForce != Vector2.Zero) a.ApplyForce(rb.PendingForce.ToAether());
        if (rb.PendingImpulse != Vector2.Zero) a.ApplyLinearImpulse(rb.PendingImpulse.ToAether());
        rb.PendingForce = rb.PendingImpulse = Vector2.Zero;
        return body;
    }

    /// <summary>
    /// A retired body (see <see cref="RetireBody"/>) joins the world again as a new one would: its state first set to
    /// what a new body has, then added at the end of the body list with no shapes, as the library adds a new body.
    /// </summary>
    private Body Rejoin(Body a, Transform t, Rigidbody2D rb)
    {
        a.ResetDynamics();
        AetherBodyState.Renew(a);
        a.Enabled = true;
        a.Awake = true;
        a.Position = t.Position.XY().ToAether();
        a.Rotation = t.Rotation * MathUtil.Deg2Rad;
        a.ResetMassData();
        // The library turns a body static only in a world; without shapes it makes no difference when.
        var type = rb.BodyType.ToAether();
        if (type != BodyType.Static) a.BodyType = type;
        _world.Add(a);
        a.BodyType = type;
        return a;
    }

    /// <summary>
    /// A recycled copy's rigidbody is put away: its body leaves the world as a destroyed one does (the same places in
    /// the lists and the same broad-phase ids freed, in the same order), but keeps its shapes parked on it, and the
    /// rigidbody keeps it for its next showing (<see cref="EnsureBody"/>).
    /// </summary>
    internal void RetireBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null || body.IsRemoved) return;
        if (_world.IsLocked)
        {
            RemoveBody(body);
            return;
        }
        foreach (var c in body.Colliders)
        {
            if (c.SceneObject != body.Owner) c.Transform.RemoveBodyWatch(body);
            RemoveTrigger(c);
            if (c.Fixture != null)
            {
                body.Aether.Remove(c.Fixture);
                c.ParkFixture(body);
            }
            c.ParkedAsNew = true;
            c.Fixture = null;
            c.Body = null;
        }
        body.Colliders.Clear();
        body.ChildColliderCount = 0;
        body.Owner.Transform.RemoveBodyWatch(body);
        if (body.IsMarkedMoved)
        {
            _moved.Remove(body);
            body.IsMarkedMoved = false;
        }
        TakeOut(body);
        rb.Body = null;
        rb.RetiredBody = body;
    }

    // Out of the library's world and out of the body list, the last body taking its slot: a retired body and a
    // destroyed one leave the same places and the same broad-phase ids behind.
    private void TakeOut(PhysicsBody body)
    {
        _world.Remove(body.Aether);
        int slot = body.Slot, last = _bodies.Count - 1;
        var moved = _bodies[last];
        _bodies[slot] = moved;
        moved.Slot = slot;
        _dynamicBySlot[slot] = moved.IsDynamic;
        _bodies.RemoveAt(last);
        body.Slot = -1;
    }

    private static void InitSyncState(PhysicsBody body, Transform t)
    {
        body.SyncedVersion = t.HierarchyVersion;
        body.SyncedScale = t.LossyScale;
        body.LastPosition = body.Aether.Position;
        body.LastRotation = body.Aether.Rotation;
    }

    private void AddToList(PhysicsBody body)
    {
        body.Slot = _bodies.Count;
        _bodies.Add(body);
        if (_dynamicBySlot.Length < _bodies.Count) Array.Resize(ref _dynamicBySlot, _dynamicBySlot.Length * 2);
        _dynamicBySlot[body.Slot] = body.IsDynamic;
    }

    internal void RefreshEnabled(PhysicsBody? body)
    {
        if (body == null) return;
        SetEnabled(body, body.Rigidbody != null ? body.Rigidbody.WantsSimulation : body.Colliders.Count > 0);
    }

    internal void SetEnabled(PhysicsBody? body, bool enabled)
    {
        if (body == null || body.IsRemoved || body.Aether.Enabled == enabled) return;
        if (_world.IsLocked)
        {
            DeferRefreshEnabled(body);
            return;
        }
        if (enabled)
        {
            PushPose(body, body.Owner.Transform); // it may have been moved while off
            MarkMoved(body);                      // and its child colliders with it
        }
        body.Aether.Enabled = enabled;
    }

    internal void RemoveBody(PhysicsBody? body)
    {
        if (body == null || body.IsRemoved) return;
        if (_world.IsLocked)
        {
            DeferRemoveBody(body);
            return;
        }
        foreach (var c in body.Colliders)
        {
            if (c.SceneObject != body.Owner) c.Transform.RemoveBodyWatch(body);
            RemoveTrigger(c);
            c.Fixture = null;
            c.Body = null;
            c.ForgetParkedFixture();
        }
        body.Colliders.Clear();
        body.ChildColliderCount = 0;
        body.Owner.Transform.RemoveBodyWatch(body);
        TakeOut(body);
        if (body.Rigidbody != null && body.Rigidbody.Body == body) body.Rigidbody.Body = null;
    }

    internal void SetVelocity(PhysicsBody body, Vector2 velocity)
    {
        if (body.IsRemoved) return;
        if (_world.IsLocked) DeferSetVelocity(body, velocity);
        else body.Aether.LinearVelocity = velocity.ToAether();
    }

    internal void AddForce(PhysicsBody body, Vector2 force)
    {
        if (body.IsRemoved || !body.Aether.Enabled) return;
        if (_world.IsLocked) DeferAddForce(body, force);
        else body.Aether.ApplyForce(force.ToAether());
    }

    internal void AddImpulse(PhysicsBody body, Vector2 impulse)
    {
        if (body.IsRemoved || !body.Aether.Enabled) return;
        if (_world.IsLocked) DeferAddImpulse(body, impulse);
        else body.Aether.ApplyLinearImpulse(impulse.ToAether());
    }

    internal void OnBodyTypeChanged(PhysicsBody body)
    {
        if (body.IsRemoved) return;
        if (_world.IsLocked)
        {
            DeferBodyTypeChanged(body);
            return;
        }
        body.Aether.BodyType = body.Rigidbody!.BodyType.ToAether();
        body.IsDynamic = body.Aether.BodyType == BodyType.Dynamic;
        _dynamicBySlot[body.Slot] = body.IsDynamic;
        ApplyMass(body);
    }

    internal void OnDampingChanged(PhysicsBody body)
    {
        if (body.IsRemoved) return;
        if (_world.IsLocked) DeferDampingChanged(body);
        else body.Aether.LinearDamping = body.Rigidbody!.LinearDamping;
    }

    internal void OnFixedRotationChanged(PhysicsBody body)
    {
        if (body.IsRemoved) return;
        if (_world.IsLocked)
        {
            DeferFixedRotationChanged(body);
            return;
        }
        body.Aether.FixedRotation = body.Rigidbody!.FixedRotation;
        ApplyMass(body);
    }

    /// <summary>Gives a dynamic body the rigidbody's mass, whatever its shapes' area; inertia scales along.</summary>
    internal void ApplyMass(PhysicsBody body)
    {
        var rb = body.Rigidbody;
        var a = body.Aether;
        if (rb == null || body.IsRemoved || a.BodyType != BodyType.Dynamic) return;
        if (_world.IsLocked)
        {
            DeferApplyMass(body);
            return;
        }
        a.ResetMassData();
        float m0 = a.Mass, i0 = a.Inertia;
        a.Mass = rb.Mass;
        if (!rb.FixedRotation && m0 > 0f && i0 > 0f) a.Inertia = i0 * rb.Mass / m0;
    }

    // ---- colliders ----

    internal void Attach(Collider2D c)
    {
        if (c.Body != null) return;
        if (_world.IsLocked)
        {
            DeferAttach(c);
            return;
        }
        var rb = c.SceneObject.GetComponentInParent<Rigidbody2D>();
        var body = rb != null ? EnsureBody(rb) : EnsureOwnStaticBody(c);
        SyncBody(body);
        c.Id = ++_nextColliderId;
        c.Body = body;
        body.Colliders.Add(c);
        if (c.SceneObject != body.Owner)
        {
            body.ChildColliderCount++;
            c.Transform.AddBodyWatch(body);
        }
        if (c.IsTrigger) AddTrigger(c);
        if (body.Rigidbody == null) SetEnabled(body, true);
        BuildFixture(c);
    }

    private PhysicsBody EnsureOwnStaticBody(Collider2D c)
    {
        if (c.OwnStaticBody is { IsRemoved: false } existing) return existing;
        var t = c.Transform;
        var a = _world.CreateBody(t.Position.XY().ToAether(), t.Rotation * MathUtil.Deg2Rad, BodyType.Static);
        a.Enabled = false;
        var body = new PhysicsBody(this, a, c.SceneObject, null);
        InitSyncState(body, t);
        AddToList(body);
        t.AddBodyWatch(body);
        c.OwnStaticBody = body;
        return body;
    }

    internal void Detach(Collider2D c)
    {
        var body = c.Body;
        if (body == null) return;
        if (_world.IsLocked)
        {
            DeferDetach(c);
            return;
        }
        if (c.Fixture != null)
        {
            if (!body.IsRemoved)
            {
                body.Aether.Remove(c.Fixture);
                c.ParkFixture(body);
            }
            c.Fixture = null;
        }
        body.Colliders.Remove(c);
        if (c.SceneObject != body.Owner)
        {
            body.ChildColliderCount--;
            c.Transform.RemoveBodyWatch(body);
        }
        RemoveTrigger(c);
        c.Body = null;
        if (body.Rigidbody == null) SetEnabled(body, false);
        else ApplyMass(body);
    }

    /// <summary>The collider is destroyed: it leaves its body, and its own static body goes.</summary>
    internal void Release(Collider2D c)
    {
        Detach(c);
        c.ForgetParkedFixture();
        if (c.OwnStaticBody != null)
        {
            RemoveBody(c.OwnStaticBody);
            c.OwnStaticBody = null;
        }
    }

    internal void RebuildShape(Collider2D c)
    {
        if (c.Body == null) return;
        if (_world.IsLocked)
        {
            DeferRebuildShape(c);
            return;
        }
        SyncBody(c.Body);
        BuildFixture(c);
    }

    internal void OnTriggerFlagChanged(Collider2D c)
    {
        if (_world.IsLocked)
        {
            DeferTriggerFlagChanged(c);
            return;
        }
        if (c.IsTrigger) AddTrigger(c);
        else RemoveTrigger(c);
        if (c.Fixture != null) c.Fixture.IsSensor = c.IsTrigger;
    }

    internal void OnMaterialChanged(Collider2D c)
    {
        var f = c.Fixture;
        if (f == null) return;
        if (_world.IsLocked)
        {
            DeferMaterialChanged(c);
            return;
        }
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
    }

    /// <summary>(Re)creates the collider's fixture from its transform as it is now, in its body's frame.</summary>
    private void BuildFixture(Collider2D c)
    {
        var body = c.Body!;
        if (c.Fixture != null)
        {
            body.Aether.Remove(c.Fixture);
            c.Fixture = null;
        }
        var owner = body.Owner.Transform;
        long relativeVersion = c.Transform.HierarchyVersion - owner.HierarchyVersion;
        if (c.TakeParkedFixture(body, relativeVersion) is { } kept)
        {
            body.Aether.Add(kept);
            SetUpFixture(c, kept);
            ApplyMass(body);
            return;
        }
        c.RelativeVersion = relativeVersion;
        Shape? shape;
        try { shape = c.CreateShape(new BodyFrame(owner)); }
        catch (Exception e)
        {
            _log.Error($"{c} could not build its shape: {e.Message}");
            shape = null;
        }
        if (shape != null)
        {
            SetUpFixture(c, body.Aether.CreateFixture(shape));
            c.NoteBuilt();
            // Made with the shape, not at the first touch: a pooled ball first fired late came new in that frame.
            if (!c.IsTrigger) c.ReceivedCollision ??= new Collision2D(c, c, Vector2.Zero);
        }
        ApplyMass(body);
    }

    /// <summary>The collider's flags, material and layer on its fixture (a kept one may be out of date).</summary>
    private void SetUpFixture(Collider2D c, Fixture f)
    {
        f.Tag = c;
        f.IsSensor = c.IsTrigger;
        f.Friction = c.Friction;
        f.Restitution = c.Bounciness;
        c.Fixture = f;
        ApplyFilter(c, f);
    }

    private void AddTrigger(Collider2D c)
    {
        if (c.TriggerSlot != 0) return;
        _triggers.Add(c);
        c.TriggerSlot = _triggers.Count;
    }

    private void RemoveTrigger(Collider2D c)
    {
        if (c.TriggerSlot == 0) return;
        int i = c.TriggerSlot - 1, last = _triggers.Count - 1;
        var moved = _triggers[last];
        _triggers[i] = moved;
        moved.TriggerSlot = i + 1;
        _triggers.RemoveAt(last);
        c.TriggerSlot = 0;
    }

    // ---- transform → body ----

    /// <summary>
    /// Brings one body up to date with its transforms: its pose when its object (or an ancestor) changed,
    /// its shapes when the world scale changed, a child collider's shape when it moved relative to the body.
    /// </summary>
    private void SyncBody(PhysicsBody body)
    {
        var t = body.Owner.Transform;
        long version = t.HierarchyVersion;
        if (version != body.SyncedVersion)
        {
            PushPose(body, t, version);
            var scale = t.LossyScale;
            if (scale != body.SyncedScale)
            {
                body.SyncedScale = scale;
                for (int i = 0; i < body.Colliders.Count; i++) BuildFixture(body.Colliders[i]);
                return;
            }
            if (body.Rigidbody == null && body.Colliders.Count > 0) AdoptIfRigidbodyAppeared(body.Colliders[0]);
        }
        if (body.ChildColliderCount == 0) return;
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            if (i >= body.Colliders.Count) continue;
            var c = body.Colliders[i];
            if (c.SceneObject == body.Owner) continue;
            if (c.Transform.HierarchyVersion - version == c.RelativeVersion) continue;
            if (c.SceneObject.GetComponentInParent<Rigidbody2D>() != body.Rigidbody)
            {
                Detach(c); // re-parented under another rigidbody
                Attach(c);
            }
            else BuildFixture(c);
        }
    }

    /// <summary>A lone collider moved under a rigidbody's object joins that body.</summary>
    private void AdoptIfRigidbodyAppeared(Collider2D c)
    {
        if (c.SceneObject.GetComponentInParent<Rigidbody2D>() == null) return;
        Detach(c);
        Attach(c);
    }

    private void PushPose(PhysicsBody body, Transform t) => PushPose(body, t, t.HierarchyVersion);

    private static void PushPose(PhysicsBody body, Transform t, long version)
    {
        var p = t.Position;
        var position = new AVector2(p.X, p.Y);
        float rotation = t.Rotation * MathUtil.Deg2Rad;
        body.Aether.SetTransform(ref position, rotation);
        body.LastPosition = position;
        body.LastRotation = rotation;
        body.SyncedVersion = version;
    }
}
