namespace SnakeFlip.Engine;

/// <summary>What the game (or a signal, from another thread) asks of its host: to quit. The host reads it after every frame.</summary>
public sealed class HostRequests
{
    private volatile bool _quit;

    public static HostRequests Of(World world) => world.Services.GetOrAdd(static () => new HostRequests());

    /// <summary>The game asked to quit; the host ends the run after this frame.</summary>
    public bool QuitRequested => _quit;

    public void RequestQuit() => _quit = true;
}
