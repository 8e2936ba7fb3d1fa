/*
 * Builds a circle from a local radius and the object's transform. CreateShape and GetWorldBounds
 * both read WorldRadius afresh, so a scale change shows in the bounds at once but in the fixture
 * only when it is rebuilt. Setting a different Radius triggers that rebuild through ShapeChanged.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Keepshot.Engine;

/// <summary>A circle; its world radius is Radius times the larger absolute axis of the object's world scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Radius 0.5 under scale (2, -3) gives 1.5.
            return _radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        Radius = ((CircleCollider2D)template)._radius;
    }

    internal override Shape? CreateShape(in BodyFrame frame)
    {
        float r = WorldRadius;
        // Written as a negation so NaN fails too; a negative radius also yields no shape.
        if (!(r >= MinShapeSize) || !float.IsFinite(r)) return null;
        return new CircleShape(r, 1f) { Position = frame.ToLocal(Transform.TransformPoint(new Vector3(Offset, 0f))) };
    }

    internal override void GetWorldBounds(out Vector2 min, out Vector2 max)
    {
        var c = WorldPoint(Offset);
        var r = new Vector2(WorldRadius);
        min = c - r;
        max = c + r;
    }
}
