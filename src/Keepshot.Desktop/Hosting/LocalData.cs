using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The local data of a desktop run, all in one database file in the data folder: the preference
/// store, the local leaderboards and the local analytics log. Without a usable folder (or SQLite)
/// everything lives in memory for the run.
/// </summary>
public sealed class LocalData : IDisposable
{
    private LocalData(GameDatabase? database, IPreferenceStore prefs)
    {
        Database = database;
        Prefs = prefs;
        if (database != null)
        {
            Leaderboard = new LocalLeaderboard(database);
            Analytics = new LocalAnalyticsLog(database);
        }
    }

    /// <summary>The tables of the host's services in keepshot.db, beside the engine's preferences.</summary>
    public static readonly IReadOnlyList<StoredTable> Tables = [LocalLeaderboard.Table, LocalAnalyticsLog.Table];

    public GameDatabase? Database { get; }
    public IPreferenceStore Prefs { get; }
    public LocalLeaderboard? Leaderboard { get; }
    public LocalAnalyticsLog? Analytics { get; }

    public static LocalData Open(string? dataDir, ILog log)
    {
        try
        {
            GameDatabase db;
            if (dataDir == null)
            {
                log.Warning("No data folder: preferences are kept in memory for this run.");
                db = GameDatabase.OpenInMemory(log, Tables);
            }
            else db = GameDatabase.Open(Path.Combine(dataDir, DataFolder.DatabaseFileName), log, Tables);
            return new LocalData(db, new SqlitePreferenceStore(db));
        }
        catch (Exception e)
        {
            log.Error($"The local database could not be opened ({e.Message}); preferences are kept in memory for this run.");
            return new LocalData(null, new MemoryPreferenceStore());
        }
    }

    public void Dispose()
    {
        Leaderboard?.Dispose();
        Analytics?.Dispose();
        (Prefs as IDisposable)?.Dispose();
        Database?.Dispose();
    }
}
