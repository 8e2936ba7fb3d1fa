using System.Diagnostics;
using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Tests.Desktop.Hosting;

/// <summary>
/// A match in a real window pauses when the window loses the focus. The focus is moved by the X server itself
/// (xdotool sets it to another window); a minimised window is an injected SDL event, since Xvfb has no
/// window manager that could iconify a window.
/// </summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed unsafe class FocusPauseWindowTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly Game _game;
    private readonly SdlSurface? _surface;
    private SDL_Window* _thief;

    public FocusPauseWindowTests(DisplayFixture display)
    {
        GameStatics.Reset();
        _game = new Game(new GameSetup { Log = _log, Seed = 1 });
        GameScenes.RegisterAll(_game);
        if (DisplayAvailability.SkipReason != null) return;
        display.Require();
        _surface = SdlSurface.Open(800, 450, _game) ?? throw new InvalidOperationException("No window: " + string.Join("; ", _log.Lines));
        var (w, h) = _surface.PixelSize;
        _game.Screen.Width = w;
        _game.Screen.Height = h;
        _game.LoadSceneNow(MatchScene.NameFor(1));
        Frames(4);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Assert.True(_surface!.PumpEvents(_game));
            _game.Frame(1f / 60f);
        }
    }

    /// <summary>Runs frames until the condition holds, giving the X server's events up to a few hundred frames to arrive.</summary>
    private bool FramesUntil(Func<bool> condition)
    {
        for (int i = 0; i < 300 && !condition(); i++)
        {
            Frames(1);
            SDL3.SDL_Delay(5);
        }
        return condition();
    }

    private static long X11Window(SDL_Window* window) =>
        SDL3.SDL_GetNumberProperty(SDL3.SDL_GetWindowProperties(window), SDL3.SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);

    private static void Focus(long xWindow)
    {
        var info = new ProcessStartInfo(XdotoolWindowFactAttribute.Path() ?? throw new InvalidOperationException("CI needs xdotool for this test (apt-get install xdotool).")) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "windowfocus", "--sync", xWindow.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        if (!p.WaitForExit(20_000)) p.Kill();
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
    }

    [XdotoolWindowFact]
    public void Losing_the_focus_pauses_the_match_and_it_stays_paused_until_the_player_resumes()
    {
        var menu = _game.Scene.FindFirst<PauseMenu>()!;
        var panel = _game.Scene.Find("PausePanel")!.GetComponent<Animator>()!;
        long game = X11Window(SDL3.SDL_GetWindowFromID(_surface!.Window.Id));
        Assert.NotEqual(0, game);
        _thief = SDL3.SDL_CreateWindow("Focus thief", 200, 100, 0);
        Assert.True(_thief != null, SDL3.SDL_GetError());

        Focus(game);
        Frames(10);
        Assert.False(menu.IsPaused);

        Focus(X11Window(_thief));
        Assert.True(FramesUntil(() => !_game.Input.HasFocus), "no focus-lost event came");
        Assert.True(FramesUntil(() => menu.IsPaused), "the match did not pause when the focus went to another window");
        Assert.True(panel.GetBool(PanelFlags.IsOpen));

        // The focus comes back: the match waits for the player, it does not resume on its own.
        Focus(game);
        Assert.True(FramesUntil(() => _game.Input.HasFocus));
        Frames(30);
        Assert.True(menu.IsPaused);
        Assert.False(menu.IsResuming);

        menu.Resume();
        Assert.True(FramesUntil(() => !menu.IsPaused));

        // Minimised: the same pause.
        var e = new SDL_Event();
        e.window.type = SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED;
        e.window.windowID = _surface.Window.Id;
        SdlEvents.Push(e);
        Frames(2);
        Assert.True(menu.IsPaused);
        Assert.Empty(_log.Errors);
    }

    public void Dispose()
    {
        if (_thief != null) SDL3.SDL_DestroyWindow(_thief);
        _surface?.Dispose();
        GameStatics.Reset();
    }
}
