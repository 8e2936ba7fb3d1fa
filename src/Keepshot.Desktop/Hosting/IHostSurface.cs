using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>What the frame loop draws into and takes input from: a window, or nothing at all.</summary>
public interface IHostSurface : IDisposable
{
    IRenderBackend Backend { get; }

    /// <summary>Size of the drawing area in pixels.</summary>
    (int Width, int Height) PixelSize { get; }

    /// <summary>Passes waiting device events to the game; false once the player closed the window.</summary>
    bool PumpEvents(Game game);

    /// <summary>Shows the frame drawn since the last call.</summary>
    void Present();

    /// <summary>Saves the frame drawn so far (before it is presented) as a PNG picture.</summary>
    bool SaveScreenshot(string path);
}
