using System.Diagnostics;

namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Something that plays over game time: a value tween, a counter, a path, a shake or a <see cref="Sequence"/>.
/// Made by the <c>Tween…</c> extension methods (or <c>new Sequence(world)</c>); it starts playing by itself and
/// is advanced once per frame, in the frame systems' phase, by the world's <see cref="TweenRunner"/>.
/// </summary>
/// <remarks>
/// Options (<see cref="TweenOptions"/>) are meant to be set right after making the tween, before the next frame.
/// Start values are read when the tween really starts, after its delay (a from-tween sets them at once).
/// A delay runs once, before the first pass; loops repeat the passes only. Time left over when a delay or
/// a pass ends carries into what follows, so loops and sequences land on exact times at any frame length.
/// A tween whose target's scene object is destroyed stops quietly, without its completion action.
/// </remarks>
public abstract class Tween
{
    /// <summary>Loop count meaning "never stop".</summary>
    public const int Forever = -1;

    /// <summary>The easing of every tween that is given none (sequences excepted: they are linear).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Float frame times and summed deltas are off by tiny amounts; an end this close counts as reached.
    internal const double Slack = 1e-6;

    private Action? _onDone;
    private double _delayLeft;
    private double _elapsed;
    private bool _paused;
    private bool _hasAdvanced;

    // Completed while looping forever: the end of a pass shows that pass's end, not the next one's start.
    private bool _endsMidway;

