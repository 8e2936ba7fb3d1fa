namespace Keepshot.Engine;

/// <summary>A preference store that can list every value it holds (a replay keeps what its match started with).</summary>
public interface IPreferenceSnapshot
{
    /// <summary>Every key and value, in ordinal key order.</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();
}
