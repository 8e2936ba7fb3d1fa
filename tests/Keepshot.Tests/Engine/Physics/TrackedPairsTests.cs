/*
 * Compares the tracker's pair keys with a brute-force list made from the physics library's own
 * bodies, after each physics step of a random run. The test fills a scene with moving and still
 * colliders and gives the movers new velocities every frame. FullComparison then applies the
 * pairing rules to every two fixtures and builds keys of the same form, so the two sorted lists
 * must match exactly.
 */
using System.Numerics;
using Keepshot.Engine;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>
/// The pairs the engine tracks itself (no dynamic side, a trigger, a kinematic side, layers that meet) against
/// every collider compared with every other, step after step, in a crowd of kinematic bodies with rings on
/// children, static triggers and a few layer pairs switched off.
/// </summary>
[Collection(GameCollection.Name)]
public class TrackedPairsTests
{
    [Fact]
    public void The_tracked_pairs_are_exactly_the_overlapping_pairs_a_full_comparison_finds()
    {
        var host = new HeadlessHost();
        var physics = host.Game.Physics;
        // Movers alternate between layers 1 and 2, rings are on 3 and still objects on 4. This
        // drops pairs of movers from different layers and pairs of rings, but leaves rings against
        // other movers.
        physics.SetLayerCollision(1, 2, false);
        physics.SetLayerCollision(3, 3, false);
        var random = new Random(4);
        var movers = new List<Rigidbody2D>();
        host.Load(scene =>
        {
            for (int i = 0; i < 60; i++)
            {
                var at = new Vector2((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 12 - 6));
                var o = Object(scene, $"Mover{i}", at, RigidbodyType2D.Kinematic);
                o.Layer = 1 + i % 2;
                Circle(o, 0.5f, trigger: i % 3 == 0);
                // The ring always overlaps its own mover, so the rule that leaves out pairs on one
                // body is put to the test throughout.
                var ring = Object(scene, "Ring", new Vector2(0.2f, 0f), null, o);
                ring.Layer = 3;
                Circle(ring, 0.8f, trigger: true);
                movers.Add(o.GetComponent<Rigidbody2D>()!);
            }
            for (int i = 0; i < 15; i++)
            {
                // The still objects spread along x in three rows, at y = −4, 0 and 4. Among the
                // boxes, 3, 7 and 11 are solid, so they can pair only with triggers.
                var o = Object(scene, $"Still{i}", new Vector2(-9f + i * 1.3f, (i % 3 - 1) * 4f), null);
                o.Layer = 4;
                if (i % 2 == 0) Circle(o, 0.9f, trigger: true);
                else Box(o, new Vector2(1.5f, 0.6f), trigger: i % 4 == 1);
            }
        });
        int pairsSeen = 0;
        for (int step = 0; step < 240; step++)
        {
            foreach (var m in movers)
                m.Velocity = new Vector2((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 6 - 3));
            // A frame may pass without a physics step, so the count is taken before it to tell.
            int steps = physics.StepCount;
            host.Step();
            if (physics.StepCount == steps) continue; // no physics step this frame: nothing was tracked
            var expected = FullComparison(physics);
            pairsSeen += expected.Count;
            // Sorting removes differences of order only; a missing, extra or repeated key still
            // fails.
            Assert.Equal(expected.Order(), physics.Tracker.Pairs.Order());
        }
        // Guards against a run in which hardly anything overlaps and empty lists agree.
        Assert.True(pairsSeen > 1000, $"only {pairsSeen} pairs overlapped over the run");
        AssertNoErrors(host);
    }

    /// <summary>
    /// Tests each two fixtures once, with the cheap rules first and the exact shape test last.
    /// Transforms are read from the library after the step, so the shapes are compared where that
    /// step left them.
    /// </summary>
    private static List<long> FullComparison(PhysicsWorld physics)
    {
        var fixtures = new List<(Fixture F, Collider2D C)>();
        foreach (var body in physics.LibraryWorld.BodyList)
            if (body.Enabled && body.BodyType != BodyType.Dynamic)
                foreach (var f in body.FixtureList)
                    if (f.Tag is Collider2D c) fixtures.Add((f, c));
        var pairs = new List<long>();
        for (int i = 0; i < fixtures.Count; i++)
            for (int j = i + 1; j < fixtures.Count; j++)
            {
                var (fa, ca) = fixtures[i];
                var (fb, cb) = fixtures[j];
                if (fa.Body == fb.Body || !(fa.IsSensor || fb.IsSensor)) continue;
                if (fa.Body.BodyType != BodyType.Kinematic && fb.Body.BodyType != BodyType.Kinematic) continue;
                if (!physics.GetLayerCollision(ca.SceneObject.Layer, cb.SceneObject.Layer)) continue;
                fa.Body.GetTransform(out AetherTransform xa);
                fb.Body.GetTransform(out AetherTransform xb);
                if (!ShapeOverlap.Test(fa.Shape, ref xa, fb.Shape, ref xb)) continue;
                // The lower id goes in the upper half, so ids 7 and 12 give one key, 7 · 2³² + 12,
                // whichever fixture comes first.
                int low = Math.Min(ca.Id, cb.Id), high = Math.Max(ca.Id, cb.Id);
                pairs.Add(((long)low << 32) | (uint)high);
            }
        return pairs;
    }
}
