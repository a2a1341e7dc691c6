/*
 * Drives coins, pads, traps and the finish line on a TrackRun in two ways. Some tests step the
 * host until the moving head meets an object spawned a few units ahead; others call
 * ContactDispatch directly, which fixes the exact order of contacts with no frame between them.
 * Outcomes are read from the session's coin count and state, the collecter's pad counters and the
 * names in Played. Both ways start from a fresh TrackRun, so no counter carries over between
 * tests.
 */
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game.Tests;

/// <summary>Coins, pads, traps and the finish line through the real contacts.</summary>
public class PickupTests
{
    [Fact]
    public void A_coin_touched_by_several_player_colliders_in_a_row_counts_once_then_shrinks_and_goes()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        // Big enough for the head and both ends of the stack to pass through it.
        var coin = t.Spawn("Coin", new(0, t.Head.Y, t.Head.Z + 3));
        coin.GetComponent<SphereCollider>()!.Radius = 2.5f;
        t.Host.StepUntil(() => t.Session.numCoins > 0, 120);
        // Halfway through its 0.3 s shrink it still stands, smaller; 0.1 s after the shrink it is gone.
        t.Host.StepSeconds(0.15);
        Assert.False(coin.IsDestroyed);
        // Both bounds stay clear of 0 and 1, so a shrink that has not started fails here as surely
        // as one already finished.
        Assert.InRange(coin.Transform.LocalScale.X, 0.05f, 0.95f);
        t.Host.StepSeconds(0.35);
        Assert.True(coin.IsDestroyed);
        // Counted only after the coin is gone, so contacts made by further colliders during the
        // shrink are covered too.
        Assert.Equal(1, t.Session.numCoins);
    }

    [Fact]
    public void A_coin_counts_again_after_another_trigger_contact_while_it_still_exists()
    {
        var t = new TrackRun();
        var coin = t.Spawn("Coin", new(0, 0, 40));
        var pad = t.Spawn("PadUp", new(0, 0, 40));
        var player = t.Session.player!;
        ContactDispatch.TriggerBegin(player, coin);
        ContactDispatch.TriggerBegin(player, coin);
        Assert.Equal(1, t.Session.numCoins);
        // The pad contact between the two coin contacts is what lets the same coin count again:
        // two in a row gave 1, and the one after the pad gives 2.
        ContactDispatch.TriggerBegin(player, pad);
        ContactDispatch.TriggerBegin(player, coin);
        Assert.Equal(2, t.Session.numCoins);
        t.Host.StepSeconds(0.5);
        Assert.True(coin.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void Pads_are_counted_in_and_out_and_change_neither_gravity_nor_velocity(bool onCeiling, int gravityDir)
    {
        // The same run twice, once through two up pads and a down pad: the head moves exactly alike, on either surface.
        var plain = new TrackRun();
        var padded = new TrackRun();
        // Both runs must get the same release before their first step, or the frame-by-frame
        // comparison below would part for a reason other than the pads.
        if (onCeiling)
        {
            plain.Host.Release();
            padded.Host.Release();
        }
        foreach (var (kind, z) in new[] { ("PadUp", 4f), ("PadUp", 6f), ("PadDown", 8f) })
        {
            var pad = padded.Spawn(kind, new(0, 0, z));
            // A column the head cannot miss, falling or rising.
            pad.GetComponent<BoxCollider>()!.Size = new(4, 60, 6);
        }
        // A set keeps each combination of counters and flags once, so the checks after the loop
        // prove that a combination occurred, not when.
        var seen = new HashSet<(int, int, bool, bool)>();
        for (var i = 0; i < 90; i++)
        {
            plain.Host.Step();
            padded.Host.Step();
            Assert.Equal(plain.Head, padded.Head);
            Assert.Equal(plain.Session.playerRigidbody!.Velocity, padded.Session.playerRigidbody!.Velocity);
            Assert.Equal(gravityDir, padded.Snake.gravityDir);
            var c = padded.Collecter;
            seen.Add((c.ActiveUpPlatforms, c.ActiveDownPlatforms, padded.Snake.isTouchedUp, padded.Snake.isTouchedDown));
        }
        // Ninety frames carry the head past the last pad, so a missed exit would leave a counter
        // above zero.
        Assert.Equal(0, padded.Collecter.ActiveUpPlatforms);
        Assert.Equal(0, padded.Collecter.ActiveDownPlatforms);
        // Inside up pads only, then up and down together, then down only.
        Assert.Contains(seen, static s => s.Item1 > 0 && s.Item2 == 0 && s.Item3 && !s.Item4);
        Assert.Contains(seen, static s => s.Item1 > 0 && s.Item2 > 0 && !s.Item3 && !s.Item4);
        Assert.Contains(seen, static s => s.Item1 == 0 && s.Item2 > 0 && !s.Item3 && s.Item4);
    }

    [Fact]
    public void A_trap_kills_and_a_trap_after_death_or_after_the_win_changes_nothing()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        t.Spawn("Trap", new(0, 0, t.Head.Z + 4));
        // Waits for any state other than InGame, so the next line can tell a death from a win.
        t.Host.StepUntil(() => t.Session.state != SceneState.InGame, 120);
        Assert.Equal(SceneState.DeadStage, t.Session.state);
        Assert.Single(t.Run.Played, "Death");
        // A second trap after death: no second death.
        ContactDispatch.CollisionBegin(t.Session.player!, t.Spawn("Trap", new(0, 0, 80)));
        Assert.Single(t.Run.Played, "Death");

        var won = new TrackRun();
        won.Session.RunWinStage();
        ContactDispatch.CollisionBegin(won.Session.player!, won.Spawn("Trap", new(0, 0, 80)));
        Assert.Equal(SceneState.WinStage, won.Session.state);
        Assert.DoesNotContain("Death", won.Run.Played);
    }

    [Fact]
    public void The_first_touch_of_the_finish_line_wins()
    {
        var t = new TrackRun();
        var finish = t.Spawn("FinishLine", new(0, 8, 80));
        ContactDispatch.TriggerBegin(t.Session.player!, finish);
        Assert.Equal(SceneState.WinStage, t.Session.state);
    }

    [Fact]
    public void The_finish_line_wins_once()
    {
        var t = new TrackRun();
        t.Host.StepSeconds(0.6);
        var finish = t.Spawn("FinishLine", new(0, 8, t.Head.Z + 4));
        t.Host.StepUntil(() => t.Session.state != SceneState.InGame, 120);
        Assert.Equal(SceneState.WinStage, t.Session.state);
        Assert.Single(t.Run.Played, "LevelSuccess");
        // A repeated contact after the win must not play the success sound again; Single fails on
        // a second entry.
        ContactDispatch.TriggerBegin(t.Session.player!, finish);
        Assert.Single(t.Run.Played, "LevelSuccess");
    }
}
