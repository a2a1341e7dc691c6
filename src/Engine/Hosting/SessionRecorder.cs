namespace SnakeFlip.Engine;

/// <summary>
/// Writes a session as it is played: stands between the world's input and its real source, keeps each frame's events,
/// and after each frame writes the frame's delta time, its events and any change of the window's size. Disposing
/// writes the end line; a recording cut short (a crash) has none and is refused on replay. A write that fails (a full
/// disk) is logged once and ends the recording there: the session plays on unrecorded.
/// </summary>
public sealed class SessionRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _inner;
    private readonly Log _log;
    private readonly string _path;
    private TextWriter? _out;
    private readonly Screen _screen;
    private readonly List<InputEvent> _events = [];
    private (int, int) _size;
    private int _frames;

    /// <summary>Starts the file with <paramref name="product"/>'s first line and <paramref name="header"/>, and takes the place of <paramref name="world"/>'s input source.</summary>
    public SessionRecorder(string path, Product product, IEnumerable<(string Key, string Value)> header, World world)
    {
        _inner = world.Input.Source ?? throw new InvalidOperationException("The world has no input source to record.");
        _screen = world.Screen;
        _log = world.Log;
        _path = path;
        _out = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        Guard(() => SessionRecording.WriteHeader(_out, product, header));
        _size = (_screen.WindowWidth, _screen.WindowHeight);
        world.Input.Source = this;
    }

    public int Frames => _frames;

    /// <summary>Why the recording stopped before its end, or null while it records.</summary>
    public string? Problem { get; private set; }

    public void Poll(List<InputEvent> into)
    {
        var from = into.Count;
        _inner.Poll(into);
        for (var i = from; i < into.Count; i++)
        {
            _events.Add(into[i]);
        }
    }

    /// <summary>Call after each frame with the delta time the frame was run with.</summary>
    public void EndFrame(double delta)
    {
        var size = (_screen.WindowWidth, _screen.WindowHeight);
        (int, int)? changed = size != _size ? size : null;
        _size = size;
        if (_out is not { } w)
        {
            _events.Clear();
            return;
        }
        var frame = new RecordedFrame(delta, [.. _events], changed);
        _events.Clear();
        var n = ++_frames;
        Guard(() =>
        {
            SessionRecording.WriteFrame(w, frame);
            if (n % 300 == 0)
            {
                w.Flush();
            }
        });
    }

    /// <summary>Writes what is buffered, so a session ended from outside loses no frame.</summary>
    public void Flush() => Guard(() => _out?.Flush());

    public void Dispose()
    {
        if (_out is { } w)
        {
            Guard(() =>
            {
                SessionRecording.WriteEnd(w, _frames);
                w.Flush();
            });
            Close();
        }
    }

    private void Guard(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Problem = DataFolderException.Reason(e);
            Close();
            _log.Error($"cannot record to {_path} ({Problem}); the recording stops here and the run plays on");
        }
    }

    private void Close()
    {
        var w = _out;
        _out = null;
        try
        {
            w?.Dispose();
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            // What was left in the buffer had no room either; the failure is told already.
        }
    }
}
