/*
 * Checks which clip, volume and pitch a sound request plays. Make builds an AudioManager from JSON
 * entries, as a prefab would, and puts a SilentAudio device into the world that records each play
 * instead of sounding it. Tests then call PlaySfx and read device.Played. The last test uses the
 * real scene of a GameRun instead.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class SoundTests
{
    private static (World World, AudioManager Audio, SilentAudio Out) Make(string entries)
    {
        // The static RootManager outlives a test, so it is cleared before a new AudioManager is
        // made.
        RootManager.ResetForTests();
        GameBoot.RegisterTypes();
        var world = new World(new WorldOptions { Seed = 7 });
        var device = new SilentAudio();
        // The device is set before the template is instantiated, so that it is there when the
        // AudioManager starts.
        world.Services.Set<IAudioDevice>(device);
        // With two dollar signs only double braces insert a value; the single ones are plain JSON.
        var t = Template.FromJson(world.Resources, "Sfx", $$"""{ "components": [ { "type": "AudioManager", "sfxClips": [ {{entries}} ] } ] }""");
        var audio = world.Instantiate(t).GetComponent<AudioManager>()!;
        return (world, audio, device);
    }

    [Fact]
    public void A_later_entry_of_the_same_name_is_the_one_that_plays()
    {
        var (_, audio, device) = Make("""
            { "clipName": "Pop", "audioClip": "Sounds/Pop" },
            { "clipName": "Pop", "audioClip": "Sounds/Death", "clipVolume": 0.4 }
            """);
        audio.PlaySfx("Pop", 1);
        var played = Assert.Single(device.Played);
        Assert.Equal("Sounds/Death", played.Clip.Name);
        Assert.Equal(0.4f, played.Volume);
    }

    [Theory]
    // randomize, usingPitch, asked pitch, pitch played
    [InlineData(false, false, 1.7f, 1f)]
    [InlineData(false, true, 1.7f, 1.7f)]
    public void Fixed_pitch_entries_play_at_one_or_at_the_asked_pitch(bool randomize, bool usingPitch, float asked, float expected)
    {
        var (_, audio, device) = Make($$"""
            { "clipName": "A", "audioClip": "Sounds/Pop", "clipVolume": 0.5, "randomizePitch": {{(randomize ? "true" : "false")}}, "usingPitch": {{(usingPitch ? "true" : "false")}} },
            { "clipName": "B", "audioClip": "Sounds/Button" }
            """);
        audio.PlaySfx("A", asked);
        audio.PlaySfx("B", 1);
        // A was asked first, so it is Played[0]. B gives no volume and plays at 1.
        Assert.Equal((expected, 0.5f), (device.Played[0].Pitch, device.Played[0].Volume));
        // The shared source's pitch is never touched by an entry with its own source.
        Assert.Equal((1f, 1f), (device.Played[1].Pitch, device.Played[1].Volume));
    }

    [Fact]
    public void Random_pitch_wins_over_the_asked_pitch_and_stays_in_its_band()
    {
        var (_, audio, device) = Make("""{ "clipName": "A", "audioClip": "Sounds/Pop", "randomizePitch": true, "usingPitch": true, "randomizeRange": 0.1 }""");
        for (var i = 0; i < 50; i++)
        {
            audio.PlaySfx("A", 1.7f);
        }
        // The band is 1 plus or minus the randomizeRange of 0.1. The asked 1.7 lies outside it, so
        // it cannot have been used or mixed in.
        Assert.All(device.Played, p => Assert.InRange(p.Pitch, 0.9f, 1.1f));
        Assert.True(device.Played.Select(static p => p.Pitch).Distinct().Count() > 10);
    }

    [Fact]
    public void Only_entries_that_change_pitch_get_their_own_source()
    {
        var (_, audio, _) = Make("""
            { "clipName": "A", "audioClip": "Sounds/Pop" },
            { "clipName": "B", "audioClip": "Sounds/Pop", "usingPitch": true },
            { "clipName": "C", "audioClip": "Sounds/Pop", "randomizePitch": true },
            { "clipName": "D", "audioClip": "Sounds/Pop" }
            """);
        // A and D share one source, B and C have one each: three for four entries.
        Assert.Equal(3, audio.SceneObject.GetComponents<AudioSource>().Count());
        Assert.Same(audio.SfxSources["A"].mySource, audio.SfxSources["D"].mySource);
    }

    [Fact]
    public void With_no_entries_no_source_is_added_and_every_request_is_silent()
    {
        var (_, audio, device) = Make("");
        audio.PlaySfx("Pop", 1);
        audio.PlaySfx("Nothing", 1);
        Assert.Empty(audio.SceneObject.GetComponents<AudioSource>());
        Assert.Empty(device.Played);
    }

    [Fact]
    public void The_scene_has_a_distinct_clip_for_each_of_the_nine_sounds()
    {
        var run = new GameRun();
        var audio = RootManager.audioManager;
        string[] names = ["CoinCollect", "Pop", "WallBad", "WallGood", "WallBreak", "LevelSuccess", "Death", "LevelFail", "Button"];
        Assert.Equal(names.Order(), audio.SfxSources.Keys.Order());
        var clips = names.Select(n => audio.SfxSources[n].audioClip!).ToList();
        Assert.Equal(9, clips.Distinct().Count());
        Assert.All(clips, c => Assert.InRange(c.Length, 0.03f, 1.5f));
        // A peak above 0.3 rules out a clip that is silent or nearly so; the clip's name is shown
        // on failure.
        Assert.All(clips, c => Assert.True(c.Samples.Max(MathF.Abs) > 0.3f, c.Name));
        foreach (var n in names)
        {
            audio.PlaySfx(n, 1);
        }
        // The whole list is compared, so starting the run must not have played a sound before
        // these nine.
        Assert.Equal(names, run.Played);
    }
}
