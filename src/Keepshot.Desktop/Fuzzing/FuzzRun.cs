using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The whole game as a headless desktop run builds it (every scene, the local stand-ins of the online
/// services, a store in memory), fed random input by an <see cref="InputFuzzer"/> frame after frame.
/// A frame that throws, a line logged as an error and an object left holding NaN are failures, noted with
/// the seed that brings them back. A quit the game asks for is answered by loading the scene again. Now and
/// then an enemy is put on a cannon, so that the end of a match (the catch, the continue offer and its video,
/// the game-over panel) gets its share of the input too.
/// </summary>
public sealed class FuzzRun : IDisposable
{
    /// <summary>Each frame advances this much, as a fixed-step run does.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Failures noted word for word; later ones are only counted.</summary>
    public const int KeptFailures = 20;

    /// <summary>Frames between two looks for objects holding NaN.</summary>
    public const int CheckEvery = 60;

    /// <summary>One frame in this many of a match puts an enemy on a cannon.</summary>
    public const int CatchOdds = 900;

    private readonly LocalData _data;
    private readonly ILocalService[] _services;
    private readonly NullRenderBackend _backend = new();
    private readonly List<FuzzFailure> _failures = new();
    private readonly Dictionary<string, long> _framesByScene = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _cannons = new();
    private readonly Random _chaos;
    private string _scene = "";

    public FuzzRun(int seed)
    {
        Seed = seed;
        Seats = (FuzzSeats)(((seed % 3) + 3) % 3);
        _chaos = new Random(seed ^ 0x5EED);
        _data = LocalData.Open(null, Log);
        var videos = new LocalRewardedVideos(Log);
        var gameService = new LocalGameService(_data.Leaderboard, Log);
        Game = new Game(new GameSetup
        {
            Services = new OnlineServices
            {
                RewardedVideos = videos,
                GameService = gameService,
                Analytics = new LocalAnalytics(_data.Analytics, Log),
            },
            Prefs = _data.Prefs,
            Log = Log,
            App = App,
            Seed = seed,
        });
        videos.Attach(Game);
        gameService.AttachScreens(Game);
        _services = new ILocalService[] { videos, gameService };
        HostScenes.Register(Game, new HostOptions { Bots = Seats != FuzzSeats.Humans, Autoplay = Seats == FuzzSeats.Autoplay });
        // As in a window: the keys may steer seats.
        Game.Input.HasKeyboard = true;
        Fuzzer = new InputFuzzer(Game, seed);
    }

    public int Seed { get; }
    public FuzzSeats Seats { get; }
    public Game Game { get; }
    public FuzzLog Log { get; } = new();
    public FuzzAppServices App { get; } = new();
    public InputFuzzer Fuzzer { get; }
    public long Frames { get; private set; }
    public long Exceptions { get; private set; }
    public long SceneLoads { get; private set; }

    /// <summary>Enemies put on a cannon.</summary>
    public long Catches { get; private set; }

    /// <summary>Objects found with a position, rotation or scale that is not a finite number.</summary>
    public long BrokenObjects { get; private set; }
    public long EventsFed => Fuzzer.EventsFed;
    public long ErrorLines => Log.ErrorLines;

    /// <summary>The first failures of the run.</summary>
    public IReadOnlyList<FuzzFailure> Failures => _failures;

    /// <summary>Frames run in each scene, counted by the scene running at the end of the frame (where the presses led).</summary>
    public IReadOnlyDictionary<string, long> FramesByScene => _framesByScene;

    public bool Failed => Exceptions > 0 || Log.ErrorLines > 0 || BrokenObjects > 0;

    /// <summary>Every scene of the game in an order drawn from the seed.</summary>
    public IReadOnlyList<string> SceneOrder()
    {
        var names = Game.Scenes.Names.Order(StringComparer.Ordinal).ToArray();
        new Random(Seed).Shuffle(names);
        return names;
    }

    /// <summary>Loads each scene in turn and fuzzes it for the given frames (wherever the presses lead).</summary>
    public void EveryScene(int framesPerScene)
    {
        foreach (var scene in SceneOrder()) Fuzz(scene, framesPerScene);
    }

    /// <summary>Loads a scene and fuzzes it for the given frames, or until the event budget is spent.</summary>
    public void Fuzz(string scene, int frames, long eventBudget = long.MaxValue)
    {
        Load(scene);
        FuzzOn(frames, eventBudget);
    }

    /// <summary>Fuzzes the running scene for the given frames more, or until the event budget is spent.</summary>
    public void FuzzOn(int frames, long eventBudget = long.MaxValue)
    {
        for (int i = 0; i < frames && Fuzzer.EventsFed < eventBudget; i++)
        {
            Fuzzer.FeedFrame();
            if (_chaos.Next(CatchOdds) == 0) PutAnEnemyOnACannon();
            Step();
            if (i % CheckEvery == CheckEvery - 1) CheckObjects();
        }
        CheckObjects();
    }

    /// <summary>
    /// Bad input must not leak into the world as NaN or infinity: such an object no longer draws, collides or
    /// moves, and the physics would carry it on to others.
    /// </summary>
    public void CheckObjects()
    {
        foreach (var o in Game.Scene.Objects)
        {
            if (o.IsDestroyed) continue;
            var t = o.Transform;
            bool finite = Finite(t.Position) && float.IsFinite(t.Rotation) && Finite(t.LocalScale);
            if (o.GetComponent<RectTransform>() is { } rt)
                finite &= float.IsFinite(rt.AnchoredPosition.X) && float.IsFinite(rt.AnchoredPosition.Y) && float.IsFinite(rt.SizeDelta.X) && float.IsFinite(rt.SizeDelta.Y);
            if (finite) continue;
            BrokenObjects++;
            Note($"'{o.Name}' holds a number that is not finite: position {t.Position}, rotation {t.Rotation}, scale {t.LocalScale}", exception: false);
        }
    }

    private void PutAnEnemyOnACannon()
    {
        var spawner = Game.Scene.FindFirst<Keepshot.EnemySpawner>();
        if (spawner is not { IsActiveAndEnabled: true, enemyPrefab: not null }) return;
        // Only into running play: during a catch, the continue offer and its video every enemy stands still.
        if (Game.Scene.FindFirst<Keepshot.GameManager>() is not { playStopped: false }) return;
        if (Game.Scene.FindFirst<IntermissionOverlay>() != null) return;
        Game.Scene.FindAllWithTag(Keepshot.Tags.Player, _cannons);
        _cannons.RemoveAll(c => c.IsDestroyed || !c.ActiveInHierarchy);
        if (_cannons.Count == 0) return;
        var at = _cannons[_chaos.Next(_cannons.Count)].Transform.Position;
        var spot = new System.Numerics.Vector2(at.X, at.Y);
        spawner.SpawnEnemyOnSide(spot, spot, 0f, 0f, isInitialWave: false, powerfulEnemy: true);
        Catches++;
    }

    private static bool Finite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Lets go of every device, gives the screen back its size and steps a frame.</summary>
    public void LetGo()
    {
        Fuzzer.LetGo();
        Step();
    }

    /// <summary>Steps frames without feeding anything.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private void Load(string scene)
    {
        LetAVideoEnd();
        _scene = scene;
        App.ClearQuit();
        SceneLoads++;
        long errorsBefore = Log.ErrorLines;
        try { Game.LoadSceneNow(scene); }
        catch (Exception e) { Note(e.ToString(), exception: true); }
        if (Log.ErrorLines > errorsBefore) Note(Log.LastError!, exception: false);
    }

    /// <summary>
    /// A rewarded video plays over the scene; nothing a player does can take the scene from under it, so the
    /// run lets it play out (it has no input to take) before loading another scene itself.
    /// </summary>
    private void LetAVideoEnd()
    {
        for (int i = 0; i < MaxVideoFrames && Game.Scene.FindFirst<IntermissionOverlay>() != null; i++) Frame();
    }

    /// <summary>Longer than any video plays.</summary>
    private const int MaxVideoFrames = (int)((LocalRewardedVideos.VideoSeconds + 1f) / FrameSeconds);

    private void Step()
    {
        Frame();
        if (App.QuitRequested) Load(_scene);
    }

    private void Frame()
    {
        long errorsBefore = Log.ErrorLines;
        try
        {
            foreach (var service in _services) service.Update(FrameSeconds);
            Game.Frame(FrameSeconds);
            Game.Render(_backend);
        }
        catch (Exception e) { Note(e.ToString(), exception: true); }
        Frames++;
        _framesByScene[Game.Scene.Name] = _framesByScene.GetValueOrDefault(Game.Scene.Name) + 1;
        if (Log.ErrorLines > errorsBefore) Note(Log.LastError!, exception: false);
    }

    private void Note(string what, bool exception)
    {
        if (exception) Exceptions++;
        if (_failures.Count < KeptFailures)
        {
            string running = Game.Scene.Name == _scene ? _scene : $"{_scene} (running {Game.Scene.Name})";
            _failures.Add(new FuzzFailure(Seed, running, Frames, what, Log.Recent()));
        }
    }

    public void Dispose() => _data.Dispose();
}
