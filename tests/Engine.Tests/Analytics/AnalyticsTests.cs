/*
 * Checks the analytics sink through the file it leaves on disk: one parseable JSON object for each
 * event, numbered within a run. The second test gives it a path it cannot write to and looks at
 * the log instead.
 */
using System.Text.Json;

namespace SnakeFlip.Engine.Tests;

public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-analytics-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private List<JsonElement> ReadLines() =>
        File.ReadAllLines(Path.Combine(_dir, JsonLinesAnalytics.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void Each_event_is_one_json_object_on_its_own_line()
    {
        // Holds quotes, a line break, JSON of its own and a non-ASCII sign. Without escaping, the
        // break alone would split the event and upset the line count.
        const string odd = "9\" \n {\"event\": \"hack\"} ÷";
        var sink = JsonLinesAnalytics.InDataFolder(_dir);
        sink.LevelStarted("12");
        sink.LevelFinished(true, 1f, "12");
        sink.LevelFinished(false, 0.25f, odd, new Dictionary<string, object>
        {
            ["coins"] = 7,
            ["name"] = "Ana",
            ["bonus"] = true,
            ["ratio"] = double.NaN,
        });
        // A new run appends to the same file and counts its own events from 1.
        JsonLinesAnalytics.InDataFolder(_dir).LevelStarted("13");

        // Read straight after the calls, with nothing closed or flushed between, so each event
        // must already be on disk.
        var lines = ReadLines();
        Assert.Equal(4, lines.Count);
        Assert.Equal([1, 2, 3, 1], lines.Select(l => l.GetProperty("seq").GetInt32()));
        Assert.Equal(["level_started", "level_finished", "level_finished", "level_started"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(["12", "12", odd, "13"], lines.Select(l => l.GetProperty("level").GetString()));

        Assert.True(lines[1].GetProperty("completed").GetBoolean());
        Assert.Equal(1.0, lines[1].GetProperty("score").GetDouble());
        // An event without extra values leaves the key out instead of writing an empty object.
        Assert.False(lines[1].TryGetProperty("properties", out _));

        Assert.False(lines[2].GetProperty("completed").GetBoolean());
        Assert.Equal(0.25, lines[2].GetProperty("score").GetDouble());
        var extra = lines[2].GetProperty("properties");
        Assert.Equal(7, extra.GetProperty("coins").GetInt32());
        Assert.Equal("Ana", extra.GetProperty("name").GetString());
        Assert.True(extra.GetProperty("bonus").GetBoolean());
        // JSON has no NaN, so the value is written as null and the rest of the event survives.
        Assert.Equal(JsonValueKind.Null, extra.GetProperty("ratio").ValueKind);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_does_not_stop_the_game()
    {
        var warnings = new List<string>();
        var log = new Log { Sink = (_, line) => warnings.Add(line) };
        // The folder "missing" is never created, so both events fail to write, yet only the first
        // may warn.
        var sink = new JsonLinesAnalytics(Path.Combine(_dir, "missing", JsonLinesAnalytics.FileName), log);

        sink.LevelStarted("1");
        sink.LevelFinished(false, 0f, "1");

        var warning = Assert.Single(warnings);
        Assert.Contains(sink.File, warning);
    }
}
