namespace SnakeFlip.Engine;

/// <summary>A span of a label's text drawn at one size and colour: characters [Start, Start + Length) of the source text.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, Color Color);
