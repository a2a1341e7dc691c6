namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>Dynamic resolution: down a rung after a while over budget, up again after a long while with room.</summary>
public sealed class RenderScalerTests
{
    [Fact]
    public void Slow_frames_drop_multisampling_first_then_the_scale_and_fast_ones_climb_back_to_the_top()
    {
        var s = new RenderScaler();
        Assert.True(s.Antialias);
        for (var i = 0; i < 29; i++)
        {
            s.Observe(0.030);
        }
        Assert.True(s.Antialias);
        s.Observe(0.030);
        Assert.False(s.Antialias);
        Assert.Equal(1f, s.Scale);
        for (var i = 0; i < 30; i++)
        {
            s.Observe(0.030);
        }
        Assert.Equal(0.9f, s.Scale, 3);
        for (var i = 0; i < 1000; i++)
        {
            s.Observe(0.030);
        }
        Assert.Equal(RenderScaler.MinScale, s.Scale, 3);
        for (var i = 0; i < 5000; i++)
        {
            s.Observe(0.004);
        }
        Assert.Equal(1f, s.Scale, 3);
        Assert.True(s.Antialias);
    }

    [Fact]
    public void Frames_with_room_for_full_size_but_not_for_multisampling_stay_at_full_size()
    {
        var s = new RenderScaler { AntialiasAvailable = true };
        for (var i = 0; i < 30; i++)
        {
            s.Observe(0.030);
        }
        for (var i = 0; i < 5000; i++)
        {
            s.Observe(0.008);
        }
        Assert.Equal(1f, s.Scale);
        Assert.False(s.Antialias);
    }

    [Fact]
    public void A_fixed_scale_never_moves_and_without_multisampling_the_top_rung_goes_without()
    {
        var s = new RenderScaler(0.75f);
        for (var i = 0; i < 1000; i++)
        {
            s.Observe(0.050);
        }
        Assert.Equal(0.75f, s.Scale);
        Assert.True(s.IsFixed);
        Assert.False(s.Antialias);
        Assert.False(new RenderScaler { AntialiasAvailable = false }.Antialias);
    }
}
