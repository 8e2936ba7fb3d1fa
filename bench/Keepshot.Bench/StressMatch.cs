using System.Diagnostics;
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>
/// A headless six-seat all-bot match held at a crowd of enemies and balls: triple and bomb balls stay
/// on, the field is filled with standing enemies through the spawner's own operation, and balls from
/// the cannons' own pools keep the count of balls in flight at the target.
/// </summary>
internal sealed class StressMatch : IWindowedLoad
{
    public const float Delta = 1f / 60f;

    private readonly Game _game;
    private readonly EnemySpawner _spawner;
    private readonly List<PlayerShootingScript> _cannons = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly Random _place = new(7);
    private readonly int _enemies, _balls;
    private readonly bool _bombs;

    public StressMatch(int enemies, int balls, bool bonusCannons, bool bombs = true, int width = 1920, int height = 1080)
    {
        _enemies = enemies;
        _bombs = bombs;
        _balls = balls;
        GameStatics.Reset();
        Log = new QuietLog();
        _game = new Game(new GameSetup { Log = Log, Seed = 1, Prefs = new MemoryPreferenceStore() });
        _game.Screen.Width = width;
        _game.Screen.Height = height;
        GameScenes.RegisterAll(_game, new PlayOptions { AllSeatsAreBots = true });
        _game.LoadSceneNow(MatchScene.NameFor(6));
        for (int i = 0; i < 5; i++) _game.Frame(Delta);
        _spawner = _game.Scene.FindFirst<EnemySpawner>()!;
        // The waves would walk enemies into the cannons and end the match; the crowd stands still instead.
        _spawner.gameIsRunning = false;
        if (_game.Scene.FindFirst<SpecialSpawner>() is { } specials) specials.gameIsRunning = false;
        _game.Scene.FindAll(_cannons);
        if (bonusCannons) _game.Scene.FindFirst<BonusCannonManager>()!.AddBonusCannonTime(1_000_000f);
    }

    public QuietLog Log { get; }

    /// <summary>Balls the cannons have cloned into their pools so far (they keep firing past the held count).</summary>
    public int BallsMade
    {
        get
        {
            int n = 0;
            foreach (var c in _cannons) n += c.PoolSize;
            return n;
        }
    }

    /// <summary>Blasts cloned so far: a pool only grows while more blasts than ever are on show at once.</summary>
    public int BlastsMade => _game.Scene.FindFirst<BlastPool>()?.Made ?? 0;

    /// <summary>Blasts of the pool waiting to be shown again.</summary>
    public int BlastsFree => _game.Scene.FindFirst<BlastPool>()?.Free ?? 0;
    public Game Game => _game;
    public int EnemyCount { get; private set; }
    public int BallCount { get; private set; }

    /// <summary>One 60 Hz frame, after keeping the crowd at its size; returns the frame's time in milliseconds.</summary>
    public double Frame()
    {
        Refill();
        int steps = _game.Physics.StepCount;
        long library = _game.Physics.LibraryAllocatedBytes;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _game.Frame(Delta);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastFrameOwnAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated - (_game.Physics.LibraryAllocatedBytes - library);
        bool oneStep = _game.Physics.StepCount - steps == 1;
        LastStepMs = oneStep ? _game.Physics.LastStepMilliseconds : double.NaN;
        LastLibraryStepMs = oneStep ? _game.Physics.LastLibraryStepMilliseconds : double.NaN;
        return ms;
    }

    public void Simulate()
    {
        Refill();
        _game.Frame(Delta);
    }

    public void Render(IRenderBackend backend) => _game.Render(backend);

    /// <summary>Bytes our code allocated in the last frame (the top-up before it and the physics library's own apart).</summary>
    public long LastFrameOwnAllocated { get; private set; }

    /// <summary>Milliseconds of the last frame's physics step (contact notifications included); NaN unless the frame took exactly one.</summary>
    public double LastStepMs { get; private set; }

    /// <summary>Milliseconds of that step spent in the physics library's own step: the part to set against the bare world.</summary>
    public double LastLibraryStepMs { get; private set; }

