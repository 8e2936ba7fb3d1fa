/*
 * Builds the online side of a run around one outbox: the session sends its rows, the analytics is
 * handed the same outbox, and the game service works through the session. Open wires these in
 * dependency order, and rows leave only when the session's Update is called.
 */
using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The online game service and analytics of a run with a server, over the run's local data.</summary>
public sealed class OnlineSetup : IDisposable
{
    /// <summary>
    /// Set only when Open had to make an in-memory database; null means the database came with the
    /// LocalData, and Dispose leaves it open.
    /// </summary>
    private readonly GameDatabase? _ownDatabase;

    private OnlineSetup(OnlineSession session, OnlineGameService gameService, OnlineAnalytics analytics, GameDatabase? ownDatabase)
    {
        Session = session;
        GameService = gameService;
        Analytics = analytics;
        _ownDatabase = ownDatabase;
    }

    public OnlineSession Session { get; }
    public OnlineGameService GameService { get; }
    public OnlineAnalytics Analytics { get; }

    /// <param name="dataDir">Where the credential file lives; null: the account lasts the run.</param>
    public static OnlineSetup Open(Uri server, string? dataDir, LocalData data, ILog log, string? profileName = null, TimeSpan? timeout = null)
    {
        GameDatabase? own = null;
        if (data.Database == null)
        {
            log.Warning("There is no local database: what is sent to the online server is not kept if it fails.");
            own = GameDatabase.OpenInMemory(log, LocalData.Tables);
        }
        // Exactly one side is non-null here, since own is filled only when data.Database is null.
        var database = data.Database ?? own!;
        if (dataDir == null) log.Warning("There is no data folder: the online account of this run is not kept.");
        var outbox = new Outbox(database);
        var session = new OnlineSession(new OnlineApi(server, timeout), outbox, new CredentialFile(dataDir, log), log);
        var gameService = new OnlineGameService(session, data.Leaderboard, data.Prefs, log, profileName);
        var analytics = new OnlineAnalytics(new LocalAnalytics(data.Analytics, log), outbox, data.Prefs, log);
        log.Info($"Online server: {server}.");
        return new OnlineSetup(session, gameService, analytics, own);
    }

    public void Dispose()
    {
        // No Update may follow: it would query the outbox, whose in-memory database closes next.
        Session.Dispose();
        _ownDatabase?.Dispose();
    }
}
