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
        // The game's templates are read on another core while the window opens; the world then takes the store as it is.
        var assets = new Resources(worldOptions.AssetsRoot!);
        var reader = new Thread(() => GameBoot.Preload(assets)) { IsBackground = true, Name = "template reader" };
        reader.Start();
        DesktopWindow? made;
        string error;
        try
        {
            made = DesktopWindow.Open(
                Launcher.Product.Title, options.Width, options.Height, worldOptions.Log!, out error, [Path.Combine(worldOptions.AssetsRoot!, "Fonts", "Dosis-ExtraBold.otf")],
                noDisplayHint: Launcher.NoDisplayHint,
                // A replay keeps the player's window as it is; only its own runs remember the window.
                placementStore: session.IsReplay ? null : worldOptions.Settings,
                forceSize: options.SizeGiven, renderScale: options.RenderScale, fitScreen: true);
        }
        catch (GraphicsUnavailableException e)
        {
            Launcher.Report(e.Message);
            return NoGraphicsExitCode;
        }
        using var window = made;
        reader.Join();
        if (window is null)
        {
            Launcher.Report(error);
            return 2;
        }
        var opened = StartupClock.Now;
        var world = new World(new WorldOptions
        {
            Clock = window.Clock,
            Settings = worldOptions.Settings,
            Seed = worldOptions.Seed,
            AssetsRoot = worldOptions.AssetsRoot,
            Resources = assets,
            Log = worldOptions.Log,
        });
        window.Attach(world);
        WindowIcon.Set(Path.Combine(worldOptions.AssetsRoot!, "Icons", "window.png"), worldOptions.Log!);
        // The bench measures the work of a frame: the display's refresh would only hide it.
        window.AllowVSync = options.BenchSeconds is null;
        foreach (var line in WindowReport.Describe(world, window))
        {
            world.Log.Details(line);
        }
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
            var bench = new WindowBench(window, world, seconds, (opening, opened, loaded));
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
}
