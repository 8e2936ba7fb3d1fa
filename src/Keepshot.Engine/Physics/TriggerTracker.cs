using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// Trigger enters for pairs the physics library never makes contacts for: no dynamic body on either side
/// (kinematic↔static, kinematic↔kinematic), at least one trigger. Kinematic↔kinematic solid pairs get nothing:
/// bodies that ignore forces have no collision to report.
///
/// Each step the colliders of non-dynamic bodies get a box from their shape; each body gets the box around its
/// colliders. The bodies are sorted by their box's left edge and swept (sort and sweep): only bodies whose boxes
/// overlap, that could make a pair at all (a trigger, a kinematic side, layers that meet), have their colliders
/// compared, shapes are tested exactly, and the pairs overlapping now that did not in the previous step are
/// entered. Sweeping bodies rather than colliders keeps an enemy's concentric rings out of each other's way.
/// Dynamic balls never enter the sweep, which keeps it several times cheaper than asking the world's broad phase
/// once per trigger. Buffers and pair sets are reused; pair keys are the two collider ids.
/// </summary>
internal sealed class TriggerTracker
{
    /// <summary>
    /// A collider in the sweep. A circle keeps its world centre and radius (worked out as the exact test does) so
    /// most pairs are tested without reading the shapes; the collider itself is kept apart, read only for an enter.
    /// </summary>
    private struct Entry
    {
        public Fixture Fixture;
        public AetherTransform Transform;
        public float MinX, MaxX, MinY, MaxY;
        public AVector2 Center;
        public float Radius;
        public int Id;
        public short Layer;
        public bool IsTrigger;
        public bool IsCircle;
    }

    /// <summary>A body in the sweep: the box around its colliders, which entries are its colliders, and what they could meet.</summary>
    private struct Group
    {
        public float MinX, MaxX, MinY, MaxY;
        public Body Body;
        public int First, Count;
        public int Layers;
        public int Meets;
        public bool AnyTrigger;
        public bool IsKinematic;
    }

    private readonly int[] _layerCollides;
    private Entry[] _entries = new Entry[64];
    private Collider2D?[] _colliders = new Collider2D?[64];
    private int _entryCount;
    private Group[] _groups = new Group[64];
    private Group[] _sorted = new Group[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int[] _looked = new int[64];
    private int _groupCount;
    private PairSet _previous = new();
    private PairSet _current = new();

    public TriggerTracker(int[] layerCollides) => _layerCollides = layerCollides;

    /// <summary>Pairs overlapping after the last update.</summary>
    public int PairCount => _current.Count;

    /// <summary>Keys (the two collider ids, lower first) of the pairs overlapping after the last update.</summary>
    internal IEnumerable<long> Pairs => _current.Keys();

    /// <summary>One step's pairs; dynamicBySlot tells per body list slot which bodies are dynamic (and so left out).</summary>
    public void Update(List<PhysicsBody> bodies, bool[] dynamicBySlot, List<Collider2D> triggers, List<ContactEvent> events)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        if (!AnyTriggerOnNonDynamicBody(triggers)) return;
        Gather(bodies, dynamicBySlot);
        Sweep(events);
    }

    private static bool AnyTriggerOnNonDynamicBody(List<Collider2D> triggers)
    {
        foreach (var t in triggers)
            if (t.Fixture is { } f && f.Body.Enabled && f.Body.BodyType != BodyType.Dynamic) return true;
        return false;
    }

