namespace Keepshot.Engine;

/// <summary>A 2D collider: the shape a physics body touches with.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger;
}
