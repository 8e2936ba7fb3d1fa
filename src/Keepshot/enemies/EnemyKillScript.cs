using System.Collections;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// An enemy's kill area. Touching a cannon ends the match (play stops; two seconds later the continue
/// offer or the destruction of the players); touching another enemy draws the two together; touching
/// another enemy's inner area merges them half a second later.
/// </summary>
public sealed class EnemyKillScript : Component
{
    [NotCloned] private EnemyCombinationManager? combinationManager;
    private bool hasKilled;
    [NotCloned] private SceneObject? playerHitObject;
    public LayerMask enemyLayer = LayerMask.All;

    private readonly List<Collider2D> _hits = new();

    public bool HasKilled => hasKilled;
    public SceneObject? PlayerHitObject => playerHitObject;

    private SceneObject Enemy => SceneObject.Parent!;

    protected override void OnCreated() => combinationManager = FindCombinationManager();

    private EnemyCombinationManager? FindCombinationManager() =>
        combinationManager ??= Scene.Find(ObjectNames.EnemyCombinationManager)?.GetComponent<EnemyCombinationManager>();

    protected override void OnFirstFrame()
    {
        _hits.Clear();
        Game.Physics.OverlapBoxAll(Transform.Position.XY(), new Vector2(2, 2), 0, enemyLayer, _hits);
        var manager = FindCombinationManager();
        foreach (var hit in _hits)
            if (hit.Exists() && hit.SceneObject.Tag == Tags.Enemy) manager?.MoveEnemiesTogether(Enemy, hit.SceneObject);
        _hits.Clear();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var tag = other.SceneObject.Tag;
        // A second enemy reaching a cannon in the same physics step (or while the match already stands
        // still) must not start a second game-over sequence: the match ends once.
        if (tag == Tags.Player && !hasKilled && Scene.FindFirst<GameManager>() is not { playStopped: true })
        {
            Scene.FindFirst<FastForwardButton>()?.GoNormalSpeed();
            SceneObject.GetComponentInParent<EnemyHealth>()!.isImmune = true;
            playerHitObject = other.SceneObject;
            StopGame();
            StartRoutine(WaitAndMoveToPlayer());
            hasKilled = true;
            GameManager.enemyWhoCanKill = this;
        }
        if (tag == Tags.Enemy) FindCombinationManager()?.MoveEnemiesTogether(Enemy, other.SceneObject);
        if (tag == Tags.DeathArea && other.SceneObject.Parent is { } otherEnemy) StartRoutine(WaitAndCombineEnemies(otherEnemy));
    }

    public void KillPlayers() => StartRoutine(KillPlayersEnumerator());

    private void StopGame()
    {
        if (Scene.FindFirst<GameManager>() is { } match) match.playStopped = true;
        Scene.FindFirst<PauseManager>()?.PauseGame(true);
        foreach (var ball in Scene.FindAllWithTag(Tags.Ball)) ball.SetActive(false);
        foreach (var cannon in Scene.FindAll<PlayerShootingScript>()) cannon.isFiring = false;
        foreach (var bot in Scene.FindAll<BotShootingScript>()) bot.Enabled = false;
        foreach (var bonus in Scene.FindAll<BonusCannonShootingScript>()) bonus.Enabled = false;
    }

    private IEnumerator WaitAndMoveToPlayer()
    {
        yield return Wait.Seconds(1f);
        var movement = SceneObject.GetComponentInParent<EnemyMovement>()!;
        movement.Enabled = true;
        if (playerHitObject.Exists()) movement.SetTemporaryTarget(playerHitObject!.Transform.Position);
        movement.SetGameEnded(true);
        movement.movementSpeed *= 10f;
        movement.SetHasKilledPlayer(true);
        yield return Wait.Seconds(1f);
        if (Scene.FindFirst<GameManager>()!.extraLifeAvailable)
        {
            Scene.Find(ObjectNames.GainExtraLifeCanvas)!.GetComponentInChildren<Animator>()!.SetBool(PanelFlags.IsOpen, true);
            Scene.FindFirst<ExtraLifeForVideoButton>()!.StartCounting();
        }
        else KillPlayers();
    }

    private IEnumerator WaitAndCombineEnemies(SceneObject other)
    {
        yield return Wait.Seconds(0.5f);
        FindCombinationManager()?.CombineEnemies(Enemy, other);
    }

    private IEnumerator KillPlayersEnumerator()
    {
        Clock.TimeScale = 1f;
        yield return Wait.Seconds(1f);
        var explosion = Game.Templates.Load(ObjectNames.DeathExplosionPath);
        if (playerHitObject.Exists())
        {
            Instantiate(explosion, playerHitObject!.Transform.Position);
            Destroy(playerHitObject);
        }
        yield return Wait.Seconds(0.8f);
        var players = Scene.FindAllWithTag(Tags.Player);
        int n = players.Count;
        for (int j = 0; j < n; j++)
        {
            int r = Random.Range(j, n);
            (players[j], players[r]) = (players[r], players[j]);
        }
        foreach (var p in players)
        {
            if (!p.Exists()) continue;
            Instantiate(explosion, p.Transform.Position);
            Destroy(p);
            yield return Wait.Seconds(0.3f);
        }
        yield return Wait.Seconds(1f);
        var fortress = Scene.FindWithTag(Tags.Fortress);
        if (fortress != null)
        {
            Instantiate(explosion, fortress.Transform.Position);
            Destroy(fortress);
        }
        var score = Scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!;
        score.IncreaseVisualSize();
        score.SetWinningScore();
        yield return Wait.Seconds(4f);
        Scene.Find(ObjectNames.GameOverPanel)!.GetComponent<InfoPanelAnimationControl>()!.OpenPanel();
        Scene.FindFirst<DisableOnFewCoins>()?.CheckCoinsAvailable();
    }
}
