using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Keepshot.Engine;

/// <summary>
/// Trigger enters for pairs the physics library never makes contacts for: no dynamic body on either side
/// (kinematic↔static, kinematic↔kinematic), at least one trigger. Kinematic↔kinematic solid pairs get nothing:
/// bodies that ignore forces have no collision to report.
///
/// Each step the colliders of non-dynamic bodies get a box from their shape, are sorted by the box's left edge
/// and swept (sort and sweep): only boxes that overlap along x are compared, shapes are tested exactly, and the
/// pairs overlapping now that did not in the previous step are entered. Dynamic balls never enter the sweep,
/// which keeps it several times cheaper than asking the world's broad phase (shared with every ball) once per
/// trigger. Buffers and pair sets are reused; pair keys are the two collider ids.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Entry
    {
        public Collider2D Collider;
        public Fixture Fixture;
        public Body Body;
        public AetherTransform Transform;
        public float MinX, MaxX, MinY, MaxY;
        public int Id;
        public int BodyIndex;
        public int Layer;
        public bool IsTrigger;
        public bool IsKinematic;
    }

    private readonly int[] _layerCollides;
    private Entry[] _entries = new Entry[64];

    /// <summary>What the sweep compares first, in sweep order and packed small, so it reads memory in sequence.</summary>
    private struct SweepBox
    {
        public float MinX, MaxX, MinY, MaxY;
        public int Entry;
        public int BodyIndex;
        public int Layer;
        public byte Flags;
    }

    private const byte TriggerFlag = 1, KinematicFlag = 2;

    private SweepBox[] _boxes = new SweepBox[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int _count;
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();

    public TriggerTracker(int[] layerCollides) => _layerCollides = layerCollides;

    /// <summary>Pairs overlapping after the last update.</summary>
    public int PairCount => _previous.Count;

    public void Update(List<PhysicsBody> bodies, List<Collider2D> triggers, List<ContactEvent> events)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        if (!AnyTriggerOnNonDynamicBody(triggers)) return;
        Gather(bodies);
        Sweep(events);
    }

    private static bool AnyTriggerOnNonDynamicBody(List<Collider2D> triggers)
    {
        foreach (var t in triggers)
            if (t.Fixture is { } f && f.Body.Enabled && f.Body.BodyType != BodyType.Dynamic) return true;
        return false;
    }

    private void Gather(List<PhysicsBody> bodies)
    {
        int previousCount = _count;
        _count = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsDynamic) continue;
            var a = bodies[i].Aether;
            if (!a.Enabled) continue;
            var colliders = bodies[i].Colliders;
            for (int j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                var f = c.Fixture;
                if (f == null) continue;
                if (_count == _entries.Length) Grow();
                ref var e = ref _entries[_count];
                e.Collider = c;
                e.Fixture = f;
                e.Body = a;
                a.GetTransform(out e.Transform);
                f.Shape.ComputeAABB(out AABB box, ref e.Transform, 0);
                e.MinX = box.LowerBound.X;
                e.MinY = box.LowerBound.Y;
                e.MaxX = box.UpperBound.X;
                e.MaxY = box.UpperBound.Y;
                e.Id = c.Id;
                e.BodyIndex = i;
                e.Layer = c.SceneObject.Layer;
                e.IsTrigger = f.IsSensor;
                e.IsKinematic = a.BodyType == BodyType.Kinematic;
                _keys[_count] = e.MinX;
                _order[_count] = _count;
                _count++;
            }
        }
        if (previousCount > _count) Array.Clear(_entries, _count, previousCount - _count);
        Array.Sort(_keys, _order, 0, _count);
        for (int i = 0; i < _count; i++)
        {
            int index = _order[i];
            ref var e = ref _entries[index];
            ref var box = ref _boxes[i];
            box.MinX = e.MinX;
            box.MaxX = e.MaxX;
            box.MinY = e.MinY;
            box.MaxY = e.MaxY;
            box.Entry = index;
            box.BodyIndex = e.BodyIndex;
            box.Layer = e.Layer;
            box.Flags = (byte)((e.IsTrigger ? TriggerFlag : 0) | (e.IsKinematic ? KinematicFlag : 0));
        }
    }

    private void Sweep(List<ContactEvent> events)
    {
        for (int s = 0; s < _count; s++)
        {
            ref var boxA = ref _boxes[s];
            for (int t = s + 1; t < _count; t++)
            {
                ref var boxB = ref _boxes[t];
                if (boxB.MinX > boxA.MaxX) break;
                if (boxB.MinY > boxA.MaxY || boxB.MaxY < boxA.MinY) continue;
                int flags = boxA.Flags | boxB.Flags;
                if ((flags & TriggerFlag) == 0 || (flags & KinematicFlag) == 0 || boxA.BodyIndex == boxB.BodyIndex) continue;
                if ((_layerCollides[boxA.Layer] & (1 << boxB.Layer)) == 0) continue;
                ref var a = ref _entries[boxA.Entry];
                ref var b = ref _entries[boxB.Entry];
                if (!ShapeOverlap.Test(a.Fixture.Shape, ref a.Transform, b.Fixture.Shape, ref b.Transform)) continue;
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                if (!_current.Add(key) || _previous.Contains(key)) continue;
                var relative = (a.Body.LinearVelocity - b.Body.LinearVelocity).ToNumerics();
                events.Add(new ContactEvent(a.Collider, a.Id, b.Collider, b.Id, true, relative));
            }
        }
    }

    private void Grow()
    {
        int size = _entries.Length * 2;
        Array.Resize(ref _entries, size);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }
}
