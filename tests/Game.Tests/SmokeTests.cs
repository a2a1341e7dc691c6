/*
 * Plays one level from start through a win to check that the second gets built.
 */
namespace SnakeFlip.Game.Tests;

public class SmokeTests
{
    [Fact]
    public void Boots()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.RunWinStage();
        run.PressEndButton("LevelSuccessSection");
        run.Host.StepSeconds(0.3);
        Assert.Equal("Level2", run.Session.world!.Name);
    }
}
