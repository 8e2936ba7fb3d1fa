/*
 * Finds a board's row by its slot on every call; the score comes straight from the row, and the
 * bytes are decoded only for watching.
 */
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The boards' best replays in the store, played through the viewer.</summary>
public sealed class StoredBoardReplays(ReplayStore store, ReplayViewer viewer, ILog log) : IBoardReplays
{
    public int? ScoreOf(int board) => store.Get(ReplayStore.BoardSlot(board))?.Score;

    public void Watch(int board)
    {
        var kept = store.Get(ReplayStore.BoardSlot(board));
        if (kept == null) return;
        if (!ReplayCodec.TryRead(kept.Data, GameVersion.Current, out var replay, out string problem))
        {
            // Board 0 is logged as the 1-seat board.
            log.Warning($"The kept replay of the {board + 1}-seat board cannot be played: {problem}.");
            return;
        }
        // Playback starts on the viewer's next pass.
        viewer.Watch(replay);
    }
}
