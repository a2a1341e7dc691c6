using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The player's record across launches, kept in the world's stored settings. Every write goes to the store at once;
/// only the coin count is cached, and it stays equal to the stored value as long as coins change through <see cref="UpdateCoins"/>.
/// </summary>
/// <remarks>
/// The record is checked when it is first used: a key holding a value of the wrong kind makes the whole record bad
/// (it is set aside and play starts afresh, rather than a text coin count reading as 0 and being written over);
/// a number out of its range (a level below 1, negative coins or counts) is mended to the nearest valid value,
/// once, with a copy of the original kept beside the record. Counters stop at the 32-bit limit rather than wrap.
/// </remarks>
public sealed class PlayerPreferences
{
    public const string COIN = "coin";
    public const string LEVEL = "level";
    public const string WIN_COUNT = "win_count";
    public const string LOSE_COUNT = "lose_count";
    public const string LAUNCH_COUNT = "launch_count";
    public const string PLAYER_NAME = "player_name";
    public const string ACTIVE_SKIN = "active_skin";

    private const string DefaultPlayerName = "Player";

    private static PlayerPreferences? _instance;

    // Each integer key and the least value it may hold.
    private static readonly (string Key, int Min)[] IntKeys =
        [(COIN, 0), (LEVEL, 1), (WIN_COUNT, 0), (LOSE_COUNT, 0), (LAUNCH_COUNT, 0), (ACTIVE_SKIN, int.MinValue)];

    private PlayerPreferences()
    {
        CheckRecord();
        coins = GetCoins();
        IncreaseLaunchCount();
    }

    /// <summary>The record, made on first use; making it counts this launch.</summary>
    public static PlayerPreferences Instance => _instance ??= new PlayerPreferences();

    /// <summary>The coin count, equal to the stored "coin".</summary>
    public int coins { get; private set; }

    /// <summary>The skin last chosen in this run (the stored value is not read back).</summary>
    public int selectedSkinIndex { get; private set; }

    /// <summary>This launch's number, from 1.</summary>
    public int launchCount { get; private set; }

    // Read at each use rather than held: the store belongs to the world, and tests make one world after another.
    private static ISettingsStore Store =>
        World.Current?.Settings ?? throw new InvalidOperationException("The player record needs a world with stored settings.");

    private static GameOptions Launch =>
        GameOptions.Of(World.Current ?? throw new InvalidOperationException("The level to play needs a world."));

    public int GetCoins() => Store.GetInt(COIN, 0);

    /// <summary>Stores <paramref name="count"/> (0 when negative) as the coins.</summary>
    public void UpdateCoins(int count)
    {
        count = Math.Max(0, count);
        Store.SetInt(COIN, count);
        coins = count;
    }

    /// <summary>Adds <paramref name="count"/> to the coins, stopping at 0 and at the 32-bit limit.</summary>
    public void GainCoins(int count) => UpdateCoins(Saturate((long)coins + count));

    /// <summary>The level to play: the one this launch was asked for (<see cref="GameOptions.Level"/>), else the stored one, 1 when absent.</summary>
    public int GetLevel() => Launch.Level ?? Math.Max(1, Store.GetInt(LEVEL, 1));

    /// <summary>The next level: stored, or in a launch on a given level, only that launch's (the stored level stays).</summary>
    public void IncreaseLevel()
    {
        if (Launch.Level is { } played)
        {
            Launch.Level = Saturate(played + 1L);
            return;
        }
        Store.SetInt(LEVEL, Saturate(GetLevel() + 1L));
    }

    public int GetWinCount() => Store.GetInt(WIN_COUNT, 0);

    public void IncreaseWinCount() => Store.SetInt(WIN_COUNT, Saturate(GetWinCount() + 1L));

    public int GetLoseCount() => Store.GetInt(LOSE_COUNT, 0);

    public void IncreaseLoseCount() => Store.SetInt(LOSE_COUNT, Saturate(GetLoseCount() + 1L));

    /// <summary>The stored name, or "Player" when none (or the empty text) is stored.</summary>
    public string GetPlayerName()
    {
        var name = Store.GetString(PLAYER_NAME, "");
        return string.IsNullOrEmpty(name) ? DefaultPlayerName : name;
    }

    public void UpdatePlayerName(string newName) => Store.SetString(PLAYER_NAME, newName);

    public void UpdateActiveSkin(int index)
    {
        Store.SetInt(ACTIVE_SKIN, index);
        selectedSkinIndex = index;
    }

    /// <summary>Forgets the record, so the next use counts as a new launch: for tests only.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
    }

    private void IncreaseLaunchCount()
    {
        var n = Saturate(Store.GetInt(LAUNCH_COUNT, 0) + 1L);
        launchCount = n;
        Store.SetInt(LAUNCH_COUNT, n);
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    // A value of the wrong kind means the record was not written by this game as it is: set it all aside rather
    // than read a default and write over the player's value. A number out of range is mended and reported once.
    private static void CheckRecord()
    {
        var store = Store;
        foreach (var (key, _) in IntKeys)
        {
            if (store.KindOf(key) == SettingKind.Text)
            {
                store.SetAside($"\"{key}\" holds a text where a whole number belongs");
                return;
            }
        }
        if (store.KindOf(PLAYER_NAME) == SettingKind.Int)
        {
            store.SetAside($"\"{PLAYER_NAME}\" holds a number where a text belongs");
            return;
        }
        var mends = new List<(string Key, int Was, int Now)>();
        foreach (var (key, min) in IntKeys)
        {
            if (store.KindOf(key) == SettingKind.Int && store.GetInt(key) < min)
            {
                mends.Add((key, store.GetInt(key), min));
            }
        }
        if (mends.Count == 0)
        {
            return;
        }
        var copy = store.KeepCopy();
        foreach (var (key, _, now) in mends)
        {
            store.SetInt(key, now);
        }
        var what = string.Join(", ", mends.Select(static m => $"\"{m.Key}\" {m.Was} -> {m.Now}"));
        var kept = copy is null ? "" : $"; the original is kept in {copy}";
        World.Current?.Log.Warning($"player record: values out of range mended ({what}){kept}");
    }
}
