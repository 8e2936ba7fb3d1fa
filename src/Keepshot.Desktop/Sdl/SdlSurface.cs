using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>The window as the frame loop sees it: its events, its renderer and its pictures.</summary>
public sealed unsafe class SdlSurface : IHostSurface
{
    private readonly SdlWindow _window;
    private bool _textInput;
    private bool _closeAsked;

    private SdlSurface(SdlWindow window, SdlInputMapper input)
    {
        _window = window;
        Input = input;
    }

    /// <summary>Opens the window; null when that is impossible here (the reason is logged).</summary>
    public static SdlSurface? Open(int width, int height, Game game)
    {
        var window = SdlWindow.Open(width, height, game.Log);
        if (window == null) return null;
        var surface = new SdlSurface(window, new SdlInputMapper(game.Input, game.Log));
        surface.UpdateSizes();
        return surface;
    }

    public SdlWindow Window => _window;
    public SdlInputMapper Input { get; }
    public IRenderBackend Backend => _window.Backend;
    public (int Width, int Height) PixelSize => _window.PixelSize;

    public bool PumpEvents(Game game)
    {
        bool open = true;
        // The game took the question (it stopped asking while its confirmation shows): the next close may ask again.
        if (_closeAsked && !game.Input.AsksBeforeClosing) _closeAsked = false;
        UpdateSizes();
        if (game.Input.WantsText != _textInput)
        {
            _textInput = game.Input.WantsText;
            _window.SetTextInput(_textInput);
        }
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e))
        {
            // A press in the window means the player is back, even where a window manager sends no focus event.
            if ((SDL_EventType)e.type is SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_KEY_DOWN &&
                !game.Input.HasFocus)
                game.Input.QueueFocus(true);
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    // Mid-match the game asks first; a second close before it has shown its question closes at once.
                    if (game.Input.AsksBeforeClosing && !_closeAsked)
                    {
                        game.Input.QueueCloseRequest();
                        _closeAsked = true;
                    }
                    else open = false;
                    break;
                // Only this window's own focus counts (another window of the process may come and go).
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST or SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED when e.window.windowID == _window.Id:
                    game.Input.QueueFocus(false);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED when e.window.windowID == _window.Id:
                    game.Input.QueueFocus(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                    UpdateSizes();
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when IsFullscreenToggle(e.key):
                    // The window's own key: the game does not also see an Enter or F11 press. The choice is kept for the next start.
                    _window.ToggleFullscreen();
                    game.Display.Fullscreen = _window.IsFullscreen;
                    _fullscreenAsked = game.Display.Fullscreen;
                    game.Prefs.SetInt(PrefKeys.Fullscreen, game.Display.Fullscreen ? 1 : 0);
                    continue;
            }
            Input.Handle(e);
        }
        return open;
    }

    /// <summary>F11, or Alt+Enter.</summary>
    private static bool IsFullscreenToggle(in SDL_KeyboardEvent key) =>
        !key.repeat && (key.scancode == SDL_Scancode.SDL_SCANCODE_F11 ||
            ((key.scancode == SDL_Scancode.SDL_SCANCODE_RETURN || key.scancode == SDL_Scancode.SDL_SCANCODE_KP_ENTER) &&
             (key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0));

    private void UpdateSizes()
    {
        var (ww, wh) = _window.WindowSize;
        var (pw, ph) = _window.PixelSize;
        Input.SetSizes(ww, wh, pw, ph);
    }

    private bool? _vsyncApplied;
    private bool? _fullscreenAsked;

    /// <summary>
    /// What the game's settings ask of the window (full screen, vsync), applied when the ask changes. Asked once: a
    /// window manager that refuses full screen is not asked again every frame.
    /// </summary>
    public void ApplyDisplay(DisplayOptions display, bool keepVSyncOff)
    {
        if (_fullscreenAsked != display.Fullscreen)
        {
            _fullscreenAsked = display.Fullscreen;
            _window.SetFullscreen(display.Fullscreen);
        }
        bool vsync = display.VSync && !keepVSyncOff && _window.VSyncAvailable;
        if (_vsyncApplied != vsync)
        {
            _vsyncApplied = vsync;
            if (!_window.SetVSync(vsync) && vsync) display.VSyncUnavailable = true;
        }
        display.VSyncUnavailable |= !_window.VSyncAvailable;
    }

    /// <summary>True while presenting waits for the display's refresh; otherwise the frame cap must pace the loop.</summary>
    public bool VSyncPaces => _vsyncApplied == true;

    public void Present() => _window.Present();

    public bool SaveScreenshot(string path) => _window.Backend.SaveScreenshot(path);

    public void Dispose()
    {
        Input.Dispose();
        _window.Dispose();
    }
}
