namespace SnakeFlip.Engine;

/// <summary>
/// Plays a recording back into a world: becomes its input source and hands out the recorded frames one by one,
/// setting the window size the frame was played at before the frame runs.
/// </summary>
public sealed class SessionReplay : IInputSource
{
    private readonly SessionRecording _recording;
    private readonly World _world;
    private InputEvent[] _now = [];
    private int _next;

    public SessionReplay(SessionRecording recording, World world)
    {
        _recording = recording;
        _world = world;
        world.Input.Source = this;
    }

    /// <summary>Frames played so far.</summary>
    public int Played => _next;

    public bool Finished => _next >= _recording.Frames.Count;

    /// <summary>Readies the next frame and returns its delta time, or null at the end. <paramref name="resize"/> gets size changes.</summary>
    public double? Next(Action<int, int>? resize = null)
    {
        if (Finished)
        {
            return null;
        }
        var f = _recording.Frames[_next++];
        if (f.WindowSize is { } size)
        {
            (resize ?? _world.Screen.SetWindowSize)(size.Width, size.Height);
        }
        _now = f.Events;
        return f.Delta;
    }

    /// <summary>Runs the whole recording (or what is left of it) without a window.</summary>
    public void RunHeadless()
    {
        while (Next() is { } dt)
        {
            _world.Tick(dt);
        }
    }

    public void Poll(List<InputEvent> into)
    {
        into.AddRange(_now);
        _now = [];
    }
}
