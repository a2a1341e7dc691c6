using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop;

/// <summary>The window half of a run: opens it, makes the world on its clock, starts the game and runs frames.</summary>
public static class WindowHost
{
    /// <inheritdoc cref="Launcher.WindowRun"/>
    public static int Run(HostOptions options, WorldOptions worldOptions, Func<World, bool> startGame, string dataDir)
    {
        using var window = DesktopWindow.Open(
            Launcher.Product.Title, options.Width, options.Height, worldOptions.Log!, out var error, noDisplayHint: Launcher.NoDisplayHint);
        if (window is null)
        {
            Launcher.Report(error);
            return 2;
        }
        var world = new World(new WorldOptions
        {
            Clock = window.Clock,
            Settings = worldOptions.Settings,
            Seed = worldOptions.Seed,
            AssetsRoot = worldOptions.AssetsRoot,
            Log = worldOptions.Log,
        });
        window.Attach(world);
        if (!startGame(world))
        {
            return 1;
        }
        window.ScreenshotFolder = dataDir;
        return window.Run(world, options.Frames, options.ScreenshotPath) ? 0 : 1;
    }
}
