namespace Keepshot.Engine;

/// <summary>Draws a sprite at its object's transform, tinted by a colour.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder;
}
