namespace SnakeFlip.Game.Desktop;

/// <summary>The desktop game: the launcher with a window.</summary>
public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args, WindowHost.Run);
}
