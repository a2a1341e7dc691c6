using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop;

/// <summary>The window half of a run: opens it, makes the world on its clock, starts the game and runs frames.</summary>
public static class WindowHost
{
    /// <summary>The exit code when the display has no OpenGL 3.3 to draw with.</summary>
    public const int NoGraphicsExitCode = 4;

    /// <inheritdoc cref="Launcher.WindowRun"/>
    public static int Run(HostOptions options, WorldOptions worldOptions, LaunchSession session, string dataDir)
    {
        var opening = StartupClock.Now;
        (DesktopWindow Window, World World)? opened;
        string error;
        try
        {
            opened = Open(worldOptions, options.Width, options.Height, out error,
                // A replay keeps the player's window as it is; only its own runs remember the window.
                placementStore: session.IsReplay ? null : worldOptions.Settings,
                forceSize: options.SizeGiven, renderScale: options.RenderScale, fitScreen: true,
                // The bench measures the work of a frame: the display's refresh would only hide it.
                allowVSync: options.BenchSeconds is null);
        }
        catch (GraphicsUnavailableException e)
        {
            Launcher.Report(e.Message);
            return NoGraphicsExitCode;
        }
        if (opened is not var (window, world))
        {
            Launcher.Report(error);
            return 2;
        }
        using var closing = window;
        var openedAt = StartupClock.Now;
        window.ScreenshotFolder = dataDir;
        if (session.IsReplay)
        {
            // The layout the recording was played in, whatever size the window system gave.
            world.Screen.SetWindowSize(options.Width, options.Height);
        }
        if (!session.Start(world))
        {
            return 1;
        }
        var loaded = StartupClock.Now;
        if (options.BenchSeconds is { } seconds)
        {
            var bench = new WindowBench(window, world, seconds, (opening, openedAt, loaded));
            window.Run(world, options.Frames, options.ScreenshotPath, afterFrame: bench.AfterFrame);
            bench.Print();
            return session.End(world) && bench.Completed ? 0 : 1;
        }
        // The display gone, nothing more can be drawn: the session is closed here, before the process ends.
        window.DisplayLost = () =>
        {
            session.End(world);
            worldOptions.Log!.Details("stopped: the display closed");
        };
        var ok = window.Run(world, options.Frames, options.ScreenshotPath,
            nextDelta: session.FrameTimes((w, h) => window.Resize(world, w, h)), afterFrame: session.EndFrame);
        window.DisplayLost = null;
        if (window.Lost is { } lost)
        {
            session.Signals?.Stopped($"stopped: {lost}");
            session.End(world);
            return 1;
        }
        return session.End(world) && ok ? 0 : 1;
    }

    /// <summary>
    /// Opens the game's window and makes its world on the window's clock, the world's input, screen and sound the
    /// window's; the game's templates are read on another core meanwhile and the world takes the store as it is.
    /// Null, with the reason in <paramref name="error"/>, when no window opens; throws
    /// <see cref="GraphicsUnavailableException"/> when the display has no OpenGL 3.3. With <paramref name="fitScreen"/>
    /// the first window is the largest of the size's shape that fits the screen.
    /// </summary>
    public static (DesktopWindow Window, World World)? Open(WorldOptions worldOptions, int width, int height, out string error,
        ISettingsStore? placementStore = null, bool forceSize = false, float? renderScale = null, bool sound = true, bool fitScreen = false,
        bool allowVSync = true)
    {
        var assets = new Resources(worldOptions.AssetsRoot!);
        var reader = new Thread(() => GameBoot.Preload(assets)) { IsBackground = true, Name = "template reader" };
        reader.Start();
        var window = DesktopWindow.Open(
            Launcher.Product.Title, width, height, worldOptions.Log!, out error, [Path.Combine(worldOptions.AssetsRoot!, "Fonts", "Dosis-ExtraBold.otf")],
            noDisplayHint: Launcher.NoDisplayHint, placementStore: placementStore, forceSize: forceSize, renderScale: renderScale, fitScreen: fitScreen);
        reader.Join();
        if (window is null)
        {
            return null;
        }
        var world = new World(worldOptions with { Clock = window.Clock, Resources = assets });
        window.Attach(world, sound);
        window.AllowVSync = allowVSync;
        WindowIcon.Set(Path.Combine(worldOptions.AssetsRoot!, "Icons", "window.png"), worldOptions.Log!);
        foreach (var line in WindowReport.Describe(world, window))
        {
            world.Log.Details(line);
        }
        return (window, world);
    }
}
