using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The game service on the desktop: sign-in to a local profile named after the system's user, score
/// reports into the local leaderboard table, and the leaderboard screens drawn by the game. Callbacks
/// arrive a moment later, between frames, on the game thread.
/// </summary>
public sealed class LocalGameService : IGameService, ILocalService
{
    /// <summary>How long a sign-in takes, in real seconds.</summary>
    public const float SignInDelay = 0.6f;

    private readonly LocalLeaderboard? _board;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly DelayedCalls _calls;
    private bool _activated;

    public LocalGameService(LocalLeaderboard? board, ILog log, string? playerName = null, Func<DateTime>? now = null)
    {
        _board = board;
        _log = log;
        _calls = new DelayedCalls(log);
        _now = now ?? (() => DateTime.UtcNow);
        PlayerName = PlayerNames.Clean(playerName ?? Environment.UserName);
    }

    /// <summary>The local profile's display name, cleaned by <see cref="PlayerNames"/>.</summary>
    public string PlayerName { get; }

    string? IGameService.PlayerName => IsAuthenticated ? PlayerName : null;

    public bool IsAuthenticated { get; private set; }

    /// <summary>Whether the next sign-in succeeds (tests script failures with it).</summary>
    public bool NextSignInSucceeds { get; set; } = true;

    /// <summary>Opens the leaderboard screens; the game sets it to its own screen (null: nothing opens).</summary>
    public Action<string?>? ShowBoards { get; set; }

    public int SignInAttempts { get; private set; }

    public void SetDebugLogging(bool on) { }

    public void Activate() => _activated = true;

    public void Authenticate(Action<bool> onResult)
    {
        SignInAttempts++;
        bool ok = NextSignInSucceeds;
        Later(SignInDelay, () =>
        {
            IsAuthenticated = ok;
            // The desktop's own words for it; the game's sign-in keeps logging the line its rules ask for.
            _log.Info(ok ? $"Signed in to the local profile '{PlayerName}'." : "Signing in to the local profile failed.");
            onResult(ok);
        });
    }

    public void SignOut()
    {
        if (!_activated) return;
        if (IsAuthenticated) _log.Info($"Signed out of the local profile '{PlayerName}'.");
        IsAuthenticated = false;
    }

    /// <summary>Records a score for the signed-in profile; a signed-out player's score is refused, as an online service would.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        bool ok;
        if (!IsAuthenticated)
        {
            ok = false;
            _log.Info($"Score {score} for {leaderboardId} not recorded: nobody is signed in.");
        }
        else
        {
            ok = _board != null && _board.Add(leaderboardId, PlayerName, score, _now());
            if (!ok) _log.Warning($"Score {score} for {leaderboardId} was not recorded.");
        }
        Later(0, () => onResult(ok));
    }

    /// <summary>Draws the leaderboard screens of this service over the game's current scene.</summary>
    public void AttachScreens(Game game) =>
        ShowBoards = id => LeaderboardScreen.Open(game, _board, id, IsAuthenticated ? PlayerName : null, replays: BoardReplays);

    /// <summary>The replays kept for the boards (their rows get a Watch button); null: none.</summary>
    public IBoardReplays? BoardReplays { get; set; }

    public void ShowAllLeaderboards() => ShowBoards?.Invoke(null);
    public void ShowLeaderboard(string leaderboardId) => ShowBoards?.Invoke(leaderboardId);

    public void Update(float realSeconds) => _calls.Advance(realSeconds);

    private void Later(float seconds, Action call) => _calls.After(seconds, call);
}
