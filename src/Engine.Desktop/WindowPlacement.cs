namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Where the window was and how big, and whether it filled the screen, kept in the stored settings between launches.
/// A stored value that cannot be right (a size below the minimum, a place far off every screen) is ignored.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>The smallest window the game keeps.</summary>
    public const int MinSize = 160;

    private const string KeyX = "window_x";
    private const string KeyY = "window_y";
    private const string KeyWidth = "window_width";
    private const string KeyHeight = "window_height";
    private const string KeyFullscreen = "window_fullscreen";

    /// <summary>The stored placement, or null when none (or a broken one) is stored.</summary>
    public static WindowPlacement? Load(ISettingsStore store)
    {
        if (!store.HasKey(KeyWidth) || !store.HasKey(KeyHeight))
        {
            return null;
        }
        var w = store.GetInt(KeyWidth);
        var h = store.GetInt(KeyHeight);
        if (w < MinSize || h < MinSize || w > 16384 || h > 16384)
        {
            return null;
        }
        var x = store.GetInt(KeyX, int.MinValue);
        var y = store.GetInt(KeyY, int.MinValue);
        // A place more than a screen away from any usual desktop is lost; let the window system choose.
        if (x is < -16384 or > 16384 || y is < -16384 or > 16384)
        {
            x = int.MinValue;
            y = int.MinValue;
        }
        return new WindowPlacement(x, y, w, h, store.GetInt(KeyFullscreen) != 0);
    }

    /// <summary>Whether a position was stored (otherwise the window system places the window).</summary>
    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>Stores the placement, writing only what changed.</summary>
    public void Save(ISettingsStore store)
    {
        Put(store, KeyX, X);
        Put(store, KeyY, Y);
        Put(store, KeyWidth, Width);
        Put(store, KeyHeight, Height);
        Put(store, KeyFullscreen, Fullscreen ? 1 : 0);
    }

    private static void Put(ISettingsStore store, string key, int value)
    {
        if (!store.HasKey(key) || store.GetInt(key) != value)
        {
            store.SetInt(key, value);
        }
    }
}
