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

    private static void Reinsert(FilteredBroadPhase broadPhase, Fixture f, int child, ref AetherTransform xf)
    {
        // From the shape where the body is now: the box the fixture keeps is not brought along when a static body is moved.
        f.Shape.ComputeAABB(out var box, ref xf, child);
        broadPhase.Reinsert(f.Proxies[child].ProxyId, ref box, 2f * Settings.AABBExtension);
    }

    /// <summary>How well the broad phase's tree fits its boxes (its nodes' summed area over the root's; lower is better).</summary>
    internal float BroadPhaseTreeQuality => _broadPhase.TreeQuality;
}
