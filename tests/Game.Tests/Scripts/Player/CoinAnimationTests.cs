using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Coins start their animation at a random point, so coins placed together do not move in step.</summary>
public class CoinAnimationTests
{
    [Fact]
    public void Coins_made_together_play_the_coin_state_out_of_step()
    {
        var run = new GameRun();
        run.Host.Step();
        var template = Template.FromJson(run.World.Resources, "TestCoin", """
            { "components": [{ "type": "Animator", "Controller": "Animations/Coin" }, { "type": "CoinAnimationController" }] }
            """);
        var coins = Enumerable.Range(0, 8).Select(_ => run.World.Instantiate(template).GetComponent<Animator>()!).ToList();
        run.Host.Step();
        Assert.All(coins, static a => Assert.Equal(CoinAnimationController.StateName, a.CurrentState()));
        var phases = coins.Select(static a => a.NormalizedTime() % 1f).ToList();
        Assert.Equal(phases.Count, phases.Distinct().Count());
        Assert.All(phases, static p => Assert.InRange(p, 0f, 1f));
        // Spread over the cycle, not bunched at its start.
        Assert.True(phases.Max() - phases.Min() > 0.3f);
    }
}
