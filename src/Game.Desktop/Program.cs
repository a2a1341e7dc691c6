using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop;

/// <summary>The desktop game: the launcher with a window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (SystemMessage.StandardErrorGoesNowhere())
        {
            // Started from the desktop on Windows: a trouble printed on standard error would never be seen.
            Launcher.ShowTrouble = static message => SystemMessage.ShowError(Launcher.Product.Title, message);
        }
        return Launcher.Run(args, WindowHost.Run);
    }
}
