namespace SnakeFlip.Engine;

/// <summary>
/// Stored integer and text values under text keys, kept across launches. A read of an absent key gives the default
/// passed with it. Every write is on disk (for the file store) when the call returns.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);
}
