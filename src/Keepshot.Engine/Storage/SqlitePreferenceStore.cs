using Microsoft.Data.Sqlite;

namespace Keepshot.Engine;

/// <summary>
/// The preference store on the game's database. All values are read into memory when the store is made, so
/// reads cost a dictionary look-up. Every change is a transaction of its own (or part of the caller's
/// <see cref="Together"/>), written at once; additions and raises read the row inside that transaction, so two
/// stores on one file never overwrite each other's coins or records. A failed write (disk full) is logged and the
/// value is kept for the session; the next write of any key tries again to save everything still unsaved, in the
/// same transaction. Each saved addition or raise is logged as <c>Saved 'key' = value (…)</c> at information
/// level. Game thread only; while a <see cref="Together"/> runs, nothing else may write through the same connection
/// (the host's tables, the replays).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IPreferenceSnapshot, IDisposable
{
    public const int MaxKeyLength = 256;

    private const int MaxLoadWarnings = 5;

    private readonly ILog _log;
    private readonly bool _logSaves;
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // Keys whose last write failed: their value here is the one to save at the next chance.
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _key;
    private readonly SqliteParameter _value;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectKey;
    private readonly SqliteCommand _deleteAll;
    private bool _warnedAboutInvalidRead;

    // The running change: depth of Together calls, the transaction (null when it could not begin or has failed),
    // the keys it touched, the state to go back to if its caller throws, and the log lines due at its commit.
    private int _depth;
    private SqliteTransaction? _transaction;
    private string? _failure;
    private readonly HashSet<string> _touched = new(StringComparer.Ordinal);
    private readonly List<string> _savedLines = new();
    private Dictionary<string, int>? _valuesBefore;
    private HashSet<string>? _unsavedBefore;

    public SqlitePreferenceStore(GameDatabase database)
    {
        _log = database.Log;
        _logSaves = database.IsPersistent;
        _connection = database.Connection;

        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO prefs (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        _key = _upsert.Parameters.Add("$key", SqliteType.Text);
        _value = _upsert.Parameters.Add("$value", SqliteType.Integer);
        _select = _connection.CreateCommand();
        _select.CommandText = "SELECT value FROM prefs WHERE key = $key AND typeof(value) = 'integer' " +
                              "AND value BETWEEN -2147483648 AND 2147483647";
        _selectKey = _select.Parameters.Add("$key", SqliteType.Text);
        _deleteAll = _connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs";

        try
        {
            Load(_connection);
            _upsert.Prepare();
            _select.Prepare();
            _deleteAll.Prepare();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not read the stored preferences: {StoredText.Reason(e)}. Starting from what was read.");
        }
    }

    /// <summary>The number of keys held.</summary>
    public int Count => _values.Count;

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();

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
        if (!IsUsableForWrite(key)) return;
        if (_values.TryGetValue(key, out int current) && current == value && !_unsaved.Contains(key)) return;
        Together(() => Write(key, value));
    }

    public int AddInt(string key, int delta, int defaultValue = 0)
    {
        if (!IsUsableForWrite(key)) return unchecked(defaultValue + delta);
        int result = 0;
        Together(() =>
        {
            int before = Current(key, defaultValue);
            result = unchecked(before + delta);
            Write(key, result);
            Note($"Saved {StoredText.Describe(key)} = {result} (added {delta}).");
        });
        return result;
    }

    public int RaiseInt(string key, int value, int defaultValue = 0)
    {
        if (!IsUsableForWrite(key)) return defaultValue;
        int before = 0;
        Together(() =>
        {
            before = Current(key, defaultValue);
            if (value <= before) return;
            Write(key, value);
            Note($"Saved {StoredText.Describe(key)} = {value} (raised from {before}).");
        });
        return before;
    }

    public void DeleteAll()
    {
        Together(() =>
        {
            _values.Clear();
            _unsaved.Clear();
            _touched.Clear();
            if (_transaction is null) return;
            try
            {
                _deleteAll.Transaction = _transaction;
                _deleteAll.ExecuteNonQuery();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Fail(e);
            }
        });
    }

    public void Together(Action writes)
    {
        if (_depth > 0)
        {
            _depth++;
            try { writes(); }
            finally { _depth--; }
            return;
        }

        _valuesBefore = new Dictionary<string, int>(_values, StringComparer.Ordinal);
        _unsavedBefore = new HashSet<string>(_unsaved, StringComparer.Ordinal);
        _depth = 1;
        try
        {
            Begin();
            writes();
        }
        catch
        {
            Abandon();
            throw;
        }
        finally
        {
            _depth = 0;
        }
        Finish();
    }

    public void Dispose()
    {
        _transaction?.Dispose();
        _upsert.Dispose();
        _select.Dispose();
        _deleteAll.Dispose();
    }

    /// <summary>Starts the transaction and puts into it whatever earlier failed writes left unsaved.</summary>
    private void Begin()
    {
        _failure = null;
        _touched.Clear();
        _savedLines.Clear();
        try
        {
            // Immediate: the write lock is taken before the first read, so what a change reads is still true at its commit.
            _transaction = _connection.BeginTransaction(deferred: false);
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _transaction = null;
            _failure = StoredText.Reason(e);
            return;
        }
        foreach (var key in _unsaved.ToArray())
            if (_values.TryGetValue(key, out int value)) Write(key, value);
    }

    private void Finish()
    {
        if (_transaction is not null)
        {
            try
            {
                _transaction.Commit();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Fail(e);
            }
        }
        if (_failure is null)
        {
            _unsaved.Clear();
            foreach (var line in _savedLines) _log.Info(line);
        }
        else
        {
            Rollback();
            if (_touched.Count > 0)
            {
                _unsaved.UnionWith(_touched);
                string keys = string.Join(", ", _touched.Order(StringComparer.Ordinal).Take(5).Select(StoredText.Describe));
                _log.Error(_touched.Count == 1
                    ? $"Could not save the preference {keys}: {_failure}. It is kept for this session."
                    : $"Could not save the preferences {keys}{(_touched.Count > 5 ? " …" : "")}: {_failure}. They are kept for this session.");
            }
            else _log.Error($"Could not delete the stored preferences: {_failure}. They may come back at the next start.");
        }
        End();
    }

    /// <summary>The caller's writes threw: nothing of them is kept, in the file or here.</summary>
    private void Abandon()
    {
        Rollback();
        _values.Clear();
        foreach (var (key, value) in _valuesBefore!) _values[key] = value;
        _unsaved.Clear();
        _unsaved.UnionWith(_unsavedBefore!);
        End();
    }

    private void Rollback()
    {
        if (_transaction is null) return;
        try
        {
            _transaction.Rollback();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // A failed commit may already have ended the transaction; nothing of it was kept either way.
        }
    }

    private void End()
    {
        _transaction?.Dispose();
        _transaction = null;
        _valuesBefore = null;
        _unsavedBefore = null;
        _touched.Clear();
        _savedLines.Clear();
    }

    /// <summary>The value as the file holds it now, inside the running transaction; the session's own value when
    /// that cannot be read or is still unsaved.</summary>
    private int Current(string key, int defaultValue)
    {
        if (_transaction is not null && !_unsaved.Contains(key))
        {
            try
            {
                _select.Transaction = _transaction;
                _selectKey.Value = key;
                object? found = _select.ExecuteScalar();
                if (found is long stored) return _values[key] = (int)stored;
                _values.Remove(key);
                return defaultValue;
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Fail(e);
            }
        }
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    private void Write(string key, int value)
    {
        _values[key] = value;
        _touched.Add(key);
        if (_transaction is null) return;
        try
        {
            _upsert.Transaction = _transaction;
            _key.Value = key;
            _value.Value = value;
            _upsert.ExecuteNonQuery();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Fail(e);
        }
    }

    private void Note(string line)
    {
        if (_logSaves) _savedLines.Add(line);
    }

    // The first failure ends the use of the file for this change; the rest of it goes on in memory only.
    private void Fail(Exception e)
    {
        _failure ??= StoredText.Reason(e);
        Rollback();
        _transaction?.Dispose();
        _transaction = null;
    }

    private bool IsUsableForWrite(string key)
    {
        if (StoredText.IsValid(key, MaxKeyLength)) return true;
        _log.Warning($"Ignored a preference with an unusable key ({StoredText.Describe(key)}); " +
                     $"keys are 1 to {MaxKeyLength} characters.");
        return false;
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
