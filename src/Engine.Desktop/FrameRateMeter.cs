namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Frames per second over the last second of frames, from the second frame on: a fresh window or a figure after a
/// pause shows what the frames so far give instead of waiting out a whole second. Keeps a fixed ring of frame times,
/// so counting allocates nothing.
/// </summary>
public sealed class FrameRateMeter
{
    /// <summary>Seconds of frames the figure covers.</summary>
    public const double Span = 1.0;

    private readonly double[] _times = new double[512];
    private int _oldest;
    private int _count;

    /// <summary>Counts a frame shown at <paramref name="now"/> seconds (a clock that only moves forward).</summary>
    public void Count(double now)
    {
        if (_count == _times.Length)
        {
            _oldest = (_oldest + 1) % _times.Length;
            _count--;
        }
        _times[(_oldest + _count) % _times.Length] = now;
        _count++;
        // Keep one frame at or before the span's start, so the span is whole once a second has passed.
        while (_count > 2 && now - _times[(_oldest + 1) % _times.Length] >= Span)
        {
            _oldest = (_oldest + 1) % _times.Length;
            _count--;
        }
    }

    /// <summary>The frame rate, or false until two frames have been counted.</summary>
    public bool TryRead(out double fps)
    {
        fps = 0;
        if (_count < 2)
        {
            return false;
        }
        var first = _times[_oldest];
        var last = _times[(_oldest + _count - 1) % _times.Length];
        if (last <= first)
        {
            return false;
        }
        fps = (_count - 1) / (last - first);
        return true;
    }
}
