namespace SnakeFlip.Engine;

/// <summary>
/// Stored integer and text values under text keys, kept across launches. A read of an absent key gives the default
/// passed with it. Writes never throw: a write that cannot reach the disk keeps the change in memory, sets
/// <see cref="WriteProblem"/>, is reported once, and is tried again with the next change.
/// </summary>
public interface ISettingsStore
{
    /// <summary>Why the latest change is not on disk, or null when every change is.</summary>
    string? WriteProblem { get; }

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>What <paramref name="key"/> holds, so the owner of a key can tell a value of the wrong kind from an absent one.</summary>
    SettingKind KindOf(string key);

    /// <summary>
    /// The stored values are not what their owner expects (<paramref name="problem"/> says why): keeps them aside where
    /// the player can find them, reports it, and starts again from nothing.
    /// </summary>
    void SetAside(string problem);

    /// <summary>Keeps a copy of the stored values as they are now, before their owner mends them; returns where, or null.</summary>
    string? KeepCopy();
}
