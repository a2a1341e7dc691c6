namespace SnakeFlip.Engine;

/// <summary>
/// A switch from one state (or from any state, when <see cref="From"/> is null) to <see cref="To"/> once every condition
/// holds. An empty condition list waits for the end of the source state's clip instead.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions);
