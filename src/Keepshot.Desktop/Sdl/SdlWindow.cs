using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>The game's window and its SDL renderer: resizable, high-density aware, vsync on.</summary>
public sealed unsafe class SdlWindow : IDisposable
{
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

    /// <summary>False when the renderer refused vsync when the window opened.</summary>
    public bool VSyncAvailable { get; private init; }
    internal SDL_Renderer* Renderer => _renderer;

    /// <summary>SDL's name for the render driver drawing this window ("opengl", "software", ...).</summary>
    public string RendererName => SDL3.SDL_GetRendererName(_renderer) ?? "unknown";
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
        SDL_Window* window = SDL3.SDL_CreateWindow(ProgramVersion.WindowTitle, width, height,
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
        bool vsync = SDL3.SDL_SetRenderVSync(renderer, 1);
        if (!vsync) log.Warning($"Vsync is not available: {SDL3.SDL_GetError()}; the frame cap paces the frames.");
        SDL3.SDL_SetWindowMinimumSize(window, 320, 240);
        SetIcon(window, log);
        var result = new SdlWindow(window, renderer, log) { VSyncAvailable = vsync };
        var (pw, ph) = result.PixelSize;
        log.Info($"Window {width}x{height} open ({pw}x{ph} pixels) on {SDL3.SDL_GetCurrentVideoDriver()} with the {SDL3.SDL_GetRendererName(renderer)} renderer.");
        return result;
    }

    /// <summary>The game's icon on the window (task bar, window list), drawn by the game's own art.</summary>
    private static void SetIcon(SDL_Window* window, ILog log)
    {
        const int size = 128;
        byte[] pixels = Keepshot.Art.AppIconArt.Draw(size).ToRgba8();
        fixed (byte* p = pixels)
        {
            // Bytes R, G, B, A in memory: SDL's ABGR8888 on the little-endian machines the game runs on.
            SDL_Surface* icon = SDL3.SDL_CreateSurfaceFrom(size, size, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, (nint)p, size * 4);
            if (icon == null || !SDL3.SDL_SetWindowIcon(window, icon)) log.Warning($"The window's icon could not be set: {SDL3.SDL_GetError()}");
            if (icon != null) SDL3.SDL_DestroySurface(icon);
        }
    }

    /// <summary>Switches the system's text input (and its input method) on while a text field wants it.</summary>
    public void SetTextInput(bool on)
    {
        if (on) SDL3.SDL_StartTextInput(_window);
        else SDL3.SDL_StopTextInput(_window);
    }

    /// <summary>Waits for the display's refresh before each present (on), or presents at once (off).</summary>
    /// <returns>False when the renderer refused (vsync stays as it was).</returns>
    public bool SetVSync(bool on)
    {
        if (SDL3.SDL_SetRenderVSync(_renderer, on ? 1 : 0)) return true;
        _log.Warning($"Vsync could not be switched {(on ? "on" : "off")}: {SDL3.SDL_GetError()}");
        return false;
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

    /// <summary>A plain window: not full screen, minimised or maximised (the one whose place is worth keeping).</summary>
    public bool IsPlainWindow =>
        (SDL3.SDL_GetWindowFlags(_window) & (SDL_WindowFlags.SDL_WINDOW_FULLSCREEN | SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_MAXIMIZED)) == 0;

    public void ToggleFullscreen() => SetFullscreen(!IsFullscreen);

    public void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        if (!SDL3.SDL_SetWindowFullscreen(_window, on)) _log.Warning($"Fullscreen could not be switched: {SDL3.SDL_GetError()}");
        // Waits for the switch, so that the flag read next reports the new state.
        SDL3.SDL_SyncWindow(_window);
        if (IsFullscreen != on) _log.Warning($"The window manager did not switch {(on ? "to full screen" : "back to a window")}.");
    }

    /// <summary>The window's place and size in window units (the desktop's coordinates).</summary>
    public WindowPlacement Placement
    {
        get
        {
            int x, y, w, h;
            SDL3.SDL_GetWindowPosition(_window, &x, &y);
            SDL3.SDL_GetWindowSize(_window, &w, &h);
            return new WindowPlacement(x, y, w, h);
        }
    }

    public void MoveTo(int x, int y)
    {
        if (!SDL3.SDL_SetWindowPosition(_window, x, y)) _log.Warning($"The window could not be placed: {SDL3.SDL_GetError()}");
    }

    /// <summary>The usable area of every display (without task bars and docks), the primary display first; empty when SDL knows none.</summary>
    public static IReadOnlyList<WindowPlacement> UsableAreas(ILog log)
    {
        var areas = new List<WindowPlacement>();
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO)) return areas;
        try
        {
            var primary = SDL3.SDL_GetPrimaryDisplay();
            using var displays = SDL3.SDL_GetDisplays();
            if (displays == null) return areas;
            for (int i = 0; i < displays.Count; i++)
            {
                SDL_Rect r;
                if (!SDL3.SDL_GetDisplayUsableBounds(displays[i], &r)) continue;
                var area = new WindowPlacement(r.x, r.y, r.w, r.h);
                if (displays[i] == primary) areas.Insert(0, area);
                else areas.Add(area);
            }
        }
        catch (Exception e)
        {
            log.Warning($"The displays could not be listed ({e.Message}); the window opens at its default size.");
        }
        finally
        {
            SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        }
        return areas;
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
