using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The leaderboard screens of the online game service: the screen opens at once in its loading state, the boards
/// it shows (and my place on each) are read from the server, and the screen is drawn again once every answer is
/// in, or with this computer's boards and a clear line when one failed.
/// </summary>
internal sealed class OnlineLeaderboards(OnlineGameService service, OnlineSession session, LocalLeaderboard? board, ILog log)
{
    private readonly OnlineGameService _service = service;
    private readonly OnlineSession _session = session;
    private readonly LocalLeaderboard? _board = board;
    private readonly ILog _log = log;

    /// <summary>Fetches a board's top entries and my place on it; the callback gets null when the server could not give them.</summary>
    public void FetchBoard(int board, int limit, Action<OnlineBoard?> onResult)
    {
        ApiResponse? topAnswer = null, mineAnswer = null;
        void Done()
        {
            if (topAnswer == null || mineAnswer == null) return;
            var top = topAnswer.Succeeded ? OnlineBoard.Read(topAnswer, board, limit) : null;
            if (top == null)
                _log.Warning($"The online board {board} could not be read: {(topAnswer.Succeeded ? "the answer is not a board" : topAnswer.Describe())}.");
            else
            {
                _session.ServerAnswered();
                // No place yet (never played this board) is not a failure.
                if (mineAnswer.Succeeded) top.ReadMine(mineAnswer);
            }
            onResult(top);
        }
        _session.Call(HttpMethod.Get, $"v1/boards/{board}?limit={limit}", null, signed: true, r => { topAnswer = r; Done(); });
        _session.Call(HttpMethod.Get, $"v1/boards/{board}/me", null, signed: true, r => { mineAnswer = r; Done(); });
    }

    /// <summary>Opens the screen in its loading state at once and again with the boards once every answer is in.</summary>
    public void Open(Game game, string? id)
    {
        string? name = _service.IsAuthenticated ? _service.OnlineName : null;
        int index = id == null ? -1 : OnlineGameService.IndexOf(id);
        if (id != null && index < 0)
        {
            LeaderboardScreen.Open(game, _board, id, name);
            return;
        }
        var view = new OnlineBoardsView { MyPlayerId = _service.PlayerId };
        Action<string?> reopen = next => Open(game, next);
        var screen = LeaderboardScreen.Open(game, _board, id, name, view, reopen);
        int[] boards = id == null ? Enumerable.Range(0, Keepshot.BuildSettings.LeaderboardIds.Count).ToArray() : [index];
        int waiting = boards.Length;
        foreach (int b in boards)
        {
            FetchBoard(b, LeaderboardScreen.TopCount, result =>
            {
                if (result == null) view.Failed = true;
                else view.Boards[b] = result;
                if (--waiting > 0) return;
                view.Loading = false;
                // Closed meanwhile, or another board asked for: nothing to refresh.
                if (screen.Exists() && ReferenceEquals(screen.Online, view)) LeaderboardScreen.Open(game, _board, id, name, view, reopen);
            });
        }
    }
}
