/*
 * Holds preferences in one dictionary that lasts as long as the object; Together copies it before
 * a group of writes and puts the copy back if they throw.
 */
namespace Keepshot.Engine;

/// <summary>A preference store held in memory (tests, and the fallback when no file can be used).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore, IPreferenceSnapshot
{
    private readonly Dictionary<string, int> _values = new();
    private int _depth;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteAll() => _values.Clear();
    public IReadOnlyDictionary<string, int> Values => _values;

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// An absent key with default 10 and delta 5 stores 15; int.MaxValue plus 1 wraps to
    /// int.MinValue.
    /// </summary>
    public int AddInt(string key, int delta, int defaultValue = 0) =>
        _values[key] = unchecked(GetInt(key, defaultValue) + delta);

    public int RaiseInt(string key, int value, int defaultValue = 0)
    {
        int before = GetInt(key, defaultValue);
        // A value equal to the default leaves an absent key absent.
        if (value > before) _values[key] = value;
        return before;
    }

    public void Together(Action writes)
    {
        // A nested call takes no copy, so its exception undoes writes only if it also escapes the
        // outermost action.
        if (_depth > 0)
        {
            writes();
            return;
        }
        var before = new Dictionary<string, int>(_values);
        _depth = 1;
        try
        {
            writes();
        }
        catch
        {
            // Refilled in place because Values hands out this same dictionary.
            _values.Clear();
            foreach (var (key, value) in before) _values[key] = value;
            throw;
        }
        finally
        {
            _depth = 0;
        }
    }
}
