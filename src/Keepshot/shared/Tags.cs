/*
 * Tag strings kept in one place, so collision checks and tag lookups compare against the same
 * spelling.
 */
namespace Keepshot;

/// <summary>The tags the components look for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Ball = "Ball";
    public const string Fortress = "Fortress";
    public const string EnemySpawner = "EnemySpawner";
    public const string DeathArea = "DeathArea";
}
