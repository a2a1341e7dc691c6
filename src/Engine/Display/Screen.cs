namespace SnakeFlip.Engine;

public enum ScreenOrientation
{
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
}

/// <summary>
/// The screen as the game sees it: the size of the render and UI space in pixels (480 wide once the game asks),
/// the safe area in the same pixels (origin bottom-left), orientation, and the resolution the game asked for.
/// The host writes the window's facts; the game reads them and may request a resolution and an aspect range.
/// </summary>
/// <remarks>
/// The picture fills the window unless the window's aspect ratio lies outside <see cref="MinAspect"/> to
/// <see cref="MaxAspect"/>; then it is the largest centred rectangle of the nearest allowed aspect
/// (<see cref="Viewport"/>) and the rest of the window shows bars. Nothing is ever stretched.
/// </remarks>
public sealed class Screen
{
    /// <summary>The smallest window side in pixels a host opens or a recording may ask for.</summary>
    public const int MinWindowSize = 64;

    /// <summary>The largest window side in pixels: past it the window system's own sizes overflow.</summary>
    public const int MaxWindowSize = 16384;

    public int Width { get; private set; } = 480;

    public int Height { get; private set; } = 854;

    /// <summary>The window's size in pixels of its framebuffer (on a scaled screen, more than its size in window units).</summary>
    public int WindowWidth { get; private set; } = 480;

    public int WindowHeight { get; private set; } = 854;

    /// <summary>Where the picture lies in the window, in its framebuffer's pixels (origin top-left, y down).</summary>
    public Rect Viewport { get; private set; } = new(0, 0, 480, 854);

    public Rect SafeArea { get; private set; } = new(0, 0, 480, 854);

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;

    /// <summary>Narrowest picture allowed, as width over height; 0 for no limit.</summary>
    public float MinAspect { get; private set; }

    /// <summary>Widest picture allowed, as width over height; infinity for no limit.</summary>
    public float MaxAspect { get; private set; } = float.PositiveInfinity;

    /// <summary>Whether the game runs on a phone or tablet, where turning the device changes the orientation; false on the desktop.</summary>
    public bool IsMobilePlatform { get; set; }

    /// <summary>Width requested by the game for the render space; 0 means the window's own.</summary>
    public int RequestedWidth { get; private set; }

    public int RequestedHeight { get; private set; }

    /// <summary>The game asks to render at this size; the render space follows at once.</summary>
    public void SetResolution(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        RequestedWidth = width;
        RequestedHeight = height;
        Relayout();
    }

    /// <summary>The game limits the picture's aspect ratio (width over height); a window outside the range gets bars.</summary>
    public void SetAspectRange(float min, float max)
    {
        if (!(min >= 0) || !(max >= min) || max == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(max), $"the aspect range {min} to {max} is empty");
        }
        MinAspect = min;
        MaxAspect = max;
        Relayout();
    }

    /// <summary>The host reports the window's size; the render space keeps the requested width and follows the picture's aspect ratio.</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Orientation = WindowHeight >= WindowWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        Relayout();
    }

    /// <summary>The host reports the safe area in framebuffer pixels (origin bottom-left); null means the whole window.</summary>
    public void SetSafeAreaInWindow(Rect? area)
    {
        _windowSafeArea = area;
        Relayout();
    }

    /// <summary>Scale from render-space pixels to framebuffer pixels.</summary>
    public float WindowScale => Viewport.Width / Width;

    private Rect? _windowSafeArea;

    private void Relayout()
    {
        float w = WindowWidth, h = WindowHeight;
        var aspect = w / h;
        if (aspect > MaxAspect)
        {
            w = MathF.Round(h * MaxAspect);
        }
        else if (aspect < MinAspect)
        {
            h = MathF.Round(w / MinAspect);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        // Whole pixels, centred: bars of equal width on both sides.
        Viewport = new Rect(MathF.Floor((WindowWidth - w) * 0.5f), MathF.Floor((WindowHeight - h) * 0.5f), w, h);
        if (RequestedWidth > 0)
        {
            Width = RequestedWidth;
            // The height follows the picture's aspect ratio, whatever height was asked for.
            Height = Math.Max(1, (int)MathF.Round(RequestedWidth * (h / w)));
        }
        else
        {
            Width = (int)w;
            Height = (int)h;
        }
        var k = Width / w;
        if (_windowSafeArea is { } a)
        {
            // Window pixels (bottom-left origin) into the picture's own pixels, clipped to the picture.
            var bottom = WindowHeight - Viewport.Y - h;
            var x0 = Math.Clamp(a.X - Viewport.X, 0, w);
            var y0 = Math.Clamp(a.Y - bottom, 0, h);
            var x1 = Math.Clamp(a.X + a.Width - Viewport.X, 0, w);
            var y1 = Math.Clamp(a.Y + a.Height - bottom, 0, h);
            SafeArea = new Rect(x0 * k, y0 * k, (x1 - x0) * k, (y1 - y0) * k);
        }
        else
        {
            SafeArea = new Rect(0, 0, Width, Height);
        }
    }
}
