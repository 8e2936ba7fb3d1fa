/*
 * Turns a local rectangle into four world corners, from which both the fixture's polygon and the
 * bounds are computed, so the two agree under rotation and scale. CreateShape then moves those
 * corners into the body's frame. A changed Size goes through ShapeChanged, which rebuilds the
 * fixture of an attached collider.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Keepshot.Engine;

/// <summary>A rectangle of Size (local units, scaled with the object) centred on Offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        // Set after the base has copied the offset, so a rebuild started by the setter uses both
        // new values.
        Size = ((BoxCollider2D)template)._size;
    }

    private void WorldCorners(Span<Vector2> corners)
    {
        var h = _size * 0.5f;
        var o = Offset;
        corners[0] = WorldPoint(o + new Vector2(-h.X, -h.Y));
        corners[1] = WorldPoint(o + new Vector2(h.X, -h.Y));
        corners[2] = WorldPoint(o + new Vector2(h.X, h.Y));
        corners[3] = WorldPoint(o + new Vector2(-h.X, h.Y));
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        WorldCorners(corners);
        float area = DoubleArea(corners);
        // The area is doubled and signed: a 1 by 1 box gives 2, or -2 when mirrored, hence Abs.
        // The negated comparison also turns away NaN.
        if (!(MathF.Abs(area) >= MinShapeSize * MinShapeSize) || !float.IsFinite(area)) return null;
        var vertices = new Vertices(4);
        foreach (var c in corners) vertices.Add(frame.ToLocal(new Vector3(c, 0f)));
        return new PolygonShape(vertices, 1f);
    }

    internal override void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        WorldCorners(corners);
        Enclose(corners, out min, out max);
    }
}
