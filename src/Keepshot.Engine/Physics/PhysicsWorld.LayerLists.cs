using nkast.Aether.Physics2D.Collision;

namespace Keepshot.Engine;

// The attached colliders of each layer. A query whose layers hold few colliders (a bomb's blast looks only at
// enemies) goes through those lists instead of the broad phase, whose walk would pass every ball in reach.
public sealed partial class PhysicsWorld
{
    /// <summary>A query goes through the lists when its layers hold fewer than this share of all fixtures.</summary>
    private const int ListShareDivisor = 4;

    private readonly List<Collider2D>[] _byLayer = NewLayerLists();

    private static List<Collider2D>[] NewLayerLists()
    {
        var lists = new List<Collider2D>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider2D>();
        return lists;
    }

    /// <summary>Lists an attached collider under its object's layer, moving it when the layer changed.</summary>
    private void ListByLayer(Collider2D c)
    {
        int layer = c.SceneObject.Layer;
        if (c.LayerSlot != 0)
        {
            if (c.ListedLayer == layer) return;
            UnlistByLayer(c);
        }
        var list = _byLayer[layer];
        list.Add(c);
        c.ListedLayer = layer;
        c.LayerSlot = list.Count;
    }

    private void UnlistByLayer(Collider2D c)
    {
        if (c.LayerSlot == 0) return;
        var list = _byLayer[c.ListedLayer];
        int i = c.LayerSlot - 1, last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        moved.LayerSlot = i + 1;
        list.RemoveAt(last);
        c.LayerSlot = 0;
    }

    private bool ListsAreCheaper(LayerMask mask)
    {
        int listed = 0;
        for (int layer = 0; layer < 32; layer++)
            if ((mask.Bits & (1 << layer)) != 0) listed += _byLayer[layer].Count;
        return listed * ListShareDivisor < _world.ProxyCount;
    }

    /// <summary>The same candidates the broad phase would give (fixtures in the world whose fattened box meets the query's), from the lists.</summary>
    private void QueryLists(ref AABB box)
    {
        int bits = _queryMask.Bits;
        for (int layer = 0; layer < 32; layer++)
        {
            if ((bits & (1 << layer)) == 0) continue;
            var list = _byLayer[layer];
            for (int i = 0; i < list.Count; i++)
            {
                var f = list[i].Fixture;
                if (f == null || f.ProxyCount == 0) continue;
                // The broad phase's own box: the one a fixture keeps stays behind when a static body is moved.
                _broadPhase.GetFatAABB(f.Proxies[0].ProxyId, out var fb);
                if (AABB.TestOverlap(ref fb, ref box)) VisitQueryFixture(f);
            }
        }
    }
}
