/*
 * PauseGame gathers the parts by tag, type or name, flips each one's own switch, and lets go of
 * them again. PauseMenu and the continue offer both call it, and nothing counts the calls, so one
 * resume undoes any number of pauses.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Pauses and resumes a match by telling each moving or counting part to hold still; the time scale
/// is left alone. Holds no state: each call works on what it finds in the scene at that moment.
/// </summary>
public sealed class PauseManager : Component
{
    /// <summary>
    /// These lists are reused by each call and emptied at its end, so they do not keep departed
    /// objects referenced between calls.
    /// </summary>
    private readonly List<SceneObject> _balls = new();
    private readonly List<SceneObject> _enemies = new();
    private readonly List<SceneObject> _players = new();
    private readonly List<SceneObject> _spawners = new();
    private readonly List<BonusIndicatorScript> _indicators = new();
    private readonly List<SpecialSpawner> _specialSpawners = new();

    public void PauseGame(bool value)
    {
        Collect();
        if (value)
        {
            // Each tagged object must carry the component asked for here; one without it would
            // throw and leave the parts after it running.
            foreach (var b in _balls) b.GetComponent<BallScript>()!.SetPaused(true);
            foreach (var e in _enemies) e.GetComponent<EnemyMovement>()!.Enabled = false;
            foreach (var p in _players) p.GetComponent<PlayerShootingScript>()!.isFiring = false;
            // The spawner's gameIsRunning is not touched, so one switched off by that flag stays
            // off after a resume.
            foreach (var s in _spawners) s.GetComponent<EnemySpawner>()!.gameIsPaused = true;
            foreach (var i in _indicators) i.isPaused = true;
            foreach (var s in _specialSpawners) s.gameIsRunning = false;
            // From here on the parts are optional, and a scene without them is paused all the
            // same.
            Scene.FindFirst<BonusCannonManager>()?.SetCannonsPaused(true);
            if (Scene.FindFirst<EnemyCombinationManager>() is { } comb) comb.isPaused = true;
            if (Scene.Find(ObjectNames.ScoreText)?.GetComponent<ScoreText>() is { } score) score.gameIsRunning = false;
        }
        else
        {
            foreach (var b in _balls) b.GetComponent<BallScript>()!.SetPaused(false);
            foreach (var e in _enemies) e.GetComponent<EnemyMovement>()!.Enabled = true;
            // Firing is started anew, not just flagged on again, so the old firing routine must
            // have ended by now. PauseMenu sees to that by counting down at least half a second
            // longer than the slowest fire interval.
            foreach (var p in _players) p.GetComponent<PlayerShootingScript>()!.StartShooting();
            foreach (var s in _spawners) s.GetComponent<EnemySpawner>()!.gameIsPaused = false;
            foreach (var i in _indicators) i.isPaused = false;
            foreach (var s in _specialSpawners) s.gameIsRunning = true;
            // Has no counterpart in the pause branch, and runs after the players' shooting has
            // been restarted.
            Scene.FindFirst<Fortress>()?.TurnPlayersIntoBots();
            Scene.FindFirst<BonusCannonManager>()?.SetCannonsPaused(false);
            if (Scene.FindFirst<EnemyCombinationManager>() is { } comb) comb.isPaused = false;
            if (Scene.Find(ObjectNames.ScoreText)?.GetComponent<ScoreText>() is { } score) score.gameIsRunning = true;
        }
        Clear();
    }

    private void Collect()
    {
        // A call that threw would have skipped its final Clear, so leftovers are dropped here too.
        Clear();
        Scene.FindAllWithTag(Tags.Ball, _balls);
        Scene.FindAllWithTag(Tags.Enemy, _enemies);
        Scene.FindAllWithTag(Tags.Player, _players);
        Scene.FindAllWithTag(Tags.EnemySpawner, _spawners);
        Scene.FindAll(_indicators);
        Scene.FindAll(_specialSpawners);
    }

    private void Clear()
    {
        _balls.Clear();
        _enemies.Clear();
        _players.Clear();
        _spawners.Clear();
        _indicators.Clear();
        _specialSpawners.Clear();
    }
}
