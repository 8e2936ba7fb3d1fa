using nkast.Aether.Physics2D.Dynamics;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using Vector2 = System.Numerics.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// Trigger enters for pairs the physics library never makes contacts for: no dynamic body on either side
/// (kinematic↔static, kinematic↔kinematic), at least one trigger. Each step every trigger on a non-dynamic
/// body asks the broad phase for shapes near it, tests the shapes exactly, and the pairs that overlap now but
/// did not in the previous step are entered. Kinematic↔kinematic solid pairs get nothing, as contacts between
/// bodies that do not respond to forces make no sense. Pair sets are reused; keys are the two collider ids.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly World _world;
    private readonly int[] _layerCollides;
    private readonly QueryReportFixtureDelegate _visit;
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();

    private List<ContactEvent> _events = null!;
    private Collider2D _driver = null!;
    private Fixture _driverFixture = null!;
    private Body _driverBody = null!;
    private AetherTransform _driverTransform;
    private bool _driverKinematic;
    private int _driverLayerMask;

    public TriggerTracker(World world, int[] layerCollides)
    {
        _world = world;
        _layerCollides = layerCollides;
        _visit = Visit;
    }

    /// <summary>Pairs overlapping after the last update.</summary>
    public int PairCount => _previous.Count;

    public void Update(List<Collider2D> triggers, List<ContactEvent> events)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _events = events;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var f = t.Fixture;
            if (f == null) continue;
            var body = f.Body;
            if (!body.Enabled || body.BodyType == BodyType.Dynamic) continue;
            _driver = t;
            _driverFixture = f;
            _driverBody = body;
            _driverKinematic = body.BodyType == BodyType.Kinematic;
            _driverLayerMask = _layerCollides[t.SceneObject.Layer];
            body.GetTransform(out _driverTransform);
            // From the shape, not the fixture's stored box: that one lags behind bodies moved by their transform.
            f.Shape.ComputeAABB(out AABB box, ref _driverTransform, 0);
            _world.QueryAABB(_visit, ref box);
        }
        _driver = null!;
        _driverFixture = null!;
        _driverBody = null!;
        _events = null!;
    }

    private bool Visit(Fixture f)
    {
        var body = f.Body;
        if (body == _driverBody || body.BodyType == BodyType.Dynamic) return true;
        if (!_driverKinematic && body.BodyType != BodyType.Kinematic) return true;
        if (f.Tag is not Collider2D other) return true;
        // Two triggers on non-dynamic bodies both lead a query: the one with the lower id owns the pair.
        if (f.IsSensor && other.Id < _driver.Id) return true;
        if ((_driverLayerMask & (1 << other.SceneObject.Layer)) == 0) return true;
        body.GetTransform(out AetherTransform xf);
        if (!AetherCollision.TestOverlap(_driverFixture.Shape, 0, f.Shape, 0, ref _driverTransform, ref xf)) return true;
        long key = Key(_driver.Id, other.Id);
        if (_current.Add(key) && !_previous.Contains(key))
        {
            var relative = (_driverBody.LinearVelocity - body.LinearVelocity).ToNumerics();
            _events.Add(new ContactEvent(_driver, _driver.Id, other, other.Id, true, relative));
        }
        return true;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
