namespace Beatrova.Platform.Storage;

/// <summary>
/// The key-value preference store: whole numbers and strings by key. Every write is on disk
/// (or, for the in-memory store, in memory) when the call returns.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Removes every stored value.</summary>
    void DeleteAll();
}
