using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>Opens the preference store of a desktop run.</summary>
public static class PreferenceStores
{
    /// <summary>
    /// The store for the given data folder (null: none could be made). Its database file is
    /// <see cref="DataFolder.DatabaseFileName"/> in that folder; until the file store is in, preferences live in memory.
    /// </summary>
    public static IPreferenceStore OpenPreferences(string? dataDir, ILog log)
    {
        if (dataDir == null) log.Warning("No data folder: preferences are kept in memory for this run.");
        return new MemoryPreferenceStore();
    }
}
