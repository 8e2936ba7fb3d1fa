namespace Keepshot.Engine;

/// <summary>
/// The persistent map from text keys to 32-bit integers. A set is durable when it returns.
/// Balances and records change through <see cref="AddInt"/> and <see cref="RaiseInt"/>, which read the value
/// where it is kept, not a copy read earlier, so a change made meanwhile (another copy of the store on the same
/// file) is built on rather than overwritten.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>Adds <paramref name="delta"/> to the stored value (<paramref name="defaultValue"/> when absent) in one
    /// step and returns the new value. Like the plain int it is, the sum wraps on overflow.</summary>
    int AddInt(string key, int delta, int defaultValue = 0);

    /// <summary>Stores <paramref name="value"/> if it is greater than the stored value (<paramref name="defaultValue"/>
    /// when absent), in one step; returns the value held before, so the caller can tell whether it was a new record.</summary>
    int RaiseInt(string key, int value, int defaultValue = 0);

    /// <summary>Runs <paramref name="writes"/> as one change of the store: after a crash either all of its writes are
    /// there or none. If <paramref name="writes"/> throws, none of them is kept. Calls nest (the outermost one counts).</summary>
    void Together(Action writes);
}
