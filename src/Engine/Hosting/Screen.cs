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
/// The host writes the window's facts; the game reads them and may request a resolution.
/// </summary>
public sealed class Screen
{
    public int Width { get; private set; } = 480;

    public int Height { get; private set; } = 854;

    /// <summary>The window's own size in device pixels.</summary>
    public int WindowWidth { get; private set; } = 480;

    public int WindowHeight { get; private set; } = 854;

    public Rect SafeArea { get; private set; } = new(0, 0, 480, 854);

    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;

    public float Dpi { get; set; } = 96;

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

    /// <summary>The host reports the window's size; the render space keeps the requested width and follows the aspect ratio.</summary>
    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        Orientation = WindowHeight >= WindowWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
        Relayout();
    }

    /// <summary>The host reports the safe area in window pixels (origin bottom-left); null means the whole window.</summary>
    public void SetSafeAreaInWindow(Rect? area)
    {
        _windowSafeArea = area;
        Relayout();
    }

    /// <summary>Scale from render-space pixels to window pixels.</summary>
    public float WindowScale => WindowWidth / (float)Width;

    private Rect? _windowSafeArea;

    private void Relayout()
    {
        if (RequestedWidth > 0)
        {
            Width = RequestedWidth;
            // The height follows the window's aspect ratio, whatever height was asked for.
            Height = Math.Max(1, (int)MathF.Round(RequestedWidth * (WindowHeight / (float)WindowWidth)));
        }
        else
        {
            Width = WindowWidth;
            Height = WindowHeight;
        }
        var k = Width / (float)WindowWidth;
        SafeArea = _windowSafeArea is { } a ? new Rect(a.X * k, a.Y * k, a.Width * k, a.Height * k) : new Rect(0, 0, Width, Height);
    }
}
