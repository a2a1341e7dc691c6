namespace SnakeFlip.Engine.Tests;

/// <summary>The picture inside the window: never stretched, bars outside the game's aspect range, 480 logical pixels wide.</summary>
public sealed class ScreenTests
{
    public static TheoryData<string, int, int, Rect, int> Windows => new()
    {
        { "portrait inside the range", 540, 960, new Rect(0, 0, 540, 960), 853 },
        { "fullscreen portrait 1080 × 1920", 1080, 1920, new Rect(0, 0, 1080, 1920), 853 },
        { "landscape: bars at the sides", 1920, 1080, new Rect(555, 0, 810, 1080), 640 },
        { "square: bars at the sides", 800, 800, new Rect(100, 0, 600, 800), 640 },
        { "very tall: bars above and below", 400, 1200, new Rect(0, 133, 400, 933), 1120 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_viewport_keeps_the_aspect_in_range_and_the_logical_screen_480_wide(string what, int w, int h, Rect viewport, int logicalHeight)
    {
        var s = new Screen();
        s.SetAspectRange(9f / 21f, 3f / 4f);
        s.SetResolution(480, 854);
        s.SetWindowSize(w, h);
        Assert.True(viewport == s.Viewport, $"{what}: viewport {s.Viewport}");
        Assert.Equal(480, s.Width);
        Assert.Equal(logicalHeight, s.Height);
        // Same scale both ways (to the rounding of the logical height): nothing is stretched.
        Assert.InRange(s.Viewport.Height / s.Height / s.WindowScale, 0.998f, 1.002f);
    }

    [Fact]
    public void The_safe_area_is_clipped_to_the_picture_and_given_in_its_pixels()
    {
        var s = new Screen();
        s.SetAspectRange(0, 3f / 4f);
        s.SetResolution(480, 854);
        s.SetWindowSize(1600, 800);
        // The picture is 600 × 800 at x 500; a notch area 40 px high at the window's top, full width.
        s.SetSafeAreaInWindow(new Rect(0, 0, 1600, 760));
        Assert.Equal(new Rect(0, 0, 480, 608), s.SafeArea);
    }

    [Fact]
    public void An_empty_aspect_range_is_refused()
    {
        var s = new Screen();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetAspectRange(1, 0.5f));
    }
}
