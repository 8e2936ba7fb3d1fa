namespace Keepshot.Engine;

/// <summary>The persistent map from text keys to 32-bit integers. A set is durable when it returns.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteAll();
}
