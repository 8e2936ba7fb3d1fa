namespace Keepshot.Engine;

/// <summary>A rectangle in pixels (or any 2D units): position of one corner, width and height.</summary>
public readonly record struct PixelRect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Contains(float x, float y) => x >= X && x <= X + W && y >= Y && y <= Y + H;
}
