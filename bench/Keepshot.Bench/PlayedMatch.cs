using System.Diagnostics;
using System.Numerics;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>
/// A six-seat all-bot match as it is played, held at a crowd: the spawner and the bonus objects run, enemies
/// walk in from the four sides with the health the spawner gives them, merge and die under the balls. Each
/// frame is the whole played frame: the simulation, the draw list built for the null renderer and the sound
/// through the SDL backend (on SDL's dummy driver, which mixes in real time into nothing). Enemies that come
/// close to the fortress are taken off before they reach a cannon, so the match never ends; fresh ones walk in
/// from the sides in their place.
/// </summary>
internal sealed class PlayedMatch : IDisposable, IWindowedLoad
{
    public const float Delta = 1f / 60f;

    /// <summary>Enemies nearer the centre than this are taken off: a cannon's reach plus a kill area, with room to spare.</summary>
    private const float KeepOutRadius = MatchTuning.CannonRingRadius + MatchTuning.CannonReach + MatchTuning.KillAreaRadius + 0.8f;

    private readonly Game _game;
    private readonly EnemySpawner _spawner;
    private readonly EnemyCombinationManager? _combiner;
    private BlastPool? _blasts;
    private readonly ScoreText? _score;
    private readonly List<PlayerShootingScript> _cannons = new();
    private readonly List<SceneObject> _scratch = new();
    private readonly Random _place = new(7);
    private readonly NullRenderBackend _renderer = new();
    private readonly IAudioBackend _audio;
    private readonly int _enemies, _balls;
    private readonly bool _bombs;

    /// <summary>Runs the played matches with the broad-phase tree refreshed only when its fit drops (--tree-follows-quality).</summary>
    public static bool TreeRefreshFollowsQuality;

    public PlayedMatch(PlayedVariant variant, int enemies, int balls, int width = 1920, int height = 1080)
    {
        _enemies = enemies;
        _balls = balls;
        _bombs = variant != PlayedVariant.NoBombs;
        GameStatics.Reset();
        Log = new QuietLog();
        _audio = SdlAudioBackend.OpenOrSilent(Log, driver: "dummy");
        _game = new Game(new GameSetup { Log = Log, Seed = 1, Prefs = new MemoryPreferenceStore(), AudioBackend = _audio });
        _game.Screen.Width = width;
        _game.Screen.Height = height;
        _game.Physics.TreeRefreshFollowsQuality = TreeRefreshFollowsQuality;
        GameScenes.RegisterAll(_game, new PlayOptions { AllSeatsAreBots = true });
        _game.LoadSceneNow(MatchScene.NameFor(6));
        for (int i = 0; i < 5; i++) _game.Frame(Delta);
        _spawner = _game.Scene.FindFirst<EnemySpawner>()!;
        _combiner = _game.Scene.FindFirst<EnemyCombinationManager>();
        _score = _game.Scene.FindFirst<ScoreText>();
        _game.Scene.FindAll(_cannons);
        // Two minutes into a match: enemies take a few dozen hits, so they burst as well as merge.
        _spawner.currentTime = 120f;
        if (variant == PlayedVariant.BonusCannons) _game.Scene.FindFirst<BonusCannonManager>()!.AddBonusCannonTime(1_000_000f);
        if (variant == PlayedVariant.Fast) _game.Scene.FindFirst<FastForwardButton>()!.GoFastForward();
    }

    public QuietLog Log { get; }
    public Game Game => _game;
    public bool SoundThroughSdl => _audio is SdlAudioBackend;
    public int EnemyCount { get; private set; }
    public int BallCount { get; private set; }

    /// <summary>Enemies that burst under the balls (not the ones taken off near the fortress), counted by the score.</summary>
    public int Killed => _score?.currentScore ?? 0;

    /// <summary>Enemies taken off near the fortress so far.</summary>
    public int TakenOff { get; private set; }

