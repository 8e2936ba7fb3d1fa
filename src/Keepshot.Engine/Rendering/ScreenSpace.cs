using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// The one place where engine screen space (pixels, origin bottom-left, y up: cameras, pointer input)
/// meets window space (pixels, origin top-left, y down: the draw list, the host's window events).
/// </summary>
public static class ScreenSpace
{
    public static Vector2 WindowToScreen(Vector2 window, float screenHeight) => new(window.X, screenHeight - window.Y);

    public static Vector2 ScreenToWindow(Vector2 screen, float screenHeight) => new(screen.X, screenHeight - screen.Y);

    /// <summary>A rectangle given by its bottom-left corner in screen space, as a window rectangle given by its top-left corner.</summary>
    public static PixelRect ScreenRectToWindow(PixelRect screenRect, float screenHeight) =>
        new(screenRect.X, screenHeight - screenRect.Y - screenRect.H, screenRect.W, screenRect.H);
}
