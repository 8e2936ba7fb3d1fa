using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

// The broad phase's tree places a box where it fits best on arrival and moves it only when its body leaves the
// box. Boxes of bodies that stand still (enemies held in place, the field's static lines and cannons) keep the
// place the tree had for them when they came, however much the moving crowd has reshaped the tree since: a tree
// built around the field-wide lines first and the crowd after stays about a quarter worse, and every ball's pair
// search pays for it each step. A few still bodies a step have their boxes put back in afresh, so the tree
// keeps fitting the bodies that are there now.
public sealed partial class PhysicsWorld
{
    /// <summary>Still bodies whose boxes are re-inserted each step: 300 enemies take about 40 steps for a round.</summary>
    private const int RefreshedBodiesPerStep = 8;

    private int _refreshCursor;

    /// <summary>Re-inserts the boxes of the next few enabled bodies that are not dynamic (dynamic ones move and re-insert themselves).</summary>
    private void RefreshStillBoxes()
    {
        var broadPhase = _broadPhase;
        int refreshed = 0;
        for (int scanned = 0; scanned < _bodies.Count && refreshed < RefreshedBodiesPerStep; scanned++)
        {
            if (_refreshCursor >= _bodies.Count) _refreshCursor = 0;
            var body = _bodies[_refreshCursor++];
            if (body.IsDynamic) continue;
            var a = body.Aether;
            if (!a.Enabled) continue;
            refreshed++;
            a.GetTransform(out var xf);
            var fixtures = a.FixtureList;
            for (int i = 0; i < fixtures.Count; i++)
            {
                var f = fixtures[i];
                for (int child = 0; child < f.ProxyCount; child++) Reinsert(broadPhase, f, child, ref xf);
            }
        }
    }

    /// <summary>
    /// Moves the box just clear of its fattened self and back: each move is a plain re-insertion, the second at
    /// the body's own place. Both land in the move buffer, so pairs are looked up as for any moved box; a pair
    /// that still overlaps keeps its contact (the contact manager never adds a pair twice).
    /// </summary>
    private static void Reinsert(DynamicTreeBroadPhase broadPhase, Fixture f, int child, ref AetherTransform xf)
    {
        int id = f.Proxies[child].ProxyId;
        // From the shape where the body is now: the box the fixture keeps is not brought along when a static body is moved.
        f.Shape.ComputeAABB(out var box, ref xf, child);
        broadPhase.GetFatAABB(id, out var fat);
        float shift = fat.UpperBound.X - box.LowerBound.X + 2f * Settings.AABBExtension;
        var away = box;
        away.LowerBound.X += shift;
        away.UpperBound.X += shift;
        broadPhase.MoveProxy(id, ref away, AVector2.Zero);
        broadPhase.MoveProxy(id, ref box, AVector2.Zero);
    }

    /// <summary>How well the broad phase's tree fits its boxes (its nodes' summed area over the root's; lower is better).</summary>
    internal float BroadPhaseTreeQuality => _broadPhase.TreeQuality;
}
