/*
 * Turns local points into a convex physics shape and into world bounds. Both paths start from the
 * same world points, Offset plus point passed through WorldPoint; the shape path then checks their
 * area and moves them into the body's frame. Bounds are computed even for point counts that yield
 * no shape.
 */
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Keepshot.Engine;

/// <summary>
/// A convex polygon of 3 to 8 local points (scaled with the object, moved by Offset). Points that are not
/// convex are wrapped in their convex hull. Assign a new array to change the shape.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    /// <summary>
    /// Limits the warning to one per assigned array, since the setter clears it.
    /// </summary>
    [NotCloned] private bool _warned;

    public Vector2[] Points
    {
        get => _points;
        set
        {
            // Null becomes empty, so later Length reads need no check. The array is kept by
            // reference: editing its elements does not reach ShapeChanged.
            _points = value ?? [];
            _warned = false;
            ShapeChanged();
        }
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        int n = _points.Length;
        if (n < 3 || n > Settings.MaxPolygonVertices)
        {
            if (!_warned) Game.Log.Warning($"{this} has {n} points; a polygon collider needs 3 to {Settings.MaxPolygonVertices}. It has no shape.");
            _warned = true;
            return null;
        }
        Span<Vector2> world = stackalloc Vector2[n];
        for (int i = 0; i < n; i++) world[i] = WorldPoint(Offset + _points[i]);
        float area = DoubleArea(world);
        // Abs ignores the area's sign; the negated comparison also rejects NaN.
        if (!(MathF.Abs(area) >= MinShapeSize * MinShapeSize) || !float.IsFinite(area)) return null;
        var vertices = new Vertices(n);
        foreach (var p in world) vertices.Add(frame.ToLocal(new Vector3(p, 0f)));
        return new PolygonShape(vertices, 1f);
    }

    internal override void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        if (_points.Length == 0)
        {
            min = max = Transform.Position.XY();
            return;
        }
        // No upper limit on the count applies here, so longer arrays go to the heap.
        Span<Vector2> world = _points.Length <= 16 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        for (int i = 0; i < _points.Length; i++) world[i] = WorldPoint(Offset + _points[i]);
        Enclose(world, out min, out max);
    }
}
