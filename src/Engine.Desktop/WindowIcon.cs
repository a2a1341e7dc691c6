using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>The open window's icon (title bar, task bar, window switcher), from a PNG file.</summary>
public static class WindowIcon
{
    /// <summary>Gives the window the picture in <paramref name="png"/>; a missing or unreadable file is logged and the system's icon stays.</summary>
    public static unsafe bool Set(string png, Log log)
    {
        if (!File.Exists(png))
        {
            log.Warning($"window icon '{png}' is missing; the system's icon stays");
            return false;
        }
        var image = Raylib.LoadImage(png);
        if (image.Data is null)
        {
            log.Warning($"window icon '{png}' could not be read; the system's icon stays");
            return false;
        }
        // The window system takes 8-bit RGBA only.
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        return true;
    }
}
