using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The host's loop: events → game frame → draw → present, until the window closes, the game quits or
/// the asked-for number of frames has run. A frame that throws is logged and the loop goes on; a run of
/// failing frames ends it.
/// </summary>
public sealed class FrameLoop
{
    /// <summary>Failing frames in a row after which the run gives up.</summary>
    public const int MaxConsecutiveFailures = 120;

    private readonly Game _game;
    private readonly IHostSurface _surface;
    private readonly IRenderBackend _backend;
    private readonly DesktopAppServices _app;
    private readonly HostOptions _options;
    private readonly FrameTimer _timer;

    /// <param name="backend">What draws the frames: the surface's backend, or one wrapped around it.</param>
    public FrameLoop(Game game, IHostSurface surface, IRenderBackend backend, DesktopAppServices app, HostOptions options)
    {
        _game = game;
        _surface = surface;
        _backend = backend;
        _app = app;
        _options = options;
        _timer = new FrameTimer(options.FixedStep);
    }

    public long FramesRun { get; private set; }

    /// <summary>Local service stand-ins that finish their work between frames.</summary>
    public IReadOnlyList<ILocalService> LocalServices { get; init; } = Array.Empty<ILocalService>();

    /// <summary>Runs to the end; the exit code of the run (0, or 1 when it had to give up).</summary>
    public int Run()
    {
        int failures = 0;
        var log = _game.Log;
        while (true)
        {
            if (!_surface.PumpEvents(_game))
            {
                log.Info("The window was closed.");
                SaveScreenshotOfCurrentState();
                return 0;
            }

            var (w, h) = _surface.PixelSize;
            // A minimised window can report no area; the game always gets at least a pixel.
            _game.Screen.Width = Math.Max(1, w);
            _game.Screen.Height = Math.Max(1, h);
            try
            {
                float dt = _timer.Next();
                foreach (var service in LocalServices) service.Update(dt);
                _game.Frame(dt);
                _game.Render(_backend);
                failures = 0;
            }
            catch (Exception e)
            {
                log.Error($"Frame {FramesRun} failed: {e}");
                if (++failures >= MaxConsecutiveFailures)
                {
                    log.Error($"{failures} frames in a row failed; stopping.");
                    return 1;
                }
            }
            FramesRun++;

            bool done = _app.QuitRequested || (_options.Frames is int n && FramesRun >= n);
            // The picture is read before presenting: afterwards the back buffer's content is undefined.
            if (done && _options.Screenshot != null) SaveScreenshot();
            _surface.Present();
            if (done)
            {
                log.Info(_app.QuitRequested ? "The game asked to quit." : $"{FramesRun} frames run.");
                return 0;
            }
        }
    }

    /// <summary>For a quit that comes between frames: draw the current state once more and save it.</summary>
    private void SaveScreenshotOfCurrentState()
    {
        if (_options.Screenshot == null) return;
        try
        {
            _game.Render(_backend);
            SaveScreenshot();
        }
        catch (Exception e)
        {
            _game.Log.Error($"The last frame could not be drawn for the picture: {e.Message}");
        }
    }

    private void SaveScreenshot()
    {
        if (_surface.SaveScreenshot(_options.Screenshot!)) _game.Log.Info($"Picture of the last frame saved to {_options.Screenshot}.");
    }
}
