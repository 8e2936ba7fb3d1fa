/*
 * Gathers lookup strings as constants so that the code naming an object and the code searching for
 * it can share one spelling; a changed value needs the matching object or resource renamed too.
 */
namespace Keepshot;

/// <summary>Names of the scene objects and resources the components look for.</summary>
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
    public const string DeathExplosionPath = "Effects/DeathExplosion";
}