    private protected Tween(TweenRunner runner, object? target, SceneObject? owner, float duration, Ease ease)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        Runner = runner;
        Target = target;
        Owner = owner;
        Duration = duration;
        Ease = ease;
        runner.Add(this);
    }

    /// <summary>The object the tween was made on (a transform, an image, a material…); null for sequences.</summary>
    public object? Target { get; }

    /// <summary>The id that control by id matches; null when none was given.</summary>
    public string? Id { get; internal set; }

    /// <summary>Length of one pass in seconds (for a sequence, the length of its timeline).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds of waiting before the first pass.</summary>
    public float Delay { get; private protected set; }

    public Ease Ease { get; internal set; }

    /// <summary>Number of passes, or <see cref="Forever"/>.</summary>
    public int Loops { get; private set; } = 1;

    public LoopKind LoopKind { get; private set; }

    /// <summary>Still running (playing, paused or waiting for its delay): neither completed nor killed.</summary>
    public bool IsAlive => !IsComplete && !IsKilled;

    /// <summary>Alive and not paused. A tween still waiting for its delay counts as playing.</summary>
    public bool IsPlaying => IsAlive && !_paused;

    /// <summary>Reached its end, by playing out or through <see cref="Complete"/>.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Stopped by <see cref="Kill"/> or by the destruction of its target.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Seconds played since the delay ended, over all passes.</summary>
    public double Elapsed => _elapsed;

    internal TweenRunner Runner { get; }

    internal SceneObject? Owner { get; }

    /// <summary>The sequence this tween was placed in; such a tween is played by it, not by the runner.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Game time when it was made; a tween made during a frame sits out that frame's pass.</summary>
    internal double BornAt { get; set; }

    /// <summary>Start values have been read (or set by a from-tween).</summary>
    internal bool HasStarted { get; private set; }

    internal bool HasAdvanced => _hasAdvanced;

    /// <summary>In the runner's list (it may have ended this frame and not been swept yet).</summary>
    internal bool IsListed { get; set; }

    /// <summary>Where it stands in the runner's list while listed.</summary>
    internal int ListIndex { get; set; }

    /// <summary>Its place among the runner's sleepers, or −1 when awake (then <see cref="DelayLeft"/> is current).</summary>
    internal int SleepSlot { get; set; } = -1;

    /// <summary>Seconds of delay still to wait.</summary>
    internal double DelayLeft
    {
        get => _delayLeft;
        set => _delayLeft = value;
    }

    /// <summary>Seconds of all passes together; infinite for endless loops.</summary>
    internal double TotalTime => Loops == Forever ? double.PositiveInfinity : (double)Loops * Duration;

    /// <summary>Stops here, without completing: the completion action does not run.</summary>
    /// <remarks>Kill, complete and restart act on top-level tweens; a tween placed in a sequence follows its sequence.</remarks>
    public void Kill()
    {
        if (!IsAlive || Parent is not null)
        {
            return;
        }
        Runner.Wake(this);
        IsKilled = true;
        Runner.NoteEnded(this);
    }

    /// <summary>
    /// Jumps to the end state and runs the completion action; a tween still waiting for its delay jumps too.
    /// An endless loop ends at the end of the pass it is in.
    /// </summary>
    public void Complete()
    {
        if (!IsAlive || Parent is not null)
        {
            return;
        }
        Runner.Wake(this);
        if (Owner is { IsDestroyed: true })
        {
            StopQuietly();
            return;
        }
        _delayLeft = 0;
        if (Loops == Forever)
        {
            // An endless loop ends at the end of the pass it is in.
            var pass = Duration > 0 ? Math.Floor((_elapsed + Slack) / Duration) : 0;
            _endsMidway = true;
            Finish((pass + 1) * Duration);
            return;
        }
        Finish(TotalTime);
    }

    /// <summary>
    /// Rewinds to the start, its delay included, and plays: the targets take back the values they had when the
    /// tween began. A completed tween plays again; a killed one stays killed.
    /// </summary>
    public void Restart()
    {
        if (IsKilled || Parent is not null)
        {
            return;
        }
        Runner.Wake(this);
        if (Owner is { IsDestroyed: true })
        {
            StopQuietly();
            return;
        }
        RewindValues();
        BornAt = Runner.Now;
        _endsMidway = false;
        _elapsed = 0;
        _delayLeft = Delay;
        _paused = false;
        if (IsComplete)
        {
            IsComplete = false;
            Runner.Add(this);
        }
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    public void Pause()
    {
        Runner.Wake(this);
        _paused = true;
    }

    /// <summary>Resumes a paused tween; does nothing to one that is playing or has ended.</summary>
    public void Play() => _paused = false;

    internal void SetOnDone(Action? action) => _onDone = action;

    internal void ConfigureLoops(int count, LoopKind kind)
    {
        if (count != Forever && count < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays at least once; use Tween.Forever to loop without end.");
        }
        Loops = count;
        LoopKind = kind;
    }

    internal virtual void ApplyDelay(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Delay = seconds;
        if (!_hasAdvanced)
        {
            _delayLeft = seconds;
        }
    }

    /// <summary>Called by the runner once per frame with the frame's game time (top-level tweens only).</summary>
    internal void Advance(double dt)
    {
        if (Owner is { IsDestroyed: true })
        {
            StopQuietly();
            return;
        }
        if (_paused)
        {
            return;
        }
        _hasAdvanced = true;
        Debug.Assert(Loops != Forever || Duration > 0, "An endless loop of zero length would never use any time.");
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > Slack)
            {
                return;
            }
            // The part of the frame after the delay ended is played now, not lost.
            dt = Math.Max(0, -_delayLeft);
            _delayLeft = 0;
        }
        _elapsed += dt;
        if (Loops != Forever && _elapsed >= TotalTime - Slack)
        {
            Finish(TotalTime);
            return;
        }
        SetTime(_elapsed);
    }

    /// <summary>Shows the state at <paramref name="time"/> seconds into the passes (0 to <see cref="TotalTime"/>).</summary>
    internal virtual void SetTime(double time)
    {
        if (Owner is { IsDestroyed: true })
        {
            return;
        }
        EnsureStarted();
        var (pass, local) = Split(time);
        var p = Duration > 0 ? (float)(local / Duration) : 1f;
        if (LoopKind == LoopKind.Yoyo && (pass & 1) == 1)
        {
            p = 1f - p;
        }
        Render(Easing.Evaluate(Ease, p));
    }

    /// <summary>Puts the targets back to their start values (if the tween ever started).</summary>
    internal virtual void RewindValues()
    {
        if (HasStarted)
        {
            SetTime(0);
        }
    }

    /// <summary>Runs the completion action (a sequence calls this for the tweens inside it).</summary>
    internal void RunOnDone()
    {
        if (_onDone is null)
        {
            return;
        }
        // The tween has ended either way; a failing action is reported and the caller goes on.
        try
        {
            _onDone();
        }
        catch (Exception e)
        {
            ReportFault("completion action " + Faults.NameOf(_onDone), e);
        }
    }

    /// <summary>Reports a failure of this tween's callbacks to the world, naming the object and what it tweens.</summary>
    internal void ReportFault(string hook, Exception e)
    {
        var component = Target switch
        {
            null => GetType().Name,
            Component c => c.GetType().Name,
            _ => Target.GetType().Name,
        };
        var obj = Owner ?? (Target as Component)?.SceneObject;
        Runner.World.Faults.Report(obj, component, "tween " + hook, e);
    }

    /// <summary>The pass that <paramref name="time"/> falls in and the seconds into it; the very end stays in the last pass.</summary>
    private protected (long Pass, double Local) Split(double time)
    {
        if (Duration <= 0)
        {
            return (Loops == Forever ? 0 : Loops - 1, 0);
        }
        if (Loops == 1)
        {
            return (0, Math.Clamp(time, 0, Duration));
        }
        var pass = (long)Math.Floor((time + Slack) / Duration);
        if (Loops != Forever && pass >= Loops)
        {
            return (Loops - 1, Duration);
        }
        if (_endsMidway && pass > 0 && time <= (pass * Duration) + Slack)
        {
            return (pass - 1, Duration);
        }
        return (pass, Math.Max(0, time - (pass * Duration)));
    }

    private protected void EnsureStarted()
    {
        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }
    }

    /// <summary>For from-tweens, which set their start value when made.</summary>
    private protected void MarkStarted()
    {
        if (HasStarted || _hasAdvanced)
        {
            throw new InvalidOperationException("A from-tween must be set up before the tween starts.");
        }
        HasStarted = true;
    }

    /// <summary>Reads the start values from the target.</summary>
    private protected abstract void Begin();

    /// <summary>Shows eased progress <paramref name="eased"/> (0 = start, 1 = end).</summary>
    private protected abstract void Render(float eased);

    private void Finish(double at)
    {
        _elapsed = at;
        SetTime(at);
        IsComplete = true;
        Runner.NoteEnded(this);
        RunOnDone();
    }

    private void StopQuietly()
    {
        // A completed tween restarted after its object went has already ended once.
        var alive = IsAlive;
        IsKilled = true;
        if (alive)
        {
            Runner.NoteEnded(this);
        }
    }
}
