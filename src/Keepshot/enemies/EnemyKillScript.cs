using System.Collections;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// An enemy's kill area. Touching a cannon ends the match (play stops; two seconds later the continue
/// offer or the destruction of the players); touching another enemy draws the two together; touching
/// another enemy's inner area merges them half a second later. The game-over routines run on the
/// match's <see cref="GameManager"/>, not on this enemy: whatever removes the enemy later (a blast, the
/// field clearing) cannot cut the sequence short and leave the match standing still for ever.
/// </summary>
public sealed class EnemyKillScript : Component
{
    [NotCloned] private EnemyCombinationManager? combinationManager;
    private bool hasKilled;
    [NotCloned] private SceneObject? playerHitObject;
    public LayerMask enemyLayer = LayerMask.All;

    /// <summary>The match whose end this enemy started; it owns the game-over routines.</summary>
    [NotCloned] private GameManager? match;

    /// <summary>One list for every kill area's first look around, taken while in use: each enemy's own grew with every crowd it met.</summary>
    [ThreadStatic] private static List<Collider2D>? _spareHits;

    public bool HasKilled => hasKilled;
    public SceneObject? PlayerHitObject => playerHitObject;

    private SceneObject Enemy => SceneObject.Parent!;

    protected override void OnCreated() => combinationManager = FindCombinationManager();

    private EnemyCombinationManager? FindCombinationManager() =>
        combinationManager ??= Scene.Find(ObjectNames.EnemyCombinationManager)?.GetComponent<EnemyCombinationManager>();

    protected override void OnRecycled(Component template)
    {
        var t = (EnemyKillScript)template;
        combinationManager = null;
        hasKilled = t.hasKilled;
        playerHitObject = null;
        enemyLayer = t.enemyLayer;
        match = null;
    }

    protected override void OnFirstFrame()
    {
        var hits = _spareHits ?? new List<Collider2D>();
        _spareHits = null;
        Game.Physics.OverlapBoxAll(Transform.Position.XY(), new Vector2(2, 2), 0, enemyLayer, hits);
        var manager = FindCombinationManager();
        foreach (var hit in hits)
            if (hit.Exists() && hit.SceneObject.Tag == Tags.Enemy) manager?.MoveEnemiesTogether(Enemy, hit.SceneObject);
        hits.Clear();
        _spareHits = hits;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.SceneObject.Tag;
        // A second enemy reaching a cannon in the same physics step (or while the match already stands
        // still) must not start a second game-over sequence: the match ends once.
        // An enemy already bursting (its health fell below 1 earlier in this frame) has paid its points
        // and is gone at the end of the frame: it catches no one.
        if (tag == Tags.Player && !hasKilled && !IsDying && Scene.FindFirst<GameManager>() is not { playStopped: true })
        {
            Scene.FindFirst<FastForwardButton>()?.GoNormalSpeed();
            SceneObject.GetComponentInParent<EnemyHealth>()!.isImmune = true;
            playerHitObject = other.SceneObject;
            match = Scene.FindFirst<GameManager>();
            StopGame();
            ShowCatch();
            RoutineOwner.StartRoutine(WaitAndMoveToPlayer());
            hasKilled = true;
            GameManager.enemyWhoCanKill = this;
        }
        if (tag == Tags.Enemy) FindCombinationManager()?.MoveEnemiesTogether(Enemy, other.SceneObject);
        if (tag == Tags.DeathArea && other.SceneObject.Parent is { } otherEnemy) RunRoutine(FreeMerge().Begin(this, Enemy, otherEnemy));
    }

    public void KillPlayers() => RoutineOwner.StartRoutine(KillPlayersEnumerator());

    private bool IsDying => Enemy.IsPendingDestroy || Enemy.GetComponent<EnemyHealth>() is { health: < 1f };

    /// <summary>The match outlives this enemy; a kill area tried on its own (no match) runs them itself.</summary>
    private Component RoutineOwner => match.Exists() ? match! : this;

