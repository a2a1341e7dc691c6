using SnakeFlip.Game;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>
/// The window side of the quick-tap check: the real game on its settled main menu gets a click whose press and
/// release reach the display at once, then a Space tap the same way; prints the session's state and the snake's
/// gravity after each.
/// </summary>
internal static class GameTaps
{
    private const double FrameDelta = 1.0 / 60;

    public static int Run()
    {
        var log = new Log();
        using var window = DesktopWindow.Open("taps", 540, 960, log, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var world = new World(new WorldOptions
        {
            Seed = 3,
            Log = log,
            Settings = new MemorySettings(),
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        window.Attach(world, sound: false);
        GameBoot.Start(world);
        var gui = RootManager.uiManager;
        var session = RootManager.gameplayManager;

        void Frames(int n, Func<bool>? until = null)
        {
            for (var i = 0; i < n && until?.Invoke() != true; i++)
            {
                world.Tick(FrameDelta);
                window.DrawFrame(world);
            }
        }

        Frames(2000, () => gui.guiActiveState == UIState.MainMenu && session.world is not null);
        Frames(30);
        using var fake = new FakeDisplayInput();
        var place = Raylib_cs.Raylib.GetWindowPosition();
        fake.MoveTo((int)place.X + 270, (int)place.Y + 480);
        Frames(5);
        var snake = world.FindFirst<CharMovement>()!;
        fake.QuickClick();
        Frames(30, () => session.state == SceneState.InGame);
        Frames(2);
        Console.WriteLine($"click {session.state} up {snake.isGravityUp}");
        fake.QuickSpace();
        Frames(10);
        Console.WriteLine($"space {session.state} up {snake.isGravityUp}");
        return 0;
    }
}
