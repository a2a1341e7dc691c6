namespace SnakeFlip.Engine;

/// <summary>
/// Writes a session as it is played: stands between the world's input and its real source, keeps each frame's events,
/// and after each frame writes the frame's delta time, its events and any change of the window's size. Disposing
/// writes the end line; a recording cut short (a crash) has none and is refused on replay.
/// </summary>
public sealed class SessionRecorder : IInputSource, IDisposable
{
    private readonly TextWriter _out;
    private readonly IInputSource _inner;
    private readonly Screen _screen;
    private readonly List<InputEvent> _events = [];
    private (int, int) _size;
    private int _frames;

    /// <summary>Starts the file with <paramref name="product"/>'s first line and <paramref name="header"/>, and takes the place of <paramref name="world"/>'s input source.</summary>
    public SessionRecorder(string path, Product product, IEnumerable<(string Key, string Value)> header, World world)
    {
        _inner = world.Input.Source ?? throw new InvalidOperationException("The world has no input source to record.");
        _screen = world.Screen;
        _out = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        SessionRecording.WriteHeader(_out, product, header);
        _size = (_screen.WindowWidth, _screen.WindowHeight);
        world.Input.Source = this;
    }

    public int Frames => _frames;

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
        SessionRecording.WriteFrame(_out, new RecordedFrame(delta, [.. _events], changed));
        _events.Clear();
        if (++_frames % 300 == 0)
        {
            _out.Flush();
        }
    }

    public void Dispose()
    {
        SessionRecording.WriteEnd(_out, _frames);
        _out.Dispose();
    }
}
