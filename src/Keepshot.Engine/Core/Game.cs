using System.Diagnostics;
using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// The running game: clock, random source, store, devices, the live scene and the frame.
/// Everything runs on one thread; <see cref="Frame"/> is the only place that orders the work of a frame.
/// </summary>
public sealed class Game
{
    private string? _pendingScene;

    public Game(GameSetup setup)
    {
        Prefs = setup.Prefs;
        Log = setup.Log;
        App = setup.App;
        Services = setup.Services;
        AssetsFolder = setup.AssetsFolder;
        Random = new RandomSource(setup.Seed);
        Audio = new AudioSystem(setup.AudioBackend);
        Scene = new Scene(this);
        Routines = new RoutineRunner(Clock, Log);
        Physics = new PhysicsWorld(Log);
        UI = new EventSystem(Input, Screen, Clock, Log);
        Animation = new AnimationSystem(Log);
        Renderer = new RenderPipeline(Screen, UI, Clock, AssetsFolder, Log);
    }

    public GameClock Clock { get; } = new();
    public RandomSource Random { get; }
    public IPreferenceStore Prefs { get; }
    public ILog Log { get; }
    public IAppServices App { get; }
    public OnlineServices Services { get; }
    public AudioSystem Audio { get; }
    public InputSystem Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public DisplayOptions Display { get; } = new();
    public Scene Scene { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public EventSystem UI { get; }
    public AnimationSystem Animation { get; }
    public RenderPipeline Renderer { get; }
    public SceneRegistry Scenes { get; } = new();
    public TemplateLibrary Templates { get; } = new();
    public string AssetsFolder { get; }

    /// <summary>Watches the frame and the scene switches (the match recorder); null: nobody.</summary>
    public IFrameObserver? Observer { get; set; }

    /// <summary>Decides when a switch asked for in a frame happens and with which seed; null: at the frame's end, unseeded.</summary>
    public ISceneGate? SceneGate { get; set; }

    /// <summary>
    /// A switch asked for is held by the <see cref="SceneGate"/>: the frames since are skipped whole (nothing runs,
    /// nothing advances, input waits in its queues) until it opens; the frame that finds it open switches first.
    /// </summary>
    public bool IsSwitchHeld { get; private set; }

    /// <summary>The scene a load has asked for, switched to at the end of the frame.</summary>
    public string? PendingScene => _pendingScene;

    /// <summary>
    /// One frame, in this order: input events → first-frame calls of components that have not had
    /// theirs → fixed physics steps, each followed by its contact notifications → every-frame steps →
    /// timed routines → animation → end-of-frame destruction → scene switch. What is created anywhere
    /// in a frame gets its first frame in the next.
    /// </summary>
    public void Frame(float unscaledDeltaSeconds)
    {
        if (IsSwitchHeld)
        {
            if (!TrySwitchScene()) return;
            // The held frame ends now, after its switch, as it would have without the wait.
            IsSwitchHeld = false;
            Observer?.FrameEnded(this);
        }
        Observer?.FrameStarting(this, unscaledDeltaSeconds);
        ref var t = ref _times;
        t.Start = Stopwatch.GetTimestamp();
        Clock.Advance(unscaledDeltaSeconds);
        Input.BeginFrame();
        UI.ProcessInput();
        t.Input = Stopwatch.GetTimestamp();
        t.BytesStart = GC.GetAllocatedBytesForCurrentThread();
        Scene.RunFirstFrames();
        t.FirstFrames = Stopwatch.GetTimestamp();
        t.BytesFirstFrames = GC.GetAllocatedBytesForCurrentThread();
        Physics.Simulate(Clock.DeltaTime);
        t.Physics = Stopwatch.GetTimestamp();
        t.BytesPhysics = GC.GetAllocatedBytesForCurrentThread();
        Scene.RunUpdates();
        t.Updates = Stopwatch.GetTimestamp();
        t.BytesUpdates = GC.GetAllocatedBytesForCurrentThread();
        Routines.Step();
        t.Routines = Stopwatch.GetTimestamp();
        t.BytesRoutines = GC.GetAllocatedBytesForCurrentThread();
        Animation.Step(Clock.DeltaTime);
        t.Animation = Stopwatch.GetTimestamp();
        t.BytesAnimation = GC.GetAllocatedBytesForCurrentThread();
        Scene.FlushDestroyed();
        t.Destroyed = Stopwatch.GetTimestamp();
        t.BytesDestroyed = GC.GetAllocatedBytesForCurrentThread();
        Audio.EndFrame();
        t.Sound = Stopwatch.GetTimestamp();
        t.BytesSound = GC.GetAllocatedBytesForCurrentThread();
        if (_pendingScene != null && !TrySwitchScene())
        {
            IsSwitchHeld = true;
            return;
        }
        Observer?.FrameEnded(this);
    }

    /// <summary>Where the last frame's time went, step by step.</summary>
    public FramePhaseTimes LastFrameTimes => _times;

    private FramePhaseTimes _times;

    /// <summary>Objects cloned so far (<see cref="Instantiate"/>, and the reused and recycled copies made new): a pool that grows shows here.</summary>
    public long ClonesMade { get; private set; }

    /// <summary>Builds the draw list of the current state and hands it to the backend.</summary>
    public void Render(IRenderBackend backend) => Renderer.Render(backend);

    /// <summary>Asks for a scene; it replaces the running one at the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"Scene '{name}' does not exist; the load was ignored.");
            return;
        }
        _pendingScene = name;
    }

    /// <summary>Replaces the running scene at once (the gate is not asked); for starting the game and for tests, outside a frame.</summary>
    /// <param name="seed">Reseeds the random source just before the scene is built; null: it goes on as it is.</param>
    public void LoadSceneNow(string name, int? seed = null)
    {
        if (!Scenes.Contains(name)) throw new KeyNotFoundException($"Scene '{name}' does not exist.");
        _pendingScene = name;
        SwitchScene(seed);
    }

    private bool TrySwitchScene()
    {
        int? seed = null;
        if (SceneGate is { } gate)
        {
            try
            {
                if (!gate.TryOpen(_pendingScene!, out seed)) return false;
            }
            catch (Exception e)
            {
                Log.Error($"The scene gate failed; '{_pendingScene}' is loaded without it: {e}");
                seed = null;
            }
        }
        SwitchScene(seed);
        return true;
    }

    private void SwitchScene(int? seed)
    {
        var name = _pendingScene!;
        _pendingScene = null;
        Observer?.SceneEnding(this);
        Scene.DestroyAllButSurvivors();
        if (seed is int s) Random.Reseed(s);
        Scenes.TryGet(name, out var build);
        Scene.Name = name;
        Observer?.SceneStarting(this, name);
        Log.Info($"Scene '{name}' loaded.");
        Scene.Build(() => build(Scene));
    }

    /// <summary>Clones an object tree (a template or a live object) into the running scene.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, float rotation = 0f, SceneObject? parent = null)
    {
        var clone = Cloner.Clone(original);
        ClonesMade++;
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        Scene.BeginBuild();
        try
        {
            if (parent != null)
            {
                clone.Transform.SetParent(parent.Transform, keepWorld: false);
                clone.Transform.Position = position;
                clone.Transform.Rotation = rotation;
            }
            else Scene.Adopt(clone);
        }
        finally { Scene.EndBuild(); }
        return clone;
    }

    /// <summary>
    /// <see cref="Instantiate"/> for effects made many times a second: a copy destroyed later is put away inactive
    /// instead, and the next call for the same template shows it again, reset to the template's starting state, with
    /// the same calls a new copy gets except the created ones (enabled now, first frame next frame). So the template's
    /// components must start over in their first-frame calls (or in <see cref="Component.ResetForReuse"/>).
    /// </summary>
    public SceneObject InstantiateReused(SceneObject template, Vector3 position, float rotation = 0f)
    {
        while (Scene.TryTakeSpare(template, out var spare))
        {
            if (!SpareCopies.Matches(spare, template))
            {
                // Changed since it was made: it goes for good, and a new copy takes its place.
                spare.ReuseTemplate = null;
                Scene.Destroy(spare);
                continue;
            }
            SpareCopies.Reset(spare, template, isRoot: true);
            spare.Transform.LocalPosition = position;
            spare.Transform.LocalRotation = rotation;
            spare.SetActive(template.ActiveSelf);
            return spare;
        }
        var copy = Instantiate(template, position, rotation);
        copy.ReuseTemplate = template;
        return copy;
    }

    /// <summary>
    /// <see cref="Instantiate"/> for objects that come and go all match long (the enemies): a copy destroyed later
    /// goes exactly as a destroyed one does (its disabled and destroyed calls, out of the scene, seen as destroyed by
    /// whoever holds it) but is kept, and the next call for the same template brings it back as a new copy would
    /// come: reset to the template's state (see <see cref="Component.OnRecycled"/>), at the end of the object list,
    /// with its created, enabled and first-frame calls. The engine keeps its parts for it meanwhile (a physics body
    /// with its shapes), so a copy brought back costs no garbage. Its <see cref="SceneObject.Incarnation"/> grows.
    /// </summary>
    public SceneObject InstantiateRecycled(SceneObject template, Vector3 position, float rotation = 0f)
    {
        if (!RecyclesCopies) return Instantiate(template, position, rotation);
        while (Scene.TryTakeRecycled(template, out var spare))
        {
            // Changed since it was made: it is left to the collector, and a new copy takes its place.
            if (!SpareCopies.Matches(spare, template)) continue;
            SpareCopies.Renew(spare, template);
            spare.Incarnation++;
            spare.Transform.LocalPosition = position;
            spare.Transform.LocalRotation = rotation;
            Scene.BeginBuild();
            try { Scene.Adopt(spare); }
            finally { Scene.EndBuild(); }
            return spare;
        }
        var copy = Instantiate(template, position, rotation);
        copy.ReuseTemplate = template;
        copy.ComesBackNew = true;
        return copy;
    }

    /// <summary>Off: <see cref="InstantiateRecycled"/> clones every time, as it once did (the game plays the same either way).</summary>
    public bool RecyclesCopies { get; set; } = true;

    public void Destroy(SceneObject obj) => Scene.Destroy(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.SurvivesSceneLoads = true;
    }
}
