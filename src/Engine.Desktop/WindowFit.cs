namespace SnakeFlip.Engine.Desktop;

/// <summary>A rectangle of the desktop in desktop coordinates (pixels on X11 and Windows, units on macOS), y down.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    /// <summary>The part of this rectangle inside <paramref name="other"/>; empty (zero size) when they do not meet.</summary>
    public DesktopRect Intersect(DesktopRect other)
    {
        var x0 = Math.Max(X, other.X);
        var y0 = Math.Max(Y, other.Y);
        var x1 = Math.Min(X + Width, other.X + other.Width);
        var y1 = Math.Min(Y + Height, other.Y + other.Height);
        return x1 > x0 && y1 > y0 ? new DesktopRect(x0, y0, x1 - x0, y1 - y0) : new DesktopRect(X, Y, 0, 0);
    }
}

/// <summary>
/// Sizes and places a window on the monitors' work areas (a monitor less its task bars and docks): the largest window
/// of a shape that fits with room for its title bar and a margin, and a remembered placement brought back onto the
/// monitors when they changed since (one unplugged, a smaller screen).
/// </summary>
public static class WindowFit
{
    /// <summary>Window units kept free on every side of the window.</summary>
    public const int Margin = 24;

    /// <summary>Window units above the window for its title bar and frame, which its size leaves out.</summary>
    public const int TitleBar = 40;

    /// <summary>
    /// The largest size in window units of the shape <paramref name="shapeWidth"/> by <paramref name="shapeHeight"/>
    /// whose window fits <paramref name="work"/> with its title bar and <paramref name="margin"/> window units on every
    /// side; never below the smallest window.
    /// </summary>
    public static (int Width, int Height) Largest(DesktopRect work, float coordinatesPerUnit, int shapeWidth, int shapeHeight, int margin = Margin)
    {
        var roomWidth = (work.Width / coordinatesPerUnit) - (2 * margin);
        var roomHeight = (work.Height / coordinatesPerUnit) - (2 * margin) - TitleBar;
        var k = MathF.Min(roomWidth / shapeWidth, roomHeight / shapeHeight);
        var min = WindowPlacement.MinSize;
        var w = (int)MathF.Floor(shapeWidth * k);
        var h = (int)MathF.Floor(shapeHeight * k);
        if (w < min || h < min)
        {
            // A screen too small for the margins: the smallest window of the shape.
            var grow = MathF.Max(min / (float)shapeWidth, min / (float)shapeHeight);
            return ((int)MathF.Ceiling(shapeWidth * grow), (int)MathF.Ceiling(shapeHeight * grow));
        }
        return (w, h);
    }

    /// <summary>The window's place centred in <paramref name="work"/>, its title bar included.</summary>
    public static (int X, int Y) Centred(DesktopRect work, float coordinatesPerUnit, int width, int height)
    {
        var w = width * coordinatesPerUnit;
        var h = (height + TitleBar) * coordinatesPerUnit;
        return ((int)MathF.Round(work.X + ((work.Width - w) * 0.5f)), (int)MathF.Round(work.Y + ((work.Height - h) * 0.5f) + (TitleBar * coordinatesPerUnit)));
    }

    /// <summary>
    /// <paramref name="placement"/> brought onto the work areas: on the one its place lies in (or, when its place lies on
    /// none or was never kept, <paramref name="fallback"/>'s), a size that no longer fits shrinks, keeping its shape, to
    /// the largest that does, and a window hanging over the area's edges moves in. A placement that fits stays as it is.
    /// </summary>
    public static WindowPlacement Clamp(WindowPlacement placement, IReadOnlyList<DesktopRect> works, int fallback, float coordinatesPerUnit)
    {
        if (works.Count == 0)
        {
            return placement;
        }
        var index = -1;
        if (placement.HasPosition)
        {
            for (var i = 0; i < works.Count && index < 0; i++)
            {
                if (works[i].Contains(placement.X, placement.Y))
                {
                    index = i;
                }
            }
        }
        var onNone = index < 0;
        var work = works[onNone ? Math.Clamp(fallback, 0, works.Count - 1) : index];
        var (w, h) = (placement.Width, placement.Height);
        // Fitting is enough here: a size the player chose is not shrunk for the margin.
        var largest = Largest(work, coordinatesPerUnit, w, h, margin: 0);
        if (largest.Width < w || largest.Height < h)
        {
            (w, h) = largest;
        }
        if (onNone)
        {
            // Never kept, or kept on a monitor that is gone: the window system's place would do, but a centre is sure.
            if (!placement.HasPosition)
            {
                return placement with { Width = w, Height = h };
            }
            var (cx, cy) = Centred(work, coordinatesPerUnit, w, h);
            return placement with { X = cx, Y = cy, Width = w, Height = h };
        }
        // Keep the whole window, title bar and all, inside the work area.
        var width = (int)MathF.Round(w * coordinatesPerUnit);
        var height = (int)MathF.Round(h * coordinatesPerUnit);
        var bar = (int)MathF.Round(TitleBar * coordinatesPerUnit);
        var x = Math.Clamp(placement.X, work.X, Math.Max(work.X, work.X + work.Width - width));
        var y = Math.Clamp(placement.Y, work.Y + bar, Math.Max(work.Y + bar, work.Y + work.Height - height));
        return placement with { X = x, Y = y, Width = w, Height = h };
    }
}
