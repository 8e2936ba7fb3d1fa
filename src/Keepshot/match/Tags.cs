/*
 * Holds the strings by which components find or recognise scene objects, for example when a
 * collision's tag is compared with the ball's; the compiler cannot check them against the scene,
 * so changing a value here means changing the matching objects too.
 */
namespace Keepshot;

/// <summary>Tags and object names the components look for.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Ball = "Ball";
    public const string Fortress = "Fortress";
    public const string EnemySpawner = "EnemySpawner";
    public const string DeathArea = "DeathArea";
}

public static class ObjectNames
{
    public const string ScoreText = "ScoreText";
    public const string EndScoreText = "EndScoreText";
    public const string BestScoreText = "BestScoreText";
    public const string NewHighScoreText = "NewHighScoreText";
    public const string EnemyCombinationManager = "EnemyCombinationManager";
    public const string GainExtraLifeCanvas = "GainExtraLife_Canvas";
    public const string GameOverPanel = "GameOverPanel";
    public const string InfoText = "InfoText";
    /// <summary>
    /// Slash-separated path, unlike the plain names above.
    /// </summary>
    public const string DeathExplosionPath = "Effects/DeathExplosion";
}