    /// <summary>One 60 Hz played frame after keeping the crowd at its size; returns its time in milliseconds.</summary>
    public double Frame()
    {
        long refillStart = Stopwatch.GetTimestamp();
        int spawnedBefore = Spawned;
        Refill();
        double refillMs = Stopwatch.GetElapsedTime(refillStart).TotalMilliseconds;
        var physics = _game.Physics;
        long libraryBefore = physics.LibraryAllocatedBytes;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        long clones = _game.ClonesMade;
        int merges = _combiner?.MergeCount ?? 0, points = Killed;
        long sound = _game.Audio.PlayCount;
        double cpu = ThreadClock.Milliseconds();
        if (FrameMarks.Log.IsEnabled()) FrameMarks.Log.FrameStart(_frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _game.Frame(Delta);
        long drawStart = Stopwatch.GetTimestamp();
        long drawBytes = GC.GetAllocatedBytesForCurrentThread();
        _game.Render(_renderer);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        drawBytes = GC.GetAllocatedBytesForCurrentThread() - drawBytes;
        LastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (FrameMarks.Log.IsEnabled()) FrameMarks.Log.FrameStop(_frames);
        double cpuMs = ThreadClock.Milliseconds() - cpu;
        LastDrawMs = Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        LastRecord = new FrameRecord(_frames++, ms, cpuMs, LastDrawMs, _game.LastFrameTimes,
            physics.LastFrameLibraryMilliseconds, physics.LastFrameEventsMilliseconds, physics.LastFrameStepCount,
            LastFrameAllocated, physics.LibraryAllocatedBytes - libraryBefore,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2,
            (GC.GetTotalPauseDuration() - pause).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount() - jitMethods, (System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds,
            _game.ClonesMade - clones, (_combiner?.MergeCount ?? 0) - merges, Killed - points, _game.Audio.PlayCount - sound,
            _game.Scene.Objects.Count, (_blasts ??= _game.Scene.FindFirst<BlastPool>())?.OnShow ?? 0, Spawned - spawnedBefore, refillMs)
        { DrawBytes = drawBytes };
        return ms;
    }

    /// <summary>The last frame taken apart (see <see cref="FrameRecord"/>).</summary>
    public FrameRecord LastRecord { get; private set; }

    /// <summary>Enemies the crowd's top-up has added so far.</summary>
    public int Spawned { get; private set; }

    private int _frames;

    /// <summary>
    /// One played frame drawn into a real window: the simulation, then the draw list handed to the window's backend
    /// and presented. Returns the milliseconds of the drawing and presenting (the simulation apart).
    /// </summary>
    public void Simulate()
    {
        Refill();
        _game.Frame(Delta);
    }

    public void Render(IRenderBackend backend) => _game.Render(backend);

    /// <summary>Milliseconds of the last frame spent building the draw list.</summary>
    public double LastDrawMs { get; private set; }

    /// <summary>Bytes the last frame allocated on this thread (the physics library's share included), the crowd's top-up apart.</summary>
    public long LastFrameAllocated { get; private set; }

    /// <summary>Where the enemies are now, and where the balls are and how fast they go: the bare world is built from it.</summary>
    public (List<Vector2> Enemies, List<(Vector2 Position, Vector2 Velocity)> Balls, List<Vector2> Cannons) Snapshot()
    {
        var enemies = new List<Vector2>();
        var balls = new List<(Vector2, Vector2)>();
        var cannons = new List<Vector2>();
        _scratch.Clear();
        _game.Scene.FindAllWithTag(Tags.Enemy, _scratch);
        foreach (var e in _scratch) enemies.Add(e.Transform.Position.XY());
        _scratch.Clear();
        _game.Scene.FindAllWithTag(Tags.Ball, _scratch);
        foreach (var b in _scratch)
            balls.Add((b.Transform.Position.XY(), b.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero));
        _scratch.Clear();
        foreach (var c in _cannons) cannons.Add(c.Transform.Position.XY());
        return (enemies, balls, cannons);
    }

    private void Refill()
    {
        foreach (var c in _cannons)
        {
            c.tripleBallsTimer = 1000f;
            c.bombBallsTimer = _bombs ? 1000f : 0f;
        }
        _scratch.Clear();
        _game.Scene.FindAllWithTag(Tags.Enemy, _scratch);
        int count = _scratch.Count;
        foreach (var e in _scratch)
        {
            if (e.Transform.Position.XY().Length() >= KeepOutRadius) continue;
            _game.Destroy(e);
            TakenOff++;
            count--;
        }
        _scratch.RemoveAll(static e => e.IsPendingDestroy || e.IsDestroyed);
        for (int i = count; i < _enemies; i++) AddEnemy();
        EnemyCount = Math.Max(count, _enemies);
        _scratch.Clear();
        _game.Scene.FindAllWithTag(Tags.Ball, _scratch);
        BallCount = _scratch.Count;
        for (int i = BallCount; i < _balls && _cannons.Count > 0; i++) AddBall(CannonWithMostAtHand());
        // A cannon left with fewer balls than a triple shot takes would clone more while it fires, inside the frame
        // (the pool's growth, as a cannon grows it, is the top-up's): the benchmark keeps more balls flying than
        // a match's cannons fire.
        foreach (var c in _cannons)
            if (c.ballPool.Count < 3) c.GrowBallPool();
        _scratch.Clear();
    }

    /// <summary>Closest distance a fresh enemy keeps from the others, so it walks some way before it merges.</summary>
    private const float Spacing = 1.4f;

    /// <summary>
    /// One more enemy somewhere on the field outside the keep-out ring (as a crowd stands late in a match, not only
    /// at the edges where the spawner's waves come in), away from the others where a few tries find room, with the
    /// spawner's own health and walking speed.
    /// </summary>
    private void AddEnemy()
    {
        var p = Vector2.Zero;
        for (int tries = 0; tries < 12; tries++)
        {
            p = new Vector2((float)(_place.NextDouble() * 31 - 15.5), (float)(_place.NextDouble() * 17 - 8.5));
            if (p.Length() < KeepOutRadius + 1f) { tries--; continue; }
            bool free = true;
            foreach (var e in _scratch)
                if (Vector2.DistanceSquared(e.Transform.Position.XY(), p) < Spacing * Spacing) { free = false; break; }
            if (free) break;
        }
        _scratch.Add(_spawner.SpawnEnemyOnSide(p, p, 0.1f, 0.18f, false, false));
        Spawned++;
    }

    /// <summary>
    /// The cannon whose pool holds the most balls: taking the top-up from a fixed turn of cannons drained some pools
    /// while others stood full, and a cannon that found its pool empty when it fired cloned more inside the frame,
    /// every few frames, for as long as the benchmark ran (in a match a cannon's balls in flight are bounded by its rate).
    /// </summary>
    private PlayerShootingScript CannonWithMostAtHand()
    {
        var best = _cannons[0];
        foreach (var c in _cannons)
            if (c.ballPool.Count > best.ballPool.Count) best = c;
        return best;
    }

    /// <summary>A ball from the cannon's own pool, fired from its muzzle roughly the way the cannon points.</summary>
    private void AddBall(PlayerShootingScript cannon)
    {
        var ball = cannon.GetBallFromPool();
        var from = cannon.Transform.Position.XY();
        var to = ball.Transform.Position.XY();
        var d = to - from;
        float a = MathF.Atan2(d.Y, d.X) + (float)(_place.NextDouble() - 0.5) * 1.2f;
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 12f;
    }

    public void Dispose() => (_audio as IDisposable)?.Dispose();
}
