using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// The game put together as the desktop host does (local data in memory, the local stand-ins of the online
/// services, a player named "Ada"), stepped at a fixed 1/60 s with no input and drawn by SDL's own software
/// renderer into an offscreen window. That pairing needs no display and no GPU, and its pixels come from the
/// SDL library of the pinned package alone, so a scene at a given seed and frame looks the same on every machine.
/// </summary>
internal sealed class ScreenRun : IDisposable
{
    public const float Step = 1f / 60f;

    private readonly LocalData _data;
    private readonly ILocalService[] _services;
    private readonly SdlWindow _window;

    public MemoryLog Log { get; } = new();
    public Game Game { get; }

    public ScreenRun(int seed, int width, int height)
    {
        GameStatics.Reset();
        _data = LocalData.Open(null, Log);
        var videos = new LocalRewardedVideos(Log);
        var games = new LocalGameService(_data.Leaderboard, Log, playerName: "Ada");
        Game = new Game(new GameSetup
        {
            Services = new OnlineServices { RewardedVideos = videos, GameService = games, Analytics = new LocalAnalytics(_data.Analytics, Log) },
            Prefs = _data.Prefs,
            Log = Log,
            App = new DesktopAppServices(Log),
            Seed = seed,
        });
        videos.Attach(Game);
        games.AttachScreens(Game);
        _services = [videos, games];
        GameScenes.RegisterAll(Game);

        // The hints only choose the drivers of this window; the window tests keep SDL's own choice.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "offscreen");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_RENDER_DRIVER, "software");
        try
        {
            _window = SdlWindow.Open(width, height, Log) ?? throw new InvalidOperationException("No offscreen window: " + Lines());
        }
        finally
        {
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_VIDEO_DRIVER);
            SDL3.SDL_ResetHint(SDL3.SDL_HINT_RENDER_DRIVER);
        }
        _window.SetVSync(false);
        var (w, h) = _window.PixelSize;
        Game.Screen.Width = w;
        Game.Screen.Height = h;
        // As in a windowed run: the keyboard is there to steer seats.
        Game.Input.HasKeyboard = true;
    }

    public void Load(string scene) => Game.LoadSceneNow(scene);

    /// <summary>
    /// Runs frames as the host's loop does (local services, then the game frame) without drawing them: what a
    /// frame shows depends on the game's state only, and a picture after undrawn frames was found to be the
    /// same, pixel for pixel, as one after drawing every frame. Drawing them would only cost time.
    /// </summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Advance();
    }

    /// <summary>Runs one more frame, draws it and reads its picture back (before presenting it, as the host does).</summary>
    public RgbaImage Picture()
    {
        Advance();
        Game.Render(_window.Backend);
        var picture = _window.Backend.ReadPixels() ?? throw new InvalidOperationException("No pixels: " + Lines());
        _window.Present();
        return picture;
    }

    private void Advance()
    {
        foreach (var s in _services) s.Update(Step);
        Game.Frame(Step);
    }

    private string Lines() => string.Join("; ", Log.Lines.Select(l => l.Message));

    public void Dispose()
    {
        _window.Dispose();
        _data.Dispose();
        GameStatics.Reset();
    }
}
