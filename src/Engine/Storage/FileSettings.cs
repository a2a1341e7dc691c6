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
/// the previous file or the new one. A write that fails (a full disk, a folder made read-only) keeps the change in
/// memory, is reported once on the log, and the next change writes everything again. A settings file that is a link
/// is written where the link leads, the link left in place. Not thread-safe: the game
/// touches settings from its main thread only.
/// </remarks>
public sealed class FileSettings : ISettingsStore
{
    /// <summary>The settings file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>A file larger than this is not a settings file; it is set aside unread.</summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps names with accents or symbols readable in the file; the output is still valid JSON.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string _temp;
    private readonly string _dir;
    private readonly Log _log;

    // Set when a bad file could not be moved aside: writing now would destroy it.
    private bool _holdWrites;

    private FileSettings(string file, Log log)
    {
        File = file;
        _temp = file + ".tmp";
        _dir = Path.GetDirectoryName(file)!;
        _log = log;
    }

    /// <summary>The full path of the settings file.</summary>
    public string File { get; }

    /// <summary>Where a bad file was moved to (by <see cref="Open"/> or <see cref="SetAside"/>), or null if there was none.</summary>
    public string? SetAsideFile { get; private set; }

    public string? WriteProblem { get; private set; }

    /// <summary>
    /// Opens the settings file in <paramref name="dataDir"/> (creating the folder if needed), or starts empty when
    /// there is none. A file that is not a JSON object of integers and texts, or not a plain file of at most
    /// <see cref="MaxFileBytes"/> (a pipe, a device, a folder, a link to nothing), is renamed aside with a timestamp,
    /// reported as an error on <paramref name="log"/> (stderr by default), and the settings start from defaults.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be written, or the file cannot be read: one line naming it.</exception>
    public static FileSettings Open(string dataDir, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var dir = Path.GetFullPath(dataDir);
        DataFolder.Make(dir);
        var settings = new FileSettings(Path.Combine(dir, FileName), log ?? new Log());
        settings.ClearTempAndProbe();

        var problem = RecordFile.Check(settings.File);
        if (problem == null && RecordFile.Read(settings.File, MaxFileBytes, out problem) is { } bytes)
        {
            problem = settings.TryLoad(bytes);
        }
        if (problem != null)
        {
            settings._values.Clear();
            settings.SetAside(problem);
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
        _values[key] = new Entry(value, null);
        Save();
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
        _values[key] = new Entry(0, value);
        Save();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            Save();
        }
    }

    public SettingKind KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return !_values.TryGetValue(key, out var e) ? SettingKind.None : e.Text == null ? SettingKind.Int : SettingKind.Text;
    }

    /// <summary>Moves the file aside with a timestamp, reports <paramref name="problem"/> as an error, and starts empty.</summary>
    public void SetAside(string problem)
    {
        _values.Clear();
        var aside = AsideName("corrupt");
        try
        {
            if (RecordFile.Exists(File))
            {
                if (Directory.Exists(File) && new FileInfo(File).LinkTarget == null)
                {
                    Directory.Move(File, aside);
                }
                else
                {
                    System.IO.File.Move(File, aside);
                }
                FolderSync.Flush(_dir);
                SetAsideFile = aside;
            }
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            _holdWrites = true;
            WriteProblem = $"cannot move the bad settings file aside: {DataFolderException.Reason(e)}";
            _log.Error($"settings file {File} is unusable ({problem}) and cannot be moved aside ({DataFolderException.Reason(e)}); "
                + "playing from default settings without saving");
            return;
        }
        var where = SetAsideFile == null ? "" : $"; moved it to {SetAsideFile}";
        _log.Error($"settings file {File} is unusable ({problem}){where} and starting from default settings");
    }

    /// <summary>Copies the file beside itself with a timestamp ("settings.mended-….json"); null if there is none or it cannot be copied.</summary>
    public string? KeepCopy()
    {
        if (!System.IO.File.Exists(File))
        {
            return null;
        }
        var copy = AsideName("mended");
        try
        {
            System.IO.File.Copy(File, copy);
            FolderSync.Flush(_dir);
            return copy;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            _log.Warning($"cannot keep a copy of {File} at {copy}: {DataFolderException.Reason(e)}");
            return null;
        }
    }

    // A temp file is only ever left by a write that was cut short; the real file is intact. Making it again
    // shows at once whether the folder takes writes, rather than at the first change.
    private void ClearTempAndProbe()
    {
        var name = Path.GetFileName(_temp);
        if (Directory.Exists(_temp) && new FileInfo(_temp).LinkTarget == null)
        {
            throw DataFolderException.In(_dir, $"{name} is a folder, not a file; move it away");
        }
        try
        {
            System.IO.File.Delete(_temp);
            using (new FileStream(_temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
            }
            System.IO.File.Delete(_temp);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            throw DataFolderException.In(_dir, $"cannot write in it: {DataFolderException.Reason(e)}", e);
        }
    }

    private void Save()
    {
        if (_holdWrites)
        {
            return;
        }
        try
        {
            Write();
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            try
            {
                System.IO.File.Delete(_temp);
            }
            catch (Exception d) when (FileFailure.Is(d))
            {
                // Whatever is left is cleared at the next start.
            }
            if (WriteProblem == null)
            {
                _log.Error($"cannot write the settings file {File} ({DataFolderException.Reason(e)}); "
                    + "keeping the changes in memory and writing again at the next change");
            }
            WriteProblem = DataFolderException.Reason(e);
            return;
        }
        if (WriteProblem != null)
        {
            WriteProblem = null;
            _log.Info($"settings file {File} written again");
        }
    }

    private void Write()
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

        // A settings file that is a link (to a synced folder, say) is written where it leads, so the link stays.
        var (target, temp, dir) = (File, _temp, _dir);
        if (new FileInfo(File).LinkTarget is not null)
        {
            target = FilePlace.Resolve(File);
            (temp, dir) = (target + ".tmp", Path.GetDirectoryName(target)!);
        }
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            stream.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
            stream.Flush(flushToDisk: true);
        }
        // rename(2): atomic on POSIX file systems, so readers and crashes see the old file or the new one.
        System.IO.File.Move(temp, target, overwrite: true);
        FolderSync.Flush(dir);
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

    // "settings.corrupt-20261224T080000Z.json", numbered when one of that second exists.
    private string AsideName(string kind)
    {
#pragma warning disable RS0030 // The wall clock only names the file, so the player can tell when it happened.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var name = Path.Combine(_dir, $"settings.{kind}-{stamp}.json");
        for (var i = 2; RecordFile.Exists(name); i++)
        {
            name = Path.Combine(_dir, $"settings.{kind}-{stamp}-{i}.json");
        }
        return name;
    }

    /// <summary>One stored value: a text when <see cref="Text"/> is set, else the integer <see cref="Number"/>.</summary>
    private readonly record struct Entry(int Number, string? Text);
}
