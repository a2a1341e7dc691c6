namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Frame timings of the window: the simulation's and the drawing's share of each frame, averaged over the last
/// <see cref="Window"/> frames for the overlay, and totals since <see cref="Reset"/> for a measured run.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames the overlay's averages cover.</summary>
    public const int Window = 60;

    private readonly double[] _sim = new double[Window];
    private readonly double[] _draw = new double[Window];
    private int _next;
    private int _filled;

    /// <summary>Frames since the last reset.</summary>
    public int Frames { get; private set; }

    /// <summary>Seconds of work (simulation and drawing) since the last reset.</summary>
    public double TotalWork { get; private set; }

    /// <summary>The longest frame's work since the last reset, in seconds.</summary>
    public double WorstWork { get; private set; }

    /// <summary>Frames since the last reset whose work took longer than a 60 Hz frame.</summary>
    public int SlowFrames { get; private set; }

    public void Add(double simSeconds, double drawSeconds)
    {
        _sim[_next] = simSeconds;
        _draw[_next] = drawSeconds;
        _next = (_next + 1) % Window;
        _filled = Math.Min(Window, _filled + 1);
        var work = simSeconds + drawSeconds;
        Frames++;
        TotalWork += work;
        WorstWork = Math.Max(WorstWork, work);
        if (work > RenderScaler.Budget)
        {
            SlowFrames++;
        }
    }

    /// <summary>
    /// Seconds since the last reset spent preparing the scene on the CPU (culling, batching), sending it to the GL, drawing
    /// the UI, and presenting the frame (the buffer swap, where a software GL finishes its work).
    /// </summary>
    public (double Prep, double Scene, double UI, double Present) DrawParts { get; private set; }

    /// <summary>Bytes the drawing allocated on the main thread since the last reset (the window's side of a frame; the simulation's apart).</summary>
    public long DrawAllocated { get; private set; }

    /// <summary>Frames since the last reset that began more than one and a half 60 Hz frames after the one before: a stutter a player sees.</summary>
    public int LateFrames { get; private set; }

    /// <summary>The longest time from one frame's start to the next since the last reset, in seconds.</summary>
    public double LongestInterval { get; private set; }

    /// <summary>Adds what one frame's drawing allocated.</summary>
    public void AddDrawAllocated(long bytes) => DrawAllocated += bytes;

    /// <summary>Adds the time from the previous frame's start to this one's.</summary>
    public void AddInterval(double seconds)
    {
        LongestInterval = Math.Max(LongestInterval, seconds);
        if (seconds > RenderScaler.Budget * 1.5)
        {
            LateFrames++;
        }
    }

    /// <summary>Adds one frame's drawing split into its parts.</summary>
    public void AddDrawParts(double prep, double scene, double ui, double present) =>
        DrawParts = (DrawParts.Prep + prep, DrawParts.Scene + scene, DrawParts.UI + ui, DrawParts.Present + present);

    /// <summary>Mean simulation time of the recent frames, in seconds.</summary>
    public double MeanSim => Mean(_sim);

    /// <summary>Mean drawing time of the recent frames, in seconds.</summary>
    public double MeanDraw => Mean(_draw);

    public void Reset()
    {
        Frames = 0;
        DrawParts = default;
        DrawAllocated = 0;
        LateFrames = 0;
        LongestInterval = 0;
        TotalWork = 0;
        WorstWork = 0;
        SlowFrames = 0;
    }

    private double Mean(double[] values)
    {
        if (_filled == 0)
        {
            return 0;
        }
        var sum = 0.0;
        for (var i = 0; i < _filled; i++)
        {
            sum += values[i];
        }
        return sum / _filled;
    }
}
