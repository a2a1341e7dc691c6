namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Dynamic resolution: how the 3D scene is drawn, as a ladder of rungs from the top (the window's real pixels,
/// multisampled) through full size without multisampling down to half size. Frames that stay over budget for a while
/// step down a rung; a long run of frames with room for the next rung up steps up again. A step down is a trial: if
/// the drawing got no cheaper on the lower rung (a GL that pays more for the scaled copy than it saves on pixels), it
/// steps back and stays off the lower rungs until the picture's size changes. A rung left for slow frames is not climbed
/// back into for a minute, and for twice as long each time it fails again soon after. A fixed scale never moves.
/// </summary>
public sealed class RenderScaler
{
    /// <summary>Frame time the game aims to stay under, in seconds (a 60 Hz frame).</summary>
    public const double Budget = 1.0 / 60.0;

    public const float MinScale = 0.5f;
    public const float Step = 0.1f;

    /// <summary>What multisampling is taken to cost, as a factor on the frame's drawing (measured about 2 on software GL).</summary>
    public const double AntialiasCost = 2.0;

    private const int SlowFramesToDrop = 30;
    private const int FastFramesToRaise = 180;
    private const double Room = 0.7;
    // Frames a trial of a lower rung is measured over, after the few it skips while new targets are made.
    private const int TrialFrames = 30;
    private const int TrialSkip = 3;
    // A lower rung must draw at least this much cheaper than the one above to be kept.
    private const double TrialGain = 0.9;
    // Frames a rung left for slow frames stays closed to climbing, so a rung that cannot hold its frames is not
    // climbed back into every few seconds (the climb's estimate misses what the GL does after the frame is sent).
    private const int ClosedFrames = 3600;
    // A rung that fails again soon after it was climbed back into is closed twice as long as the last time, up to this
    // many times the first; "soon" is within this many first closures' worth of frames.
    private const int MostClosures = 16;
    private const int HeldClosures = 4;

    private int _slow;
    private int _fast;
    private bool _antialiasAvailable = true;
    // The recent drawing time on this rung (a running mean), the rung a trial left and its drawing time.
    private double _draw;
    private int _trialFrames = -1;
    private double _trialSum;
    private double _drawAbove;
    private int _floor = int.MaxValue;
    private int _ceiling;
    private int _closedFor;
    private int _closeLength = ClosedFrames;
    // The rung last climbed into for frames with room (-1: none since the last drop), and frames since.
    private int _climbedInto = -1;
    private long _sinceClimb;

    /// <param name="fixedScale">A scale that never changes (the command line's), or null for dynamic. A fixed 1 or more is anti-aliased.</param>
    public RenderScaler(float? fixedScale = null)
    {
        if (fixedScale is not null)
        {
            Fix(fixedScale);
            Changes = 0;
        }
    }

    public float Scale { get; private set; } = 1f;

    /// <summary>Whether the scene is multisampled (only at a scale of 1; above 1 the supersampling smooths it).</summary>
    public bool Antialias { get; private set; } = true;

    public bool IsFixed { get; private set; }

    /// <summary>Fixes the scale (clamped to 0.1–2; 1 or more is anti-aliased), or with null lets it move with the frames again, from the top rung.</summary>
    public void Fix(float? scale)
    {
        if (scale is { } f)
        {
            Scale = Math.Clamp(float.IsFinite(f) ? f : 1f, 0.1f, 2f);
            IsFixed = true;
            Antialias = Scale >= 1f && _antialiasAvailable;
        }
        else if (IsFixed)
        {
            IsFixed = false;
            Scale = 1f;
            Antialias = _antialiasAvailable;
            _slow = _fast = 0;
            _trialFrames = -1;
            _draw = 0;
            Resized();
        }
        Changes++;
    }

    /// <summary>Whether the GL offers multisampling at all; without it the top rung is full size without it.</summary>
    public bool AntialiasAvailable
    {
        get => _antialiasAvailable;
        set
        {
            _antialiasAvailable = value;
            Antialias &= value;
        }
    }

    /// <summary>The rung drawn on: 0 at the top (multisampled), 1 at full size without, one more per step of scale below.</summary>
    public int Rung => Antialias ? 0 : 1 + (int)MathF.Round((1f - Scale) / Step);

    /// <summary>How many times the rung changed so far.</summary>
    public int Changes { get; private set; }

    /// <summary>The lowest rung a failed trial left open (none: every rung).</summary>
    public int? Floor => _floor == int.MaxValue ? null : _floor;

    /// <summary>The picture's size changed: what each rung costs is not known any more, so every rung may be tried again.</summary>
    public void Resized()
    {
        _floor = int.MaxValue;
        _closedFor = 0;
        _closeLength = ClosedFrames;
    }

    /// <summary>
    /// Feeds one frame's working time (simulation and drawing, without the wait for the next frame) and the drawing's
    /// part of it: the rung changes only what the drawing costs.
    /// </summary>
    public void Observe(double workSeconds, double drawSeconds)
    {
        if (IsFixed)
        {
            return;
        }
        if (_trialFrames >= 0)
        {
            Trial(drawSeconds);
            return;
        }
        _draw = _draw == 0 ? drawSeconds : _draw + ((drawSeconds - _draw) / TrialFrames);
        if (_closedFor > 0)
        {
            _closedFor--;
        }
        _sinceClimb++;
        if (workSeconds > Budget)
        {
            _fast = 0;
            if (++_slow >= SlowFramesToDrop)
            {
                _slow = 0;
                var left = Rung;
                if (Rung < _floor && StepDown())
                {
                    _ceiling = left + 1;
                    var failedClimb = left == _climbedInto && _sinceClimb <= (long)HeldClosures * ClosedFrames;
                    _closeLength = failedClimb ? Math.Min(_closeLength * 2, MostClosures * ClosedFrames) : ClosedFrames;
                    _closedFor = _closeLength;
                    _climbedInto = -1;
                    _drawAbove = _draw;
                    _trialFrames = 0;
                    _trialSum = 0;
                }
            }
            return;
        }
        _slow = Math.Max(0, _slow - 1);
        // Drawing cost grows with the pixel count: go up only if the next rung would still leave room.
        var sim = Math.Max(0, workSeconds - drawSeconds);
        var grow = (Scale + Step) / Scale;
        double? next = Scale < 1f ? sim + (drawSeconds * grow * grow) : !Antialias && _antialiasAvailable ? sim + (drawSeconds * AntialiasCost) : null;
        if (next is { } predicted && predicted < Budget * Room && (_closedFor == 0 || Rung - 1 >= _ceiling))
        {
            if (++_fast >= FastFramesToRaise)
            {
                StepUp();
                _fast = 0;
                _climbedInto = Rung;
                _sinceClimb = 0;
            }
        }
        else
        {
            _fast = 0;
        }
    }

    // Measures the drawing on the rung just stepped down to; steps back if it saves too little.
    private void Trial(double drawSeconds)
    {
        _trialFrames++;
        if (_trialFrames <= TrialSkip)
        {
            return;
        }
        _trialSum += drawSeconds;
        if (_trialFrames < TrialSkip + TrialFrames)
        {
            return;
        }
        var mean = _trialSum / TrialFrames;
        _trialFrames = -1;
        if (mean > _drawAbove * TrialGain)
        {
            StepUp();
            _floor = Rung;
            _draw = _drawAbove;
        }
        else
        {
            _draw = mean;
        }
    }

    private bool StepDown()
    {
        if (Antialias)
        {
            Antialias = false;
            Changes++;
            return true;
        }
        if (Scale > MinScale)
        {
            Scale = MathF.Max(MinScale, MathF.Round((Scale - Step) * 10f) / 10f);
            Changes++;
            return true;
        }
        return false;
    }

    private void StepUp()
    {
        if (Scale < 1f)
        {
            Scale = MathF.Min(1f, MathF.Round((Scale + Step) * 10f) / 10f);
            Changes++;
        }
        else if (_antialiasAvailable && !Antialias)
        {
            Antialias = true;
            Changes++;
        }
    }
}
