using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>Input for tests and the headless host: events queued for a given frame number.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly SortedDictionary<int, List<InputEvent>> _byFrame = [];
    private readonly Func<int> _frame;
    private readonly List<InputEvent> _now = [];

    /// <param name="frame">The number of the frame whose input is being read (input is read after the frame count moves on).</param>
    public ScriptedInput(Func<int> frame) => _frame = frame;

    /// <summary>The pointer position used by <see cref="Press"/> and <see cref="Release"/> when none is given.</summary>
    public Vector2 DefaultPosition { get; set; } = new(240, 400);

    public void At(int frame, InputEvent e)
    {
        if (!_byFrame.TryGetValue(frame, out var list))
        {
            _byFrame[frame] = list = [];
        }
        list.Add(e);
    }

    /// <summary>Queues an event for the very next frame.</summary>
    public void Next(InputEvent e) => _now.Add(e);

    public void Press(Vector2? at = null) => Next(InputEvent.Down(at ?? DefaultPosition));

    public void Release(Vector2? at = null) => Next(InputEvent.Up(at ?? DefaultPosition));

    public void Tap(Vector2? at = null)
    {
        Press(at);
        Release(at);
    }

    public void Poll(List<InputEvent> into)
    {
        var f = _frame();
        while (_byFrame.Count > 0)
        {
            var first = _byFrame.First();
            if (first.Key > f)
            {
                break;
            }
            into.AddRange(first.Value);
            _byFrame.Remove(first.Key);
        }
        into.AddRange(_now);
        _now.Clear();
    }
}
