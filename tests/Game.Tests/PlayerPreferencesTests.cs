/*
 * Checks what PlayerPreferences reads from the settings store, what it keeps in memory and what it
 * writes back. Fresh stands for one launch of the game: it drops the shared instance, makes a
 * World over the store and reads Instance again. Passing the same store twice therefore plays two
 * launches on one record.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class PlayerPreferencesTests
{
    private static (PlayerPreferences Record, MemorySettings Store) Fresh(MemorySettings? store = null)
    {
        // Must come first, or Instance would hand back the record of an earlier test. The World is
        // made only for its effect: Instance then works on that world's store.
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
        // Reading Instance again gives the same object and counts no second launch.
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
        // With the key gone, 25 can only come from the cached 20 plus 5; a sum read from the store
        // would give 5.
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
        // Null stands for a name that was never set, as opposed to one set to empty text.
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
        // The store holds 4, yet a new record starts at 0.
        Assert.Equal(0, record.selectedSkinIndex);
        record.UpdateActiveSkin(2);
        Assert.Equal(2, record.selectedSkinIndex);
        Assert.Equal(2, store.GetInt("active_skin"));
    }
}
