namespace SnakeFlip.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,

    /// <summary>Facts for the log file only (the start-up report): never printed on the console.</summary>
    Detail,
}

/// <summary>The engine's log: lines to stderr by default; tests swap the sink to capture them.</summary>
public sealed class Log
{
    public Action<LogLevel, string> Sink { get; set; } = static (level, line) =>
    {
        if (level != LogLevel.Detail)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? line : $"{level.ToString().ToLowerInvariant()}: {line}");
        }
    };

    public void Info(string line) => Sink(LogLevel.Info, line);

    public void Warning(string line) => Sink(LogLevel.Warning, line);

    public void Error(string line) => Sink(LogLevel.Error, line);

    /// <summary>A fact for the log file alone, such as the machine the program started on.</summary>
    public void Detail(string line) => Sink(LogLevel.Detail, line);
}
