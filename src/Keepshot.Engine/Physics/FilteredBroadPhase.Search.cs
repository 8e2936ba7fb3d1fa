using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Keepshot.Engine;

// The pair search of each step, and the volume and ray queries over all trees.
internal sealed partial class FilteredBroadPhase
{
    private readonly BroadPhaseQueryCallback _pairSearch;
    private readonly BroadPhaseQueryCallback _queryRelay;
    private readonly BroadPhaseRayCastCallback _rayRelay;

    private int[] _moveBuffer = new int[64];
    private int _moveCount;
    /// <summary>Per proxy id: in the move buffer now. Keeps each proxy in the buffer once and tells when both sides of a pair moved.</summary>
    private bool[] _buffered = new bool[64];
    private long[] _pairs = new long[256];
    private int _pairCount;

    private DynamicTree<int> _searchedTree = null!;
    private int _queryId;
    private Fixture? _queryFixture;
    private Body? _queryBody;
    private bool _queryDynamic;

    private BroadPhaseQueryCallback? _outerQuery;
    private readonly BroadPhaseQueryCallback _collectFound;
    private int[] _found = new int[64];
    private int _foundCount;
    private BroadPhaseRayCastCallback? _outerRay;
    private float _rayMaxFraction;

    /// <summary>The proxy moved (or came) since the last pair search: its new pairs are not looked up yet.</summary>
    internal bool IsWaiting(int proxyId) => proxyId < _buffered.Length && _buffered[proxyId];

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
            if (id != NoProxy) Search(id);
        }
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moveBuffer[i];
            if (id != NoProxy) _buffered[id] = false;
        }
        _moveCount = 0;
        _queryFixture = null;
        _queryBody = null;

        // Each pair is collected once (see CollectPair), so sorting gives the order and nothing to skip.
        Array.Sort(_pairs, 0, _pairCount);
        for (int i = 0; i < _pairCount; i++)
        {
            long pair = _pairs[i];
            callback((int)(pair & 0xFFFFFFFF), (int)(pair >> 32));
        }
    }

    /// <summary>Searches the trees of the layers a moved box meets (all of them for a fixture in a collision group), and the shared tree.</summary>
    private void Search(int id)
    {
        var fixture = _proxies[id].Fixture;
        if (fixture == null) return;
        _queryId = id;
        _queryFixture = fixture;
        _queryBody = fixture.Body;
        _queryDynamic = _queryBody.BodyType == BodyType.Dynamic;
        GetFatAABB(id, out var fat);
        uint trees = fixture.CollisionGroup != 0 ? uint.MaxValue : (uint)fixture.CollidesWith;
        for (int t = 0; t < SharedTree; t++)
            if ((trees & (1u << t)) != 0 && _treeCounts[t] > 0) SearchTree(t, ref fat);
        if (_treeCounts[SharedTree] > 0) SearchTree(SharedTree, ref fat);
    }

    private void SearchTree(int tree, ref AABB fat)
    {
        _searchedTree = _trees[tree];
        _searchedTree.Query(_pairSearch, ref fat);
    }

    /// <summary>Called by a tree for each box overlapping the searching box's: keeps the pairs the contact manager can accept.</summary>
    private bool CollectPair(int localId)
    {
        int proxyId = _searchedTree.GetUserData(localId);
        if (proxyId == _queryId) return true;
        // Both moved: the pair is collected by the search of the lower id only (the filter is symmetric, so that
        // search looks into this box's tree too).
        if (_buffered[proxyId] && proxyId < _queryId) return true;
        var other = _proxies[proxyId].Fixture;
        if (other == null) return true;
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

    // ---- queries over every tree, reporting our proxy ids ----

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => QueryLayers(callback, ref aabb, uint.MaxValue);

    /// <summary>The boxes overlapping aabb in the trees of the given categories and in the shared tree.</summary>
    public void QueryLayers(BroadPhaseQueryCallback callback, ref AABB aabb, uint categories)
    {
        if (_outerQuery != null) throw new InvalidOperationException("Broad phase queries cannot be nested.");
        _outerQuery = callback;
        try
        {
            for (int t = 0; t < _trees.Length && _outerQuery != null; t++)
            {
                if (_treeCounts[t] == 0 || (t < SharedTree && (categories & (1u << t)) == 0)) continue;
                _searchedTree = _trees[t];
                _searchedTree.Query(_queryRelay, ref aabb);
            }
        }
        finally { _outerQuery = null; }
    }

    /// <summary>
    /// The proxy ids QueryLayers would report for the same box and categories, in the same order, gathered first so
    /// the caller can fetch their fixtures ahead of looking at them. Valid until the next search.
    /// </summary>
    internal ReadOnlySpan<int> FindLayers(ref AABB aabb, uint categories)
    {
        if (_outerQuery != null) throw new InvalidOperationException("Broad phase queries cannot be nested.");
        _foundCount = 0;
        for (int t = 0; t < _trees.Length; t++)
        {
            if (_treeCounts[t] == 0 || (t < SharedTree && (categories & (1u << t)) == 0)) continue;
            _searchedTree = _trees[t];
            _searchedTree.Query(_collectFound, ref aabb);
        }
        return new ReadOnlySpan<int>(_found, 0, _foundCount);
    }

    private bool CollectFound(int localId)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        _found[_foundCount++] = _searchedTree.GetUserData(localId);
        return true;
    }

    /// <summary>The fixture of a live proxy.</summary>
    internal Fixture FixtureOf(int proxyId) => _proxies[proxyId].Fixture;

    /// <summary>Starts fetching a proxy's entry (a hint only).</summary>
    internal void FetchProxy(int proxyId) => CacheHint.FetchAt(_proxies, proxyId);

    /// <summary>Passes a tree's find on; a callback that says stop stops the whole query.</summary>
    private bool RelayQuery(int localId)
    {
        if (_outerQuery!(_searchedTree.GetUserData(localId))) return true;
        _outerQuery = null;
        return false;
    }

    /// <summary>A ray through every tree; the length the callback gives the ray holds for the trees after.</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        if (_outerRay != null) throw new InvalidOperationException("Broad phase ray casts cannot be nested.");
        _outerRay = callback;
        _rayMaxFraction = input.MaxFraction;
        try
        {
            for (int t = 0; t < _trees.Length && _rayMaxFraction > 0f; t++)
            {
                if (_treeCounts[t] == 0) continue;
                var clipped = input;
                clipped.MaxFraction = _rayMaxFraction;
                _searchedTree = _trees[t];
                _searchedTree.RayCast(_rayRelay, ref clipped);
            }
        }
        finally { _outerRay = null; }
    }

    private float RelayRayCast(ref RayCastInput input, int localId)
    {
        float value = _outerRay!(ref input, _searchedTree.GetUserData(localId));
        // As a single tree does: zero ends the cast, a positive value becomes the ray's new length.
        if (value >= 0f) _rayMaxFraction = value;
        return value;
    }
}
