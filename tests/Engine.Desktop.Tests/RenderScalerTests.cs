namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>Dynamic resolution: down a rung after a while over budget, kept only if it draws cheaper; up again after a long while with room.</summary>
public sealed class RenderScalerTests
{
    // Drawing that costs in proportion to the pixels, twice as much multisampled; the simulation's share stays.
    private static void Run(RenderScaler s, int frames, double sim, double drawAtFullSize)
    {
        for (var i = 0; i < frames; i++)
        {
            var draw = drawAtFullSize * s.Scale * s.Scale * (s.Antialias ? RenderScaler.AntialiasCost : 1);
            s.Observe(sim + draw, draw);
        }
    }

    [Fact]
    public void Slow_frames_drop_multisampling_first_then_the_scale_and_fast_ones_climb_back_to_the_top()
    {
        var s = new RenderScaler();
        Run(s, 29, 0.002, 0.080);
        Assert.Equal(0, s.Rung);
        Run(s, 1, 0.002, 0.080);
        Assert.False(s.Antialias);
        Assert.Equal(1f, s.Scale);
        Run(s, 2000, 0.002, 0.080);
        Assert.Equal(RenderScaler.MinScale, s.Scale, 3);
        Assert.Null(s.Floor);
        Run(s, 5000, 0.002, 0.003);
        Assert.Equal((1f, true), (s.Scale, s.Antialias));
    }

    [Fact]
    public void Frames_with_room_for_full_size_but_not_for_multisampling_stay_at_full_size()
    {
        var s = new RenderScaler { AntialiasAvailable = true };
        Run(s, 30, 0.002, 0.015);
        Run(s, 5000, 0.002, 0.006);
        Assert.Equal((1f, false), (s.Scale, s.Antialias));
    }

    [Fact]
    public void A_lower_rung_that_draws_no_cheaper_is_left_again_and_not_tried_until_the_size_changes()
    {
        // A slow simulation, and a GL whose scaled copy costs more than the pixels it saves.
        var s = new RenderScaler();
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                var draw = s.Antialias ? 0.010 : s.Scale < 1f ? 0.007 : 0.005;
                s.Observe(0.050 + draw, draw);
            }
        }
        Frames(2000);
        Assert.Equal((1f, false), (s.Scale, s.Antialias));
        Assert.Equal(1, s.Floor);
        s.Resized();
        Frames(40);
        Assert.Equal(0.9f, s.Scale, 3);
        Frames(40);
        Assert.Equal((1f, 1), (s.Scale, s.Floor));
    }

    [Fact]
    public void A_rung_left_for_slow_frames_is_not_climbed_back_into_for_a_minute()
    {
        var s = new RenderScaler();
        Run(s, 30, 0.002, 0.012);
        Assert.Equal(1, s.Rung);
        // Room enough by the estimate to multisample again, but the rung was just left.
        Run(s, 3000, 0.002, 0.003);
        Assert.Equal(1, s.Rung);
        Run(s, 1000, 0.002, 0.003);
        Assert.Equal(0, s.Rung);
    }

    [Fact]
    public void A_rung_that_keeps_failing_is_closed_longer_each_time_and_a_new_size_forgives_it()
    {
        // Multisampling costs four times the plain drawing here, where the climb's estimate takes it at two: every climb
        // back to the top fails half a second later.
        var s = new RenderScaler();
        int Climbs(int frames)
        {
            var n = 0;
            for (var i = 0; i < frames; i++)
            {
                var draw = s.Antialias ? 0.016 : 0.004;
                var before = s.Rung;
                s.Observe(0.002 + draw, draw);
                n += before == 1 && s.Rung == 0 ? 1 : 0;
            }
            return n;
        }
        // Twenty minutes at 60 fps: closed for 1, 2, 4, 8 minutes, not climbed every minute or so.
        Assert.InRange(Climbs(72_000), 2, 4);
        s.Resized();
        Assert.InRange(Climbs(4_000), 1, 1);
    }

    [Fact]
    public void A_fixed_scale_never_moves_and_without_multisampling_the_top_rung_goes_without()
    {
        var s = new RenderScaler(0.75f);
        Run(s, 1000, 0.010, 0.040);
        Assert.Equal(0.75f, s.Scale);
        Assert.True(s.IsFixed);
        Assert.False(s.Antialias);
        Assert.False(new RenderScaler { AntialiasAvailable = false }.Antialias);
    }

    [Fact]
    public void A_scale_fixed_later_holds_and_let_go_moves_with_the_frames_again_from_the_top()
    {
        var s = new RenderScaler();
        Run(s, 2000, 0.002, 0.080);
        Assert.Equal(RenderScaler.MinScale, s.Scale, 3);
        s.Fix(1f);
        Run(s, 1000, 0.002, 0.080);
        Assert.Equal((1f, true, true), (s.Scale, s.Antialias, s.IsFixed));
        s.Fix(null);
        Assert.Equal((1f, true, false), (s.Scale, s.Antialias, s.IsFixed));
        Run(s, 30, 0.002, 0.080);
        Assert.False(s.Antialias);
    }
}
