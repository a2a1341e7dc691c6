namespace SnakeFlip.Engine;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool is false, or the trigger is not set.</summary>
    IfNot,

    /// <summary>The int equals the threshold.</summary>
    Equals,

    /// <summary>The int differs from the threshold.</summary>
    NotEqual,

    /// <summary>The int is greater than the threshold.</summary>
    Greater,

    /// <summary>The int is less than the threshold.</summary>
    Less,
}
