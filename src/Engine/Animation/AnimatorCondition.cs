namespace SnakeFlip.Engine;

/// <summary>One test of a transition: a parameter, how it is tested, and the threshold for ints.</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, int Threshold);
