/*
 * Times a stretch of play in the desktop window and prints the result to the console. WindowHost
 * passes AfterFrame to the window as the callback for each frame and calls Print once the window's
 * loop has returned. AfterFrame steps a one-way state machine from Menu through WarmUp and Measure
 * to Done, taking baselines on entering Measure and turning them into differences on leaving it.
 * Print reads those fields together with the window's own counters, so its full report depends on
 * Done having been reached.
 */
using System.Globalization;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop;

/// <summary>
/// The window benchmark (<c>--bench-window SECONDS</c>): waits for the main menu to settle (the start-up figure),
/// starts the run (the autoplayer steers it), lets it warm up for a second, then measures the frames of
/// <see cref="Seconds"/> real seconds with the overlay's counters and the collector's counts, and ends the run.
/// </summary>
internal sealed class WindowBench(DesktopWindow window, World world, double seconds, (double Opening, double Opened, double Loaded) startup)
{
    private const double WarmUp = 1.0;

    private Phase _phase;
    /// <summary>
    /// Real time at which the current timed phase began; WarmUp and Measure both count from it, so
    /// each transition into them has to set it.
    /// </summary>
    private double _phaseStart;
    private double _settled;
    private int _settleFrames;
    private int _frames;
    /// <summary>
    /// These three, like the pause and allocation fields below, hold a baseline during Measure and
    /// the difference from it once Done. They mean nothing as results before then.
    /// </summary>
    private int _gc0, _gc1, _gc2;
    private TimeSpan _pause;
    private long _allocated;
    private double _measured;
    private double _inRun;
    private double _lastNow;
    private int _nodesAtStart;
    private int _maxVisible;
    private int _maxCalls;
    private int _rungChanges;
    private string _runEnd = "";
    // Each measured frame's parts, for the medians a benchmark prints the same way.
    private FrameParts[] _parts = new FrameParts[(int)(seconds * 250) + 16];
    /// <summary>
    /// Entries of the array in use. The rest are unfilled defaults, so readers must slice to this
    /// count or the medians would include zeros.
    /// </summary>
    private int _partCount;

    private enum Phase
    {
        /// <summary>
        /// Kept first because a new bench never assigns its phase: the enum's zero value is where
        /// it starts.
        /// </summary>
        Menu,
        WarmUp,
        Measure,
        Done,
    }

    public double Seconds => seconds;

    /// <summary>Whether the measurement ran to its end.</summary>
    public bool Completed => _phase == Phase.Done && _measured >= seconds * 0.99;

    public void AfterFrame(double delta)
    {
        var now = world.Time.RealTimeAsDouble;
        _frames++;
        var session = RootManager.gameplayManager;
        // The previous frame's time is taken before it is overwritten. This happens in every
        // phase, so the first measured interval starts exactly at the phase's start.
        var last = _lastNow;
        _lastNow = now;
        switch (_phase)
        {
            case Phase.Menu:
                if (RootManager.uiManager?.guiActiveState == UIState.MainMenu && session?.world is not null)
                {
                    // Read from the start-up clock, as the host's three start-up times are, so
                    // Print can subtract them; the phases run on the world's real time instead.
                    _settled = StartupClock.Now;
                    _settleFrames = _frames;
                    session.StartGame();
                    _phase = Phase.WarmUp;
                    _phaseStart = now;
                }
                break;
            case Phase.WarmUp:
                if (now - _phaseStart >= WarmUp)
                {
                    _nodesAtStart = Nodes();
                    world.PartsClock = window.Clock;
                    window.Stats.Reset();
                    _rungChanges = window.Scaler.Changes;
                    // Collects the garbage of loading and warm-up first. The baselines below must
                    // be read after it, or this forced collection and its pause would count as the
                    // run's own.
                    GC.Collect();
                    _gc0 = GC.CollectionCount(0);
                    _gc1 = GC.CollectionCount(1);
                    _gc2 = GC.CollectionCount(2);
                    _pause = GC.GetTotalPauseDuration();
                    // Counts the calling thread only, so this read and the closing one must happen
                    // on the same thread.
                    _allocated = GC.GetAllocatedBytesForCurrentThread();
                    _phase = Phase.Measure;
                    _phaseStart = now;
                }
                break;
            case Phase.Measure:
                // Room is made for 250 frames a second: 10 s gives 2516 entries. A faster run
                // doubles that to 5032, and the new array then counts in the allocated bytes.
                if (_partCount == _parts.Length)
                {
                    Array.Resize(ref _parts, _parts.Length * 2);
                }
                _parts[_partCount++] = world.LastFrameParts;
                _maxVisible = Math.Max(_maxVisible, window.DrawList.VisibleCount);
                _maxCalls = Math.Max(_maxCalls, window.DrawList.Opaque.Count + window.DrawList.Transparent.Length);
                if (session is { state: SceneState.InGame })
                {
                    // Real seconds, as the window is measured: a frame's delta may be clamped.
                    _inRun += now - last;
                }
                else if (_runEnd.Length == 0)
                {
                    // Written once, on the first measured frame outside a run, as the empty check
                    // above stops later frames from replacing it.
                    _runEnd = string.Create(CultureInfo.InvariantCulture, $"; the run ended ({session?.state}) {now - _phaseStart:0.0} s in");
                }
                // Checked on whole frames, so the stretch slightly overshoots: asked for 10 s, it
                // may end at 10.004 s, and rates are divided by that real length.
                if (now - _phaseStart >= seconds)
                {
                    _measured = now - _phaseStart;
                    _gc0 = GC.CollectionCount(0) - _gc0;
                    _gc1 = GC.CollectionCount(1) - _gc1;
                    _gc2 = GC.CollectionCount(2) - _gc2;
                    _pause = GC.GetTotalPauseDuration() - _pause;
                    _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocated;
                    _phase = Phase.Done;
                    HostRequests.Of(world).RequestQuit();
                }
                break;
        }
    }

