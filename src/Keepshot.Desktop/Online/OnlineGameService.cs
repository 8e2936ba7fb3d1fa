using System.Text;
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The game service against the online server: an account registered once under the profile name (its
/// credential in a file of its own), the stored bests reported once when the account is made, each match
/// announced at its start so its score can be checked, scores sent through the outbox, and the leaderboard
/// screens filled from the server's boards (this computer's boards when the server cannot be reached).
/// Every score is also kept on this computer's boards. Callbacks arrive between frames on the game thread.
/// A match scene is held before it is built until the server has given the match its id and seed (at most
/// <see cref="SeedWaitSeconds"/>); the match is played from that seed and its replay follows its score, so the server can
/// re-run it. Without an answer in time the match is seeded here as offline, and its score is sent without a replay.
/// </summary>
public sealed class OnlineGameService : IGameService, ILocalService, ISceneGate
{
    /// <summary>Longest a match scene waits for the server's seed (real seconds) before it starts seeded here.</summary>
    public const float SeedWaitSeconds = 3f;

    public const int MaxIdLength = 100;

    private readonly OnlineSession _session;
    private readonly LocalLeaderboard? _board;
    private readonly IPreferenceStore _prefs;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly string _profileName;
    private OnlineMatch? _match;
    private OnlineMatch? _opening;
    private OnlineMatch? _opened;
    private OnlineMatch? _scored;
    private float _openingWaited;
    private bool _signingIn;

    public OnlineGameService(OnlineSession session, LocalLeaderboard? board, IPreferenceStore prefs, ILog log, string? profileName = null, Func<DateTime>? now = null)
    {
        _session = session;
        _board = board;
        _prefs = prefs;
        _log = log;
        _now = now ?? (() => DateTime.UtcNow);
        _profileName = PlayerNames.ForServer(profileName ?? Environment.UserName);
    }

    public OnlineSession Session => _session;

    public bool IsAuthenticated { get; private set; }

    /// <summary>A sign-in is on its way.</summary>
    public bool IsSigningIn => _signingIn;

    /// <summary>The account's name as the server has it (shown as plain text).</summary>
    public string? OnlineName { get; private set; }

    public string? PlayerId { get; private set; }

    string? IGameService.PlayerName => IsAuthenticated ? OnlineName : null;

    public bool CanRename => IsAuthenticated;

    /// <summary>Opens the leaderboard screens; the host sets it to the game's own screen.</summary>
    public Action<string?>? ShowBoards { get; set; }

    public void SetDebugLogging(bool on) { }

    public void Activate() { }

    public void Authenticate(Action<bool> onResult)
    {
        if (_signingIn)
        {
            _log.Info("A sign-in is already on its way.");
            return;
        }
        _signingIn = true;
        if (_session.Credential == null) Register(onResult);
        else Verify(onResult);
    }

    private void Register(Action<bool> onResult) => Register(onResult, _profileName);

    private void Register(Action<bool> onResult, string name)
    {
        _log.Info($"Making an online account on {_session.Server} for '{name}'.");
        var body = OnlineJson.Object(w => w.WriteString("name", name));
        _session.Call(HttpMethod.Post, "v1/players", body, signed: false, response =>
        {
            string? credential = response.Body is { } b && b.ValueKind == System.Text.Json.JsonValueKind.Object &&
                                 b.TryGetProperty("credential", out var c) && c.ValueKind == System.Text.Json.JsonValueKind.String ? c.GetString() : null;
            string? playerId = response.Text("playerId", MaxIdLength);
            if (response.Status == 422 && name != PlayerNames.Fallback)
            {
                // The server's name rule is stricter than ours somewhere: the account starts as "Player", renamable.
                _log.Warning($"The online server refused the name '{name}' ({response.Describe()}); the account is made as '{PlayerNames.Fallback}'.");
                Register(onResult, PlayerNames.Fallback);
                return;
            }
            if (!response.Succeeded || !CredentialFile.IsWellFormed(credential) || string.IsNullOrEmpty(playerId))
            {
                // Never the body: it may hold the credential.
                _log.Warning("The online account could not be made: " +
                             (response.Succeeded ? "the server's answer has no usable credential" : response.Describe()) + ".");
                Finish(onResult, false);
                return;
            }
            _session.SetCredential(credential!);
            _session.ServerAnswered();
            PlayerId = playerId;
            OnlineName = response.Text("name", PlayerNames.ServerMaxLength) ?? name;
            _log.Info($"Online account made: '{OnlineName}'.");
            ReportStoredBests(playerId!);
            Finish(onResult, true);
        });
    }

    private void Verify(Action<bool> onResult)
    {
        _session.Call(HttpMethod.Get, "v1/players/me", null, signed: true, response =>
        {
            if (response.Status == 401)
            {
                _log.Warning($"The online server {_session.Server} does not know this computer's account any more; the old credential " +
                             "is kept aside and a new account is made.");
                _session.ForgetCredential();
                Register(onResult);
                return;
            }
            if (!response.Succeeded)
            {
                _log.Warning($"Could not sign in to the online server: {response.Describe()}.");
                Finish(onResult, false);
                return;
            }
            _session.ServerAnswered();
            PlayerId = response.Text("playerId", MaxIdLength);
            OnlineName = response.Text("name", PlayerNames.ServerMaxLength) ?? OnlineName ?? _profileName;
            Finish(onResult, true);
        });
    }

    private void Finish(Action<bool> onResult, bool ok)
    {
        _signingIn = false;
        IsAuthenticated = ok;
        if (_match is { Tries: 0 } waiting)
        {
            if (ok) RequestMatch(waiting);
            else _match = null;
        }
        if (_opening is { Tries: 0 } opening)
        {
            if (ok) RequestMatch(opening);
            else opening.Refused();
        }
        onResult(ok);
    }

    /// <summary>The one-time report of the bests this computer kept before the account existed: one per board, unverified.</summary>
    private void ReportStoredBests(string playerId)
    {
        int reported = 0;
        for (int k = 0; k < Keepshot.BuildSettings.LeaderboardIds.Count; k++)
        {
            int best = _prefs.GetInt(Keepshot.PrefKeys.Highscore(k), 0);
            if (best <= 0) continue;
            int board = k;
            string body = Encoding.UTF8.GetString(OnlineJson.Object(w =>
            {
                w.WriteNumber("board", board);
                w.WriteNumber("score", best);
            }));
            if (_session.Outbox.Add(OutboxKind.Report, $"report:{playerId}:{k}", body)) reported++;
        }
        if (reported > 0) _log.Info($"{reported} stored best score(s) will be reported to the new account once.");
    }

    public void SignOut()
    {
        // The account and its credential stay: signing in again is the same player.
        IsAuthenticated = false;
        _match = null;
        _opened = null;
    }

    /// <summary>
    /// The scene gate: a match scene is held until the server has answered for its match (id and seed), at most
    /// <see cref="SeedWaitSeconds"/>. Signed out, or for any other scene, it opens at once and seeds nothing.
    /// </summary>
    public bool TryOpen(string scene, out int? seed)
    {
        seed = null;
        if (!MatchRecorder.IsMatchScene(scene) || (!IsAuthenticated && !_signingIn) || GameModeManager.instance is not { } roster)
        {
            _opening = null;
            return true;
        }
        string? leaderboardId = BuildSettings.LeaderboardFor(roster.GetPlayerCount() + roster.numberOfBots - 1);
        int board = leaderboardId == null ? -1 : IndexOf(leaderboardId);
        if (board < 0) return true;
        var opening = _opening;
        if (opening == null || opening.Scene != scene || opening.Board != board)
        {
            _opening = opening = new OnlineMatch(leaderboardId!, board) { Scene = scene };
            _openingWaited = 0;
            _opened = null;
            // While the sign-in is on its way the match is asked for once it is in.
            if (IsAuthenticated) RequestMatch(opening);
            return false;
        }
        if (opening.MatchId != null)
        {
            _opening = null;
            _opened = opening;
            seed = opening.Seed;
            if (seed == null) _log.Info("The online server gave the match no seed: it is seeded here, and its score is sent without a replay.");
            return true;
        }
        if (opening.Failed || _openingWaited >= SeedWaitSeconds)
        {
            _opening = null;
            opening.Refused();
            _log.Warning($"The online server did not give the match its seed within {SeedWaitSeconds:0.#} s: it is seeded here, " +
                         "and its score is kept on this computer only.");
            return true;
        }
        return false;
    }

    /// <summary>
    /// A match was recorded (the host tells of every one, with its file): the replay of the match just scored goes to
    /// the outbox behind its score, if that match was played from the server's seed and scored what the replay says.
    /// </summary>
    public void MatchRecorded(Engine.Replay replay, byte[] file)
    {
        var scored = _scored;
        _scored = null;
        if (scored is not { MatchId: { } id, Seed: int seed, ScoreSent: long score }) return;
        if (replay.Start.Seed != seed || replay.FinalScore != score)
        {
            _log.Warning("The recorded match is not the one just scored online; its replay is not sent.");
            return;
        }
        if (file.Length > MaxReplayBytes)
        {
            _log.Warning($"The replay of the match is {file.Length} bytes, more than the server takes; its score stays unchecked.");
            return;
        }
        if (!_session.Outbox.Add(OutboxKind.Replay, "replay:" + id, ReplayRow.Write(id, file)))
            _log.Warning("The match's replay could not be kept for the online server.");
    }

    /// <summary>The server's largest replay (its ServerSettings.MaxReplayBytes).</summary>
    public const int MaxReplayBytes = 4 * 1024 * 1024;

    /// <summary>Requests for a match id while the match lasts, when the server cannot be reached (pauses double from the session's first one).</summary>
    public const int MaxMatchTries = 6;

    public void BeginMatch(string leaderboardId)
    {
        _match = null;
        var opened = _opened;
        _opened = null;
        if (opened != null && opened.LeaderboardId == leaderboardId && opened.MatchId != null)
        {
            // Asked for before the scene was built, and played from its seed.
            _match = opened;
            return;
        }
        int board = IndexOf(leaderboardId);
        if (board < 0 || (!IsAuthenticated && !_signingIn)) return;
        _match = new OnlineMatch(leaderboardId, board);
        // A match that starts while the sign-in is on its way is told of once it is in.
        if (IsAuthenticated) RequestMatch(_match);
    }

    private void RequestMatch(OnlineMatch match)
    {
        match.Requesting = true;
        match.Tries++;
        var body = OnlineJson.Object(w => w.WriteNumber("board", match.Board));
        _session.Call(HttpMethod.Post, "v1/matches", body, signed: true, response =>
        {
            match.Requesting = false;
            string? id = response.Text("matchId", MaxIdLength);
            if (response.Succeeded && CredentialFile.IsWellFormed(id))
            {
                _session.ServerAnswered();
                long? seed = response.Integer("seed");
                match.Issued(id!, seed is >= int.MinValue and <= int.MaxValue ? (int)seed : null);
                if (match.ScoreWaiting is long score) Queue(match, score);
                return;
            }
            // A match asked for before its scene is built is not asked again: the scene waits for no retry.
            bool again = response.Retryable && match.ScoreWaiting == null && match.Tries < MaxMatchTries && ReferenceEquals(match, _match);
            if (again)
            {
                var pause = TimeSpan.FromTicks(_session.RetryBase.Ticks << Math.Min(match.Tries - 1, 10));
                match.RetryAt = _now() + pause;
                if (match.Tries == 1) _log.Info($"The online server was not reached at the start of the match ({response.Describe()}); trying again while it lasts.");
                return;
            }
            match.Refused();
            _log.Warning($"The online server was not told of the match ({(response.Succeeded ? "its answer has no match id" : response.Describe())}); " +
                         "its score will be kept on this computer only.");
        });
    }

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
            ok = _board != null && _board.Add(leaderboardId, OnlineName ?? _profileName, score, _now());
            if (!ok) _log.Warning($"Score {score} for {leaderboardId} was not recorded on this computer.");
            var match = _match;
            _match = null; // a match id is good for one score
            if (match == null || match.LeaderboardId != leaderboardId || match.Failed)
                _log.Info($"Score {score} for {leaderboardId} is kept on this computer only: the online server did not see its match start.");
            else if (match.MatchId != null) Queue(match, score);
            else if (match.Requesting) match.ScoreWaiting = score; // the answer on its way decides
            else
            {
                // A match id asked for only now would have the server see a match of no length.
                match.Refused();
                _log.Info($"Score {score} for {leaderboardId} is kept on this computer only: the online server could not be reached while the match lasted.");
            }
        }
        _session.Later(() => onResult(ok));
    }

    private void Queue(OnlineMatch match, long score)
    {
        // A match played from the server's seed (asked for before its scene was built) sends its replay next, so the
        // server can re-run it; one announced only at its start was seeded here, and its replay could not match.
        bool replayFollows = match.Seed != null && match.Scene != null;
        string body = Encoding.UTF8.GetString(OnlineJson.Object(w =>
        {
            w.WriteString("matchId", match.MatchId);
            w.WriteNumber("score", score);
            w.WriteNumber("seconds", match.Seconds);
            if (replayFollows) w.WriteBoolean("replay", true);
        }));
        if (replayFollows)
        {
            match.ScoreSent = score;
            _scored = match;
        }
        if (!_session.Outbox.Add(OutboxKind.Score, match.MatchId!, body))
            _log.Warning($"Score {score} could not be kept for the online server.");
    }

    public void Rename(string name, Action<bool, string> onResult)
    {
        if (!IsAuthenticated)
        {
            _session.Later(() => onResult(false, "Sign in first."));
            return;
        }
        string wanted = PlayerNames.ForServer(name);
        var body = OnlineJson.Object(w => w.WriteString("name", wanted));
        _session.Call(HttpMethod.Patch, "v1/players/me", body, signed: true, response =>
        {
            if (response.Succeeded)
            {
                _session.ServerAnswered();
                OnlineName = response.Text("name", PlayerNames.ServerMaxLength) ?? wanted;
                _log.Info($"Online name changed to '{OnlineName}'.");
                onResult(true, $"You are now {OnlineName}.");
                return;
            }
            _log.Warning($"The online name could not be changed: {response.Describe()}.");
            onResult(false, response.Status == 422 ? "That name is not allowed: use letters, digits, spaces, - _ or ." : "The server could not be reached; try again later.");
        });
    }

    /// <summary>Draws the leaderboard screens over the game's current scene, filled from the server.</summary>
    public void AttachScreens(Game game)
    {
        var screens = new OnlineLeaderboards(this, _session, _board, _log);
        ShowBoards = id => screens.Open(game, id);
    }

    public void ShowAllLeaderboards() => ShowBoards?.Invoke(null);
    public void ShowLeaderboard(string leaderboardId) => ShowBoards?.Invoke(leaderboardId);

    public void Update(float realSeconds)
    {
        if (_opening != null) _openingWaited += Math.Max(0, realSeconds);
        _session.Update(realSeconds);
        if (_match is { MatchId: null, Requesting: false, Failed: false, RetryAt: DateTime at } match && _now() >= at)
        {
            match.RetryAt = null;
            RequestMatch(match);
        }
    }

    /// <summary>The board number (0..5) of a leaderboard id, or −1.</summary>
    public static int IndexOf(string leaderboardId)
    {
        var ids = Keepshot.BuildSettings.LeaderboardIds;
        for (int i = 0; i < ids.Count; i++) if (ids[i] == leaderboardId) return i;
        return -1;
    }
}