    private void Refill()
    {
        foreach (var c in _cannons)
        {
            c.tripleBallsTimer = 1000f;
            c.bombBallsTimer = _bombs ? 1000f : 0f;
        }
        CollectStanding();
        EnemyCount = _standing.Count;
        for (int i = EnemyCount; i < _enemies; i++) AddEnemy();
        _scratch.Clear();
        _game.Scene.FindAllWithTag(Tags.Ball, _scratch);
        BallCount = _scratch.Count;
        for (int i = BallCount; i < _balls && _cannons.Count > 0; i++) AddBall(CannonWithMostAtHand());
        // As in the played match: a pool too low for a triple shot grows here, not while its cannon fires.
        foreach (var c in _cannons)
            if (c.ballPool.Count < 3) c.GrowBallPool();
        _scratch.Clear();
    }

    private Vector2 RingPoint(float inner, float outer)
    {
        double a = _place.NextDouble() * Math.PI * 2;
        double r = inner + (outer - inner) * _place.NextDouble();
        return new Vector2((float)(Math.Cos(a) * r * 1.6), (float)(Math.Sin(a) * r * 0.9));
    }

    /// <summary>
    /// Closest distance between two standing enemies: beyond the reach of one's kill area into the other's
    /// inner area (0.62 + 0.3), so standing enemies never merge, and a body's width apart.
    /// </summary>
    private const float Spacing = 1.05f;

    private readonly List<Vector2> _spots = new();
    private readonly List<Vector2> _standing = new();
    private int _nextSpot;

    /// <summary>
    /// The spots of a triangular grid over the field, away from the fortress, in a seeded random order. Fresh
    /// enemies take free spots (none within <see cref="Spacing"/> of a live enemy), so the crowd stays apart
    /// however often enemies are replaced; random spots would crowd together and merge more and more.
    /// </summary>
    private void BuildSpots()
    {
        float rowHeight = Spacing * MathF.Sqrt(3f) / 2f;
        int row = 0;
        for (float y = -8.5f; y <= 8.5f; y += rowHeight, row++)
            for (float x = -15.5f + (row % 2) * Spacing / 2f; x <= 15.5f; x += Spacing)
                if (new Vector2(x, y).Length() >= 4.5f) _spots.Add(new Vector2(x, y));
        for (int i = _spots.Count - 1; i > 0; i--)
        {
            int j = _place.Next(i + 1);
            (_spots[i], _spots[j]) = (_spots[j], _spots[i]);
        }
    }

    private Vector2 FreeSpot()
    {
        if (_spots.Count == 0) BuildSpots();
        for (int tries = 0; tries < _spots.Count; tries++)
        {
            var p = _spots[_nextSpot];
            _nextSpot = (_nextSpot + 1) % _spots.Count;
            bool free = true;
            foreach (var q in _standing)
                if (Vector2.DistanceSquared(p, q) < Spacing * Spacing * 0.99f) { free = false; break; }
            if (free)
            {
                _standing.Add(p);
                return p;
            }
        }
        throw new InvalidOperationException("The field has no free spot left for another enemy.");
    }

    /// <summary>Where the enemies stand now (the bare world places its enemies there).</summary>
    public IReadOnlyList<Vector2> EnemySpots
    {
        get
        {
            CollectStanding();
            return _standing.ToArray();
        }
    }

    private void CollectStanding()
    {
        _scratch.Clear();
        _game.Scene.FindAllWithTag(Tags.Enemy, _scratch);
        _standing.Clear();
        foreach (var e in _scratch) _standing.Add(e.Transform.Position.XY());
        _scratch.Clear();
    }

    private void AddEnemy()
    {
        var p = FreeSpot();
        var enemy = _spawner.SpawnEnemyOnSide(p, p, 0f, 0f, false, false);
        enemy.GetComponent<EnemyHealth>()!.health = 1_000_000f;
        enemy.GetComponent<EnemyMovement>()!.movementSpeed = 0f;
    }

    private PlayerShootingScript CannonWithMostAtHand()
    {
        var best = _cannons[0];
        foreach (var c in _cannons)
            if (c.ballPool.Count > best.ballPool.Count) best = c;
        return best;
    }

    private void AddBall(PlayerShootingScript cannon)
    {
        var ball = cannon.GetBallFromPool();
        var p = RingPoint(0f, 9f);
        ball.Transform.Position = new Vector3(p, 0);
        double a = _place.NextDouble() * Math.PI * 2;
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2((float)Math.Cos(a), (float)Math.Sin(a)) * 12f;
    }
}
