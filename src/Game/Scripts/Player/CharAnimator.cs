using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Maps the character's animations to parameters of an engine animator. Nothing in the game drives it.</summary>
public sealed class CharAnimator : QuillBehavior
{
    private readonly Dictionary<Animation, AnimationModel> animations = [];

    /// <summary>The animator to drive; set by <see cref="SetUp"/>.</summary>
    internal Animator? animator;

    /// <summary>The animation last asked for.</summary>
    internal Animation currentAnimation = Animation.Idle;

    /// <summary>The registered models, filled by <see cref="SetUp"/>.</summary>
    internal IReadOnlyDictionary<Animation, AnimationModel> Animations => animations;

    /// <summary>Takes <paramref name="animator"/> and registers the five animations' parameters.</summary>
    public void SetUp(Animator animator)
    {
        this.animator = animator;
        RegisterAnimation(Animation.Idle, new AnimationModel("Idle", true));
        RegisterAnimation(Animation.Move, new AnimationModel("Walking", true));
        RegisterAnimation(Animation.Win, new AnimationModel("Win", true));
        RegisterAnimation(Animation.Fall, new AnimationModel("Falling", true));
        RegisterAnimation(Animation.Dead, new AnimationModel("Dead", true));
    }

    /// <summary>
    /// Asks for <paramref name="animation"/>: a trigger model sets its trigger; a state model sets its bool to
    /// <paramref name="active"/> when <paramref name="level"/> is −1, else its int to <paramref name="level"/>.
    /// </summary>
    /// <remarks>Does nothing before <see cref="SetUp"/> or for an animation without a model. The previous animation's parameter is left as it is.</remarks>
    public void SetAnimation(Animation animation, int level, bool active)
    {
        if (animator is null || !animations.TryGetValue(animation, out var next))
        {
            return;
        }
        var cur = animations.GetValueOrDefault(currentAnimation);
        if (cur is { isState: false } && !next.isState)
        {
            animator.ResetTrigger(cur.animName);
        }
        currentAnimation = animation;
        if (!next.isState)
        {
            animator.SetTrigger(next.animName);
            return;
        }
        if (level == -1)
        {
            animator.SetBool(next.animName, active);
        }
        else
        {
            animator.SetInteger(next.animName, level);
        }
    }

    protected override void OnFirstRun() => LoadManagers();

    private void RegisterAnimation(Animation animation, AnimationModel model) => animations[animation] = model;
}
