using Keepshot.Engine;

namespace Keepshot;

/// <summary>The state hash of a match: the engine's share (clock, random state, every object's place and velocity)
/// and the match's own numbers (each enemy's health, the spawner's clock and wave, the score).</summary>
public static class MatchStateHash
{
    public static ulong Of(Game game)
    {
        var h = new StateHasher();
        h.AddEngineState(game);
        var objects = game.Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            if (o.GetComponent<EnemyHealth>() is { } enemy) h.Add(enemy.health);
            if (o.GetComponent<EnemySpawner>() is { } spawner)
            {
                h.Add(spawner.currentTime);
                h.Add(spawner.waveNumber);
            }
            if (o.GetComponent<ScoreText>() is { } score) h.Add(score.currentScore);
        }
        return h.Value;
    }
}
