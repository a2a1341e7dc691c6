namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Dynamic resolution: how the 3D scene is drawn, as a ladder from the top rung (the window's real pixels,
/// multisampled) through full size without multisampling down to half size. Frames that stay over budget for a while
/// step down a rung; a long run of frames with room for the next rung up steps up again. A fixed scale never moves.
/// </summary>
public sealed class RenderScaler
{
    /// <summary>Frame time the game aims to stay under, in seconds (a 60 Hz frame).</summary>
    public const double Budget = 1.0 / 60.0;

    public const float MinScale = 0.5f;
    public const float Step = 0.1f;

    /// <summary>What multisampling is taken to cost, as a factor on the frame's work (measured about 2 on software GL).</summary>
    public const double AntialiasCost = 2.0;

    private const int SlowFramesToDrop = 30;
    private const int FastFramesToRaise = 180;
    private const double Room = 0.7;

    private int _slow;
    private int _fast;
    private bool _antialiasAvailable = true;

    /// <param name="fixedScale">A scale that never changes (the command line's), or null for dynamic. A fixed 1 or more is anti-aliased.</param>
    public RenderScaler(float? fixedScale = null)
    {
        if (fixedScale is { } f)
        {
            Scale = Math.Clamp(f, 0.1f, 2f);
            IsFixed = true;
            Antialias = Scale >= 1f;
        }
    }

    public float Scale { get; private set; } = 1f;

    /// <summary>Whether the scene is multisampled (only at a scale of 1; above 1 the supersampling smooths it).</summary>
    public bool Antialias { get; private set; } = true;

    public bool IsFixed { get; }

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

    /// <summary>Feeds one frame's working time (simulation and drawing, without the wait for the next frame).</summary>
    public void Observe(double workSeconds)
    {
        if (IsFixed)
        {
            return;
        }
        if (workSeconds > Budget)
        {
            _fast = 0;
            if (++_slow >= SlowFramesToDrop)
            {
                StepDown();
                _slow = 0;
            }
            return;
        }
        _slow = Math.Max(0, _slow - 1);
        // Drawing cost grows with the pixel count: go up only if the next rung would still leave room.
        var grow = (Scale + Step) / Scale;
        double? next = Scale < 1f ? workSeconds * grow * grow : !Antialias && _antialiasAvailable ? workSeconds * AntialiasCost : null;
        if (next is { } predicted && predicted < Budget * Room)
        {
            if (++_fast >= FastFramesToRaise)
            {
                StepUp();
                _fast = 0;
            }
        }
        else
        {
            _fast = 0;
        }
    }

    private void StepDown()
    {
        if (Antialias)
        {
            Antialias = false;
        }
        else if (Scale > MinScale)
        {
            Scale = MathF.Max(MinScale, MathF.Round((Scale - Step) * 10f) / 10f);
        }
    }

    private void StepUp()
    {
        if (Scale < 1f)
        {
            Scale = MathF.Min(1f, MathF.Round((Scale + Step) * 10f) / 10f);
        }
        else if (_antialiasAvailable)
        {
            Antialias = true;
        }
    }
}