    private Scene SequenceScene => RoutineOwner.SceneObject.Scene!;
    private Game SequenceGame => RoutineOwner.SceneObject.Game!;

    private void StopGame()
    {
        if (Scene.FindFirst<GameManager>() is { } match) match.playStopped = true;
        Scene.FindFirst<PauseManager>()?.PauseGame(true);
        foreach (var ball in Scene.FindAllWithTag(Tags.Ball)) ball.SetActive(false);
        foreach (var cannon in Scene.FindAll<PlayerShootingScript>()) cannon.isFiring = false;
        foreach (var bot in Scene.FindAll<BotShootingScript>()) bot.Enabled = false;
        foreach (var bonus in Scene.FindAll<BonusCannonShootingScript>()) bonus.Enabled = false;
    }

    /// <summary>The flash, hit and shake of the catch; it only draws and sounds, the sequence's timing is untouched.</summary>
    private void ShowCatch()
    {
        var centre = Scene.FindWithTag(Tags.Fortress)?.Transform.Position ?? playerHitObject!.Transform.Position;
        Scene.FindFirst<CatchMoment>()?.Play(Enemy, centre);
    }

    private IEnumerator WaitAndMoveToPlayer()
    {
        yield return Wait.Seconds(1f);
        if (SceneObject.Exists())
        {
            var movement = SceneObject.GetComponentInParent<EnemyMovement>()!;
            movement.Enabled = true;
            if (playerHitObject.Exists()) movement.SetTemporaryTarget(playerHitObject!.Transform.Position);
            movement.SetGameEnded(true);
            movement.movementSpeed *= 10f;
            movement.SetHasKilledPlayer(true);
        }
        yield return Wait.Seconds(1f);
        var scene = SequenceScene;
        if (scene.FindFirst<GameManager>()!.extraLifeAvailable)
        {
            scene.Find(ObjectNames.GainExtraLifeCanvas)!.GetComponentInChildren<Animator>()!.SetBool(PanelFlags.IsOpen, true);
            scene.FindFirst<ExtraLifeForVideoButton>()!.StartCounting();
        }
        else KillPlayers();
    }

    private PendingMerge FreeMerge() => FindCombinationManager()?.FreeMerge() ?? new PendingMerge();

    /// <summary>Half a second after touching: the merge, unless the other enemy burst meanwhile (<see cref="PendingMerge"/>).</summary>
    internal void MergeWith(SceneObject other) => FindCombinationManager()?.CombineEnemies(Enemy, other);

    private IEnumerator KillPlayersEnumerator()
    {
        var game = SequenceGame;
        var scene = SequenceScene;
        game.Clock.TimeScale = 1f;
        yield return Wait.Seconds(1f);
        var explosion = game.Templates.Load(ObjectNames.DeathExplosionPath);
        if (playerHitObject.Exists())
        {
            game.Instantiate(explosion, playerHitObject!.Transform.Position);
            game.Destroy(playerHitObject);
        }
        yield return Wait.Seconds(0.8f);
        var players = scene.FindAllWithTag(Tags.Player);
        int n = players.Count;
        for (int j = 0; j < n; j++)
        {
            int r = game.Random.Range(j, n);
            (players[j], players[r]) = (players[r], players[j]);
        }
        foreach (var p in players)
        {
            if (!p.Exists()) continue;
            game.Instantiate(explosion, p.Transform.Position);
            game.Destroy(p);
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.Seconds(1f);
        var fortress = scene.FindWithTag(Tags.Fortress);
        if (fortress != null)
        {
            game.Instantiate(explosion, fortress.Transform.Position);
            game.Destroy(fortress);
        }
        var score = scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!;
        score.IncreaseVisualSize();
        score.SetWinningScore();
        yield return Wait.Seconds(4f);
        scene.Find(ObjectNames.GameOverPanel)!.GetComponent<InfoPanelAnimationControl>()!.OpenPanel();
        scene.FindFirst<DisableOnFewCoins>()?.CheckCoinsAvailable();
    }
}
