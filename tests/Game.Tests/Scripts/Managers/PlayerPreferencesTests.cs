/*
 * Checks the player's stored record: defaults, counters, limits, repair of bad values and survival
 * of failed writes. PlayerPreferences is a static singleton that reads the settings of the current
 * World when Instance is first used, so a test resets it, creates a World over a chosen store and
 * only then reads Instance. Small tests use MemorySettings; those about damaged or unwritable
 * files use FileSettings in a temp folder, deleted at the end. The last tests drive a whole
 * GameRun to see the record's effect on levels and screen.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class PlayerPreferencesTests
{
    private static (PlayerPreferences Record, MemorySettings Store) Fresh(MemorySettings? store = null)
    {
        // The order matters: the old record is dropped, the new World brings its store, and
        // reading Instance then loads from that store and counts a launch. Passing the same store
        // again plays a second launch of the same install.
        PlayerPreferences.ResetForTests();
        store ??= new MemorySettings();
        _ = new World(new WorldOptions { Settings = store });
        return (PlayerPreferences.Instance, store);
    }

    [Fact]
    public void A_fresh_install_reads_its_defaults_and_counts_the_first_launch()
    {
        var (record, store) = Fresh();
        Assert.Equal(1, record.GetLevel());
        Assert.Equal(0, record.coins);
        Assert.Equal(0, record.GetWinCount());
        Assert.Equal(0, record.GetLoseCount());
        Assert.Equal(1, record.launchCount);
        Assert.Equal(1, store.GetInt("launch_count"));
        Assert.False(store.HasKey("level"));
        // Reading Instance again must give the same object and leave the launch count at 1; only a
        // new record counts.
        Assert.Same(record, PlayerPreferences.Instance);
        Assert.Equal(1, store.GetInt("launch_count"));
    }

    [Fact]
    public void Each_launch_counts_once()
    {
        var (_, store) = Fresh();
        var (second, _) = Fresh(store);
        Assert.Equal(2, second.launchCount);
        Assert.Equal(2, store.GetInt("launch_count"));
    }

    [Theory]
    [InlineData(20, 5, 25)]
    [InlineData(20, 0, 20)]
    [InlineData(20, -3, 17)]
    public void Gain_coins_stores_and_caches_the_sum(int held, int gained, int expected)
    {
        var store = new MemorySettings();
        store.SetInt("coin", held);
        var (record, _) = Fresh(store);
        // With the key gone, the sum can only come from the cached coins: 20 held and 5 gained
        // still store 25. The default of -1 below would show a key that was not written.
        store.DeleteKey("coin");
        record.GainCoins(gained);
        // Even a gain of 0 writes the key again.
        Assert.Equal(expected, store.GetInt("coin", -1));
        Assert.Equal(expected, record.coins);
    }

    [Theory]
    [InlineData(null, "Player")]
    [InlineData("", "Player")]
    [InlineData("Ana", "Ana")]
    public void The_player_name_falls_back_to_Player(string? stored, string expected)
    {
        var (record, _) = Fresh();
        // The null row stores nothing and the empty row stores an empty name; both must read as
        // Player.
        if (stored is not null)
        {
            record.UpdatePlayerName(stored);
        }
        Assert.Equal(expected, record.GetPlayerName());
    }

    [Fact]
    public void The_active_skin_is_stored_but_not_read_back()
    {
        var store = new MemorySettings();
        store.SetInt("active_skin", 4);
        var (record, _) = Fresh(store);
        // The stored 4 is ignored: a new record starts at skin 0 until UpdateActiveSkin is called.
        Assert.Equal(0, record.selectedSkinIndex);
        record.UpdateActiveSkin(2);
        Assert.Equal(2, record.selectedSkinIndex);
        Assert.Equal(2, store.GetInt("active_skin"));
    }

    [Fact]
    public void Counters_stop_at_the_32_bit_limit_instead_of_wrapping()
    {
        var store = new MemorySettings();
        foreach (var key in new[] { "coin", "level", "win_count", "lose_count", "launch_count" })
        {
            store.SetInt(key, int.MaxValue);
        }
        // Loading the record already tries to count a launch on top of int.MaxValue, so this line
        // is the launch counter's own test.
        var (record, _) = Fresh(store);

        record.IncreaseLevel();
        record.IncreaseWinCount();
        record.IncreaseLoseCount();
        record.GainCoins(int.MaxValue);

        Assert.Equal(int.MaxValue, record.GetLevel());
        Assert.Equal(int.MaxValue, record.GetWinCount());
        Assert.Equal(int.MaxValue, record.GetLoseCount());
        Assert.Equal(int.MaxValue, record.coins);
        Assert.Equal(int.MaxValue, record.launchCount);
        // 2147483647 - 2147483648 is -1, which is below the floor, so the coins end at 0.
        record.GainCoins(int.MinValue);
        Assert.Equal(0, record.coins);
    }

    /// <summary>
    /// Each row is a key, the bad value stored under it and the value expected after loading. The
    /// floor is 1 for the level and 0 for the others.
    /// </summary>
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "level", 0, 1 },
        { "level", int.MinValue, 1 },
        { "coin", -5, 0 },
        { "win_count", -1, 0 },
        { "lose_count", int.MinValue, 0 },
        { "launch_count", -7, 1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_out_of_range_is_mended_once_and_reported_once(string key, int stored, int expected)
    {
        var store = new MemorySettings();
        store.SetInt(key, stored);
        store.SetInt("unrelated", 1);
        var lines = new List<string>();
        PlayerPreferences.ResetForTests();
        var world = new World(new WorldOptions { Settings = store });
        // The sink must be in place before Instance is read, because loading the record is what
        // mends the value and writes the report.
        world.Log.Sink = (_, line) => lines.Add(line);

        var record = PlayerPreferences.Instance;

        // A launch count is mended to 0 and then counts this launch.
        Assert.Equal(expected, store.GetInt(key));
        Assert.Equal(1, store.GetInt("unrelated"));
        var report = Assert.Single(lines);
        Assert.Contains($"\"{key}\" {stored} -> ", report);
        Assert.True(record.GetLevel() >= 1);

        // A second launch over the same store finds the mended value in range, so the list still
        // holds the one line.
        PlayerPreferences.ResetForTests();
        _ = PlayerPreferences.Instance;
        Assert.Single(lines);
    }

    [Theory]
    [InlineData("coin")]
    [InlineData("level")]
    [InlineData("win_count")]
    [InlineData("player_name")]
    public void A_value_of_the_wrong_kind_sets_the_whole_record_aside_instead_of_writing_over_it(string key)
    {
        var dir = Directory.CreateTempSubdirectory("snakeflip-record-").FullName;
        try
        {
            var file = Path.Combine(dir, FileSettings.FileName);
            // A number where text belongs, or text where a number belongs: valid JSON, but of the
            // wrong kind for its key.
            var value = key == "player_name" ? "7" : "\"120\"";
            // Setting [key] last replaces the good value when the key is coin or level, so the
            // file never holds a key twice. For "coin" it reads {"coin": "120", "level": 4}.
            var values = new Dictionary<string, string> { ["coin"] = "55", ["level"] = "4", [key] = value };
            var original = "{" + string.Join(", ", values.Select(static v => $"\"{v.Key}\": {v.Value}")) + "}";
            File.WriteAllText(file, original);
            var lines = new List<string>();
            var store = FileSettings.Open(dir, new Log { Sink = (_, line) => lines.Add(line) });
            // Opening the file reports nothing; the wrong kind is only noticed when the record
            // reads its values.
            Assert.Empty(lines);

            PlayerPreferences.ResetForTests();
            _ = new World(new WorldOptions { Settings = store });
            var record = PlayerPreferences.Instance;

            // The good values go too: with a bad win_count, the 55 coins and level 4 are not taken
            // over but kept in the file set aside.
            Assert.Equal(0, record.coins);
            Assert.Equal(1, record.GetLevel());
            Assert.Contains($"\"{key}\"", Assert.Single(lines));
            Assert.Equal(original, File.ReadAllText(store.SetAsideFile!));
            // Opening the folder afresh shows that a new record was written in the usual place,
            // with this launch as its first.
            Assert.Equal(1, FileSettings.Open(dir).GetInt("launch_count"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_record_that_cannot_be_written_mid_session_keeps_play_going_tells_the_player_once_and_is_written_at_the_next_change()
    {
        var dir = Directory.CreateTempSubdirectory("snakeflip-record-").FullName;
        try
        {
            var lines = new List<string>();
            var store = FileSettings.Open(dir, new Log { Sink = (_, line) => lines.Add(line) });
            var run = new GameRun(store);
            run.StartRun();
            run.Session.GainCoin(System.Numerics.Vector3.Zero);
            run.Session.RunWinStage();
            // A folder where the temp file goes fails every write, as a full disk would.
            var blocker = Directory.CreateDirectory(Path.Combine(dir, FileSettings.FileName + ".tmp"));

            run.PressEndButton("LevelSuccessSection");
            run.Host.StepSeconds(0.3);

            Assert.Equal("Level2", run.Session.world!.Name);
            Assert.Equal(2, run.Levels.currentLevel);
            Assert.Equal(1, PlayerPreferences.Instance.coins);
            // Other lines may be logged, but just one may report the failed write.
            Assert.Single(lines, static l => l.Contains("cannot write", StringComparison.Ordinal));
            var notice = run.World.FindFirst<RecordNotice>()!;
            Assert.Contains("not saved", notice.Shown);
            // A notice, not a control: a button beneath it still takes the press.
            var under = run.World.CreateObject("Under");
            // The notice must be drawn above sort order 999 and still let the tap through. The
            // area's anchors run from zero to one, so the button fills the canvas and lies under
            // the notice's band wherever that is.
            under.AddComponent<Canvas>().SortOrder = 999;
            var area = run.World.CreateObject("Area", under.Transform);
            var rect = area.AddComponent<RectTransform>();
            (rect.AnchorMin, rect.AnchorMax) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
            area.AddComponent<UIImage>();
            var clicks = 0;
            area.AddComponent<Button>().AddListener(() => clicks++);
            run.Host.Tap(UILayout.PivotPoint(notice.Transform.Find("RecordNotice")!.Find("Band")!.SceneObject));
            Assert.Equal(1, clicks);
            run.World.Destroy(under);
            run.Host.StepSeconds(RecordNotice.ShowSeconds);
            Assert.False(notice.IsShown);

            blocker.Delete();
            // Any change writes the record, so a new name is enough to bring the level, coin and
            // win count held in memory to disk.
            PlayerPreferences.Instance.UpdatePlayerName("Ana");

            var onDisk = FileSettings.Open(dir);
            Assert.Equal(2, onDisk.GetInt("level"));
            Assert.Equal(1, onDisk.GetInt("coin"));
            Assert.Equal(1, onDisk.GetInt("win_count"));
            Assert.Null(store.WriteProblem);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A stored 0 or int.MinValue is mended to 1 and the win makes it 2. At int.MaxValue the win
    /// cannot raise the level, and the world built is Level1, so the stored number and the built
    /// level need not match.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, "Level1")]
    [InlineData(0, 2, "Level2")]
    [InlineData(int.MinValue, 2, "Level2")]
    public void A_win_from_any_stored_level_builds_a_level_that_exists(int stored, int next, string built)
    {
        var store = new MemorySettings();
        store.SetInt("level", stored);
        var run = new GameRun(store);
        run.Host.Step();

        run.Session.EndSession();
        run.Levels.OnLevelSuccess();
        run.Host.StepSeconds(0.25);

        Assert.Equal(next, store.GetInt("level"));
        Assert.Equal(built, run.Session.world!.Name);
    }

    [Fact]
    public void The_levels_strip_at_the_highest_level_counts_on_past_it_instead_of_wrapping()
    {
        var store = new MemorySettings();
        store.SetInt("level", int.MaxValue);
        var run = new GameRun(store);
        run.SettleMainMenu();

        var strip = run.World.FindFirst<GUIManager>()!.Transform.Find("SafeArea")!.Find("LevelsSection")!;
        // The second of the five boxes shows the player's level, the first the one before it. The
        // last is 2147483647 + 3 = 2147483650, which no int can hold, so the labels must be worked
        // out in a wider type.
        var shown = Enumerable.Range(1, 5)
            .Select(i => strip.Find($"LevelBox{i}")!.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!.Text)
            .ToArray();

        Assert.Equal(["2147483646", "2147483647", "2147483648", "2147483649", "2147483650"], shown);
        Assert.Equal(int.MaxValue, run.Screens.ShownLevel);
    }
}
