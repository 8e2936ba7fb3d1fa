using Microsoft.Data.Sqlite;

namespace Keepshot.Engine;

/// <summary>
/// The preference store on the game's database. All values are read into memory when the store is made, so
/// reads cost a dictionary look-up; each change is written at once through a command built once and reused.
/// A failed write (disk full) is logged and the value is kept for the session. Game thread only; two stores on
/// one file don't see each other's changes until reopened.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const int MaxKeyLength = 256;

    private const int MaxLoadWarnings = 5;

    private readonly ILog _log;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // Keys whose last write failed: setting the same value again must retry the write.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _value;
    private readonly SqliteCommand _deleteAll;
    private bool _warnedAboutInvalidRead;

    public SqlitePreferenceStore(GameDatabase database)
    {
        _log = database.Log;
        var connection = database.Connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";

        try
        {
            Load(connection);
            _upsert.Prepare();
            _deleteAll.Prepare();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not read the stored preferences: {StoredText.Reason(e)}. Starting from what was read.");
        }
    }

    /// <summary>The number of keys held.</summary>
    public int Count => _values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is not null && _values.TryGetValue(key, out int value)) return value;
        WarnIfInvalidRead(key);
        return defaultValue;
    }

    public bool HasKey(string key)
    {
        if (key is not null && _values.ContainsKey(key)) return true;
        WarnIfInvalidRead(key);
        return false;
    }

    public void SetInt(string key, int value)
    {
        if (!StoredText.IsValid(key, MaxKeyLength))
        {
            _log.Warning($"Ignored a preference with an unusable key ({StoredText.Describe(key)}); " +
                         $"keys are 1 to {MaxKeyLength} characters.");
            return;
        }
        if (_values.TryGetValue(key, out int current) && current == value && !_unsaved.Contains(key)) return;

        _values[key] = value;
        try
        {
            _key.Value = key;
            _value.Value = value;
            _upsert.ExecuteNonQuery();
            _unsaved.Remove(key);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _unsaved.Add(key);
            _log.Error($"Could not save the preference {StoredText.Describe(key)}: {StoredText.Reason(e)}. It is kept for this session.");
        }
    }

    public void DeleteAll()
    {
        _values.Clear();
        _unsaved.Clear();
        try
        {
            _deleteAll.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not delete the stored preferences: {StoredText.Reason(e)}. They may come back at the next start.");
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _deleteAll.Dispose();
    }

    /// <summary>Reads every row; rows a player or a fault could have left unusable read as absent.</summary>
    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, value, typeof(key), typeof(value) FROM prefs";
        using var reader = command.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            string? key = reader.GetString(2) == "text" ? reader.GetString(0) : null;
            string? problem =
                !StoredText.IsValid(key, MaxKeyLength) ? $"a key that is not usable text ({StoredText.Describe(key)})" :
                reader.GetString(3) != "integer" ? $"{StoredText.Describe(key)} holds a {reader.GetString(3)} value" :
                reader.GetInt64(1) is < int.MinValue or > int.MaxValue ? $"{StoredText.Describe(key)} holds {reader.GetInt64(1)}, outside the 32-bit range" :
                null;
            if (problem is null)
            {
                _values[key!] = (int)reader.GetInt64(1);
                continue;
            }
            if (++skipped <= MaxLoadWarnings) _log.Warning($"Stored preference ignored, reads as the default: {problem}.");
        }
        if (skipped > MaxLoadWarnings)
            _log.Warning($"{skipped - MaxLoadWarnings} more stored preferences were ignored.");
    }

    // Reads happen every frame in places, so an unusable key is reported once per store, not per call.
    private void WarnIfInvalidRead(string? key)
    {
        if (_warnedAboutInvalidRead || StoredText.IsValid(key, MaxKeyLength)) return;
        _warnedAboutInvalidRead = true;
        _log.Warning($"A preference was read with an unusable key ({StoredText.Describe(key)}); it reads as the default.");
    }
}
