using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class PayoffTests
{
    [Fact]
    public void A_death_scatters_the_head_and_the_front_rows_as_blocks_and_the_run_plays_on_as_without_them()
    {
        string Play(bool still, Action<GameRun>? look = null)
        {
            var run = new GameRun(seed: 4);
            run.StartRun();
            run.Host.StepSeconds(1);
            // Reduced motion throws nothing: held only for the death, the twin run differs from the other by the scatter alone.
            GameSettings.Of(run.World).ReducedMotion = still;
            run.Session.Die();
            GameSettings.Of(run.World).ReducedMotion = false;
            look?.Invoke(run);
            // A few tenths of a second, then nothing is left to move or draw.
            run.Host.StepSeconds(Payoff.Life + 0.05);
            Assert.Equal(0, Effects.Of(run.World).Particles.Length);
            run.Host.StepSeconds(1);
            return GameDump.ToJson(run.World);
        }

        var scattered = Play(still: false, run =>
        {
            var movement = run.Session.movement!;
            var head = movement.SceneObject;
            Assert.False(head.GetComponent<MeshRenderer>()!.Visible);
            Assert.All(head.Transform.Find("Eyes")!.SceneObject.GetComponentsInChildren<MeshRenderer>(), static r => Assert.False(r.Visible));
            // The front rows' nodes are hidden and thrown from where they stood; the rest of the body is drawn as it was.
            var hidden = movement.snakeNodes.Where(static n => !n.GetComponent<MeshRenderer>()!.Visible).ToList();
            Assert.Equal(Payoff.ScatteredRows * movement.snakeHeight, hidden.Count);
            Assert.All(hidden, static n => Assert.InRange(SnakeChain.ParseName(n.Name).Row, 0, Payoff.ScatteredRows - 1));
            var body = run.Session.prefabs["SnakeNode"].FindAsset<Material>()!.Color.WithAlpha(1);
            var blocks = Effects.Of(run.World).Particles.ToArray().Where(p => p.Color == body).ToList();
            Assert.Equal(hidden.Count, blocks.Count);
            Assert.All(blocks, static b => Assert.True(b.Solid));
            Assert.All(hidden, n => Assert.Contains(blocks, b => b.Position == n.Transform.Position));
        });
        Assert.Equal(Play(still: true), scattered);
    }
}
