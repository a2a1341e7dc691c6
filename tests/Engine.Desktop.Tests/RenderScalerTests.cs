namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>Dynamic resolution: down a step after a while over budget, up again after a long while with room.</summary>
public sealed class RenderScalerTests
{
    [Fact]
    public void Slow_frames_lower_the_scale_step_by_step_and_fast_ones_raise_it_back_to_one()
    {
        var s = new RenderScaler();
        for (var i = 0; i < 29; i++)
        {
            s.Observe(0.030);
        }
        Assert.Equal(1f, s.Scale);
        s.Observe(0.030);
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
    }

    [Fact]
    public void A_fixed_scale_never_moves()
    {
        var s = new RenderScaler(0.75f);
        for (var i = 0; i < 1000; i++)
        {
            s.Observe(0.050);
        }
        Assert.Equal(0.75f, s.Scale);
        Assert.True(s.IsFixed);
    }
}
