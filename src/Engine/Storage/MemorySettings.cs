/*
 * Keeps integers and texts in two dictionaries, with each key in at most one of them, because
 * either setter first removes the key from the other.
 */
namespace SnakeFlip.Engine;

/// <summary>Settings that live only as long as the process: the default for tests.</summary>
public sealed class MemorySettings : ISettingsStore
{
    private readonly Dictionary<string, int> _ints = [];
    private readonly Dictionary<string, string> _strings = [];

    public string? WriteProblem => null;

    /// <summary>
    /// Text is not converted: after SetString("a", "5"), GetInt("a", 7) gives 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // Without this removal the key would hold both kinds, and GetString would still return the
        // old text.
        _strings.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    /// <summary>
    /// The order of the two checks does not matter while no key is in both dictionaries.
    /// </summary>
    public SettingKind KindOf(string key) =>
        _ints.ContainsKey(key) ? SettingKind.Int : _strings.ContainsKey(key) ? SettingKind.Text : SettingKind.None;

    /// <summary>Nothing outlives the process here, so setting aside is forgetting.</summary>
    public void SetAside(string problem)
    {
        _ints.Clear();
        _strings.Clear();
    }

    public string? KeepCopy() => null;
}
