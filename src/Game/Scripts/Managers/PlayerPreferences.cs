using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The player's record across launches, kept in the world's stored settings. Every write goes to the store at once;
/// only the coin count is cached, and it stays equal to the stored value as long as coins change through <see cref="UpdateCoins"/>.
/// </summary>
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

    private PlayerPreferences()
    {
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

    public int GetCoins() => Store.GetInt(COIN, 0);

    public void UpdateCoins(int count)
    {
        Store.SetInt(COIN, count);
        coins = count;
    }

    public void GainCoins(int count) => UpdateCoins(coins + count);

    public int GetLevel() => Store.GetInt(LEVEL, 1);

    public void IncreaseLevel() => Store.SetInt(LEVEL, GetLevel() + 1);

    public int GetWinCount() => Store.GetInt(WIN_COUNT, 0);

    public void IncreaseWinCount() => Store.SetInt(WIN_COUNT, GetWinCount() + 1);

    public int GetLoseCount() => Store.GetInt(LOSE_COUNT, 0);

    public void IncreaseLoseCount() => Store.SetInt(LOSE_COUNT, GetLoseCount() + 1);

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
    internal static void ResetForTests() => _instance = null;

    private void IncreaseLaunchCount()
    {
        var n = Store.GetInt(LAUNCH_COUNT, 0);
        launchCount = n + 1;
        Store.SetInt(LAUNCH_COUNT, n + 1);
    }
}
