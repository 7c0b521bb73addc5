namespace Nimbara.Engine.Platform;

/// <summary>
/// The key-value settings store of integers and texts. Writes are held in memory until <see cref="Save"/>;
/// a saved store is never half-written.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}
