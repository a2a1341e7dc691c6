using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Everything between the command line and the first frame that needs no window: options, the data folder and its
/// lock, the world, the game's start-up, the headless run. The window, when one is wanted, is the host's.
/// </summary>
public static class Launcher
{
    /// <summary>The game's names on the machine: data folder, its variable, lock file, command.</summary>
    public static readonly Product Product = new("SnakeFlip", "snakeflip");

    /// <summary>Ends the one line printed when the window cannot open.</summary>
    public const string NoDisplayHint =
        "the game needs a window. Run it under a virtual display (xvfb-run -a dotnet run --project src/Game.Desktop) or with --headless.";

    /// <summary>
    /// Runs a window: opens it, makes a world on its clock from <paramref name="worldOptions"/>, calls
    /// <paramref name="startGame"/> (false: start-up failed, already reported) and runs frames. Returns the exit code.
    /// </summary>
    public delegate int WindowRun(HostOptions options, WorldOptions worldOptions, Func<World, bool> startGame, string dataDir);

    /// <summary>Runs the game; returns the process exit code (2: bad command line or no display, 1: start-up failed).</summary>
    public static int Run(IReadOnlyList<string> args, WindowRun runWindow)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (HostOptionsException e)
        {
            Report(e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage(Product.Id));
            return 0;
        }

        string dataDir;
        DataFolderLock folderLock;
        try
        {
            dataDir = DataFolder.Resolve(Product, options.DataDir);
            folderLock = DataFolderLock.Acquire(dataDir, Product);
        }
        catch (ArgumentException e)
        {
            Report(e.Message);
            return 2;
        }
        catch (IOException e)
        {
            Report(e.Message);
            return 1;
        }
        using (folderLock)
        {
            var log = new Log();
            FileSettings settings;
            try
            {
                settings = FileSettings.Open(dataDir, log);
            }
            catch (DataFolderException e)
            {
                Report(e.Message);
                return 1;
            }
            var world = new WorldOptions
            {
                Settings = settings,
                Seed = options.Seed,
                AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
                Log = log,
            };
            return options.Headless
                ? RunHeadless(options, world, dataDir)
                : runWindow(options, world, w => StartGame(w, dataDir, options), dataDir);
        }
    }

    /// <summary>Prints one line of trouble on stderr, prefixed with the command's name.</summary>
    public static void Report(string message) => Console.Error.WriteLine($"{Product.Id}: {message}");

    private static int RunHeadless(HostOptions options, WorldOptions worldOptions, string dataDir)
    {
        var host = new HeadlessHost(worldOptions);
        host.World.Screen.SetWindowSize(options.Width, options.Height);
        if (!StartGame(host.World, dataDir, options))
        {
            return 1;
        }
        if (options.Levels is { } levels)
        {
            return Soak(host, levels, options.Frames);
        }
        for (var i = 0; options.Frames is not { } n || i < n; i++)
        {
            host.Step();
        }
        return 0;
    }

    // Minutes of game time a level may take before the soak run counts the game as stuck.
    private const int StuckFrames = 60 * 60 * 10;

    /// <summary>Plays <paramref name="levels"/> levels headless, one line per level on stdout; 1 if play stops moving.</summary>
    private static int Soak(HeadlessHost host, int levels, int? maxFrames)
    {
        var watch = new SoakWatch(host.World);
        for (var frame = 0; watch.Levels.Count < levels && (maxFrames is not { } n || frame < n); frame++)
        {
            host.Step();
            if (watch.Observe() is { } done)
            {
                Console.WriteLine(done);
            }
            if (watch.FramesSinceLast > StuckFrames)
            {
                Report($"soak: no level finished in {StuckFrames / 60} s of game time after level {watch.Levels.Count}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Wires the services and loads the game; a missing or broken asset is reported in one line.</summary>
    private static bool StartGame(World world, string dataDir, HostOptions options)
    {
        world.Services.Set(new GameOptions { DebugKeys = options.Debug });
        world.Services.Set<IAnalytics>(new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), world.Log));
        if (Boot(world) is { } trouble)
        {
            Report(trouble);
            return false;
        }
        if (options.Autoplay)
        {
            AutoPlayer.Install(world);
        }
        return true;
    }

    /// <summary>Loads the game into <paramref name="world"/>; returns null, or the one line that says why it cannot start.</summary>
    internal static string? Boot(World world)
    {
        try
        {
            GameBoot.Start(world);
            // The first frame builds the level and the player: what fails there fails the start, naming the file.
            world.Tick(0);
            if (world.Faults.First is { } fault)
            {
                return world.Faults.FirstFile is { } file ? $"cannot start: broken asset '{file}': {fault}" : $"cannot start: {fault}";
            }
            return null;
        }
        catch (FileNotFoundException e)
        {
            return $"cannot start: missing file '{e.FileName}': {OneLine(e.Message)}";
        }
        catch (AssetException e)
        {
            return $"cannot start: broken asset '{e.File}': {e.JsonPath}: {e.Problem}";
        }
    }

    private static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries));
}
