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

/// <summary>The first window's size on the monitor's work area, and a kept placement brought onto today's monitors.</summary>
public sealed class WindowFitTests
{
    public static TheoryData<int, int, float, int, int> Screens => new()
    {
        // Work area (desktop coordinates), coordinates per window unit; the window in window units.
        { 1366, 768, 1f, 382, 680 },
        { 1366, 728, 1f, 360, 640 },
        { 1920, 1040, 1f, 535, 952 },
        { 3840, 2160, 1f, 1165, 2072 },
        { 3840, 2160, 2f, 558, 992 },
        { 2880, 1800, 1.5f, 625, 1112 },
        { 320, 240, 1f, 160, 285 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_first_window_is_the_largest_of_the_shape_that_fits_with_its_title_bar_and_a_margin(int workWidth, int workHeight, float k, int width, int height)
    {
        var work = new DesktopRect(0, 0, workWidth, workHeight);
        Assert.Equal((width, height), WindowFit.Largest(work, k, 540, 960));
        if (height > WindowPlacement.MinSize * 2)
        {
            Assert.True((height + WindowFit.TitleBar + (2 * WindowFit.Margin)) * k <= workHeight);
            var (x, y) = WindowFit.Centred(work, k, width, height);
            Assert.True(y - (WindowFit.TitleBar * k) >= 0 && y + (height * k) <= workHeight && x >= 0 && x + (width * k) <= workWidth);
        }
    }

    [Fact]
    public void A_kept_placement_is_brought_onto_the_monitors_there_are_now()
    {
        DesktopRect[] monitors = [new(0, 0, 1366, 728), new(1366, 0, 1920, 1040)];
        var fits = new WindowPlacement(1500, 60, 540, 960, false);
        Assert.Equal(fits, WindowFit.Clamp(fits, monitors, 0, 1f));

        // Too tall for the small monitor it was left on: the same shape, as large as fits there, moved in.
        var tall = WindowFit.Clamp(new WindowPlacement(100, 60, 540, 960, false), monitors, 1, 1f);
        Assert.Equal((728, 40, 387, 688), (tall.Height + WindowFit.TitleBar, tall.Y, tall.Width, tall.Height));
        Assert.True(tall.Y + tall.Height <= 728);

        // Left on a monitor that is gone: centred on the fallback one; kept without a place: the window system places it.
        var gone = WindowFit.Clamp(new WindowPlacement(4000, 200, 540, 960, true), monitors, 1, 1f);
        Assert.Equal(new WindowPlacement(2056, 60, 540, 960, true), gone);
        var unplaced = new WindowPlacement(int.MinValue, int.MinValue, 400, 600, false);
        Assert.Equal(unplaced, WindowFit.Clamp(unplaced, monitors, 0, 1f));

        // Hanging over the right and bottom edges at scale 2: moved in, size kept.
        var over = WindowFit.Clamp(new WindowPlacement(3200, 1500, 400, 500, false), [new(0, 0, 3840, 2160)], 0, 2f);
        Assert.Equal(new WindowPlacement(3040, 1160, 400, 500, false), over);
    }
}
