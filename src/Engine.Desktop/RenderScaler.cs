namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Dynamic resolution: the share of the window's real pixels the 3D scene is drawn at. Frames that stay over budget
/// for a while lower it a step; a long run of frames well within budget raises it again. A fixed scale never moves.
/// </summary>
public sealed class RenderScaler
{
    /// <summary>Frame time the game aims to stay under, in seconds (a 60 Hz frame).</summary>
    public const double Budget = 1.0 / 60.0;

    public const float MinScale = 0.5f;
    public const float Step = 0.1f;

    private const int SlowFramesToDrop = 30;
    private const int FastFramesToRaise = 180;
    private const double Room = 0.7;

    private int _slow;
    private int _fast;

    /// <param name="fixedScale">A scale that never changes (the command line's), or null for dynamic.</param>
    public RenderScaler(float? fixedScale = null)
    {
        if (fixedScale is { } f)
        {
            Scale = Math.Clamp(f, 0.1f, 2f);
            IsFixed = true;
        }
    }

    public float Scale { get; private set; } = 1f;

    public bool IsFixed { get; }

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
            if (++_slow >= SlowFramesToDrop && Scale > MinScale)
            {
                Scale = MathF.Max(MinScale, MathF.Round((Scale - Step) * 10f) / 10f);
                _slow = 0;
            }
        }
        else
        {
            _slow = Math.Max(0, _slow - 1);
            // Drawing cost grows with the pixel count: raise only if the next step up would still leave room.
            var grow = (Scale + Step) / Scale;
            if (Scale < 1f && workSeconds * grow * grow < Budget * Room)
            {
                if (++_fast >= FastFramesToRaise)
                {
                    Scale = MathF.Min(1f, MathF.Round((Scale + Step) * 10f) / 10f);
                    _fast = 0;
                }
            }
            else
            {
                _fast = 0;
            }
        }
    }
}
