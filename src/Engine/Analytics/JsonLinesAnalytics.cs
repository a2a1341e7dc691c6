using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// Appends one JSON object per event to a file ("analytics.jsonl" in the data folder), for example
/// <c>{"seq":2,"event":"level_finished","completed":true,"score":1,"level":"9"}</c>.
/// </summary>
/// <remarks>
/// "seq" counts this process's events from 1, so a restart shows as a return to 1. Each line reaches the file in a
/// single append, so a killed process cannot leave half a line for the next one to run into. Analytics never stop
/// the game: a failed append is reported once on <paramref name="log"/> and the event is dropped.
/// </remarks>
public sealed class JsonLinesAnalytics(string file, Log? log = null) : IAnalytics
{
    /// <summary>The analytics file's name inside the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    private readonly ArrayBufferWriter<byte> _line = new(256);
    private readonly Log _log = log ?? new Log();
    private long _sequence;
    private bool _reportedFailure;

    /// <summary>The full path of the analytics file.</summary>
    public string File { get; } = Path.GetFullPath(file);

    /// <summary>The sink for the analytics file in <paramref name="dataDir"/>.</summary>
    public static JsonLinesAnalytics InDataFolder(string dataDir, Log? log = null) => new(Path.Combine(dataDir, FileName), log);

    public void LevelStarted(string level)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var w = Begin("level_started");
        w.WriteString("level", level);
        End(w);
    }

    public void LevelFinished(bool completed, float score, string level, IReadOnlyDictionary<string, object>? properties = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        using var w = Begin("level_finished");
        w.WriteBoolean("completed", completed);
        w.WritePropertyName("score");
        WriteNumber(w, score);
        w.WriteString("level", level);
        if (properties is { Count: > 0 })
        {
            w.WriteStartObject("properties");
            foreach (var (key, value) in properties)
            {
                w.WritePropertyName(key);
                WriteValue(w, value);
            }
            w.WriteEndObject();
        }
        End(w);
    }

    private Utf8JsonWriter Begin(string name)
    {
        _line.ResetWrittenCount();
        var w = new Utf8JsonWriter(_line);
        w.WriteStartObject();
        w.WriteNumber("seq", ++_sequence);
        w.WriteString("event", name);
        return w;
    }

    private void End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        _line.Write("\n"u8);
        try
        {
            // Unbuffered, so the whole line goes down in one write to the end of the file.
            using var stream = new FileStream(File, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            stream.Write(_line.WrittenSpan);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            if (!_reportedFailure)
            {
                _reportedFailure = true;
                _log.Warning($"cannot write analytics to {File} ({DataFolderException.Reason(e)}); dropping analytics events");
            }
        }
    }

    // Plain values as JSON values; anything else as its invariant text.
    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case int or long or short or sbyte or byte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                w.WriteNumberValue(u);
                break;
            case float f:
                WriteNumber(w, f);
                break;
            case double d:
                WriteNumber(w, d);
                break;
            case decimal m:
                w.WriteNumberValue(m);
                break;
            default:
                w.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    // JSON has no NaN or infinity; those are written as null rather than failing the event.
    private static void WriteNumber(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d))
        {
            w.WriteNumberValue(d);
        }
        else
        {
            w.WriteNullValue();
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WriteNumberValue(f);
        }
        else
        {
            w.WriteNullValue();
        }
    }
}
