namespace SnakeFlip.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's log: lines to stderr by default; tests swap the sink to capture them. Details (stack traces) go to
/// <see cref="DetailSink"/> only, the log file when the host keeps one, so the player's terminal sees one line per
/// trouble.
/// </summary>
public sealed class Log
{
    public Action<LogLevel, string> Sink { get; set; } = static (level, line) =>
        ConsoleLines.Error(level == LogLevel.Info ? line : $"{level.ToString().ToLowerInvariant()}: {line}");

    /// <summary>Where <see cref="Details"/> go; null drops them.</summary>
    public Action<string>? DetailSink { get; set; }

    public void Info(string line) => Sink(LogLevel.Info, line);

    public void Warning(string line) => Sink(LogLevel.Warning, line);

    public void Error(string line) => Sink(LogLevel.Error, line);

    /// <summary>Text for whoever reads the log file afterwards (a stack trace), never for the terminal.</summary>
    public void Details(string text) => DetailSink?.Invoke(text);
}

/// <summary>Lines to the standard streams that never throw: a closed pipe or a full disk behind them loses the line, not the game.</summary>
public static class ConsoleLines
{
    public static void Error(string line)
    {
        try
        {
            Console.Error.WriteLine(line);
        }
        catch (IOException)
        {
            // Nowhere left to say it.
        }
    }
}
