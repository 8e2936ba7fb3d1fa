using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// The physics library's broad phase with its pair search narrowed. The library keeps one tree of boxes and hands
/// every pair of overlapping boxes to its contact manager, which then throws most of them away (two fixtures of one
/// body, two bodies that are not dynamic, layers that do not meet): with a crowd of balls among enemies wrapped in
/// sensor rings, a ball's search walks past every ball around it and four pairs are sorted and looked up for each
/// one kept. Here each layer (collision category) has a tree of its own, a moved box searches only the trees of
/// the layers it meets, and pairs the contact manager would refuse are dropped on the spot. The contact manager
/// still makes every decision it made before, on the pairs that can pass it; they come sorted by proxy id (the
/// higher, then the lower), as the library's do.
/// </summary>
internal sealed partial class FilteredBroadPhase : IBroadPhase
{
    private const int NoProxy = -1;

    /// <summary>Tree of fixtures in several categories or in a collision group: every search looks into it.</summary>
    private const int SharedTree = 32;

    private readonly DynamicTree<int>[] _trees = new DynamicTree<int>[SharedTree + 1];
    private readonly int[] _treeCounts = new int[SharedTree + 1];

    // Per proxy id (ours, stable while the proxy lives): its fixture, the tree it is in and its id there.
    private FixtureProxy[] _proxies = new FixtureProxy[64];
    private int[] _treeOf = new int[64];
    private int[] _localId = new int[64];
    private readonly Stack<int> _freeIds = new();
    private int _nextId;
    private int _addedId = NoProxy;
    private AABB _addedBox;

    public FilteredBroadPhase()
    {
        for (int i = 0; i < _trees.Length; i++) _trees[i] = new DynamicTree<int>();
        _pairSearch = CollectPair;
        _queryRelay = RelayQuery;
        _collectFound = CollectFound;
        _rayRelay = RelayRayCast;
    }

    public int ProxyCount { get; private set; }

    /// <summary>The next fresh proxy id, then the free ids from the top of the stack down.</summary>
    internal int[] CaptureIds() => [_nextId, .. _freeIds];

    /// <summary>Puts back ids from <see cref="CaptureIds"/>; only while no proxy lives (nothing refers to an id then).</summary>
    internal void RestoreIds(ReadOnlySpan<int> ids)
    {
        // A count beyond any real scene's (a crafted replay) is not taken: it would only make the arrays huge.
        if (ProxyCount != 0 || ids.Length == 0 || ids[0] < 0 || ids[0] > 1 << 20) return;
        for (int i = 1; i < ids.Length; i++)
            if (ids[i] < 0 || ids[i] >= ids[0]) return;
        _freeIds.Clear();
        for (int i = ids.Length - 1; i >= 1; i--) _freeIds.Push(ids[i]);
        _nextId = ids[0];
        if (_nextId > _treeOf.Length) Grow(_nextId);
    }

    /// <summary>How well the trees fit their boxes (each tree's nodes' summed area over its root's, weighted by its proxies; lower is better).</summary>
    public float TreeQuality
    {
        get
        {
            float sum = 0f;
            for (int t = 0; t < _trees.Length; t++)
                if (_treeCounts[t] > 0) sum += _trees[t].AreaRatio * _treeCounts[t];
            return ProxyCount == 0 ? 0f : sum / ProxyCount;
        }
    }

    public int AddProxy(ref AABB aabb)
    {
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _treeOf.Length) Grow(id + 1);
        // The fixture is named right after (SetProxy); until then the box waits in the shared tree.
        _proxies[id] = default;
        Place(id, SharedTree, ref aabb);
        _addedId = id;
        _addedBox = aabb;
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        UnbufferMove(proxyId);
        if (proxyId == _addedId) _addedId = NoProxy;
        Unplace(proxyId);
        _proxies[proxyId] = default;
        _treeOf[proxyId] = NoProxy;
        _freeIds.Push(proxyId);
        ProxyCount--;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _proxies[proxyId] = proxy;
        Refile(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => _proxies[proxyId];

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (proxyId == _addedId) _addedId = NoProxy;
        if (_trees[_treeOf[proxyId]].MoveProxy(_localId[proxyId], ref aabb, displacement)) BufferMove(proxyId);
    }

    /// <summary>The library touches a fixture's proxies when its filter changes: the box may belong in another tree now.</summary>
    public void TouchProxy(int proxyId)
    {
        Refile(proxyId);
        BufferMove(proxyId);
    }

    /// <summary>
    /// Puts a box back into its tree afresh at the place it has now (a tree only re-places boxes that leave their
    /// fattened bounds): moved just clear of itself and back, each move a plain re-insertion. Its pairs are looked
    /// up again as for any moved box; a pair that still overlaps keeps its contact.
    /// </summary>
    public void Reinsert(int proxyId, ref AABB box, float clearance)
    {
        var tree = _trees[_treeOf[proxyId]];
        int local = _localId[proxyId];
        tree.GetFatAABB(local, out var fat);
        float shift = fat.UpperBound.X - box.LowerBound.X + clearance;
        var away = box;
        away.LowerBound.X += shift;
        away.UpperBound.X += shift;
        tree.MoveProxy(local, ref away, AVector2.Zero);
        tree.MoveProxy(local, ref box, AVector2.Zero);
        BufferMove(proxyId);
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => _trees[_treeOf[proxyId]].GetFatAABB(_localId[proxyId], out aabb);

    public void ShiftOrigin(AVector2 newOrigin)
    {
        foreach (var tree in _trees) tree.ShiftOrigin(newOrigin);
    }

    /// <summary>The tree a fixture's box belongs in: its category's own, or the shared one.</summary>
    private static int TreeFor(Fixture? fixture)
    {
        if (fixture == null || fixture.CollisionGroup != 0) return SharedTree;
        uint bits = (uint)fixture.CollisionCategories;
        return bits != 0 && (bits & (bits - 1)) == 0 ? System.Numerics.BitOperations.TrailingZeroCount(bits) : SharedTree;
    }

    /// <summary>Moves a box to the tree its fixture's filter calls for, keeping its fattened bounds.</summary>
    private void Refile(int proxyId)
    {
        int tree = TreeFor(_proxies[proxyId].Fixture);
        if (tree == _treeOf[proxyId]) return;
        AABB box;
        if (proxyId == _addedId)
        {
            // Just added: the box as it came, fattened by the new tree exactly as by the first.
            box = _addedBox;
            _addedId = NoProxy;
        }
        else
        {
            // A tree fattens what it is given: hand it the fattened bounds shrunk back.
            GetFatAABB(proxyId, out box);
            var r = new AVector2(nkast.Aether.Physics2D.Settings.AABBExtension);
            box.LowerBound += r;
            box.UpperBound -= r;
        }
        Unplace(proxyId);
        Place(proxyId, tree, ref box);
    }

    private void Place(int proxyId, int tree, ref AABB aabb)
    {
        int local = _trees[tree].AddProxy(ref aabb);
        _trees[tree].SetUserData(local, proxyId);
        _treeOf[proxyId] = tree;
        _localId[proxyId] = local;
        _treeCounts[tree]++;
    }

    private void Unplace(int proxyId)
    {
        int tree = _treeOf[proxyId];
        _trees[tree].RemoveProxy(_localId[proxyId]);
        _treeCounts[tree]--;
    }

    private void Grow(int needed)
    {
        int size = Math.Max(needed, _treeOf.Length * 2);
        Array.Resize(ref _proxies, size);
        Array.Resize(ref _treeOf, size);
        Array.Resize(ref _localId, size);
    }
}
