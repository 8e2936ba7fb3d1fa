/*
 * Checks which colliders the physics overlap queries return, by layer mask, by active and enabled
 * state and by shape. The mask tests share one scene in which three colliders on different layers
 * lie at the origin beside decoys that must stay out of the results. The last test builds its own
 * scene with a single target. Each scene is loaded and stepped one frame before it is queried.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.Physics.PhysicsScene;

namespace Keepshot.Tests.Physics;

public class QueryTests
{
    private static HeadlessHost BuildLayeredScene()
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            // The object on layer 5 is also a kinematic trigger, so its presence in the results
            // shows that triggers are reported too.
            foreach (var layer in new[] { 0, LayerMask.IgnoreQueriesLayer, 5 })
            {
                var o = Object(scene, $"L{layer}", Vector2.Zero, layer == 5 ? RigidbodyType2D.Kinematic : null);
                o.Layer = layer;
                Circle(o, 0.5f, trigger: layer == 5);
            }
            // Two decoys at the origin, one inactive and one with its collider disabled, and a
            // third out of reach: it starts at x = 4.5, while the widest query ends at 1.2.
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
        // A null left in the list would throw at c.Name, and the second query reuses the list the
        // first one filled.
        var results = new List<Collider2D> { null! }; // stale entries are cleared

        physics.OverlapCircleAll(new Vector2(0.2f, 0), 1f, mask, results);
        // Names are sorted so that the test does not depend on the order of the hits.
        Assert.Equal(expected, results.Select(c => c.Name).Order());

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

    [Theory]
    [InlineData(45f, false)]
    [InlineData(-45f, true)]
    public void Box_queries_test_the_turned_shape_not_its_bounding_box(float angle, bool found)
    {
        var host = new HeadlessHost();
        host.Load(scene => Circle(Object(scene, "Target", new Vector2(1f, -1f), null), 0.2f));
        host.Step();
        // The target lies 1.41 from the centre. At -45° it sits on the long axis, within the half
        // length of 2; at 45° it is that far off the axis, beyond 0.1 + 0.2. The bounding box
        // reaches 1.48 each way and would hold its centre in both cases.
        var hits = host.Game.Physics.OverlapBoxAll(Vector2.Zero, new Vector2(4f, 0.2f), angle, LayerMask.All);
        Assert.Equal(found, hits.Count == 1);
    }
}
