using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>Every match of a desktop run recorded: kept in the store (the last, and each board's best) and, with --record, in a file.</summary>
public static class MatchReplays
{
    /// <param name="recorded">Also told of every recorded match with its file's bytes (the online service sends a scored match's replay).</param>
    public static (MatchRecorder Recorder, ReplayViewer Viewer) Attach(Game game, PlayOptions play, LocalRewardedVideos videos, LocalGameService? localService,
        LocalData data, string? recordFile, ILog log, Action<Replay, byte[]>? recorded = null)
    {
        var recorder = new MatchRecorder(play, () => ReplayHostProperties.Describe(videos));
        var viewer = new ReplayViewer(game, recorder, log);
        var store = data.Database != null ? new ReplayStore(data.Database) : null;
        // Online boards are the server's; the Watch buttons belong to this computer's boards.
        if (store != null && localService != null) localService.BoardReplays = new StoredBoardReplays(store, viewer, log);
        recorder.Finished += (replay, outcome) =>
        {
            if (replay.FrameCount == 0) return;
            byte[] bytes = ReplayCodec.Write(replay);
            store?.Keep(bytes, replay.Scene, outcome.Score, outcome.RosterIndex, outcome.GameOver, replay.FrameCount, replay.Seconds, DateTime.UtcNow);
            if (recordFile != null) ReplayFiles.TrySave(recordFile, replay, log, bytes);
            recorded?.Invoke(replay, bytes);
        };
        game.Observer = recorder;
        return (recorder, viewer);
    }
}
