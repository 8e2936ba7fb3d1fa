using nkast.Aether.Physics2D;
using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// The 2D physics of the running scene, stepped at a fixed 0.02 s. Each step: transforms that changed are
/// pushed into their bodies → the simulation steps → moving bodies write back to their transforms → trigger
/// pairs the physics library does not handle (no dynamic body on either side) are tracked → contact
/// notifications are delivered, in the order the touching began. World units are metre-like.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly ILog _log;
    private readonly World _world;
    private readonly FilteredBroadPhase _broadPhase;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider2D> _triggers = new();
    private readonly List<ContactEvent> _events = new();
    private readonly List<Action> _deferred = new();
    private readonly List<PhysicsBody> _moved = new();
    private int[] _movedSlots = new int[64];
    private PhysicsBody? _writingBack;
    private readonly int[] _layerCollides = new int[32];
    private readonly TriggerTracker _tracker;
    private float _accumulator;
    private Vector2 _gravity;
    private int _nextColliderId;

    internal PhysicsWorld(ILog log)
    {
        _log = log;
        _broadPhase = new FilteredBroadPhase();
        _world = new World(_broadPhase) { Gravity = AVector2.Zero };
        _world.ContactManager.BeginContact = OnBeginContact;
        Array.Fill(_layerCollides, ~0);
        _tracker = new TriggerTracker(_layerCollides);
    }

    /// <summary>
    /// Whether fast bodies are swept between steps (the library's continuous collision, on by default). The
    /// library keeps the switch for the whole process, so each world applies its own before it steps.
    /// </summary>
    public bool ContinuousCollision { get; set; } = true;

    /// <summary>The physics library's world and broad phase, for tests that check the contract between them.</summary>
    internal World LibraryWorld => _world;

    internal FilteredBroadPhase BroadPhase => _broadPhase;

    internal TriggerTracker Tracker => _tracker;

    /// <summary>Most fixed steps taken in one frame; time beyond that is dropped so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public int StepCount { get; private set; }

    /// <summary>World gravity in units per second squared (zero by default), scaled per body by its GravityScale.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = AetherMath.IsFinite(value) ? value : Vector2.Zero;
    }

    /// <summary>Bodies in the world, simulated or not (each rigidbody, and each collider without one).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Milliseconds the last step took, all phases.</summary>
    public double LastStepMilliseconds { get; private set; }

    /// <summary>Milliseconds the last step spent inside the physics library's own step.</summary>
    public double LastLibraryStepMilliseconds { get; private set; }

    /// <summary>Steps taken by the last frame (0 when its time did not reach a whole step, 2 or more when it ran fast).</summary>
    public int LastFrameStepCount { get; private set; }

    /// <summary>Milliseconds the last frame's steps spent inside the physics library's own step, all of them together.</summary>
    public double LastFrameLibraryMilliseconds { get; private set; }

    /// <summary>Bytes the physics library's own steps have allocated on this thread so far (apart from the engine's).</summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>Milliseconds the last frame's steps spent handing out their contacts (the game's hit handlers).</summary>
    public double LastFrameEventsMilliseconds { get; private set; }

    /// <summary>Milliseconds the last step spent tracking trigger pairs between non-dynamic bodies.</summary>
    public double LastTrackerMilliseconds { get; private set; }

    // ---- layers ----

    /// <summary>Switches contacts (and tracked triggers) between two layers on or off; all pairs collide by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (GetLayerCollision(a, b) == collide) return;
        if (collide)
        {
            _layerCollides[a] |= 1 << b;
            _layerCollides[b] |= 1 << a;
        }
        else
        {
            _layerCollides[a] &= ~(1 << b);
            _layerCollides[b] &= ~(1 << a);
        }
        foreach (var body in _bodies)
            foreach (var c in body.Colliders)
                if (c.Fixture != null && (c.SceneObject.Layer == a || c.SceneObject.Layer == b))
                    ApplyFilter(c, c.Fixture);
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_layerCollides[a] & (1 << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers are 0 to 31.");
    }

    internal void OnLayerChanged(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider2D { Fixture: { } f } c)
                ApplyFilter(c, f);
    }

    private void ApplyFilter(Collider2D c, Fixture f)
    {
        if (_world.IsLocked)
        {
            DeferApplyFilter(c, f);
            return;
        }
        int layer = c.SceneObject.Layer;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)_layerCollides[layer];
    }

    // ---- replays ----

    /// <summary>What a step depends on beyond the bodies: the time not yet stepped, the id counters and the free
    /// proxy ids (their order decides the order of new pairs). Only meaningful while no body is in the world.</summary>
    internal PhysicsCounters CaptureCounters() =>
        new(_accumulator, _nextColliderId, StepCount, _bodies.Count, _broadPhase.CaptureIds());

    internal void RestoreCounters(PhysicsCounters c)
    {
        _accumulator = float.IsFinite(c.Accumulator) ? Math.Clamp(c.Accumulator, 0f, 1f) : 0f;
        _nextColliderId = c.NextColliderId;
        StepCount = c.StepCount;
        if (_bodies.Count == 0 && c.BodyCount == 0) _broadPhase.RestoreIds(c.ProxyIds);
    }

    // ---- stepping ----

    internal void Simulate(float scaledDelta)
    {
        _accumulator += scaledDelta;
        int steps = 0;
        LastFrameLibraryMilliseconds = 0;
        LastFrameEventsMilliseconds = 0;
        while (_accumulator >= GameClock.FixedDeltaTime - 1e-6f && steps < MaxStepsPerFrame)
        {
            _accumulator -= GameClock.FixedDeltaTime;
            steps++;
            StepCount++;
            StepOnce();
        }
        if (steps == MaxStepsPerFrame) _accumulator = 0;
        LastFrameStepCount = steps;
    }

    private void StepOnce()
    {
        long start = Stopwatch.GetTimestamp();
        SyncTransforms();
        RefreshStillBoxes();
        ApplyGravity();
        Settings.ContinuousPhysics = ContinuousCollision;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long libraryStart = Stopwatch.GetTimestamp();
        _world.Step(GameClock.FixedDeltaTime);
        LastLibraryStepMilliseconds = Stopwatch.GetElapsedTime(libraryStart).TotalMilliseconds;
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        LastFrameLibraryMilliseconds += LastLibraryStepMilliseconds;
        RunDeferred();
        WriteBack();
        long trackerStart = Stopwatch.GetTimestamp();
        _tracker.Update(_bodies, _dynamicBySlot, _triggers, _events);
        long trackerEnd = Stopwatch.GetTimestamp();
        DeliverEvents();
        LastFrameEventsMilliseconds += Stopwatch.GetElapsedTime(trackerEnd).TotalMilliseconds;
        LastTrackerMilliseconds = Stopwatch.GetElapsedTime(trackerStart, trackerEnd).TotalMilliseconds;
        LastStepMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Pushes every transform changed since the last step into its body now; steps do this themselves.
    /// Call it before a query that must see objects moved earlier in the same frame.
    /// </summary>
    public void SyncTransforms()
    {
        if (_world.IsLocked || _moved.Count == 0) return;
        // Only the bodies whose transforms told of a change, in the order of the body list: the order in which
        // bodies are put back into the broad phase's tree decides its shape, and so the order queries find things.
        int count = _moved.Count;
        if (_movedSlots.Length < count) _movedSlots = new int[Math.Max(count, _movedSlots.Length * 2)];
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var body = _moved[i];
            body.IsMarkedMoved = false;
            if (!body.IsRemoved) _movedSlots[kept++] = body.Slot;
        }
        _moved.Clear();
        Array.Sort(_movedSlots, 0, kept);
        for (int i = 0; i < kept; i++)
        {
            var body = _bodies[_movedSlots[i]];
            if (body.Aether.Enabled) SyncBody(body);
        }
    }

    /// <summary>A transform a body follows changed (the body's object, an ancestor, or a collider's object below it).</summary>
    internal void MarkMoved(PhysicsBody body)
    {
        if (body.IsMarkedMoved || body == _writingBack || body.IsRemoved) return;
        body.IsMarkedMoved = true;
        _moved.Add(body);
    }

    /// <summary>Bodies marked since the last sync: each has its transforms read at the next step.</summary>
    internal int MarkedMovedCount => _moved.Count;

    /// <summary>
    /// For tests: enabled bodies out of date with their transforms (a version read along the whole chain, as every
    /// body used to be checked each step) that no change has marked for the next sync.
    /// </summary>
    internal int CountUnmarkedStaleBodies()
    {
        int stale = 0;
        foreach (var body in _bodies)
        {
            if (!body.Aether.Enabled || body.IsMarkedMoved) continue;
            long version = body.Owner.Transform.HierarchyVersion;
            bool behind = version != body.SyncedVersion;
            foreach (var c in body.Colliders)
                behind |= c.SceneObject != body.Owner && c.Transform.HierarchyVersion - version != c.RelativeVersion;
            if (behind) stale++;
        }
        return stale;
    }

    private void ApplyGravity()
    {
        if (_gravity == Vector2.Zero) return;
        foreach (var body in _bodies)
        {
            var a = body.Aether;
            if (!a.Enabled || a.BodyType != BodyType.Dynamic) continue;
            float scale = body.Rigidbody!.GravityScale;
            if (scale != 0f) a.ApplyForce((_gravity * (scale * a.Mass)).ToAether());
        }
    }

    /// <summary>Moves the transforms of bodies the simulation moved, recording the new version so they are not pushed back.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var a = body.Aether;
            if (!a.Enabled || a.BodyType == BodyType.Static) continue;
            if (a.BodyType == BodyType.Kinematic && a.LinearVelocity == AVector2.Zero && a.AngularVelocity == 0f) continue;
            var p = a.Position;
            float r = a.Rotation;
            bool fixedRotation = body.FixedRotation;
            if (p == body.LastPosition && (fixedRotation || r == body.LastRotation)) continue;
            var t = body.Owner.Transform;
            // The body itself is up to date with this write (bodies below it are told as usual).
            _writingBack = body;
            if (t.Parent == null) t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
            else t.Position = new Vector3(p.X, p.Y, t.Position.Z);
            if (!fixedRotation) t.Rotation = r * MathUtil.Rad2Deg;
            _writingBack = null;
            body.LastPosition = p;
            body.LastRotation = r;
            body.SyncedVersion = t.HierarchyVersion;
        }
    }

    // ---- work that must wait until the physics library is unlocked ----

    internal bool IsLocked => _world.IsLocked;

    private void Defer(Action action) => _deferred.Add(action);

    private void RunDeferred()
    {
        for (int i = 0; i < _deferred.Count; i++)
        {
            CallbackGuard.Run(_log, _deferred[i], static change => change(), "as a deferred physics change");
        }
        _deferred.Clear();
    }
}
