namespace SnakeFlip.Engine.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopKind : byte
{
    /// <summary>Jump back to the start values and play forward again.</summary>
    Restart,

    /// <summary>Play backwards to the start, then forwards again, and so on.</summary>
    Yoyo,
}
