namespace SnakeFlip.Engine;

/// <summary>What an animator parameter holds.</summary>
public enum AnimatorParameterKind
{
    /// <summary>True or false until set again.</summary>
    Bool,

    /// <summary>A whole number until set again.</summary>
    Int,

    /// <summary>Set until a transition that tests it is taken, or until reset.</summary>
    Trigger,
}
