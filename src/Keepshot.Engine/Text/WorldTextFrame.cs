using System.Numerics;

namespace Keepshot.Engine;

/// <summary>Maps text-block coordinates (line-height units, x right, y down, origin at the anchor) to the world.</summary>
internal readonly struct WorldTextFrame
{
    private readonly Vector2 _origin;
    private readonly Vector2 _unit;
    private readonly float _cos, _sin;

    public WorldTextFrame(Vector2 origin, float rotationDegrees, Vector2 worldPerUnit)
    {
        _origin = origin;
        _unit = worldPerUnit;
        float r = rotationDegrees * MathUtil.Deg2Rad;
        _cos = MathF.Cos(r);
        _sin = MathF.Sin(r);
    }

    public Vector2 ToWorld(float x, float y)
    {
        float lx = x * _unit.X, ly = -y * _unit.Y;
        return new Vector2(_origin.X + lx * _cos - ly * _sin, _origin.Y + lx * _sin + ly * _cos);
    }
}
