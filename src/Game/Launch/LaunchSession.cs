using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// One launch's play as the command line shapes it, for either host: the level and node count asked for, a session
/// recorded (<c>--record</c>) or replayed (<c>--replay</c>), the state dumped at the end (<c>--dump</c>), and the
/// overlay's counters. The host calls <see cref="Start"/> once its world has its input source, <see cref="EndFrame"/>
/// after every frame, and <see cref="End"/> when the run is over.
/// </summary>
public sealed class LaunchSession : IDisposable
{
    private readonly HostOptions _options;
    private readonly LaunchArguments _game;
    private readonly string _dataDir;
    private readonly SessionRecording? _replayFile;
    private readonly GameOptions _launch;
    private SessionRecorder? _recorder;
    private SessionReplay? _replay;

    private LaunchSession(HostOptions options, LaunchArguments game, string dataDir, GameOptions launch, SessionRecording? replay, int? seed, (int Width, int Height)? window, ISettingsStore? record)
    {
        _options = options;
        _game = game;
        _dataDir = dataDir;
        _launch = launch;
        _replayFile = replay;
        Seed = seed;
        ReplayWindow = window;
        ReplayRecord = record;
    }

    /// <summary>The game's own options of this launch.</summary>
    public LaunchArguments Arguments => _game;

    /// <summary>The seed the world must be made with (recording and replaying need one), or null for the options'.</summary>
    public int? Seed { get; }

    /// <summary>The window size a replay was recorded at.</summary>
    public (int Width, int Height)? ReplayWindow { get; }

    /// <summary>A replay's copy of the record as it stood, to play on instead of the player's own.</summary>
    public ISettingsStore? ReplayRecord { get; }

    /// <summary>Whether this launch plays a recording back.</summary>
    public bool IsReplay => _replayFile is not null;

    /// <summary>The replay, once started.</summary>
    public SessionReplay? Replay => _replay;

    /// <summary>The signals that end this launch in order, or null: the world's host is asked to quit at one.</summary>
    public StopSignals? Signals { get; set; }

    /// <summary>
    /// Works out the game's options for this launch (a replay's level and node count are the recording's) and reads a
    /// replay file; a replay that cannot be played raises <see cref="InvalidDataException"/> with a one-line reason.
    /// </summary>
    public static LaunchSession Prepare(HostOptions options, LaunchArguments game, string dataDir, string assetsRoot)
    {
        if (options.ReplayPath is { } file)
        {
            SessionRecording rec;
            try
            {
                rec = SessionRecording.Load(file, Launcher.Product);
            }
            catch (Exception e) when (FileFailure.Is(e))
            {
                throw new InvalidDataException($"cannot read the replay '{file}': {e.Message}");
            }
            var (seed, w, h, record, recorded) = GameReplay.Prepare(rec, file, game.Level, assetsRoot);
            var replayed = new GameOptions { DebugKeys = game.Debug, Level = recorded.Level, Nodes = recorded.Nodes };
            return new LaunchSession(options, game, dataDir, replayed, rec, seed, (w, h), record);
        }
        var launch = new GameOptions { DebugKeys = game.Debug, Level = game.Level, Nodes = game.Nodes };
        // A recording must know its seed; without --seed, one is picked for this launch.
        var recordingSeed = options.RecordPath is not null ? options.Seed ?? Environment.TickCount : options.Seed;
        return new LaunchSession(options, game, dataDir, launch, null, recordingSeed, null, null);
    }

    /// <summary>
    /// Starts the game in <paramref name="world"/> (its input source set): begins the recording or the replay, wires the
    /// analytics (not for a replay) and the counters, and loads the game. False when it could not start (reported).
    /// </summary>
    public bool Start(World world)
    {
        Signals?.Attach(HostRequests.Of(world));
        world.Services.Set(_launch);
        if (_replayFile is not null)
        {
            _replay = new SessionReplay(_replayFile, world);
        }
        else
        {
            world.Services.Set<IAnalytics>(new JsonLinesAnalytics(Path.Combine(_dataDir, "analytics.jsonl"), world.Log));
        }
        if (_game.Autoplay)
        {
            // Before the recorder, which then stands in front of it and writes its presses: the recording replays alone.
            AutoPlayer.Install(world);
        }
        if (_options.RecordPath is { } path)
        {
            try
            {
                var header = GameReplay.Header(world.Settings, world.Screen, _launch, Seed ?? 0, world.Resources.Root);
                _recorder = new SessionRecorder(path, Launcher.Product, header, world);
            }
            catch (Exception e) when (FileFailure.Is(e))
            {
                Launcher.Report($"cannot record to '{path}': {e.Message}");
                return false;
            }
        }
        RegisterCounters(world);
        return Launcher.StartGame(world);
    }

    /// <summary>The next frame's delta time of a replay (null at its end), or null when this is no replay.</summary>
    public Func<double?>? FrameTimes(Action<int, int>? resize = null) => _replay is { } r ? () => r.Next(resize) : null;

    /// <summary>Call after every frame with the delta time it ran with.</summary>
    public void EndFrame(double delta) => _recorder?.EndFrame(delta);

    /// <summary>Closes the recording and writes the dump. Returns false if the dump could not be written (reported).</summary>
    public bool End(World world)
    {
        _recorder?.Dispose();
        _recorder = null;
        if (_replay is { Finished: true })
        {
            world.Log.Info($"Replay finished after {_replay.Played} frames.");
        }
        if (_options.DumpPath is { } dump)
        {
            try
            {
                GameDump.Save(world, dump);
            }
            catch (Exception e) when (FileFailure.Is(e))
            {
                Launcher.Report($"cannot write the dump '{dump}': {e.Message}");
                return false;
            }
        }
        return true;
    }

    public void Dispose()
    {
        _recorder?.Dispose();
        _recorder = null;
    }

    private static void RegisterCounters(World world)
    {
        var counters = StatCounters.Of(world);
        counters.Register("nodes", static () => RootManager.gameplayManager?.movement is { IsDestroyed: false } m ? m.snakeNodes.Count : 0);
        counters.Register("tweens", () => TweenRunner.Of(world).ActiveCount);
        counters.Register("bodies", () => PhysicsWorld.Of(world).BodyCount);
        counters.Register("colliders", () => PhysicsWorld.Of(world).ColliderCount);
    }
}
