namespace SnakeFlip.Game;

/// <summary>How one animation reaches the animator: the parameter's name, and whether it is a state (bool or int) or a trigger.</summary>
public sealed class AnimationModel(string animName, bool isState)
{
    /// <summary>The animator parameter's name.</summary>
    public string animName { get; } = animName;

    /// <summary>True: driven through a bool or an int parameter; false: through a trigger.</summary>
    public bool isState { get; } = isState;
}
