using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Tests.Desktop.Hosting;

/// <summary>
/// The window's close button mid-match (an SDL close request, as the window manager sends it): the window stays
/// open and the match asks; a second close while it asks closes the window. Outside a match a close closes.
/// </summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed unsafe class CloseRequestWindowTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly Game _game;
    private readonly SdlSurface? _surface;

    public CloseRequestWindowTests(DisplayFixture display)
    {
        GameStatics.Reset();
        _game = new Game(new GameSetup { Log = _log, Seed = 1 });
        GameScenes.RegisterAll(_game);
        if (DisplayAvailability.SkipReason != null) return;
        display.Require();
        _surface = SdlSurface.Open(800, 450, _game) ?? throw new InvalidOperationException("No window: " + string.Join("; ", _log.Lines));
    }

    private void Close()
    {
        var e = new SDL_Event();
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
        e.window.windowID = _surface!.Window.Id;
        SdlEvents.Push(e);
    }

    /// <summary>Runs frames as the host does; false when the surface says the window is to close.</summary>
    private bool Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (!_surface!.PumpEvents(_game)) return false;
            _game.Frame(1f / 60f);
        }
        return true;
    }

    [WindowFact]
    public void Mid_match_the_first_close_asks_and_a_second_one_while_it_asks_closes()
    {
        _game.LoadSceneNow(MatchScene.NameFor(1));
        Assert.True(Frames(10));
        var guard = _game.Scene.FindFirst<CloseGuard>()!;

        Close();
        Assert.True(Frames(30), "the first close mid-match must not close the window");
        Assert.True(guard.IsAsking);
        Assert.True(_game.Scene.FindFirst<PauseMenu>()!.IsPaused);

        Close();
        Assert.False(Frames(5), "a close while the question shows closes the window");
        Assert.Empty(_log.Errors);
    }

    [WindowFact]
    public void In_the_menu_a_close_closes()
    {
        _game.LoadSceneNow(SceneNames.Menu);
        Assert.True(Frames(10));
        Close();
        Assert.False(Frames(5));
    }

    public void Dispose()
    {
        _surface?.Dispose();
        GameStatics.Reset();
    }
}
