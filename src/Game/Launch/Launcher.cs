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
    /// Runs a window: opens it, makes a world on its clock from <paramref name="worldOptions"/>, has
    /// <paramref name="session"/> start the game in it (false: start-up failed, already reported) and runs frames.
    /// Returns the exit code.
    /// </summary>
    public delegate int WindowRun(HostOptions options, WorldOptions worldOptions, LaunchSession session, string dataDir);

    /// <summary>The log of each launch, in the data folder (the previous launch's is kept beside it).</summary>
    public const string LogFileName = "snakeflip.log";

    /// <summary>
    /// Runs the game; returns the process exit code (2: bad command line or no display, 1: start-up failed, 3: crashed, 4: no OpenGL 3.3 (from the window),
    /// 128 + n: ended in order by signal n).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, WindowRun runWindow)
    {
        HostOptions options;
        var game = new LaunchArguments();
        try
        {
            options = HostOptions.Parse(args, game);
        }
        catch (HostOptionsException e)
        {
            Report(e.Message);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage(Product.Id, game));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"{Product.Id} {GameReplay.Version}");
            return 0;
        }

        string dataDir;
        DataFolderLock folderLock;
        try
        {
            dataDir = DataFolder.Resolve(Product, options.DataDir);
            // Before anything is written: one output over another, or over the record, loses it.
            if (LaunchFiles.Clash(options, dataDir) is { } clash)
            {
                Report(clash);
                return 2;
            }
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
            // A log that cannot be written is told once and the log goes on on stderr: the game never stops for it.
            using var logFile = LogFile.Open(Path.Combine(dataDir, LogFileName), Report);
            var log = new Log();
            if (logFile is not null)
            {
                var console = log.Sink;
                log.Sink = (level, line) =>
                {
                    console(level, line);
                    logFile.Write(level == LogLevel.Info ? line : $"{level.ToString().ToLowerInvariant()}: {line}");
                };
                log.DetailSink = logFile.Write;
            }
            _launchLog = logFile;
            // From here a SIGTERM, SIGINT or SIGHUP ends the session in order; the log's last line says how it ended.
            using var signals = StopSignals.Listen();
            try
            {
                Describe(log, dataDir, args);
                var code = RunIn(options, game, dataDir, log, signals, runWindow);
                log.Details(signals.Reason ?? (code == 0 ? "closed" : $"ended with exit code {code}"));
                return signals.Received is not null ? signals.ExitCode : code;
            }
            catch (Exception e)
            {
                // Whatever got this far ends the run: say so in one line and leave the details where the player can find them.
                var file = WriteCrash(dataDir, e, args);
                logFile?.Write($"crashed: {e}");
                Report(file is null ? $"crashed: {e.Message}" : $"crashed: {e.Message} (details in {file})");
                return 3;
            }
            finally
            {
                _launchLog = null;
            }
        }
    }

    /// <summary>
    /// Shows a one-line trouble to a player who sees no standard error (a GUI program started from the desktop): the
    /// desktop program sets it to a native message box where it has one. Called after the line is printed and logged.
    /// </summary>
    public static Action<string>? ShowTrouble { get; set; }

    /// <summary>The log of the launch under way (none before the data folder is locked, nor after the run).</summary>
    private static LogFile? _launchLog;

    /// <summary>Where a trouble goes before a launch has its own log (a refused second launch, an unusable data folder).</summary>
    public static string EarlyLogPath => Path.Combine(Path.GetTempPath(), $"{Product.Id}-startup.log");

    // The start of the log: what a report of trouble needs to know about the build and the machine.
    private static void Describe(Log log, string dataDir, IReadOnlyList<string> args)
    {
        log.Details($"{Product.Title} {GameReplay.Version}");
        log.Details($"system: {System.Runtime.InteropServices.RuntimeInformation.OSDescription} " +
            $"({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), {Environment.ProcessorCount} cores");
        log.Details($"runtime: .NET {Environment.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier})");
        log.Details($"data folder: {dataDir}");
        log.Details(args.Count == 0 ? "command line: (none)" : $"command line: {string.Join(' ', args)}");
        if (UnpackedCopies.OwnFolder(Product.Title) is { } unpacked)
        {
            // Each build unpacks itself into a folder of its own that the runtime never removes: the others are cleared here.
            var removed = UnpackedCopies.MarkAndClean(unpacked);
            var bytes = removed.Sum(static r => r.Bytes);
            log.Details(removed.Count == 0
                ? $"unpacked in: {unpacked}"
                : $"unpacked in: {unpacked}; removed {removed.Count} older unpacked {(removed.Count == 1 ? "copy" : "copies")} ({bytes / (1024.0 * 1024):0.#} MB)");
        }
    }

    private static int RunIn(HostOptions options, LaunchArguments game, string dataDir, Log log, StopSignals signals, WindowRun runWindow)
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        LaunchSession session;
        try
        {
            session = LaunchSession.Prepare(options, game, dataDir, assets);
        }
        catch (InvalidDataException e)
        {
            Report($"cannot replay: {e.Message}");
            return 2;
        }
        session.Signals = signals;
        using (session)
        {
            ISettingsStore settings;
            if (session.ReplayRecord is { } copy)
            {
                // A replay plays on the recorded record, never on the player's own.
                settings = copy;
            }
            else
            {
                try
                {
                    settings = FileSettings.Open(dataDir, log);
                }
                catch (DataFolderException e)
                {
                    Report(e.Message);
                    return 1;
                }
            }
            var world = new WorldOptions
            {
                Settings = settings,
                Seed = session.Seed ?? options.Seed,
                AssetsRoot = assets,
                Log = log,
            };
            if (session.ReplayWindow is { } size)
            {
                options = options with { Width = size.Width, Height = size.Height, SizeGiven = true };
            }
            return options.Headless
                ? RunHeadless(options, world, session)
                : runWindow(options, world, session, dataDir);
        }
    }

    /// <summary>
    /// Prints one line of trouble on stderr, prefixed with the command's name, and keeps it in the launch's log (before
    /// there is one, in <see cref="EarlyLogPath"/>); a player with no console also sees it through <see cref="ShowTrouble"/>.
    /// </summary>
    public static void Report(string message)
    {
        var line = $"{Product.Id}: {message}";
        ConsoleLines.Error(line);
        try
        {
            if (_launchLog is { } log)
            {
                log.Write($"error: {message}");
            }
            else
            {
#pragma warning disable RS0030 // The early log's lines are stamped with the wall-clock time, for the player to match.
                var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
                // Kept small: it only ever holds the last few start-up troubles.
                if (new FileInfo(EarlyLogPath) is { Exists: true, Length: > 64 * 1024 })
                {
                    File.Delete(EarlyLogPath);
                }
                File.AppendAllText(EarlyLogPath, $"{stamp} {Product.Title} {GameReplay.Version}: {message}{Environment.NewLine}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to keep it: the line on stderr (and the box) must do.
        }
        ShowTrouble?.Invoke(message);
    }

    private static int RunHeadless(HostOptions options, WorldOptions worldOptions, LaunchSession session)
    {
        var host = new HeadlessHost(worldOptions);
        host.World.Screen.SetWindowSize(options.Width, options.Height);
        if (!session.Start(host.World))
        {
            return 1;
        }
        if (session.Arguments.Levels is { } levels)
        {
            var soak = Soak(host, session, levels, options.Frames);
            return session.End(host.World) ? soak : 1;
        }
        var world = host.World;
        var requests = HostRequests.Of(world);
        if (session.FrameTimes() is { } replay)
        {
            for (var i = 0; (options.Frames is not { } n || i < n) && !requests.QuitRequested && replay() is { } dt; i++)
            {
                world.Tick(dt);
            }
        }
        else
        {
            for (var i = 0; (options.Frames is not { } n || i < n) && !requests.QuitRequested; i++)
            {
                world.Tick(host.FrameDelta);
                session.EndFrame(host.FrameDelta);
            }
        }
        return session.End(world) ? 0 : 1;
    }

    // Minutes of game time a level may take before the soak run counts the game as stuck.
    private const int StuckFrames = 60 * 60 * 10;

    /// <summary>Plays <paramref name="levels"/> levels headless, one line per level on stdout; 1 if play stops moving.</summary>
    private static int Soak(HeadlessHost host, LaunchSession session, int levels, int? maxFrames)
    {
        var watch = new SoakWatch(host.World);
        var requests = HostRequests.Of(host.World);
        for (var frame = 0; watch.Levels.Count < levels && (maxFrames is not { } n || frame < n) && !requests.QuitRequested; frame++)
        {
            host.Step();
            session.EndFrame(host.FrameDelta);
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

    /// <summary>Loads the game (and the autoplayer when asked); a missing or broken asset is reported in one line.</summary>
    public static bool StartGame(World world, bool autoplay = false)
    {
        if (Boot(world) is { } trouble)
        {
            Report(trouble);
            return false;
        }
        if (autoplay)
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
            if (world.Faults.FirstError is AssetException broken)
            {
                return $"cannot start: broken asset '{broken.File}': {broken.JsonPath}: {broken.Problem}";
            }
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

    private static string? WriteCrash(string dataDir, Exception e, IReadOnlyList<string> args)
    {
        try
        {
#pragma warning disable RS0030 // The crash file is named by the wall-clock time, for the player to find.
            var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
            var path = Path.Combine(dataDir, $"crash-{stamp}.txt");
            File.WriteAllText(path, $"{Product.Title} {GameReplay.Version} crashed.\ncommand line: {string.Join(' ', args)}\n\n{e}\n");
            return path;
        }
        catch (Exception io) when (FileFailure.Is(io))
        {
            return null;
        }
    }
}
