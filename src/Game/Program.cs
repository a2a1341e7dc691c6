/*
 * Turns a command line into one run of the game and the outcome into an exit code: 0 for a normal
 * end, 1 for a failed start or run, 2 for bad options or no window. `Main` parses the options,
 * locks the data folder and gathers the world's settings, then hands them to the headless or the
 * windowed run. Each of those makes its own world and must get true from `StartGame` before it
 * runs frames.
 */
using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game;

/// <summary>Start-up: parse options, make the host, make the game, run.</summary>
public static class Program
{
    private const string Title = "SnakeFlip";

    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            Console.Error.WriteLine($"snakeflip: {e.Message}");
            return 2;
        }
        // Answered before the data folder is touched, so help works even while another run holds
        // the lock.
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        string dataDir;
        DataFolderLock folderLock;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
            folderLock = DataFolderLock.Acquire(dataDir);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"snakeflip: {e.Message}");
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"snakeflip: {e.Message}");
            return 1;
        }
        // Held until the chosen run returns, so settings and analytics are used only under the
        // lock.
        using (folderLock)
        {
            var log = new Log();
            var world = new WorldOptions
            {
                Settings = FileSettings.Open(dataDir, log),
                Seed = options.Seed,
                AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
                Log = log,
            };
            return options.Headless ? RunHeadless(options, world, dataDir) : RunWindow(options, world, dataDir);
        }
    }

    private static int RunHeadless(HostOptions options, WorldOptions worldOptions, string dataDir)
    {
        var host = new HeadlessHost(worldOptions);
        host.World.Screen.SetWindowSize(options.Width, options.Height);
        if (!StartGame(host.World, dataDir))
        {
            return 1;
        }
        // Without a frame limit the pattern does not match and the loop has no end of its own; a
        // limit of 3 steps for i = 0, 1, 2, and 0 steps not at all.
        for (var i = 0; options.Frames is not { } n || i < n; i++)
        {
            host.Step();
        }
        return 0;
    }

    private static int RunWindow(HostOptions options, WorldOptions worldOptions, string dataDir)
    {
        using var window = DesktopWindow.Open(Title, options.Width, options.Height, worldOptions.Log!, out var error);
        if (window is null)
        {
            Console.Error.WriteLine($"snakeflip: {error}");
            return 2;
        }
        // Built anew because the clock comes from the window, which did not exist when `Main`
        // filled in the other values.
        var world = new World(new WorldOptions
        {
            Clock = window.Clock,
            Settings = worldOptions.Settings,
            Seed = worldOptions.Seed,
            AssetsRoot = worldOptions.AssetsRoot,
            Log = worldOptions.Log,
        });
        window.Attach(world);
        if (!StartGame(world, dataDir))
        {
            return 1;
        }
        window.ScreenshotFolder = dataDir;
        return window.Run(world, options.Frames, options.ScreenshotPath) ? 0 : 1;
    }

    /// <summary>Wires the services and loads the game; a missing or broken asset is reported in one line.</summary>
    private static bool StartGame(World world, string dataDir)
    {
        // Set before the boot, so game code can find the service while it loads.
        world.Services.Set<IAnalytics>(new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), world.Log));
        try
        {
            GameBoot.Start(world);
            return true;
        }
        catch (FileNotFoundException e)
        {
            Console.Error.WriteLine($"snakeflip: cannot start: missing file '{e.FileName}': {e.Message}");
        }
        catch (AssetException e)
        {
            Console.Error.WriteLine($"snakeflip: cannot start: broken asset '{e.File}': {e.JsonPath}: {e.Problem}");
        }
        // Reached only from the two catches above; other exceptions pass on to the caller.
        return false;
    }
}
