namespace SnakeFlip.Engine;

/// <summary>A named parameter of an animator controller and the value it starts with (0 or 1 for bools and triggers).</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, int Default);
