namespace SnakeFlip.Engine;

/// <summary>A command line the game cannot run with; the message is one line for the user.</summary>
public sealed class HostOptionsException(string message) : Exception(message);
