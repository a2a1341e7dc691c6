namespace SnakeFlip.Engine;

/// <summary>One recorded frame: its delta time, its input events in order, and the window's size when it changed.</summary>
public readonly record struct RecordedFrame(double Delta, InputEvent[] Events, (int Width, int Height)? WindowSize = null);
