namespace SnakeFlip.Engine;

/// <summary>Appends one JSON object per event to a file in the data folder.</summary>
public sealed class JsonLinesAnalytics(string file) : IAnalytics
{
    public string File { get; } = file;

    public void LevelStarted(string level) => System.IO.File.AppendAllText(File, $"{{\"event\":\"level_started\",\"level\":\"{level}\"}}\n");

    public void LevelFinished(bool completed, float score, string level, IReadOnlyDictionary<string, object>? properties = null) =>
        System.IO.File.AppendAllText(File, FormattableString.Invariant($"{{\"event\":\"level_finished\",\"completed\":{(completed ? "true" : "false")},\"score\":{score},\"level\":\"{level}\"}}\n"));
}
