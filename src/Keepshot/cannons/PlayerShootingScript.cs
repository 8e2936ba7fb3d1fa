using System.Collections;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A seat's cannon: fires pooled balls along its facing at its level's interval while firing is on.
/// Power-ups halve the interval, add two side shots or make every ball a bomb for as long as their timers run.
/// </summary>
public sealed class PlayerShootingScript : Component
{
    /// <summary>Balls added to the pool each time it runs dry.</summary>
    public const int PoolGrowth = 10;

    /// <summary>Angle of the side shots of a triple shot, in degrees.</summary>
    public const float TripleSpreadDegrees = 10f;

    public SceneObject? ballToSpawn;
    public Queue<SceneObject> ballPool = new();
    [NotCloned] public SceneObject? poolObjParent;
    public SceneObject? gunEnd;
    public float firingSpeed;
    public float firingPower = 1f;
    public bool isFiring = true;
    public float[] levelShootingSpeed = { 0.5f };
    public int myLevel;
    public bool hasTemporaryShootingBoost;
    public float shootingBoostTimer;
    public bool hasTemporaryTripleBalls;
    public float tripleBallsTimer;
    public bool hasBombBalls;
    public float bombBallsTimer;
    public int playerControlID = 1;

    [NotCloned] private List<PlayerControl>? _controls;
    [NotCloned] private List<SpriteRenderer>? _renderers;

    /// <summary>Every ball this cannon has cloned so far.</summary>
    public int PoolSize { get; private set; }

    protected override void OnFirstFrame()
    {
        poolObjParent = Scene.CreateObject(SceneObject.Name + "_ballPool");
        GrowBallPool();
        firingSpeed = levelShootingSpeed[myLevel];
        GrabControlJoystick();
        StartRoutine(ContinueShooting());
    }

    protected override void OnUpdate()
    {
        float dt = DeltaTime;
        if (shootingBoostTimer > 0f) shootingBoostTimer -= dt;
        if (tripleBallsTimer > 0f) tripleBallsTimer -= dt;
        if (bombBallsTimer > 0f) bombBallsTimer -= dt;
    }

    public void StartShooting()
    {
        if (isFiring) return;
        isFiring = true;
        StartRoutine(ContinueShooting());
    }

    private IEnumerator ContinueShooting()
    {
        while (isFiring)
        {
            hasTemporaryShootingBoost = shootingBoostTimer > 0f;
            yield return Wait.Seconds(hasTemporaryShootingBoost ? firingSpeed * 0.5f : firingSpeed);
            hasTemporaryTripleBalls = tripleBallsTimer > 0f;
            hasBombBalls = bombBallsTimer > 0f;
            ShootBall();
        }
    }

    internal void GrowBallPool()
    {
        var at = gunEnd!.Transform.Position;
        for (int i = 0; i < PoolGrowth; i++)
        {
            var ball = Instantiate(ballToSpawn!, at);
            ball.SetParent(poolObjParent);
            ball.GetComponent<BallScript>()!.myShootingScript = this;
            PoolSize++;
            AddToPool(ball);
        }
        // Every ball it owns may come back before one goes out again: the pool has room for them all now, not when they land.
        ballPool.EnsureCapacity(PoolSize);
    }

    public void AddToPool(SceneObject ball)
    {
        ball.SetActive(false);
        ballPool.Enqueue(ball);
    }

    public SceneObject GetBallFromPool()
    {
        if (ballPool.Count == 0) GrowBallPool();
        var ball = ballPool.Dequeue();
        ball.SetActive(true);
        return ball;
    }

    private void ShootBall()
    {
        if (!isFiring) return;
        ShotSound();
        var right = Transform.Right;
        Launch(right);
        if (!hasTemporaryTripleBalls) return;
        Launch(MathUtil.Rotate(right, -TripleSpreadDegrees));
        Launch(MathUtil.Rotate(right, TripleSpreadDegrees));
    }

    /// <summary>The scene's sounds, looked up once: a cannon fires many times a second.</summary>
    private void ShotSound()
    {
        if (!_soundsLooked)
        {
            _sounds = GameSounds.In(Scene);
            _soundsLooked = true;
        }
        _sounds?.Shot();
    }

    [NotCloned] private GameSounds? _sounds;
    [NotCloned] private bool _soundsLooked;

    private void Launch(Vector2 direction)
    {
        var ball = GetBallFromPool();
        ball.Transform.Position = gunEnd!.Transform.Position;
        var body = ball.GetComponent<Rigidbody2D>()!;
        body.Velocity = Vector2.Zero;
        body.AddForce(direction * firingPower);
        ball.GetComponent<BallScript>()!.isBomb = hasBombBalls;
    }

    public void UpgradeGun(int upgradeToLevel)
    {
        myLevel = upgradeToLevel;
        firingSpeed = upgradeToLevel < levelShootingSpeed.Length
            ? levelShootingSpeed[upgradeToLevel]
            : levelShootingSpeed[^1];
    }

    public void AddShootingBoostTime(float value) => shootingBoostTimer += value;
    public void AddTripleBallsTime(float value) => tripleBallsTimer += value;
    public void AddBombBallsTime(float value) => bombBallsTimer += value;

    private void GrabControlJoystick()
    {
        foreach (var control in Controls())
            if (control.playerToControlID == playerControlID) control.playerToControl = SceneObject;
    }

    public void TurnIntoBot()
    {
        foreach (var control in Controls())
            if (control.playerToControlID == playerControlID) control.SceneObject.SetActive(false);
        var renderers = _renderers ??= new List<SpriteRenderer>();
        renderers.Clear();
        SceneObject.GetComponentsInChildren(renderers);
        foreach (var r in renderers) r.Color = Color.White;
        var bot = GetComponent<BotShootingScript>()!;
        bot.Enabled = true;
        bot.StartToCheckForTargets();
    }

    private List<PlayerControl> Controls()
    {
        var list = _controls ??= new List<PlayerControl>();
        list.Clear();
        Scene.FindAll(list);
        return list;
    }
}