    private void Gather(List<PhysicsBody> bodies, bool[] dynamicBySlot)
    {
        int previousEntries = _entryCount, previousGroups = _groupCount;
        _entryCount = 0;
        _groupCount = 0;
        // The bodies looked at, in list order; each is a chain of cold objects (its library body, its colliders,
        // their fixtures and objects), so the next ones' are fetched a few bodies ahead.
        int looked = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            if (dynamicBySlot[i]) continue;
            if (looked == _looked.Length) Array.Resize(ref _looked, _looked.Length * 2);
            _looked[looked++] = i;
        }
        for (int k = 0; k < looked; k++)
        {
            FetchAhead(bodies, k, looked);
            int i = _looked[k];
            var a = bodies[i].Aether;
            if (!a.Enabled) continue;
            var colliders = bodies[i].Colliders;
            a.GetTransform(out AetherTransform xf);
            int first = _entryCount;
            var g = new Group { MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue, Body = a, First = first, IsKinematic = a.BodyType == BodyType.Kinematic };
            for (int j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                var f = c.Fixture;
                if (f == null) continue;
                if (_entryCount == _entries.Length)
                {
                    Array.Resize(ref _entries, _entries.Length * 2);
                    Array.Resize(ref _colliders, _entries.Length);
                }
                // Stored without the covariant array check a store into a Collider2D[] makes.
                Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_colliders), _entryCount) = c;
                ref var e = ref _entries[_entryCount++];
                e.Fixture = f;
                e.Transform = xf;
                var shape = f.Shape;
                shape.ComputeAABB(out AABB box, ref e.Transform, 0);
                if (shape is CircleShape circle)
                {
                    e.IsCircle = true;
                    e.Center = ShapeOverlap.Apply(ref e.Transform, circle.Position);
                    e.Radius = circle.Radius;
                }
                else e.IsCircle = false;
                e.MinX = box.LowerBound.X;
                e.MinY = box.LowerBound.Y;
                e.MaxX = box.UpperBound.X;
                e.MaxY = box.UpperBound.Y;
                e.Id = c.Id;
                e.Layer = (short)c.SceneObject.Layer;
                e.IsTrigger = f.IsSensor;
                g.MinX = MathF.Min(g.MinX, e.MinX);
                g.MinY = MathF.Min(g.MinY, e.MinY);
                g.MaxX = MathF.Max(g.MaxX, e.MaxX);
                g.MaxY = MathF.Max(g.MaxY, e.MaxY);
                g.Layers |= 1 << e.Layer;
                g.Meets |= _layerCollides[e.Layer];
                g.AnyTrigger |= e.IsTrigger;
            }
            g.Count = _entryCount - first;
            if (g.Count == 0) continue;
            if (_groupCount == _groups.Length) GrowGroups();
            _keys[_groupCount] = g.MinX;
            _order[_groupCount] = _groupCount;
            _groups[_groupCount++] = g;
        }
        if (previousEntries > _entryCount)
        {
            Array.Clear(_entries, _entryCount, previousEntries - _entryCount);
            Array.Clear(_colliders, _entryCount, previousEntries - _entryCount);
        }
        if (previousGroups > _groupCount)
        {
            Array.Clear(_groups, _groupCount, previousGroups - _groupCount);
            Array.Clear(_sorted, _groupCount, previousGroups - _groupCount);
        }
        Array.Sort(_keys, _order, 0, _groupCount);
        for (int i = 0; i < _groupCount; i++) _sorted[i] = _groups[_order[i]];
    }

    private void FetchAhead(List<PhysicsBody> bodies, int k, int looked)
    {
        if (k + 6 < looked) CacheHint.Fetch(bodies[_looked[k + 6]]);
        if (k + 4 < looked)
        {
            var body = bodies[_looked[k + 4]];
            CacheHint.Fetch(body.Aether);
            CacheHint.Fetch(body.Colliders);
        }
        if (k + 3 < looked) CacheHint.FetchSpan<Collider2D>(CollectionsMarshal.AsSpan(bodies[_looked[k + 3]].Colliders));
        if (k + 2 < looked)
        {
            var colliders = CollectionsMarshal.AsSpan(bodies[_looked[k + 2]].Colliders);
            for (int j = 0; j < colliders.Length; j++) CacheHint.Fetch(colliders[j]);
        }
        if (k + 1 < looked)
        {
            var colliders = CollectionsMarshal.AsSpan(bodies[_looked[k + 1]].Colliders);
            for (int j = 0; j < colliders.Length; j++)
            {
                CacheHint.Fetch(colliders[j].Fixture);
                CacheHint.Fetch(colliders[j].SceneObjectOrNull);
            }
        }
    }

    private void Sweep(List<ContactEvent> events)
    {
        for (int s = 0; s < _groupCount; s++)
        {
            ref var ga = ref _sorted[s];
            for (int t = s + 1; t < _groupCount; t++)
            {
                ref var gb = ref _sorted[t];
                if (gb.MinX > ga.MaxX) break;
                if (gb.MinY > ga.MaxY || gb.MaxY < ga.MinY) continue;
                if (!(ga.AnyTrigger || gb.AnyTrigger) || !(ga.IsKinematic || gb.IsKinematic) || (ga.Meets & gb.Layers) == 0) continue;
                PairColliders(ref ga, ref gb, events);
            }
        }
    }

    /// <summary>Each collider of one body against each of the other's: the pair rules, the boxes, then the shapes.</summary>
    private void PairColliders(ref Group ga, ref Group gb, List<ContactEvent> events)
    {
        for (int i = ga.First; i < ga.First + ga.Count; i++)
        {
            ref var a = ref _entries[i];
            // A collider clear of the other body's box is clear of each of its colliders.
            if (gb.MinX > a.MaxX || gb.MaxX < a.MinX || gb.MinY > a.MaxY || gb.MaxY < a.MinY) continue;
            int meets = _layerCollides[a.Layer];
            for (int j = gb.First; j < gb.First + gb.Count; j++)
            {
                ref var b = ref _entries[j];
                if (!(a.IsTrigger || b.IsTrigger) || (meets & (1 << b.Layer)) == 0) continue;
                if (b.MinX > a.MaxX || b.MaxX < a.MinX || b.MinY > a.MaxY || b.MaxY < a.MinY) continue;
                if (a.IsCircle && b.IsCircle)
                {
                    // The exact test's circle case, on the centres and radii worked out as it works them out.
                    var d = a.Center - b.Center;
                    float r = a.Radius + b.Radius;
                    if (!(d.LengthSquared() <= r * r)) continue;
                }
                else if (!ShapeOverlap.Test(a.Fixture.Shape, ref a.Transform, b.Fixture.Shape, ref b.Transform)) continue;
                long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
                if (!_current.Add(key) || _previous.Contains(key)) continue;
                var relative = (ga.Body.LinearVelocity - gb.Body.LinearVelocity).ToNumerics();
                events.Add(new ContactEvent(_colliders[i]!, a.Id, _colliders[j]!, b.Id, true, relative));
            }
        }
    }

    private void GrowGroups()
    {
        int size = _groups.Length * 2;
        Array.Resize(ref _groups, size);
        Array.Resize(ref _sorted, size);
        Array.Resize(ref _keys, size);
        Array.Resize(ref _order, size);
    }
}
