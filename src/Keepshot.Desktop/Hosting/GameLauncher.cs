using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>Starts a desktop run from the command line: options, data folder, log, store, devices, scene, loop.</summary>
public static class GameLauncher
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitAlreadyRunning = 3;

    /// <summary>Runs the game and returns the process exit code.</summary>
    /// <param name="output">Console lines (standard output by default).</param>
    /// <param name="errors">Usage mistakes (standard error by default).</param>
    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        if (!HostOptions.TryParse(args, out var options, out string mistake))
        {
            errors.WriteLine($"keepshot: {mistake}");
            errors.WriteLine(HostOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            output.WriteLine(HostOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            output.WriteLine(ProgramVersion.Line);
            return ExitOk;
        }
        // A replay watched or checked is not a match played: it needs no data folder and keeps nothing.
        if (options.VerifyReplay != null)
        {
            using var replayLog = new ConsoleFileLog(null, output, errorConsole: errors);
            return ReplayCommands.Verify(options.VerifyReplay, output, replayLog);
        }
        if (options.Replay != null)
        {
            using var replayLog = new ConsoleFileLog(null, output, errorConsole: errors);
            return ReplayWindow.Play(options.Replay, options, replayLog);
        }

        string? dataDir = DataFolder.Choose(options.DataDir);
        if (!DataFolder.TryCreate(dataDir, out string folderError))
        {
            errors.WriteLine($"keepshot: the data folder {dataDir} cannot be made ({folderError}); nothing will be saved.");
            dataDir = null;
        }
        // Taken before the log file is opened: a second copy must not rotate the running copy's log.
        using var folderLock = dataDir != null ? DataFolderLock.Take(dataDir) : null;
        if (folderLock is { HeldByAnotherCopy: true }) return SecondCopy.Refuse(dataDir!, options.Headless, output);
        using var log = new ConsoleFileLog(dataDir, output, errorConsole: errors);
        log.Info($"Keepshot {ProgramVersion.Number} starting ({(ProgramVersion.IsRelease ? "release" : "debug")} build). Data folder: {dataDir ?? "(none)"}; log: {log.FilePath ?? "(console only)"}.");
        if (folderLock is { IsHeld: false })
            log.Warning($"Could not lock the data folder ({folderLock.Problem}); a second copy of the game on it would not be noticed.");

        var app = new DesktopAppServices(log);
        using var data = LocalData.Open(dataDir, log);
        var videos = new LocalRewardedVideos(log);
        // With a server the scores, boards and (with consent) statistics go online; without one nothing leaves the machine.
        using var online = options.Server is Uri server ? OnlineSetup.Open(server, dataDir, data, log) : null;
        var localService = online == null ? new LocalGameService(data.Leaderboard, log) : null;
        IGameService gameService = online != null ? online.GameService : localService!;
        var game = new Game(new GameSetup
        {
            Services = new OnlineServices
            {
                RewardedVideos = videos,
                GameService = gameService,
                Analytics = online != null ? online.Analytics : new LocalAnalytics(data.Analytics, log),
            },
            Prefs = data.Prefs,
            Log = log,
            App = app,
            Seed = options.Seed ?? Environment.TickCount,
        });
        videos.Attach(game);
        localService?.AttachScreens(game);
        online?.GameService.AttachScreens(game);
        var (recorder, viewer) = MatchReplays.Attach(game, HostScenes.PlayOptionsFor(options), videos, localService, data, options.Record, log,
            online != null ? online.GameService.MatchRecorded : null);
        // Online, a match scene waits for the server's seed before it is built (see OnlineGameService.TryOpen).
        if (online != null) game.SceneGate = online.GameService;
        var localServices = new ILocalService[] { videos, (ILocalService?)online?.GameService ?? localService! };
        string firstScene = HostScenes.Register(game, options, viewer);
        // The stored settings (volumes, display, palette), brought into range, before anything is shown or played
        // (and after the registration, which starts the game's static state afresh).
        GameSettings.ApplyAll(game);
        // Before any blast is built: the rings' look is read when their template is made.
        BlastRingLook.Reset();
        BlastRingLook.TrySet(options.BlastRings, out _);
        string scene = options.Scene ?? firstScene;
        if (!game.Scenes.Contains(scene))
        {
            string known = string.Join(", ", game.Scenes.Names.Order(StringComparer.Ordinal));
            errors.WriteLine($"keepshot: there is no scene '{scene}'; the scenes are: {known}");
            errors.WriteLine(HostOptions.Usage);
            return ExitUsage;
        }

        try
        {
            return options.Headless ? RunHeadless(game, app, options, scene, localServices, viewer) : RunWindowed(game, app, options, scene, localServices, viewer);
        }
        finally
        {
            // The match still running is kept as it was played up to here.
            recorder.Stop(game);
            log.Info("Keepshot stopped.");
        }
    }

    private static int RunHeadless(Game game, DesktopAppServices app, HostOptions options, string scene, IReadOnlyList<ILocalService> services, ReplayViewer viewer)
    {
        using var surface = new HeadlessSurface(options.Width, options.Height, game.Log);
        return StartAndLoop(game, app, options, scene, surface, services, viewer);
    }

    private static int RunWindowed(Game game, DesktopAppServices app, HostOptions options, string scene, IReadOnlyList<ILocalService> services, ReplayViewer viewer)
    {
        try
        {
            // Names the game to the system (audio mixers, window managers).
            SDL3.SDL_SetAppMetadata("Keepshot", ProgramVersion.Number, app.AppIdentifier);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            game.Log.Error($"SDL could not be loaded ({e.Message}); use --headless to run without a window.");
            return ExitFailed;
        }
        IAudioBackend? audio = null;
        try
        {
            // The last place of the window if it still fits a display, else the largest 16:9 window that does.
            var place = options.SizeGiven
                ? (WindowPlacement?)null
                : WindowPlacement.Choose(StoredWindow.Read(game), SdlWindow.UsableAreas(game.Log));
            using var surface = SdlSurface.Open(place?.Width ?? options.Width, place?.Height ?? options.Height, game);
            if (surface == null)
            {
                game.Log.Error("No window could be opened here; use --headless to run without one.");
                return ExitFailed;
            }
            if (place is { } p) surface.Window.MoveTo(p.X, p.Y);
            // Thin rings leave most of their quad out, so even small ones are worth drawing as outlines.
            if (BlastRingLook.Thin) surface.Window.Backend.PixelsSavedPerTriangle = SdlRenderBackend.ThinOutlinePixelsPerTriangle;
            // A size from the command line is a one-off window (pictures, tests): no full screen, nothing stored.
            if (options.SizeGiven) game.Display.Fullscreen = false;
            // A fixed-step run (recordings, screenshots) advances 1/60 s a frame and need not wait for the display.
            if (game.Display.Fullscreen) game.Log.Info("Full screen, as the player left it.");
            surface.ApplyDisplay(game.Display, keepVSyncOff: options.FixedStep);
            // A window takes keys: the game may offer WASD and the arrows to the seats.
            game.Input.HasKeyboard = true;
            game.Input.KeyNames = SdlKeyNames.Name;
            audio = SdlAudioBackend.OpenOrSilent(game.Log);
            game.Audio.Backend = audio;
            GameSettings.ApplyVolumes(game); // the backend now plays: music follows the stored music volume
            int exit = StartAndLoop(game, app, options, scene, surface, services, viewer);
            if (!options.SizeGiven) StoredWindow.Write(game, surface.Window);
            return exit;
        }
        finally
        {
            game.Audio.Backend = new NullAudioBackend();
            (audio as IDisposable)?.Dispose();
            SDL3.SDL_Quit();
        }
    }

    private static int StartAndLoop(Game game, DesktopAppServices app, HostOptions options, string scene, IHostSurface surface, IReadOnlyList<ILocalService> services, ReplayViewer viewer)
    {
        var (w, h) = surface.PixelSize;
        game.Screen.Width = w;
        game.Screen.Height = h;
        // Listening from before the scene is built: a stop asked for while it builds is taken up by the first frame.
        using var signals = QuitSignals.Listen();
        try
        {
            game.LoadSceneNow(scene);
        }
        catch (Exception e)
        {
            game.Log.Error($"Scene '{scene}' could not be built: {e}");
            return ExitFailed;
        }
        if (options.ShowFocus) game.UI.Focus.Show();
        return new FrameLoop(game, surface, surface.Backend, app, options) { LocalServices = services, Signals = signals, TakeFrame = viewer.TakeFrame }.Run();
    }
}
