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
// search pays for it each step. So a few still bodies a step have their boxes put back in afresh. With
// TreeRefreshFollowsQuality the tree's fit is measured now and then instead, and only when it has fallen off from
// the fit after the last round of refreshing do the still bodies have their boxes put back, a few a step, until
// every one has had its turn (and again while a round still helps much): a tree that fits is then left alone.
public sealed partial class PhysicsWorld
{
    /// <summary>Still bodies whose boxes are re-inserted each step of a round: 300 enemies take about 40 steps.</summary>
    private const int RefreshedBodiesPerStep = 8;

    /// <summary>Steps between two measurements of the tree's fit (a measurement walks the tree once).</summary>
    private const int QualityCheckSteps = 30;

    /// <summary>How much worse than after the last round the fit may get before another round starts.</summary>
    private const float QualityDrop = 1.05f;

    private int _refreshCursor;
    private int _roundLeft;
    private int _stepsToCheck;
    private float _roundQuality, _roundStartQuality;

    /// <summary>Boxes of still bodies put back in so far (each body counts once per refresh).</summary>
    internal long StillBoxRefreshes { get; private set; }

    /// <summary>
    /// Refreshes only when the tree's fit has dropped (see above) instead of a few still bodies every step. Off by
    /// default: a tree of another shape finds the step's new touches in another order, so the same match plays out
    /// with its contacts delivered in another order than with the steady refresh the game's reference pictures and
    /// seeded runs were made with.
    /// </summary>
    public bool TreeRefreshFollowsQuality { get; set; }

    private void RefreshStillBoxes()
    {
        if (TreeRefreshFollowsQuality) RefreshWhenWorse();
        else RefreshSteadily();
    }

    /// <summary>Re-inserts the boxes of the next few enabled bodies that are not dynamic (dynamic ones move and re-insert themselves).</summary>
    private void RefreshSteadily()
    {
        int refreshed = 0;
        for (int scanned = 0; scanned < _bodies.Count && refreshed < RefreshedBodiesPerStep; scanned++)
        {
            if (_refreshCursor >= _bodies.Count) _refreshCursor = 0;
            if (_dynamicBySlot[_refreshCursor]) { _refreshCursor++; continue; }
            var body = _bodies[_refreshCursor++];
            if (!body.Aether.Enabled) continue;
            refreshed++;
            ReinsertBody(body);
        }
    }

    /// <summary>Measures the tree's fit now and then; while a round is on, re-inserts the boxes of the next few enabled bodies that are not dynamic.</summary>
    private void RefreshWhenWorse()
    {
        if (_roundLeft <= 0)
        {
            if (--_stepsToCheck > 0) return;
            _stepsToCheck = QualityCheckSteps;
            float quality = _broadPhase.TreeQuality;
            if (quality <= _roundQuality * QualityDrop)
            {
                // The crowd can also improve the fit on its own: measure later drops from there.
                _roundQuality = MathF.Min(_roundQuality, quality);
                return;
            }
            _roundLeft = _bodies.Count;
            _roundStartQuality = quality;
        }
        int refreshed = 0;
        for (; _roundLeft > 0 && refreshed < RefreshedBodiesPerStep; _roundLeft--)
        {
            if (_refreshCursor >= _bodies.Count) _refreshCursor = 0;
            if (_bodies.Count == 0) break;
            var body = _bodies[_refreshCursor++];
            if (body.IsDynamic || !body.Aether.Enabled) continue;
            refreshed++;
            ReinsertBody(body);
        }
        if (_roundLeft > 0) return;
        // A round that helped much may not have got all there is (boxes put back early fit the tree of then):
        // another follows until a round changes little.
        float after = _broadPhase.TreeQuality;
        _roundLeft = after * QualityDrop < _roundStartQuality ? _bodies.Count : 0;
        _roundStartQuality = after;
        _roundQuality = after;
    }

    private void ReinsertBody(PhysicsBody body)
    {
        StillBoxRefreshes++;
        var a = body.Aether;
        a.GetTransform(out var xf);
        var fixtures = a.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            for (int child = 0; child < f.ProxyCount; child++) Reinsert(_broadPhase, f, child, ref xf);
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
