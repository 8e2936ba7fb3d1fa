namespace Keepshot.Art;

/// <summary>The outlines an enemy body can have.</summary>
public enum EnemyShape
{
    Circle,
    Triangle,
    Square,
    Diamond,
    Pentagon,
    Hexagon,
    Star,
}
