using Keepshot.Engine;

namespace Keepshot;

/// <summary>The per-match record of the game-over flow: who caught a player, and whether the match may still be continued.</summary>
public sealed class GameManager : Component
{
    /// <summary>The enemy that caught a player in the current match; written before anything reads it.</summary>
    public static EnemyKillScript? enemyWhoCanKill;

    public bool extraLifeAvailable = true;

    /// <summary>True from a catch until a continue resumes play; the pause menu stays shut meanwhile.</summary>
    public bool playStopped;

    /// <summary>Starts the destruction of the players on the enemy that caught one.</summary>
    public void LetEnemyKillPlayers() => enemyWhoCanKill!.KillPlayers();
}
