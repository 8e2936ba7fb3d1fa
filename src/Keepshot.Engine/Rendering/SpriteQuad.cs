using System.Numerics;

namespace Keepshot.Engine;

/// <summary>A sprite's quad of one frame: corners in window pixels, texture coordinates and tint.</summary>
internal struct SpriteQuad
{
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public float U0, V0, U1, V1;
    public Color Color;
}
