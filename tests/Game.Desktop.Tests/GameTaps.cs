namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the quick-tap check: the real game on its settled main menu gets a click whose press and
/// release reach the display at once, then a Space tap the same way; prints the session's state and the snake's
/// gravity after each.
/// </summary>
internal static class GameTaps
{
    public static int Run()
    {
        using var game = WindowedGame.Open(540, 960);
        if (game is null)
        {
            return 2;
        }
        var world = game.World;
        var session = RootManager.gameplayManager;

        using var fake = new FakeDisplayInput();
        game.ClickToStart(fake);
        var snake = world.FindFirst<CharMovement>()!;
        game.Frames(2);
        Console.WriteLine($"click {session.state} up {snake.isGravityUp}");
        fake.QuickSpace();
        game.Frames(10);
        Console.WriteLine($"space {session.state} up {snake.isGravityUp}");
        return 0;
    }
}
