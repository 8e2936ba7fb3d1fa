using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A bonus object: a numbered target that, shot down, grants its rewards to the whole table —
/// timed power-ups for every cannon, a freeze, bonus cannons, halved enemies, coins or an upgrade.
/// </summary>
public sealed class BonusObjectHealth : Component
{
    /// <summary>Seconds every timed reward lasts, added to what remains.</summary>
    public const float RewardSeconds = 8f;
    public const int CoinReward = 4;
    public const float HalfLifeRadius = 8f;

    public int health = 100;
    [NotCloned] public TextLabel? myTextMesh;
    public bool isFortressUpgrade;
    public bool isExplosion;
    public bool isQuickshot;
    public bool isStopTime;
    public bool isTripleShot;
    public bool isBonusCannons;
    public bool isHalfLife;
    public bool isBomb;
    public LayerMask halfLifeDamageMask = LayerMask.All;
    public bool isCoin;
    [NotCloned] public AudioSource? myAudio;
    public SceneObject? deathParticles;

    private readonly List<Collider2D> _hits = new();

    /// <summary>
    /// Set by the hit that shoots the special down. The special is only removed at the end of the frame, so
    /// other balls touching it in the same physics step still arrive; they must not grant the rewards again.
    /// </summary>
    [NotCloned] private bool _shotDown;

    // Kept from one reward to the next (a special shot down comes back as the next one of its kind).
    [NotCloned] private List<PlayerShootingScript>? _cannons;
    [NotCloned] private List<EnemyMovement>? _walkers;
    [NotCloned] private List<EnemySpawner>? _spawners;

    // A special that went comes back as a new clone of its kind would.
    protected override void OnRecycled(Component template)
    {
        var t = (BonusObjectHealth)template;
        health = t.health;
        isFortressUpgrade = t.isFortressUpgrade;
        isExplosion = t.isExplosion;
        isQuickshot = t.isQuickshot;
        isStopTime = t.isStopTime;
        isTripleShot = t.isTripleShot;
        isBonusCannons = t.isBonusCannons;
        isHalfLife = t.isHalfLife;
        isBomb = t.isBomb;
        halfLifeDamageMask = t.halfLifeDamageMask;
        isCoin = t.isCoin;
        deathParticles = t.deathParticles;
        myTextMesh = null;
        myAudio = null;
        _shotDown = false;
        _hits.Clear();
    }

    protected override void OnFirstFrame()
    {
        myTextMesh = SceneObject.GetComponentInChildren<TextLabel>();
        if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(health);
        myAudio = GetComponent<AudioSource>();
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.Other.Tag == Tags.Ball) DecreaseHealth(1);
    }

    public void DecreaseHealth(int value)
    {
        if (_shotDown) return;
        health -= value;
        if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(health);
        if (health <= 0)
        {
            _shotDown = true;
            if (isFortressUpgrade) Scene.FindWithTag(Tags.Fortress)!.GetComponent<Fortress>()!.UpgradeFortress();
            if (isQuickshot)
            {
                ApplyTemporaryShootingBoostToPlayers(RewardSeconds);
                AddIndicatorTime(Scene.Find("ShootingSpecialIndicator")!, RewardSeconds);
            }
            if (isStopTime)
            {
                ApplyStopTimeToEnemies(RewardSeconds);
                ApplyStopTimeToEnemySpawners(RewardSeconds);
                AddIndicatorTime(Scene.Find("StopTimeSpecialIndicator")!, RewardSeconds);
            }
            if (isTripleShot)
            {
                ApplyTripleShotToPlayers(RewardSeconds);
                AddIndicatorTime(Scene.Find("TripleShotSpecialIndicator")!, RewardSeconds);
            }
            if (isBonusCannons)
            {
                ApplyBonusCannonsTime(RewardSeconds);
                AddIndicatorTime(Scene.Find("BonusCannonSpecialIndicator")!, RewardSeconds);
            }
            if (isBomb)
            {
                ApplyBombBallsToPlayers(RewardSeconds);
                AddIndicatorTime(Scene.Find("BonusBombSpecialIndicator")!, RewardSeconds);
            }
            if (isHalfLife) HalfAllEnemyHealth();
            if (isCoin) Scene.FindFirst<CoinsText>()!.AddCoins(CoinReward);
            if (deathParticles != null) Game.InstantiateRecycled(deathParticles, Transform.Position);
            Destroy(SceneObject);
        }
        PlayAudioSource();
    }

    public void AddHealth(int value) => health += value;

    /// <summary>Everything of a kind in the scene now, in the scene's order, in a list of this special's own.</summary>
    private List<T> Found<T>(ref List<T>? list) where T : class
    {
        list ??= new List<T>();
        list.Clear();
        Scene.FindAll(list);
        return list;
    }

    public void SetHealth(int value)
    {
        health = value;
        if (myTextMesh != null) myTextMesh.Text = NumberFormat.General(health);
        if (health > 0) return;
        _shotDown = true; // removed without a reward: a ball arriving before the end of the frame grants none either
        Destroy(SceneObject);
    }

    public void PlayAudioSource() => (myAudio ??= GetComponent<AudioSource>())?.Play();

    public void ApplyTemporaryShootingBoostToPlayers(float time)
    {
        foreach (var p in Found(ref _cannons)) p.AddShootingBoostTime(time);
    }

    public void ApplyStopTimeToEnemies(float time)
    {
        foreach (var e in Found(ref _walkers)) e.AddStoppedTime(time);
    }

    public void ApplyStopTimeToEnemySpawners(float time)
    {
        foreach (var s in Found(ref _spawners)) s.AddStopTime(time);
    }

    public void ApplyTripleShotToPlayers(float time)
    {
        foreach (var p in Found(ref _cannons)) p.AddTripleBallsTime(time);
    }

    public void ApplyBonusCannonsTime(float time)
    {
        var manager = Scene.FindFirst<BonusCannonManager>()!;
        manager.cannonsActivated = true;
        manager.bonusCannonTime += time;
        manager.ActivateCannons();
    }

    public void ApplyBombBallsToPlayers(float time)
    {
        foreach (var p in Found(ref _cannons)) p.AddBombBallsTime(time);
    }

    public void AddIndicatorTime(SceneObject indicator, float time) =>
        indicator.GetComponent<BonusIndicatorScript>()!.AddTime(time);

    public void HalfAllEnemyHealth()
    {
        _hits.Clear();
        Game.Physics.OverlapCircleAll(Transform.Position.XY(), HalfLifeRadius, halfLifeDamageMask, _hits);
        foreach (var hit in _hits)
        {
            var enemy = hit.SceneObject.GetComponent<EnemyHealth>();
            enemy?.DecreaseHealth(enemy.health * 0.5f);
        }
        _hits.Clear();
    }
}
