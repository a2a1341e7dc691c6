using System.Text.Encodings.Web;
using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// Settings kept in one JSON file ("settings.json" in the data folder): an object whose members are the keys,
/// integers written as JSON numbers and texts as JSON strings, so the file stays readable and the kind of each
/// value survives a round trip.
/// </summary>
/// <remarks>
/// Every write replaces the whole file before the call returns: the new content goes to a temp file in the same
/// folder, is flushed to disk, and is renamed over the old file, so a process killed at any instant leaves either
/// the previous file or the new one. Not thread-safe: the game touches settings from its main thread only.
/// </remarks>
public sealed class FileSettings : ISettingsStore
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps names with accents or symbols readable in the file; the output is still valid JSON.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string _temp;

    private FileSettings(string file)
    {
        File = file;
        _temp = file + ".tmp";
    }

    /// <summary>The full path of the settings file.</summary>
    public string File { get; }

    /// <summary>Where a corrupt file found by <see cref="Open"/> was moved to, or null if there was none.</summary>
    public string? SetAsideFile { get; private set; }

    /// <summary>
    /// Opens the settings file in <paramref name="dataDir"/> (creating the folder if needed), or starts empty when
    /// there is none. A file that is not a JSON object of integers and texts is renamed aside with a timestamp,
    /// reported as an error on <paramref name="log"/> (stderr by default), and the settings start from defaults.
    /// </summary>
    public static FileSettings Open(string dataDir, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        var settings = new FileSettings(Path.Combine(Path.GetFullPath(dataDir), FileName));

        // A temp file is only ever left by a write that was cut short; the real file is intact.
        System.IO.File.Delete(settings._temp);

        if (System.IO.File.Exists(settings.File))
        {
            var problem = settings.TryLoad(System.IO.File.ReadAllBytes(settings.File));
            if (problem != null)
            {
                settings._values.Clear();
                settings.SetAside(problem, log ?? new Log());
            }
        }
        return settings;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var e) && e.Text == null ? e.Number : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(value, null));
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var e) && e.Text != null ? e.Text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(0, value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_values.Remove(key, out var old))
        {
            return;
        }
        try
        {
            Save();
        }
        catch
        {
            _values[key] = old;
            throw;
        }
    }

    // A failed write leaves memory as it was, so reads keep matching the file on disk.
    private void Put(string key, Entry entry)
    {
        var had = _values.TryGetValue(key, out var old);
        _values[key] = entry;
        try
        {
            Save();
        }
        catch
        {
            if (had)
            {
                _values[key] = old;
            }
            else
            {
                _values.Remove(key);
            }
            throw;
        }
    }

    private void Save()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var (key, e) in _values)
            {
                if (e.Text != null)
                {
                    writer.WriteString(key, e.Text);
                }
                else
                {
                    writer.WriteNumber(key, e.Number);
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');

        using (var stream = new FileStream(_temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            stream.Flush(flushToDisk: true);
        }
        // rename(2): atomic on POSIX file systems, so readers and crashes see the old file or the new one.
        System.IO.File.Move(_temp, File, overwrite: true);
        FolderSync.Flush(Path.GetDirectoryName(File)!);
    }

    /// <summary>Fills the values from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? TryLoad(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return $"not valid JSON: {e.Message}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"expected a JSON object, found {doc.RootElement.ValueKind}";
            }
            try
            {
                return LoadMembers(doc.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // Bytes that are not UTF-8 inside a name or a text only show when it is decoded.
                return e.Message;
            }
        }
    }

    private string? LoadMembers(JsonElement root)
    {
        foreach (var member in root.EnumerateObject())
        {
            var v = member.Value;
            Entry entry;
            if (v.ValueKind == JsonValueKind.String)
            {
                entry = new Entry(0, v.GetString());
            }
            else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
            {
                entry = new Entry(n, null);
            }
            else
            {
                return $"the value of \"{member.Name}\" is {Describe(v)}, not a 32-bit integer or a text";
            }
            if (!_values.TryAdd(member.Name, entry))
            {
                return $"the key \"{member.Name}\" appears twice";
            }
        }
        return null;
    }

    private static string Describe(JsonElement v) =>
        v.ValueKind == JsonValueKind.Number ? $"the number {v.GetRawText()}" : v.ValueKind.ToString().ToLowerInvariant();

    private void SetAside(string problem, Log log)
    {
#pragma warning disable RS0030 // The wall clock only names the set-aside file, so the player can tell when it broke.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var dir = Path.GetDirectoryName(File)!;
        var aside = Path.Combine(dir, $"settings.corrupt-{stamp}.json");
        for (var i = 2; System.IO.File.Exists(aside); i++)
        {
            aside = Path.Combine(dir, $"settings.corrupt-{stamp}-{i}.json");
        }
        System.IO.File.Move(File, aside);
        FolderSync.Flush(dir);
        SetAsideFile = aside;
        log.Error($"settings file {File} is corrupt ({problem}); moved it to {aside} and starting from default settings");
    }

    /// <summary>One stored value: a text when <see cref="Text"/> is set, else the integer <see cref="Number"/>.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
