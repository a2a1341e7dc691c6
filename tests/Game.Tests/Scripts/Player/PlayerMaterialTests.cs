/*
 * Checks values the player and snake code write to materials, read back after stepping a whole
 * GameRun. The player's material is shared and outlives a level, so its pulse tween must be
 * restarted, not stacked, when the next level builds a new player. The colour test runs on a copy
 * of the assets, so that a level file can be edited before the run loads it.
 */
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game.Tests;

/// <summary>The player's two material values: the endless pulse on the shared material and the band ahead of the player.</summary>
public class PlayerMaterialTests
{
    [Fact]
    public void Each_level_restarts_the_one_pulse_of_the_shared_material_instead_of_adding_another()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        run.Host.StepSeconds(1.5);
        var material = run.Session.player!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var tweens = run.World.Tweens();
        // The baseline is taken after 1.5 s because the last of the 99 nodes finishes growing at
        // about 1.18 s; earlier, those tweens would inflate the count.
        var afterOne = tweens.ActiveCount;
        Assert.True(tweens.IsPlaying(material));

        for (var level = 0; level < 2; level++)
        {
            // Kept so the wait below can tell the next level's player from this one.
            var player = run.Session.player;
            run.StartRun();
            run.Session.Die();
            run.PressEndButton("LevelFailedSection");
            run.Host.StepUntil(() => run.Session.player != player && run.Session.movement!.snakeNodes.Count == 99 && run.Screens.guiActiveState == UIState.MainMenu, 600);
            run.Host.StepSeconds(1.5);
            Assert.Same(material, run.Session.player!.GetComponent<MeshRenderer>()!.SharedMaterial);
            // A pulse added per level would raise this count by one each time round.
            Assert.Equal(afterOne, tweens.ActiveCount);
        }
        // Still pulsing between the start value and 40.
        var v = material.GetFloat(CharMovement.PulseProperty);
        Assert.InRange(v, 0.5f, 40f);
        run.Host.StepSeconds(0.3);
        // The range alone would also pass for a stopped pulse; a changed value shows it is still
        // running.
        Assert.NotEqual(v, material.GetFloat(CharMovement.PulseProperty));
    }

    [Fact]
    public void The_band_runs_ahead_of_the_player_by_three_times_its_depth()
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(1);
        var player = run.Session.player!;
        var renderer = player.GetComponent<MeshRenderer>()!;
        var depth = renderer.WorldBounds.Size.Z;
        Assert.Equal(player.Transform.Position.Z + (depth * 3), renderer.SharedMaterial!.GetFloat(CharMovement.AheadProperty), 3);
    }

    /// <summary>
    /// The tinted row is #7A1455 over 255: 122, 20 and 85 give 0.4784, 0.0784 and 0.3333. In the
    /// other row saturation 0.668 is already within its limits, so the lowest channel is 0.900 × (1
    /// - 0.668), about 0.299.
    /// </summary>
    public static TheoryData<bool, float, float, float> Paints => new()
    {
        // Level 1's mood is #4AA3DF (hue 204.2°, saturation 0.668, value 0.875); its own snake tint is #7A1455.
        { true, 0.4784f, 0.0784f, 0.3333f },
        // Without a tint: the mood's hue, its saturation within 0.6 to 0.85, value 0.4 v + 0.55 = 0.900.
        { false, 0.2986f, 0.6577f, 0.8998f },
    };

    [Theory]
    [MemberData(nameof(Paints))]
    public void The_nodes_wear_the_levels_tint_or_a_light_tint_of_its_mood_and_their_pops_a_pale_one(bool tinted, float r, float g, float b)
    {
        using var copy = new AssetsCopy("snakeflip-paint-");
        if (!tinted)
        {
            var file = Path.Combine(copy.Root, "Prefabs/Levels/Level1.json");
            // Dropping the line that holds the tint leaves the level with its mood alone, and must
            // happen before GameRun is created on this root.
            File.WriteAllLines(file, File.ReadAllLines(file).Where(static l => !l.Contains("SnakeTint", StringComparison.Ordinal)));
        }
        var run = new GameRun(assetsRoot: copy.Root);
        run.SettleMainMenu();

        var snake = run.Session.movement!;
        var node = snake.snakeNodes[0].GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.True(Near(new Color(r, g, b), node), $"nodes {node}");
        // The pop: hue 204.2° at saturation 0.5 and full value.
        Assert.True(Near(new Color(0.5f, 0.7987f, 1f), snake.PopVfx!.StartColor), $"pops {snake.PopVfx!.StartColor}");

        // The tolerance is about half of one 8-bit colour step (1/255 is 0.0039), and alpha is not
        // compared.
        static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 2e-3f && MathF.Abs(a.G - b.G) < 2e-3f && MathF.Abs(a.B - b.B) < 2e-3f;
    }
}
