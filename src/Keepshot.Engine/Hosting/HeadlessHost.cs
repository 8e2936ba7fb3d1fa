namespace Keepshot.Engine;

/// <summary>
/// Runs a game without a window or devices: build a scene in code, step frames with a fixed delta,
/// queue pointer, key and gamepad events, read any state. Single-threaded, no sleeping, no real clock.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(GameSetup? setup = null, int width = 1920, int height = 1080)
    {
        Log = setup?.Log as MemoryLog ?? new MemoryLog();
        Game = new Game(setup ?? new GameSetup { Log = Log, Seed = 1 });
        Game.Screen.Width = width;
        Game.Screen.Height = height;
    }

    public Game Game { get; }
    public MemoryLog Log { get; }
    public Scene Scene => Game.Scene;
    public InputSystem Input => Game.Input;
    public NullRenderBackend Renderer { get; } = new();

    /// <summary>Registers a scene built by the given code and loads it now.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        Game.Scenes.Register(name, build);
        Game.LoadSceneNow(name);
        return Game.Scene;
    }

    /// <summary>Steps n frames of the given real delta (1/60 s by default).</summary>
    public void Step(int frames = 1, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++) Game.Frame(delta);
    }

    /// <summary>Steps frames until the scaled game clock has advanced by the given seconds.</summary>
    public void StepSeconds(float scaledSeconds, float delta = DefaultDelta)
    {
        double end = Game.Clock.Time + scaledSeconds - 1e-6;
        while (Game.Clock.Time < end) Game.Frame(delta);
    }

    /// <summary>Steps one frame and renders it to the null renderer (exercises the draw-list code).</summary>
    public void StepAndRender(int frames = 1, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            Game.Frame(delta);
            Game.Render(Renderer);
        }
    }
}
