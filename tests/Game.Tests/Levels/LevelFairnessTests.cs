using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Each level played headless by the autoplayer as a newcomer would: a tap to start, a human's reaction and sloppy timing.</summary>
public class LevelFairnessTests
{
    public static TheoryData<int, float, bool> Levels()
    {
        var cases = new TheoryData<int, float, bool>();
        foreach (var level in LevelWinTests.Levels())
        {
            // A release that slips this much early or late still wins, from a tap (which flips) or a held start press:
            // on each lane from the start, so a first gate taken on either side cannot doom the run at a later wall.
            cases.Add(level, -0.15f, true);
            cases.Add(level, 0.15f, true);
            cases.Add(level, 0.15f, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_player_reacting_in_three_tenths_of_a_second_wins_even_when_each_release_slips(int level, float slip, bool tapsToStart)
    {
        var settings = new MemorySettings();
        settings.SetInt(PlayerPreferences.LEVEL, level);
        var run = new GameRun(settings, seed: LevelWinTests.WinScriptSeed);
        var flips = 0;
        run.World.Input.Source = new AutoPlayer(run.World, run.World.Input.Source)
        {
            TapsToStart = tapsToStart,
            ReactionSeconds = 0.3f,
            SlipSeconds = slip,
            Flipped = _ => flips++,
        };

        run.Host.StepUntil(() => run.Session.state is SceneState.WinStage or SceneState.DeadStage, 60 * 90);

        var m = run.Session.movement!;
        Assert.True(run.Session.state == SceneState.WinStage,
            $"level {level}, slip {slip} s, {(tapsToStart ? "tapped" : "held")} to start: {run.Session.state} at z {m.Transform.Position.Z:0.0}, y {m.Transform.Position.Y:0.0} with {m.snakeNodes.Count} nodes after {flips} flips");
    }
}
