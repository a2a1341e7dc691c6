namespace SnakeFlip.Engine;

/// <summary>A named state of a layer: the clip it plays (none: it holds the rest pose) at a speed.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);