    // The overlay's counter: the snake grows and shrinks as the autoplayer takes gates and coins.
    private int Nodes() => StatCounters.Of(world).All.FirstOrDefault(static c => c.Name == "nodes").Read?.Invoke() ?? 0;

    public void Print()
    {
        if (_phase != Phase.Done)
        {
            Console.WriteLine($"bench: stopped before the measurement ended (phase {_phase})");
            return;
        }
        var s = window.Stats;
        var screen = world.Screen;
        var inv = CultureInfo.InvariantCulture;
        // The scaler's count of changes runs on from before the measurement, so the baseline is
        // subtracted: 5 now against 3 at the start prints 2.
        Console.WriteLine(string.Create(inv,
            $"bench: level {RootManager.levelManager?.currentLevel}, {_nodesAtStart} nodes at the start of the measurement, {Nodes()} at its end, window {screen.WindowWidth}x{screen.WindowHeight}, render scale {window.Scaler.Scale:0.00}{(window.Scaler.Antialias ? " multisampled" : "")}{(window.Scaler.IsFixed ? " (fixed)" : "")} ({window.Scaler.Changes - _rungChanges} changes of rung while measured)"));
        Console.WriteLine(string.Create(inv,
            $"bench: {s.Frames} frames in {_measured:0.00} s = {s.Frames / _measured:0.0} fps; work per frame {s.TotalWork / Math.Max(1, s.Frames) * 1000:0.00} ms (sim {s.MeanSim * 1000:0.00}, draw {s.MeanDraw * 1000:0.00} over the last {FrameStats.Window}), worst {s.WorstWork * 1000:0.0} ms, {s.SlowFrames} frames over 16.7 ms"));
        // The time in a run is a sum of frame intervals and the measured time a single
        // subtraction, so rounding can make them differ slightly; the clamps keep that from
        // printing a negative remainder.
        Console.WriteLine(string.Create(inv,
            $"bench: {Math.Min(_inRun, _measured):0.00} s of the {_measured:0.00} s measured in a run, {Math.Max(0, _measured - _inRun):0.00} s not{_runEnd}"));
        // These are totals over the counted frames, hence the division by n, which is at least 1
        // to avoid dividing by zero.
        var (prep, scene, ui, present) = s.DrawParts;
        var n = Math.Max(1, s.Frames);
        Console.WriteLine(string.Create(inv,
            $"bench: drawing per frame: preparation {prep / n * 1000:0.00} ms, scene to the GL {scene / n * 1000:0.00} ms, UI {ui / n * 1000:0.00} ms, presenting {present / n * 1000:0.00} ms"));
        Console.WriteLine("bench: simulation " + FramePartsMedians.Of(_parts.AsSpan(0, _partCount)));
        if (_partCount > 0)
        {
            // Where the slowest simulated frame went: a gate's growth, a collection, a burst of steps.
            var worst = _parts[0];
            // The strict comparison keeps the earliest frame when several tie for slowest.
            foreach (var p in _parts.AsSpan(0, _partCount))
            {
                if (p.Total > worst.Total)
                {
                    worst = p;
                }
            }
            Console.WriteLine(string.Create(inv,
                $"bench: the slowest simulated frame {worst.Total * 1000:0.0} ms: {worst.StepCount} fixed steps {worst.Steps * 1000:0.0} ms, per-frame calls {worst.Frame * 1000:0.0} ms, updates {worst.Updates * 1000:0.0} ms, after-frame {worst.AfterFrame * 1000:0.0} ms, rest {worst.Rest * 1000:0.0} ms"));
        }
        Console.WriteLine(string.Create(inv,
            $"bench: frame to frame: {s.LateFrames} gaps over 25 ms, the longest {s.LongestInterval * 1000:0.0} ms"));
        // The runtime counts a collection of an older generation in the younger ones too, so a
        // single gen2 collection shows as 1, 1 and 1; the three figures must not be added up.
        Console.WriteLine(string.Create(inv,
            $"bench: GC collections gen0 {_gc0}, gen1 {_gc1}, gen2 {_gc2}, paused {_pause.TotalMilliseconds:0.0} ms; {_allocated / 1024.0:0.0} KiB allocated on the main thread, {s.DrawAllocated / 1024.0:0.0} KiB of it drawing; up to {_maxVisible} instances in {_maxCalls} draw calls"));
        // The host's times are points on one clock, so each stage is the gap to the point before.
        // With 0.2, 0.9 and 1.4 s and a menu settled at 2.0 s, the stages print as 0.2, 0.7, 0.5
        // and 0.6 s.
        Console.WriteLine(string.Create(inv,
            $"bench: start-up {_settled:0.000} s to a settled main menu (runtime and options {startup.Opening:0.000} s, window {startup.Opened - startup.Opening:0.000} s, game loaded {startup.Loaded - startup.Opened:0.000} s, menu settling {_settled - startup.Loaded:0.000} s over {_settleFrames} frames)"));
    }
}
