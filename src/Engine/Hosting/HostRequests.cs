namespace SnakeFlip.Engine;

/// <summary>What the game asks of its host: to quit. The host reads it after every frame.</summary>
public sealed class HostRequests
{
    public static HostRequests Of(World world) => world.Services.GetOrAdd(static () => new HostRequests());

    /// <summary>The game asked to quit; the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
}
