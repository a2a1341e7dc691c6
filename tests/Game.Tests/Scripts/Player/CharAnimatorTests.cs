/*
 * Drives the switcher on the player together with the animator on its "Eyes" child, and checks it
 * before SetUp, right after SetUp and while animations are requested. Each test builds its own
 * game and steps it once before reading the player from the session. SetUp has to come before
 * SetAnimation: without it a request leaves both the current animation and the animator's
 * parameters as they were.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The character's animation switcher on the player's own animator.</summary>
public class CharAnimatorTests
{
    private static (CharAnimator Switcher, Animator Animator) Player()
    {
        var run = new GameRun();
        run.Host.Step();
        var player = run.Session.player!;
        return (player.GetComponent<CharAnimator>()!, player.Transform.Find("Eyes")!.SceneObject.GetComponent<Animator>()!);
    }

    [Fact]
    public void Before_set_up_asking_for_an_animation_does_nothing()
    {
        var (switcher, animator) = Player();
        switcher.SetAnimation(Animation.Move, -1, true);
        Assert.Equal(Animation.Idle, switcher.currentAnimation);
        Assert.False(animator.GetBool("Walking"));
        // The game itself never sets it up: the session's field stays empty.
        Assert.Null(RootManager.gameplayManager.animator);
    }

    [Fact]
    public void Set_up_registers_the_five_parameters_as_states_in_table_order()
    {
        var (switcher, animator) = Player();
        switcher.SetUp(animator);
        Assert.Equal([Animation.Idle, Animation.Move, Animation.Win, Animation.Fall, Animation.Dead], switcher.Animations.Keys);
        // The parameter names differ from the enum names in places: Move drives "Walking" and Fall
        // drives "Falling". Both comparisons are ordered, so reordering the table fails here too.
        Assert.Equal(["Idle", "Walking", "Win", "Falling", "Dead"], switcher.Animations.Values.Select(static m => m.animName));
        Assert.All(switcher.Animations.Values, static m => Assert.True(m.isState));
    }

    [Fact]
    public void A_level_of_minus_1_sets_the_bool_any_other_sets_the_int_and_the_previous_parameter_stays()
    {
        var (switcher, animator) = Player();
        switcher.SetUp(animator);
        switcher.SetAnimation(Animation.Move, -1, true);
        Assert.True(animator.GetBool("Walking"));
        Assert.Equal(Animation.Move, switcher.currentAnimation);
        // Level 2 goes to the integer, and the false beside it does not clear "Walking", which
        // still reads true from the earlier call.
        switcher.SetAnimation(Animation.Win, 2, false);
        Assert.Equal(2, animator.GetInteger("Win"));
        Assert.Equal(Animation.Win, switcher.currentAnimation);
        Assert.True(animator.GetBool("Walking"));
        // The player's controller moves to its win state on the int.
        animator.Advance(0.02f);
        Assert.Equal("Win", animator.CurrentState());
    }
}
