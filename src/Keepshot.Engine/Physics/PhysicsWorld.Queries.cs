using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Collision;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Keepshot.Engine;

// Overlap queries: the broad phase finds candidates, an exact shape test decides. They see bodies where the
// last step (or SyncTransforms) left them; triggers count; switched-off colliders and inactive objects do not.
public sealed partial class PhysicsWorld
{
    private readonly CircleShape _queryCircle = new(1f, 0f);
    private PolygonShape? _queryBox;
    private Vector2 _queryBoxSize;
    private Shape _queryShape = null!;
    private AetherTransform _queryTransform;
    private LayerMask _queryMask;
    private List<Collider2D>? _queryResults;

    /// <summary>Every collider overlapping the circle, each once, into results (cleared first); returns the count.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, LayerMask mask, List<Collider2D> results)
    {
        results.Clear();
        if (!AetherMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius)) return 0;
        _queryCircle.Radius = MathF.Max(radius, Collider2D.MinShapeSize);
        var extent = new Vector2(radius);
        var box = new AABB((center - extent).ToAether(), (center + extent).ToAether());
        Query(_queryCircle, new AetherTransform(center.ToAether(), 0f), box, mask, results);
        return results.Count;
    }

    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, LayerMask mask)
    {
        var list = new List<Collider2D>();
        OverlapCircleAll(center, radius, mask, list);
        return list;
    }

    /// <summary>Every collider overlapping the circle on any layer but the one that queries ignore.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius) => OverlapCircleAll(center, radius, LayerMask.AllButIgnored);

    /// <summary>Every collider overlapping the box (size in world units, turned by angleDegrees), each once, into results (cleared first).</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, LayerMask mask, List<Collider2D> results)
    {
        results.Clear();
        if (!AetherMath.IsFinite(center) || !AetherMath.IsFinite(size) || !float.IsFinite(angleDegrees)) return 0;
        size = Vector2.Max(Vector2.Abs(size), new Vector2(Collider2D.MinShapeSize));
        if (_queryBox == null || size != _queryBoxSize)
        {
            var h = size * 0.5f;
            _queryBox = new PolygonShape(new Vertices(4)
            {
                new AVector2(-h.X, -h.Y), new AVector2(h.X, -h.Y), new AVector2(h.X, h.Y), new AVector2(-h.X, h.Y),
            }, 0f);
            _queryBoxSize = size;
        }
        float angle = angleDegrees * MathUtil.Deg2Rad;
        float c = MathF.Abs(MathF.Cos(angle)), s = MathF.Abs(MathF.Sin(angle));
        var half = size * 0.5f;
        var extent = new Vector2(c * half.X + s * half.Y, s * half.X + c * half.Y);
        var box = new AABB((center - extent).ToAether(), (center + extent).ToAether());
        Query(_queryBox, new AetherTransform(center.ToAether(), angle), box, mask, results);
        return results.Count;
    }

    public List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees, LayerMask mask)
    {
        var list = new List<Collider2D>();
        OverlapBoxAll(center, size, angleDegrees, mask, list);
        return list;
    }

    public List<Collider2D> OverlapBoxAll(Vector2 center, Vector2 size, float angleDegrees = 0f) =>
        OverlapBoxAll(center, size, angleDegrees, LayerMask.AllButIgnored);

    private void Query(Shape shape, AetherTransform transform, AABB box, LayerMask mask, List<Collider2D> results)
    {
        if (_queryResults != null) throw new InvalidOperationException("Overlap queries cannot be nested.");
        _queryShape = shape;
        _queryTransform = transform;
        _queryMask = mask;
        _queryResults = results;
        try
        {
            // Only the trees of the asked layers are walked: a bomb's blast looks at enemies, never at the balls around it.
            // The candidates come first, then each is looked at in their order, the next ones' fixture, collider,
            // body and object fetched a few ahead (each candidate is a chain of objects the step left cold).
            var found = _broadPhase.FindLayers(ref box, (uint)mask.Bits);
            for (int i = 0; i < found.Length; i++)
            {
                if (i + 6 < found.Length) _broadPhase.FetchProxy(found[i + 6]);
                if (i + 4 < found.Length) CacheHint.Fetch(_broadPhase.FixtureOf(found[i + 4]));
                if (i + 2 < found.Length)
                {
                    var ahead = _broadPhase.FixtureOf(found[i + 2]);
                    CacheHint.Fetch(ahead.Tag);
                    CacheHint.Fetch(ahead.Body);
                    CacheHint.Fetch(ahead.Shape);
                }
                if (i + 1 < found.Length && _broadPhase.FixtureOf(found[i + 1]).Tag is Collider2D next) CacheHint.Fetch(next.SceneObjectOrNull);
                VisitQueryFixture(_broadPhase.FixtureOf(found[i]));
            }
        }
        finally { _queryResults = null; }
    }

    private void VisitQueryFixture(Fixture f)
    {
        // The fixture's category is its collider's layer bit (kept so whenever the world is unlocked, as it is
        // for queries): most candidates are turned away here without reading the collider.
        if (((int)f.CollisionCategories & _queryMask.Bits) == 0) return;
        if (f.Tag is not Collider2D c || !_queryMask.Contains(c.SceneObject.Layer) || !c.IsActiveAndEnabled) return;
        f.Body.GetTransform(out AetherTransform xf);
        if (ShapeOverlap.Test(_queryShape, ref _queryTransform, f.Shape, ref xf)) _queryResults!.Add(c);
    }
}
