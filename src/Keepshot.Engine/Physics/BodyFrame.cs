using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// The world pose of a body's object (position and rotation, no scale): fixture shapes are built in it,
/// so a collider on a child object becomes a shape placed relative to the body.
/// </summary>
internal readonly struct BodyFrame
{
    private readonly Vector2 _position;
    private readonly float _cos;
    private readonly float _sin;

    public BodyFrame(Transform bodyTransform)
    {
        var p = bodyTransform.Position;
        _position = new Vector2(p.X, p.Y);
        float r = bodyTransform.Rotation * MathUtil.Deg2Rad;
        _cos = MathF.Cos(r);
        _sin = MathF.Sin(r);
    }

    public AVector2 ToLocal(Vector3 world)
    {
        float dx = world.X - _position.X, dy = world.Y - _position.Y;
        return new AVector2(dx * _cos + dy * _sin, -dx * _sin + dy * _cos);
    }
}
