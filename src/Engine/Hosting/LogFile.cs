namespace SnakeFlip.Engine;

/// <summary>
/// A launch's log file, the previous launch's kept beside it as ".1". Each line is flushed as it is written, so a
/// crash loses nothing. A write that fails (a full disk, a file-size limit) closes the file: the failure is told once
/// through the <c>report</c> callback and the log goes on on standard error alone; the game never stops for its log.
/// </summary>
public sealed class LogFile : IDisposable
{
    private readonly Action<string> _report;
    private StreamWriter? _out;

    private LogFile(string path, StreamWriter writer, Action<string> report)
    {
        Path = path;
        _out = writer;
        _report = report;
    }

    public string Path { get; }

    /// <summary>Why the file stopped taking lines, or null while it takes them.</summary>
    public string? Problem { get; private set; }

    /// <summary>Opens the log at <paramref name="path"/>; null (told through <paramref name="report"/>) if it cannot be made.</summary>
    public static LogFile? Open(string path, Action<string> report)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LogFile(path, new StreamWriter(stream) { AutoFlush = true }, report);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            report($"cannot open the log {path} ({DataFolderException.Reason(e)}); logging to standard error only");
            return null;
        }
    }

    /// <summary>Writes one line (or a block of lines); never throws.</summary>
    public void Write(string text)
    {
        if (_out is null)
        {
            return;
        }
        try
        {
            _out.WriteLine(text);
        }
        catch (Exception e) when (FileFailure.Is(e) || e is ObjectDisposedException)
        {
            Problem = DataFolderException.Reason(e);
            Close();
            _report($"cannot write the log {Path} ({Problem}); logging to standard error only");
        }
    }

    public void Dispose() => Close();

    private void Close()
    {
        var writer = _out;
        _out = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            // Its last buffered bytes had no room either.
        }
    }
}
