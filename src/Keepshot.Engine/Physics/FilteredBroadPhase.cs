using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// The physics library's broad phase with its pair search narrowed: the library hands every pair of overlapping
/// boxes to its contact manager, which then throws most of them away (two fixtures of one body, two bodies that
/// are not dynamic, layers that do not meet). With a crowd of balls among enemies wrapped in sensor rings, that
/// is four pairs sorted and looked up for each one kept. Here those pairs are dropped while the tree is searched.
/// The contact manager still makes every decision it made before, on the pairs that can pass it, and receives
/// them in the order the library would have given (sorted by the higher proxy id, then the lower), so the
/// simulation is the same step for step.
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    private const int NoProxy = -1;

    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _pairSearch;
    private int[] _moveBuffer = new int[64];
    private int _moveCount;
    /// <summary>Per proxy id: in the move buffer now. Keeps each proxy in the buffer once and tells when both sides of a pair moved.</summary>
    private bool[] _buffered = new bool[64];
    private long[] _pairs = new long[256];
    private int _pairCount;

    private int _queryId;
    private Fixture? _queryFixture;
    private Body? _queryBody;
    private bool _queryDynamic;

    public FilteredBroadPhase() => _pairSearch = CollectPair;

    public int ProxyCount { get; private set; }

    /// <summary>How well the tree fits its boxes (its nodes' summed area over the root's; lower is better).</summary>
    public float TreeQuality => _tree.AreaRatio;

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnbufferMove(proxyId);
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    /// <summary>
    /// Puts a box back into the tree afresh at the place it has now (the tree only re-places boxes that leave
    /// their fattened bounds): moved just clear of itself and back, each move a plain re-insertion. Its pairs are
    /// looked up again as for any moved box; a pair that still overlaps keeps its contact.
    /// </summary>
    public void Reinsert(int proxyId, ref AABB box, float clearance)
    {
        _tree.GetFatAABB(proxyId, out var fat);
        float shift = fat.UpperBound.X - box.LowerBound.X + clearance;
        var away = box;
        away.LowerBound.X += shift;
        away.UpperBound.X += shift;
        _tree.MoveProxy(proxyId, ref away, AVector2.Zero);
        _tree.MoveProxy(proxyId, ref box, AVector2.Zero);
        BufferMove(proxyId);
    }

    private void BufferMove(int proxyId)
    {
        if (proxyId >= _buffered.Length) Array.Resize(ref _buffered, Math.Max(proxyId + 1, _buffered.Length * 2));
        if (_buffered[proxyId]) return;
        _buffered[proxyId] = true;
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    private void UnbufferMove(int proxyId)
    {
        if (proxyId >= _buffered.Length || !_buffered[proxyId]) return;
        _buffered[proxyId] = false;
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = NoProxy;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moveBuffer[i];
            if (id == NoProxy) continue;
            var fixture = _tree.GetUserData(id).Fixture;
            _queryId = id;
            _queryFixture = fixture;
            _queryBody = fixture.Body;
            _queryDynamic = _queryBody.BodyType == BodyType.Dynamic;
            var fat = _tree.GetFatAABB(id);
            _tree.Query(_pairSearch, ref fat);
        }
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moveBuffer[i];
            if (id != NoProxy) _buffered[id] = false;
        }
        _moveCount = 0;
        _queryFixture = null;
        _queryBody = null;

        // Each pair is collected once (see CollectPair); the order is the library's own.
        Array.Sort(_pairs, 0, _pairCount);
        for (int i = 0; i < _pairCount; i++)
        {
            long pair = _pairs[i];
            callback((int)(pair & 0xFFFFFFFF), (int)(pair >> 32));
        }
    }

    /// <summary>Called by the tree for each box overlapping the searching box's: keeps the pairs the contact manager can accept.</summary>
    private bool CollectPair(int proxyId)
    {
        if (proxyId == _queryId) return true;
        // Both moved: the pair is collected by the search of the higher id only.
        if (proxyId < _buffered.Length && _buffered[proxyId] && proxyId > _queryId) return true;
        var other = _tree.GetUserData(proxyId).Fixture;
        var otherBody = other.Body;
        if (otherBody == _queryBody) return true;
        if (!_queryDynamic && otherBody.BodyType != BodyType.Dynamic) return true;
        if (!FiltersMeet(_queryFixture!, other)) return true;

        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        int low = Math.Min(proxyId, _queryId), high = Math.Max(proxyId, _queryId);
        _pairs[_pairCount++] = ((long)high << 32) | (uint)low;
        return true;
    }

    /// <summary>The contact manager's own rule for two fixtures' groups, categories and masks.</summary>
    private static bool FiltersMeet(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
