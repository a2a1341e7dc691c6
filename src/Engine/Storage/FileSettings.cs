using System.Text.Json;
using System.Text.Json.Nodes;

namespace SnakeFlip.Engine;

/// <summary>Settings kept in one JSON file ("settings.json" in the data folder).</summary>
public sealed class FileSettings : ISettingsStore
{
    private readonly MemorySettings _values = new();

    private FileSettings(string file) => File = file;

    public string File { get; }

    /// <summary>Opens (or starts) the settings file in <paramref name="dataDir"/>.</summary>
    public static FileSettings Open(string dataDir, Log? log = null)
    {
        var s = new FileSettings(Path.Combine(dataDir, "settings.json"));
        if (System.IO.File.Exists(s.File))
        {
            var root = JsonNode.Parse(System.IO.File.ReadAllText(s.File))!.AsObject();
            foreach (var (k, v) in root)
            {
                if (v is JsonValue jv && jv.TryGetValue<int>(out var i))
                {
                    s._values.SetInt(k, i);
                }
                else if (v is JsonValue js && js.TryGetValue<string>(out var t))
                {
                    s._values.SetString(k, t);
                }
            }
        }
        _ = log;
        return s;
    }

    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        _values.SetInt(key, value);
        Save();
    }

    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        _values.SetString(key, value);
        Save();
    }

    public bool HasKey(string key) => _values.HasKey(key);

    public void DeleteKey(string key)
    {
        _values.DeleteKey(key);
        Save();
    }

    private void Save() => System.IO.File.WriteAllText(File, JsonSerializer.Serialize(_values));
}
