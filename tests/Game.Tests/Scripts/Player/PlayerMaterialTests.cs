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
        var afterOne = tweens.ActiveCount;
        Assert.True(tweens.IsPlaying(material));

        for (var level = 0; level < 2; level++)
        {
            var player = run.Session.player;
            run.StartRun();
            run.Session.Die();
            run.PressEndButton("LevelFailedSection");
            run.Host.StepUntil(() => run.Session.player != player && run.Session.movement!.snakeNodes.Count == 99 && run.Screens.guiActiveState == UIState.MainMenu, 600);
            run.Host.StepSeconds(1.5);
            Assert.Same(material, run.Session.player!.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.Equal(afterOne, tweens.ActiveCount);
        }
        // Still pulsing between the start value and 40.
        var v = material.GetFloat(CharMovement.PulseProperty);
        Assert.InRange(v, 0.5f, 40f);
        run.Host.StepSeconds(0.3);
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
}
