using System.Diagnostics;
using System.Globalization;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The replay commands of the command line: re-running a replay headless to check it, and playing one in the window.</summary>
public static class ReplayCommands
{
    /// <summary>
    /// Re-runs the replay as fast as it goes and prints its final score, frame count and state hash. Exit code 0 when
    /// the re-run reproduces the recording, 1 when it does not or the file cannot be played (with a line saying why).
    /// </summary>
    public static int Verify(string path, TextWriter output, ILog log)
    {
        if (!ReplayFiles.TryLoad(path, out var replay, out string problem))
        {
            log.Error(problem);
            return GameLauncher.ExitFailed;
        }
        if (replay.BuildId != GameVersion.BuildId)
            log.Warning($"The replay {path} was made by another build of Keepshot {replay.GameVersion}; it may not play the same.");
        var session = new ReplaySession(replay);
        if (!session.Begin(out problem))
        {
            log.Error($"The replay {path} cannot be played: {problem}.");
            return GameLauncher.ExitFailed;
        }
        var watch = Stopwatch.StartNew();
        while (session.Step()) { }
        double wall = watch.Elapsed.TotalSeconds;
        var rerun = session.Rerun;
        string mismatch = session.Mismatch() ?? "";
        double gameSeconds = replay.Seconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Replay {path}: {replay.Scene}, final score {rerun?.FinalScore ?? 0}, {rerun?.FrameCount ?? 0} frames, state hash {ReplaySession.Hex(rerun?.FinalHash ?? 0)}; " +
            $"{gameSeconds:F1} s re-run in {wall:F2} s ({(wall > 0 ? gameSeconds / wall : 0):F0}x)."));
        foreach (var e in session.Log.Errors) log.Warning($"The re-run logged an error: {e}");
        if (mismatch.Length == 0)
        {
            output.WriteLine("The re-run matches the recording.");
            return GameLauncher.ExitOk;
        }
        log.Error($"The re-run does not match the recording (score {replay.FinalScore}, {replay.FrameCount} frames, state hash {ReplaySession.Hex(replay.FinalHash)}): {mismatch}.");
        return GameLauncher.ExitFailed;
    }
}
