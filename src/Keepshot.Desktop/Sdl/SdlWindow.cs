using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>The game's window and its SDL renderer: resizable, high-density aware, vsync on.</summary>
public sealed unsafe class SdlWindow : IDisposable
{
    public const string Title = "Keepshot";

    private SDL_Window* _window;
    private SDL_Renderer* _renderer;
    private readonly ILog _log;

    private SdlWindow(SDL_Window* window, SDL_Renderer* renderer, ILog log)
    {
        _window = window;
        _renderer = renderer;
        _log = log;
        Backend = new SdlRenderBackend(renderer, log);
    }

    public SdlRenderBackend Backend { get; }
    internal SDL_Renderer* Renderer => _renderer;
    public SDL_WindowID Id => SDL3.SDL_GetWindowID(_window);

    /// <summary>
    /// Starts SDL's video, events and gamepads and opens the window; null (with the reason logged)
    /// when there is no display or no renderer.
    /// </summary>
    public static SdlWindow? Open(int width, int height, ILog log)
    {
        // Touches are fingers and the mouse is the mouse: neither is passed on as the other.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        // SIGINT and SIGTERM belong to the host (QuitSignals), which quits through the game loop itself.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            log.Error($"SDL video could not start: {SDL3.SDL_GetError()}");
            return null;
        }
        SDL_Window* window = SDL3.SDL_CreateWindow(Title, width, height,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null)
        {
            log.Error($"The window could not be opened: {SDL3.SDL_GetError()}");
            QuitVideo();
            return null;
        }
        SDL_Renderer* renderer = SDL3.SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            log.Error($"No renderer for the window: {SDL3.SDL_GetError()}");
            SDL3.SDL_DestroyWindow(window);
            QuitVideo();
            return null;
        }
        if (!SDL3.SDL_SetRenderVSync(renderer, 1)) log.Warning($"Vsync is not available: {SDL3.SDL_GetError()}");
        SDL3.SDL_SetWindowMinimumSize(window, 320, 240);
        var result = new SdlWindow(window, renderer, log);
        var (pw, ph) = result.PixelSize;
        log.Info($"Window {width}x{height} open ({pw}x{ph} pixels) on {SDL3.SDL_GetCurrentVideoDriver()} with the {SDL3.SDL_GetRendererName(renderer)} renderer.");
        return result;
    }

    /// <summary>Waits for the display's refresh before each present (on), or presents at once (off).</summary>
    public void SetVSync(bool on)
    {
        if (!SDL3.SDL_SetRenderVSync(_renderer, on ? 1 : 0)) _log.Warning($"Vsync could not be switched: {SDL3.SDL_GetError()}");
    }

    /// <summary>Size of the drawing area in pixels (what the renderer draws into).</summary>
    public (int Width, int Height) PixelSize
    {
        get
        {
            int w, h;
            if (!SDL3.SDL_GetRenderOutputSize(_renderer, &w, &h)) SDL3.SDL_GetWindowSizeInPixels(_window, &w, &h);
            return (w, h);
        }
    }

    /// <summary>Size in SDL window units, the space of mouse coordinates.</summary>
    public (int Width, int Height) WindowSize
    {
        get
        {
            int w, h;
            SDL3.SDL_GetWindowSize(_window, &w, &h);
            return (w, h);
        }
    }

    public bool IsFullscreen => (SDL3.SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0;

    public void ToggleFullscreen()
    {
        bool on = !IsFullscreen;
        if (!SDL3.SDL_SetWindowFullscreen(_window, on)) _log.Warning($"Fullscreen could not be switched: {SDL3.SDL_GetError()}");
    }

    /// <summary>Minimised or hidden: nothing is shown, and vsync may not pace the loop.</summary>
    public bool IsHidden =>
        (SDL3.SDL_GetWindowFlags(_window) & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_OCCLUDED)) != 0;

    public void Present()
    {
        SDL3.SDL_RenderPresent(_renderer);
        // Without a visible window vsync may not wait, and the loop would spin a core at full speed.
        if (IsHidden) SDL3.SDL_Delay(16);
    }

    public void Dispose()
    {
        if (_window == null) return;
        Backend.Dispose();
        SDL3.SDL_DestroyRenderer(_renderer);
        SDL3.SDL_DestroyWindow(_window);
        _renderer = null;
        _window = null;
        QuitVideo();
    }

    private static void QuitVideo() =>
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS | SDL_InitFlags.SDL_INIT_GAMEPAD);
}
