/*
 * Checks which colliders the circle and box overlap queries return, judged by layer mask, by shape
 * and by the state of each collider. The tests build a headless scene, step it so that changes
 * reach the physics world, then compare the sorted names of the hits with a fixed list. The masked
 * tests share one layered scene; the box angle test and the crowd test build their own.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Engine.Physics.PhysicsScene;

namespace Keepshot.Tests.Engine.Physics;

public class QueryTests
{
    /// <summary>
    /// Stacks three live circles at the origin, one per layer, beside three that the queries have
    /// to leave out: an inactive object, a disabled collider, and one at x = 5 that reaches in only
    /// to 4.5.
    /// </summary>
    private static HeadlessHost BuildLayeredScene()
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            foreach (var layer in new[] { 0, LayerMask.IgnoreQueriesLayer, 5 })
            {
                // Layer 5 gets a kinematic body and a trigger while the others are lone solid
                // colliders, so the masks are tried on both sorts.
                var o = Object(scene, $"L{layer}", Vector2.Zero, layer == 5 ? RigidbodyType2D.Kinematic : null);
                o.Layer = layer;
                Circle(o, 0.5f, trigger: layer == 5);
            }
            var inactive = Object(scene, "Inactive", Vector2.Zero, null);
            Circle(inactive, 0.5f);
            inactive.SetActive(false);
            var off = Object(scene, "Off", Vector2.Zero, null);
            Circle(off, 0.5f).Enabled = false;
            var far = Object(scene, "Far", new Vector2(5, 0), null);
            Circle(far, 0.5f);
        });
        host.Step();
        return host;
    }

    /// <summary>
    /// The masks travel as plain bits and the test rebuilds them. Expected names must be listed in
    /// sorted order, because only the results are sorted before the comparison.
    /// </summary>
    public static TheoryData<string, int, string[]> Masks => new()
    {
        { "all but ignored", LayerMask.AllButIgnored.Bits, ["L0", "L5"] },
        { "all", LayerMask.All.Bits, ["L0", "L2", "L5"] },
        { "only the ignored layer", LayerMask.Of(LayerMask.IgnoreQueriesLayer).Bits, ["L2"] },
        { "layers 0 and 5", LayerMask.Of(0, 5).Bits, ["L0", "L5"] },
        { "none", LayerMask.None.Bits, [] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void Overlap_queries_respect_the_layer_mask(string name, int maskBits, string[] expected)
    {
        _ = name;
        var host = BuildLayeredScene();
        var physics = host.Game.Physics;
        var mask = new LayerMask(maskBits);
        // A null left in the list would make the name lookup below throw, so the query has to
        // empty the list before filling it.
        var results = new List<Collider2D> { null! }; // stale entries are cleared

        physics.OverlapCircleAll(new Vector2(0.2f, 0), 1f, mask, results);
        Assert.Equal(expected, results.Select(c => c.Name).Order());

        // The same list is used again, so hits kept from the circle query would double the count.
        // Turned by 30°, the box reaches 0.5 / cos 30° ≈ 0.58 towards the origin from x = 0.8,
        // well inside the circles of radius 0.5.
        int count = physics.OverlapBoxAll(new Vector2(0.8f, 0), new Vector2(1, 1), 30f, mask, results);
        Assert.Equal(expected.Length, count);
        Assert.Equal(expected, results.Select(c => c.Name).Order());
    }

    [Fact]
    public void Default_queries_leave_out_the_ignored_layer()
    {
        var physics = BuildLayeredScene().Game.Physics;
        Assert.Equal(["L0", "L5"], physics.OverlapCircleAll(Vector2.Zero, 0.1f).Select(c => c.Name).Order());
        Assert.Equal(["L0", "L5"], physics.OverlapBoxAll(Vector2.Zero, Vector2.One).Select(c => c.Name).Order());
    }

    /// <summary>
    /// The strip is 4 long and 0.2 thick. At −45° its long axis runs through the target at (1, −1);
    /// at 45° the target lies about 1.41 off the axis. The bounding box reaches about 1.48 each way
    /// at both angles, so a test against it alone would find the target twice.
    /// </summary>
    [Theory]
    [InlineData(45f, false)]
    [InlineData(-45f, true)]
    public void Box_queries_test_the_turned_shape_not_its_bounding_box(float angle, bool found)
    {
        var host = new HeadlessHost();
        host.Load(scene => Circle(Object(scene, "Target", new Vector2(1f, -1f), null), 0.2f));
        host.Step();
        var hits = host.Game.Physics.OverlapBoxAll(Vector2.Zero, new Vector2(4f, 0.2f), angle, LayerMask.All);
        Assert.Equal(found, hits.Count == 1);
    }
    /// <summary>
    /// A crowd of balls on one layer and a few targets on another: a query for the targets' layer alone gives what
    /// a query of both layers gives for it, through every change a collider can go through after it was made.
    /// </summary>
    [Fact]
    public void A_query_of_a_sparse_layer_in_a_crowd_finds_what_the_crowded_query_finds_for_that_layer()
    {
        const int crowd = 3, targets = 5;
        var host = new HeadlessHost();
        SceneObject movedIn = null!, movedOut = null!, destroyed = null!, parked = null!;
        host.Load(scene =>
        {
            for (int i = 0; i < 200; i++)
            {
                // Integer division makes rows of twenty: ball 47 is column 7 of row 2, at (−1.5,
                // −1.5).
                var ball = Object(scene, "Ball", new Vector2(i % 20 * 0.5f - 5f, i / 20 * 0.5f - 2.5f), RigidbodyType2D.Dynamic);
                ball.Layer = crowd;
                Circle(ball, 0.1f);
            }
            // The layer is set before the collider is added, so the layer changes further down are
            // the ones that reach an existing collider.
            void Target(string name, Vector2 at, RigidbodyType2D? body, Action<SceneObject> shape, int layer = targets)
            {
                var o = Object(scene, name, at, body);
                o.Layer = layer;
                shape(o);
            }
            Target("Static", new Vector2(1, 0), null, o => Circle(o, 0.3f));
            Target("KinematicBox", new Vector2(-2, 1), RigidbodyType2D.Kinematic, o => Box(o, new Vector2(1, 0.5f)));
            Target("Trigger", new Vector2(0, -2), null, o => Circle(o, 0.3f, trigger: true));
            // Its near edge is at x = 3.7, beyond both the circle of radius 3 and the box with
            // half side 3.
            Target("OutOfReach", new Vector2(4, 0), null, o => Circle(o, 0.3f));
            Target("Off", new Vector2(0, 1), null, o => Circle(o, 0.3f).Enabled = false);
            Target("Inactive", new Vector2(0, 1), null, o => { Circle(o, 0.3f); o.SetActive(false); });
            Target("MovedIn", new Vector2(1, 1), null, o => { Circle(o, 0.3f); movedIn = o; }, layer: crowd);
            Target("MovedOut", new Vector2(1, -1), null, o => { Circle(o, 0.3f); movedOut = o; });
            Target("Destroyed", new Vector2(-1, -1), null, o => { Circle(o, 0.3f); destroyed = o; });
            Target("Parked", new Vector2(-1, 0), RigidbodyType2D.Dynamic, o => { Circle(o, 0.3f); parked = o; });
            var holder = Object(scene, "Holder", new Vector2(2, 2), RigidbodyType2D.Kinematic);
            // The offset is from the holder at (2, 2), which puts the collider at (1.5, 1.5),
            // within reach of both queries.
            var child = Object(scene, "ChildCollider", new Vector2(-0.5f, -0.5f), null, holder);
            child.Layer = targets;
            Circle(child, 0.2f);
        });
        // This step comes before the changes so that they meet colliders that have already been
        // through a step, and the second step then carries them over.
        host.Step();
        movedIn.Layer = targets;
        movedOut.Layer = crowd;
        host.Game.Destroy(destroyed);
        parked.GetComponent<Rigidbody2D>()!.Simulated = false;
        host.Step();

        var physics = host.Game.Physics;
        var sparse = physics.OverlapCircleAll(Vector2.Zero, 3f, LayerMask.Of(targets)).Select(c => c.Name).Order().ToList();
        var crowded = physics.OverlapCircleAll(Vector2.Zero, 3f, LayerMask.Of(crowd, targets))
            .Where(c => c.SceneObject.Layer == targets).Select(c => c.Name).Order().ToList();
        var boxed = physics.OverlapBoxAll(Vector2.Zero, new Vector2(6, 6), 0f, LayerMask.Of(targets)).Select(c => c.Name).Order().ToList();

        // The fixed list is needed besides the comparison below, since two queries sharing one
        // mistake would still agree with each other.
        Assert.Equal(["ChildCollider", "KinematicBox", "MovedIn", "Static", "Trigger"], sparse);
        Assert.Equal(crowded, sparse);
        Assert.Equal(sparse, boxed);
        // Shows that the crowd really is in the way, without which the sparse query would prove
        // little.
        Assert.True(physics.OverlapCircleAll(Vector2.Zero, 3f, LayerMask.Of(crowd)).Count > 100);
        AssertNoErrors(host);
    }
}
