/*
 * Saves and loads a placement through an in-memory store, then spoils single values to see what is
 * still accepted.
 */
namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The window's size, place and fullscreen state kept between launches.</summary>
public sealed class WindowPlacementTests
{
    [Fact]
    public void A_saved_placement_loads_back_and_a_broken_one_is_ignored()
    {
        var store = new MemorySettings();
        Assert.Null(WindowPlacement.Load(store));
        new WindowPlacement(40, 60, 700, 1000, true).Save(store);
        Assert.Equal(new WindowPlacement(40, 60, 700, 1000, true), WindowPlacement.Load(store));

        // A width of 20 rejects the whole placement, while an x of 900,000 below loses only the
        // position.
        store.SetInt("window_width", 20);
        Assert.Null(WindowPlacement.Load(store));
        store.SetInt("window_width", 700);
        store.SetInt("window_x", 900_000);
        var far = WindowPlacement.Load(store);
        Assert.NotNull(far);
        Assert.False(far.Value.HasPosition);
    }
}
