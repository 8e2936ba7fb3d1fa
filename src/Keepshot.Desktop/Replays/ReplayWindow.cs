/*
 * Loads the replay before any window exists, then hands it to a ReplayViewer that the frame loop
 * calls on each pass. Watch only queues the replay, so the viewer opens it on the first pass. Once
 * the viewer has nothing left to play, the app is told to quit and the loop's result becomes the
 * exit code, unless the viewer failed.
 */
using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// --replay: a replay played back in a window with the viewer's bar (see <see cref="ReplayViewer"/>), on an empty
/// game that only lends the window its input; leaving the replay ends the run. Nothing of it is stored.
/// </summary>
public static class ReplayWindow
{
    private const string EmptyScene = "Empty";

    public static int Play(string path, HostOptions options, ILog log)
    {
        if (!ReplayFiles.TryLoad(path, out var replay, out string problem))
        {
            log.Error(problem);
            return GameLauncher.ExitFailed;
        }
        if (replay.BuildId != GameVersion.BuildId)
            log.Warning($"The replay {path} was made by another build of Keepshot {replay.GameVersion}; it may not play the same.");
        IAudioBackend? audio = null;
        var host = new Game(new GameSetup { Log = log, Seed = 0 });
        try
        {
            // The recorded size is clamped, so a 100 by 100 recording opens at 320 by 240.
            int width = Math.Clamp(replay.Start.ScreenWidth, 320, 16384), height = Math.Clamp(replay.Start.ScreenHeight, 240, 16384);
            using var surface = SdlSurface.Open(width, height, host);
            if (surface == null)
            {
                log.Error("No window could be opened here; use --verify-replay to re-run a replay without one.");
                return GameLauncher.ExitFailed;
            }
            if (options.FixedStep) surface.Window.SetVSync(false);
            host.Input.HasKeyboard = true;
            audio = SdlAudioBackend.OpenOrSilent(log);
            host.Audio.Backend = audio;
            host.Scenes.Register(EmptyScene, _ => { });
            host.LoadSceneNow(EmptyScene);
            var app = new DesktopAppServices(log);
            var viewer = new ReplayViewer(host, new MatchRecorder(PlayOptions.Default), log);
            viewer.Watch(replay);
            log.Info($"Playing the replay {path}: {replay.Scene}, {replay.FrameCount} frames, score {replay.FinalScore}.");
            var loop = new FrameLoop(host, surface, surface.Backend, app, options)
            {
                TakeFrame = (dt, backend) =>
                {
                    // False means the player left, or the replay failed to start or threw; the
                    // empty host has nothing to show instead.
                    if (viewer.TakeFrame(dt, backend)) return true;
                    app.Quit();
                    return false;
                },
            };
            int exit = loop.Run();
            // Leaving and failing both end the loop the same way; only Failed tells them apart.
            return viewer.Failed ? GameLauncher.ExitFailed : exit;
        }
        finally
        {
            // The host gets a silent backend before the real one is disposed, so it never holds a
            // disposed one. SDL quits last; the surface is already disposed when the try block
            // ends.
            host.Audio.Backend = new NullAudioBackend();
            (audio as IDisposable)?.Dispose();
            SDL3.SDL_Quit();
        }
    }
}
