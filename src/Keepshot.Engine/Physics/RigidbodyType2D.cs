namespace Keepshot.Engine;

/// <summary>How a physics body moves: by forces and contacts, only by its velocity or transform, or never.</summary>
public enum RigidbodyType2D
{
    Dynamic,
    Kinematic,
    Static,
}
