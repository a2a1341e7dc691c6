using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Recorded sessions replay to the same state, bit for bit; a recording that cannot be trusted is refused in one line.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    // Uneven frame times, as a window gives them: steps fall at different places in frames.
    private static readonly double[] Deltas = [1 / 60.0, 0.0171, 0.0158, 1 / 60.0, 0.0213, 0.012];

    /// <summary>
    /// Plays a scripted session of <paramref name="level"/> while recording it; returns the dump at the end. With
    /// <paramref name="hz"/> the frames come at that display's steady rate and the script's frames are counted at 60 Hz,
    /// so the presses fall at the same moments of the run.
    /// </summary>
    private static string Record(string file, int level, int seed, int frames, int? nodes = null, int? hz = null)
    {
        var perSixty = hz is { } rate ? rate / 60.0 : 1;
        int At(int frame) => (int)Math.Round(frame * perSixty);
        RootManager.ResetForTests();
        PlayerPreferences.ResetForTests();
        var launch = new GameOptions { Level = level, Nodes = nodes };
        var record = new MemorySettings();
        record.SetInt(PlayerPreferences.COIN, 17);
        var world = new World(new WorldOptions { Settings = record, Seed = seed, AssetsRoot = Assets });
        world.Services.Set<IAudioDevice>(new SilentAudio());
        world.Services.Set(launch);
        world.Screen.SetWindowSize(540, 960);
        var script = new ScriptedInput(() => world.Time.FrameCount);
        world.Input.Source = script;
        // Start the run once the menu has settled, then flip now and then, and pause for a while in the middle.
        script.At(At(60), InputEvent.Down(new(240, 400)));
        script.At(At(62), InputEvent.Up(new(240, 400)));
        for (var f = 100; f < frames; f += 37)
        {
            script.At(At(f), InputEvent.Up(new(240, 400)));
        }
        script.At(At(300), InputEvent.KeyPress(Key.P));
        script.At(At(360), InputEvent.KeyPress(Key.P));
        var header = GameReplay.Header(record, world.Screen, launch, seed, Assets);
        GameBoot.Start(world);
        using (var recorder = new SessionRecorder(file, Launcher.Product, header, world))
        {
            for (var i = 0; i < At(frames); i++)
            {
                var dt = hz is { } steady ? 1.0 / steady : Deltas[i % Deltas.Length];
                world.Tick(dt);
                recorder.EndFrame(dt);
            }
        }
        return GameDump.ToJson(world);
    }

    private static string Replay(string file, int? levelAsked = null)
    {
        RootManager.ResetForTests();
        PlayerPreferences.ResetForTests();
        var rec = SessionRecording.Load(file, Launcher.Product);
        var (seed, w, h, record, launch) = GameReplay.Prepare(rec, file, levelAsked, Assets);
        var world = new World(new WorldOptions { Settings = record, Seed = seed, AssetsRoot = Assets });
        world.Services.Set<IAudioDevice>(new SilentAudio());
        world.Services.Set(launch);
        world.Screen.SetWindowSize(w, h);
        GameBoot.Start(world);
        new SessionReplay(rec, world).RunHeadless();
        return GameDump.ToJson(world);
    }

    public static TheoryData<int> Levels => [1, 2, 3, 4, 5, 6];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_recorded_run_of_each_level_replays_to_the_same_dump(int level)
    {
        var file = Path.Combine(_dir, $"level{level}.txt");
        var played = Record(file, level, seed: 99 + level, frames: 1500);
        var replayed = Replay(file);
        Assert.Contains("\"state\"", played);
        Assert.Equal(played, replayed);
    }

    // Frames follow the display's rate: the 50 Hz simulation under them must replay as exactly at 144 frames a
    // second (two or three frames between steps, most with no step at all) as at 60.
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void A_run_recorded_at_the_display_rate_replays_to_the_same_dump(int hz)
    {
        var file = Path.Combine(_dir, $"at{hz}.txt");
        var played = Record(file, 2, seed: 7, frames: 1200, hz: hz);
        Assert.Contains("\"state\": \"InGame\"", played);
        Assert.Equal(played, Replay(file));
    }

    [Fact]
    public void A_replay_with_more_nodes_is_as_exact()
    {
        var file = Path.Combine(_dir, "nodes.txt");
        var played = Record(file, 3, seed: 5, frames: 600, nodes: 2000);
        // Thousands of nodes at the end, whatever the track's gates and blades did to the 2000 it started with.
        var nodes = int.Parse(System.Text.RegularExpressions.Regex.Match(played, "\"nodes\": (\\d+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(nodes > 1000, $"{nodes} nodes at the end");
        Assert.Equal(played, Replay(file));
    }

    [Fact]
    public void An_autoplayed_recording_replays_to_the_same_dump_in_other_processes()
    {
        // Level 6's first wall breaks at about frame 1040 into pieces that meet each other and the snake in one step;
        // every process hashes with its own seed, so a solver order that follows a hash table ends apart there.
        var file = Path.Combine(_dir, "autoplay.txt");
        var dumps = new[] { "played", "replayed", "again" }.Select(name => Path.Combine(_dir, name + ".json")).ToArray();
        Child("--headless", "--autoplay", "--level", "6", "--seed", "1", "--frames", "1500", "--record", file, "--dump", dumps[0], "--data-dir", dumps[0] + ".d");
        var replays = dumps[1..].Select(dump => GameChild.Start("--headless", "--replay", file, "--dump", dump, "--data-dir", dump + ".d")).ToArray();
        foreach (var replay in replays)
        {
            Wait(replay);
        }
        // As text, so a failure shows where they part; the dumps are plain ASCII, so that is byte for byte.
        var played = File.ReadAllText(dumps[0]);
        Assert.Contains("\"state\": \"InGame\"", played);
        Assert.Equal(played, File.ReadAllText(dumps[1]));
        Assert.Equal(played, File.ReadAllText(dumps[2]));

        static void Child(params string[] args) => Wait(GameChild.Start(args));

        static void Wait(GameChild child)
        {
            using (child)
            {
                Assert.Equal(0, child.WaitForExit(TimeSpan.FromMinutes(2)));
            }
        }
    }

    [Fact]
    public void A_truncated_recording_another_level_or_another_version_is_refused_in_one_line()
    {
        var file = Path.Combine(_dir, "whole.txt");
        Record(file, 2, seed: 1, frames: 120);
        var lines = File.ReadAllLines(file);
        // The first line every recording of the game has had, so older files still load.
        Assert.Equal("snakeflip-replay 1", lines[0]);

        var cut = Path.Combine(_dir, "cut.txt");
        File.WriteAllLines(cut, lines[..^10]);
        var truncated = Assert.Throws<InvalidDataException>(() => SessionRecording.Load(cut, Launcher.Product));
        Assert.Contains("truncated", truncated.Message);

        var other = Assert.Throws<InvalidDataException>(() => Replay(file, levelAsked: 5));
        Assert.Contains("recorded on level 2, not level 5", other.Message);

        var old = Path.Combine(_dir, "old.txt");
        File.WriteAllLines(old, lines.Select(static l => l.StartsWith("h version ", StringComparison.Ordinal) ? "h version 0.0.1-old" : l));
        var version = Assert.Throws<InvalidDataException>(() => Replay(old));
        Assert.Contains("recorded by version 0.0.1-old", version.Message);

        foreach (var e in new[] { truncated, other, version })
        {
            Assert.DoesNotContain('\n', e.Message);
        }
    }
}
