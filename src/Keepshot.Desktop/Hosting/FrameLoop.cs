using System.Runtime.InteropServices;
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
    private readonly FramePacer _pacer = new();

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

    /// <summary>Takes a pass instead of the game (a replay being watched): true when it drew the frame itself.</summary>
    public Func<float, IRenderBackend, bool>? TakeFrame { get; init; }

    /// <summary>SIGINT and SIGTERM: the first one quits the run as the game's own quit does (null: none are heeded).</summary>
    public QuitSignals? Signals { get; init; }

    private int _failures;
    private PosixSignal? _stoppedBy;

    /// <summary>Runs to the end; the exit code of the run (0, or 1 when it had to give up or the asked-for picture could not be saved).</summary>
    public int Run()
    {
        while (true)
        {
            if (Step() is int exit) return exit;
        }
    }

    /// <summary>One pass of the loop (events, frame, draw, present); the exit code once the run is over, else null. Allocates nothing of its own.</summary>
    public int? Step()
    {
        var log = _game.Log;
        if (_stoppedBy == null && Signals?.Received is PosixSignal signal)
        {
            // The signal came on another thread; the quit itself happens here, on the game thread, by the usual path.
            _stoppedBy = signal;
            log.Info($"{signal} received: quitting.");
            _app.Quit();
        }
        if (!_surface.PumpEvents(_game))
        {
            log.Info("The window was closed.");
            return SaveScreenshotOfCurrentState() ? GameLauncher.ExitOk : GameLauncher.ExitFailed;
        }

        var (w, h) = _surface.PixelSize;
        // A minimised window can report no area; the game always gets at least a pixel.
        _game.Screen.Width = Math.Max(1, w);
        _game.Screen.Height = Math.Max(1, h);
        try
        {
            float dt = _timer.Next();
            // An index loop: a foreach over the interface would box an enumerator every frame.
            var services = LocalServices;
            for (int i = 0; i < services.Count; i++) services[i].Update(dt);
            if (TakeFrame?.Invoke(dt, _backend) != true)
            {
                _game.Frame(dt);
                // A fixed-step run is not held to the display: it runs as fast as it can.
                (_surface as SdlSurface)?.ApplyDisplay(_game.Display, keepVSyncOff: _options.FixedStep);
                _game.Render(_backend);
            }
            _failures = 0;
        }
        catch (Exception e)
        {
            log.Error($"Frame {FramesRun} failed: {e}");
            if (++_failures >= MaxConsecutiveFailures)
            {
                log.Error($"{_failures} frames in a row failed; stopping.");
                return GameLauncher.ExitFailed;
            }
        }
        FramesRun++;

        bool done = _app.QuitRequested || (_options.Frames is int n && FramesRun >= n);
        bool saved = true;
        // The picture is read before presenting: afterwards the back buffer's content is undefined.
        if (done && _options.Screenshot != null) saved = SaveScreenshot();
        _surface.Present();
        if (_surface is SdlSurface { VSyncPaces: false } && !_options.FixedStep) _pacer.Wait(_game.Display.FrameCap);
        if (!done) return null;
        log.Info(_stoppedBy is PosixSignal by ? $"Stopped by {by}." : _app.QuitRequested ? "The game asked to quit." : $"{FramesRun} frames run.");
        return saved ? GameLauncher.ExitOk : GameLauncher.ExitFailed;
    }

    /// <summary>For a quit that comes between frames: draw the current state once more and save it. False when a picture was asked for and not saved.</summary>
    private bool SaveScreenshotOfCurrentState()
    {
        if (_options.Screenshot == null) return true;
        try
        {
            _game.Render(_backend);
        }
        catch (Exception e)
        {
            _game.Log.Error($"The last frame could not be drawn for the picture {_options.Screenshot}: {e.Message}; " +
                            $"the run ends with exit code {GameLauncher.ExitFailed}.");
            return false;
        }
        return SaveScreenshot();
    }

    private bool SaveScreenshot()
    {
        string path = _options.Screenshot!;
        if (_surface.SaveScreenshot(path))
        {
            _game.Log.Info($"Picture of the last frame saved to {path}.");
            return true;
        }
        _game.Log.Error($"The asked-for picture {path} was not saved; the run ends with exit code {GameLauncher.ExitFailed}.");
        return false;
    }
}
